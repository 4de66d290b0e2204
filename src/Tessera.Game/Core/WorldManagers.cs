using Tessera.Engine;

namespace Tessera.Game.Core;

/// <summary>
/// Finds a manager of the world a component lives in. <c>Singleton.Instance</c> answers for the
/// thread's current world; a component subscribing from its own lifecycle may run while another
/// world is current (two worlds side by side in one test), so it asks its own world. Unlike
/// <c>Instance</c> it never creates a manager: the world's managers are made where it is built.
/// </summary>
internal static class WorldManagers
{
    /// <exception cref="InvalidOperationException">The world has no live T.</exception>
    public static T Of<T>(World world) where T : Singleton<T>, new() =>
        world.RequireManager<T>("where the world is built (GameApp.Build, or the screen that carries it)");

    /// <summary>The live manager of the world, or null; never creates one (for unsubscribing).</summary>
    public static T? OrNull<T>(World world) where T : Singleton<T>, new() => world.FindManager<T>();
}
