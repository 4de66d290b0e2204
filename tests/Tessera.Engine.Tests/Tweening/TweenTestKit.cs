using Tessera.Engine.Tweening;

namespace Tessera.Engine.Tests.Tweening;

/// <summary>A number to tween, and the tween helpers the tests share.</summary>
internal sealed class Box
{
    public float Value;
}

internal static class TweenTestKit
{
    /// <summary>A linear tween of <paramref name="box"/> to <paramref name="to"/>, so values read
    /// straight off the clock.</summary>
    public static Tweener<float> Linear(this World world, Box box, float to, float duration) =>
        world.Tweens.To(() => box.Value, v => box.Value = v, to, duration).SetEase(Ease.Linear);

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);
}
