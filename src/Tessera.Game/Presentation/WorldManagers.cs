using Tessera.Engine;
using Tessera.Game.Screens;

namespace Tessera.Game.Presentation;

/// <summary>
/// Finds a manager of the world a component lives in. <c>Singleton.Instance</c> answers for the
/// thread's current world; a component subscribing from its own lifecycle may run while another
/// world is current (two worlds side by side in one test), so it asks its own world first.
/// </summary>
internal static class WorldManagers
{
    public static T Of<T>(World world) where T : Singleton<T>, new()
    {
        if (world.Singletons.TryGetValue(typeof(T), out var cached) && cached is T live && !live.IsDestroyed && !live.Node.IsDestroyed)
            return live;
        var found = world.FindObjectOfType<T>();
        if (found != null) return found;

        var previous = World.CurrentOrNull;
        if (previous == world) return Singleton<T>.Instance;
        world.MakeCurrent();
        try { return Singleton<T>.Instance; }
        finally { previous?.MakeCurrent(); }
    }

    /// <summary>The live manager of the world, or null; never creates one (for unsubscribing).</summary>
    public static T? OrNull<T>(World world) where T : Singleton<T>, new()
    {
        if (world.Singletons.TryGetValue(typeof(T), out var cached) && cached is T live && !live.IsDestroyed)
            return live;
        return world.FindObjectOfType<T>();
    }
}
