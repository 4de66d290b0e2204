using Tessera.Engine;

namespace Tessera.Game.Core;

/// <summary>
/// Base of every manager: one instance per class and world, reached through <see cref="Instance"/>.
/// A second instance destroys its own scene object when it wakes.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>The cached instance; else one found among the live scene objects; else a new
    /// one on a fresh object named "Controller".</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            var existing = Find(world);
            if (existing != null) return existing;
            world.Log.Info("Singleton initialized a " + typeof(T).Name);
            var node = world.CreateNode("Controller");
            var created = node.AddComponent<T>();
            world.Singletons[typeof(T)] = created;
            return created;
        }
    }

    /// <summary>True when an instance lives, without creating one.</summary>
    public static bool Exists => InstanceOrNull != null;

    /// <summary>The live instance or null, without creating one.</summary>
    public static T? InstanceOrNull => World.CurrentOrNull?.FindManager<T>();

    private static T? Find(World world) => world.FindManager<T>();

    protected sealed override void Awake()
    {
        var world = World;
        if (world.Singletons.TryGetValue(typeof(T), out var cached) && World.IsLive(cached) && cached != this)
        {
            Node.Destroy();
            return;
        }
        world.Singletons[typeof(T)] = this;
        OnAwake();
    }

    /// <summary>The manager's own set-up, run once when the instance is adopted.</summary>
    protected virtual void OnAwake() { }

    protected override void OnDestroy()
    {
        if (World.Singletons.TryGetValue(typeof(T), out var cached) && cached == this)
            World.Singletons.Remove(typeof(T));
    }
}
