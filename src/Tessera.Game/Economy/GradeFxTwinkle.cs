using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;

namespace Tessera.Game.Economy;

/// <summary>A sparkle of an S grade: it swells and turns while it is shown, and stops when hidden.</summary>
public sealed class GradeFxTwinkle : Component
{
    public float Period = 0.7f;
    public float Delay;

    private Tween? _pulse;
    private Tween? _turn;

    protected override void OnEnable()
    {
        Node.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        _pulse = Node.DoScale(1.1f, Period).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(Delay);
        _turn = Node.DoRotate(Node.LocalRotation + 90f, Period * 2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(Delay);
    }

    protected override void OnDisable()
    {
        _pulse?.Kill();
        _turn?.Kill();
        _pulse = null;
        _turn = null;
    }
}
