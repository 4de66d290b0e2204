using System.Numerics;
using Tessera.Engine.Services;
using Tessera.Engine.Tweening;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;

namespace Tessera.Game.Economy;

/// <summary>
/// The game-over screen's word for a new best score: the ribbon pops in once the screen has
/// risen, with its own fanfare, then keeps breathing while it is shown.
/// </summary>
public sealed class NewBestCelebration : Component
{
    /// <summary>Lets the screen rise first, so the ribbon is the last thing to arrive.</summary>
    public const float Delay = 0.35f;

    public AudioClip newBestSound = new(SoundNames.NewBest);

    private Sequence? _show;
    private Tween? _breath;

    protected override void OnEnable()
    {
        Node.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        _show = World.Tweens.Sequence().SetTarget(Node)
            .AppendInterval(Delay)
            .AppendCallback(() => WorldManagers.Of<AudioManager>(World).PlaySound(newBestSound, 1f))
            .Append(Node.DoScale(1f, 0.45f).SetEase(Ease.OutBack))
            .AppendCallback(() => _breath = Node.DoScale(1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
    }

    protected override void OnDisable()
    {
        _show?.Kill();
        _breath?.Kill();
        _show = null;
        _breath = null;
        Node.LocalScale = Vector3.One;
    }
}
