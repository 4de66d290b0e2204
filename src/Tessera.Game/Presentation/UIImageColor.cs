using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Presentation;

/// <summary>Colours an image from the current theme by its colour tag, and follows theme changes.</summary>
public sealed class UIImageColor : Component
{
    public const float RecolourDelayOnShow = 0.1f;
    private const string RecolourCall = nameof(UpdateImageUI);

    private UIThemeManager? _subscribedTo;
    private bool _colouredOnce;

    public string UIColorTag = "";
    public Image? currentImage;

    protected override void Awake() => currentImage ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        _subscribedTo = WorldManagers.Of<UIThemeManager>(World);
        _subscribedTo.ThemeChanged += OnUIThemeChangedEvent;
        // NOTE: the very first show colours at once as well: the template's placeholder colour
        // would otherwise flash for the delay on every screen's first appearance.
        if (!_colouredOnce) UpdateImageUI();
        CancelInvoke(RecolourCall);
        Invoke(RecolourCall, UpdateImageUI, RecolourDelayOnShow);
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.ThemeChanged -= OnUIThemeChangedEvent;
        _subscribedTo = null;
        CancelInvoke(RecolourCall);
    }

    public void UpdateImageUI()
    {
        currentImage ??= GetComponent<Image>();
        if (currentImage == null) return;
        var theme = WorldManagers.Of<UIThemeManager>(World).currentUITheme;
        if (theme == null || !theme.TryGetColor(UIColorTag, out var color)) return;
        currentImage.Color = color;
        _colouredOnce = true;
    }

    public void OnUIThemeChangedEvent(bool isDarkThemeEnabled) => UpdateImageUI();
}
