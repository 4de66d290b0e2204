using Tessera.Engine.UI;

namespace Tessera.Engine.Tweening;

/// <summary>Colour and alpha tweens of images, texts and groups; each targets the component, so
/// the tween dies with it.</summary>
public static class GraphicTweens
{
    public static Tweener<float> DoFade(this IGraphic graphic, float alpha, float duration) =>
        Tweens(graphic).To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration).SetTarget(graphic);

    /// <summary>Tweens all four channels, alpha included.</summary>
    public static Tweener<Color> DoColor(this IGraphic graphic, Color color, float duration) =>
        Tweens(graphic).To(() => graphic.Color, c => graphic.Color = c, color, duration).SetTarget(graphic);

    public static Tweener<float> DoFade(this CanvasGroup group, float alpha, float duration) =>
        Tweens(group).To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    // A graphic that is not (yet) on a node has no world of its own: it belongs to the running one.
    private static TweenManager Tweens(object graphic) =>
        graphic is Component { Node: { } node } ? node.World.Tweens : World.Current.Tweens;
}
