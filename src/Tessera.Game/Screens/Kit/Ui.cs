using System.Numerics;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Presentation;

namespace Tessera.Game.Screens.Kit;

/// <summary>
/// Builders for the parts every screen template is made of. Colours are theme tags, texts are
/// localization tags, sprites are the names of the generated art.
/// </summary>
public static class Ui
{
    public static readonly Vector2 Canvas = new(World.CanvasWidth, World.CanvasHeight);

    /// <summary>The names of the parts a dialog's frame is built of, which wide layouts find again.</summary>
    public static class DialogParts
    {
        public const string Panel = "Panel";
        public const string ShadowSuffix = "-Shadow";
        public const string Shadow = Panel + ShadowSuffix;
        public const string Title = "Title";
        public const string Close = "btn-close";
    }

    public static Node Node(Node parent, string name, Vector2 position = default, Vector2 size = default)
    {
        var n = new Node(parent.World, name) { LocalPosition = new Vector3(position, 0), Size = size };
        n.SetParent(parent);
        return n;
    }

    /// <summary>A picture coloured by a theme tag (or a fixed colour when no tag is given).</summary>
    public static Image Image(Node parent, string name, string sprite, Vector2 position, Vector2 size,
        string? colorTag = null, Color? color = null, ImageType type = ImageType.Simple, bool raycast = false)
    {
        var n = Node(parent, name, position, size);
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = type;
        img.RaycastTarget = raycast;
        img.Color = color ?? Color.White;
        if (colorTag != null) n.AddComponent<UIImageColor>().UIColorTag = colorTag;
        return img;
    }

    /// <summary>A full-canvas fill, such as a screen background; it follows the canvas as the window's shape changes.</summary>
    public static Image Fill(Node parent, string name, string colorTag, bool raycast = true)
    {
        var fill = Image(parent, name, SpriteNames.Pixel, Vector2.Zero, Canvas, colorTag, raycast: raycast);
        var node = fill.Node;
        Arranged.On(node, canvas => node.Size = canvas);
        return fill;
    }

    /// <summary>A label whose text comes from a localization tag (or a fixed text when tag is null).</summary>
    public static Text Label(Node parent, string name, string? tag, Vector2 position, Vector2 size, float fontSize,
        string colorTag = ColorTags.TextPrimary, bool bold = false, TextAlign align = TextAlign.Center, string? text = null)
    {
        var n = Node(parent, name, position, size);
        var t = n.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Align = align;
        t.Content = text ?? "";
        n.AddComponent<UIFontColor>().UIColorTag = colorTag;
        if (tag != null) n.AddComponent<LocalizedText>().txtTag = tag;
        return t;
    }

    /// <summary>A raised button with a label and an optional leading icon.</summary>
    public static Button Button(Node parent, string name, Vector2 position, Vector2 size, string colorTag,
        string? labelTag, Action onClick, string? icon = null, string textColorTag = ColorTags.TextOnAccent, float fontSize = 64f)
    {
        var img = Image(parent, name, SpriteNames.Button, position, size, colorTag, type: ImageType.Sliced, raycast: true);
        var n = img.Node;
        var button = n.AddComponent<Button>();
        button.AddListener(onClick);
        var labelX = 0f;
        if (icon != null)
        {
            var iconSize = MathF.Min(size.Y * 0.5f, 96f);
            var iconX = labelTag == null ? 0f : (-size.X / 2f) + (size.Y * 0.55f);
            Image(n, "Icon", icon, new Vector2(iconX, 4), new Vector2(iconSize, iconSize), textColorTag);
            if (labelTag != null) labelX = size.Y * 0.3f;
        }
        if (labelTag != null)
            Label(n, "Label", labelTag, new Vector2(labelX, 6), new Vector2(size.X - (icon != null ? size.Y * 1.1f : 60f), size.Y * 0.7f),
                fontSize, textColorTag, bold: true);
        return button;
    }

    /// <summary>A round button carrying an icon.</summary>
    public static Button IconButton(Node parent, string name, Vector2 position, float diameter, string colorTag,
        string icon, Action onClick, string iconColorTag = ColorTags.IconOnAccent)
    {
        var img = Image(parent, name, SpriteNames.Circle, position, new Vector2(diameter, diameter), colorTag, raycast: true);
        var button = img.Node.AddComponent<Button>();
        button.AddListener(onClick);
        Image(img.Node, "Icon", icon, Vector2.Zero, new Vector2(diameter * 0.56f, diameter * 0.56f), iconColorTag);
        return button;
    }

    /// <summary>A panel with its soft shadow.</summary>
    public static Image Panel(Node parent, string name, Vector2 position, Vector2 size, string colorTag = ColorTags.Panel)
    {
        Image(parent, name + DialogParts.ShadowSuffix, SpriteNames.PanelShadow, position + new Vector2(0, -18), size + new Vector2(60, 60),
            color: Color.White, type: ImageType.Sliced);
        return Image(parent, name, SpriteNames.Panel, position, size, colorTag, type: ImageType.Sliced, raycast: true);
    }

