namespace Tessera.Engine.Tweening;

/// <summary>
/// The fluent settings of every tween. They are extension methods so that the concrete type
/// survives the chain: <c>node.DoScale(1.2f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.2f)</c> is
/// still a <see cref="Tweener{T}"/>. Set the delay and loops before the tween starts (and before it
/// joins a sequence); the ease can change at any time. A callback set twice keeps the last one.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.ChangeDelay(delay);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 or any negative number for endless; 0
    /// counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ChangeLoops(loops, type);
        return tween;
    }

    /// <summary>With <paramref name="realTime"/> the tween advances by real time, ignoring the
    /// game's time scale. A tween inside a sequence follows its sequence's clock.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : Tween
    {
        tween.UseRealTime = realTime;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Called once, when the delay is over and the start value has been captured.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartCallback = action;
        return tween;
    }

    /// <summary>Called after every update that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Called when the tween reaches its end (by playing, <see cref="Tween.Complete"/> or
    /// a kill that completes); never when it is simply killed.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteCallback = action;
        return tween;
    }

    /// <summary>Called once when the tween leaves play, whether it completed or was killed
    /// (a destroyed target included).</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.KillCallback = action;
        return tween;
    }
}
