using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;

namespace Tessera.Game.Screens.Kit;

/// <summary>Pops a node in each time it is shown, for parts that are shown without the screen stack.</summary>
public sealed class PopOnShow : Component
{
    public float FromScale = 0.8f;
    public float Duration = 0.28f;

    protected override void OnEnable()
    {
        World.Tweens.KillTweensOf(Node);
        Node.LocalScale = new Vector3(FromScale, FromScale, 1f);
        Node.DoScale(Vector3.One, Duration).SetEase(Ease.OutBack);
        if (GetComponent<CanvasGroup>() is { } group)
        {
            World.Tweens.KillTweensOf(group);
            group.Alpha = 0f;
            group.DoFade(1f, Duration * 0.6f).SetEase(Ease.OutQuad);
        }
    }
}
