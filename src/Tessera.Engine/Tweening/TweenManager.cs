namespace Tessera.Engine.Tweening;

/// <summary>Placeholder until the tween engine lands.</summary>
public sealed class TweenManager
{
    private readonly World _world;
    internal TweenManager(World world) => _world = world;
    public World World => _world;
    internal void Update(float gameDelta, float realDelta) { }
    public int KillTweensOf(object target, bool complete = false) => 0;
}