    /// <summary>
    /// A dialog screen: a dimming backdrop that swallows taps and a window that pops open. The
    /// screen starts hidden; it is shown with <c>Activate</c>.
    /// </summary>
    public static (Node Screen, Node Window) Dialog(World world, string name, Vector2 windowSize, string? titleTag)
    {
        var screen = new Node(world, name) { Size = Canvas };
        var backdrop = Fill(screen, "BlackLay", ColorTags.Backdrop);
        backdrop.Node.AddComponent<CanvasGroup>();
        backdrop.Node.AddComponent<Animator>()
            .AddClip("FadeIn", n => Fade(n, 0f, 1f, 0.2f))
            .AddClip("FadeOut", n => Fade(n, null, 0f, 0.16f));

        var window = Node(screen, "Window", Vector2.Zero, windowSize);
        window.AddComponent<CanvasGroup>();
        window.AddComponent<Animator>()
            .AddClip("Open", PopOpen)
            .AddClip("Close", PopClose);
        Panel(window, DialogParts.Panel, Vector2.Zero, windowSize);
        // The title spans the window; a close cross, when one is added, narrows it (see CloseButton).
        if (titleTag != null)
            Label(window, DialogParts.Title, titleTag, new Vector2(0, (windowSize.Y / 2f) - 110), new Vector2(windowSize.X - TitleMargin, 110), 76f,
                ColorTags.Title, bold: true);

        var popup = screen.AddComponent<PopupAnimation>();
        popup.WindowContent = window;
        popup.BlackLayImage = backdrop.Node;
        screen.SetActive(false);
        return (screen, window);
    }

    // How far in from a dialog's side the close cross reaches, with air enough that a long title
    // never seems to run into it.
    private const float CloseButtonInset = 90f;
    private const float CloseButtonSize = 104f;
    public const float TitleAir = 44f;
    private const float CloseButtonReach = CloseButtonInset + (CloseButtonSize / 2f) + TitleAir;

    // The margin of a title in a window without a close cross.
    private const float TitleMargin = 120f;

    /// <summary>
    /// The close cross in a dialog's top-right corner. The title stays centred and clear of it on
    /// both sides, shrinking when it is long.
    /// </summary>
    public static Button CloseButton(Node window, Action onClick)
    {
        var s = window.Size;
        if (window.Find(DialogParts.Title) is { } title) title.Size = title.Size with { X = s.X - (2 * CloseButtonReach) };
        var close = IconButton(window, DialogParts.Close, new Vector2((s.X / 2f) - CloseButtonInset, (s.Y / 2f) - 100), CloseButtonSize, ColorTags.Danger, SpriteNames.IconClose, onClick);
        FocusNotFirst.On(close);
        return close;
    }

    /// <summary>
    /// Gives a dialog's window another size. Its panel and shadow take the size, the title keeps
    /// its height under the top edge and its margins, the close cross its top corner. What else
    /// the window holds is the caller's to place.
    /// </summary>
    public static void Reshape(Node window, Vector2 size)
    {
        var grow = size - window.Size;
        var top = grow.Y / 2f;
        window.Size = size;
        GrowPanel(window, DialogParts.Panel, grow);
        if (window.Find(DialogParts.Title) is { } title)
        {
            title.LocalPosition += new Vector3(0, top, 0);
            title.Size += new Vector2(grow.X, 0);
        }
        if (window.Find(DialogParts.Close) is { } close) close.LocalPosition += new Vector3(grow.X / 2f, top, 0);
    }

    /// <summary>A panel of <see cref="Panel"/>, and the soft shadow drawn under it, made larger (or smaller) by <paramref name="grow"/>.</summary>
    public static void GrowPanel(Node parent, string name, Vector2 grow)
    {
        foreach (var part in new[] { parent.Find(name), parent.Find(name + DialogParts.ShadowSuffix) })
            if (part != null) part.Size += grow;
    }

    private static void Fade(Node n, float? from, float to, float duration)
    {
        var g = n.GetComponent<CanvasGroup>();
        if (g == null) return;
        n.World.Tweens.KillTweensOf(g);
        if (from is { } f) g.Alpha = f;
        g.DoFade(to, duration).SetEase(Ease.OutQuad);
    }

    private static void PopOpen(Node window)
    {
        window.World.Tweens.KillTweensOf(window);
        window.LocalScale = new Vector3(0.86f, 0.86f, 1f);
        window.DoScale(1f, 0.24f).SetEase(Ease.OutBack);
        Fade(window, 0f, 1f, 0.14f);
    }

    private static void PopClose(Node window)
    {
        window.World.Tweens.KillTweensOf(window);
        window.DoScale(0.9f, 0.16f).SetEase(Ease.InQuad);
        Fade(window, null, 0f, 0.16f);
    }
}
