using Tessera.Engine;

namespace Tessera.Game.Economy;

/// <summary>
/// Keeps a prize on the turning disc upright, so its amount and icon read the same way at every
/// angle while it travels round with its sector.
/// </summary>
public sealed class FortuneWheelPrize : Component
{
    protected override void Update()
    {
        if (Node.Parent is { } disc) Node.LocalRotation = -disc.LocalRotation;
    }
}
