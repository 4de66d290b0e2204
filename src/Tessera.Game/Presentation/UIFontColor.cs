using Tessera.Engine;
using Tessera.Engine.UI;

namespace Tessera.Game.Presentation;

/// <summary>Colours a text from the current theme by its colour tag, and follows theme changes.</summary>
public sealed class UIFontColor : Component
{
    public const float RecolourDelayOnShow = 0.1f;
    private const string RecolourCall = nameof(UpdateFontUI);

    private UIThemeManager? _subscribedTo;
    private bool _colouredOnce;

    public string UIColorTag = "";
    public Text? currentText;

    protected override void Awake() => currentText ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        _subscribedTo = WorldManagers.Of<UIThemeManager>(World);
        _subscribedTo.ThemeChanged += OnUIThemeChangedEvent;
        // NOTE: the very first show colours at once as well: the template's placeholder colour
        // would otherwise flash for the delay on every screen's first appearance.
        if (!_colouredOnce) UpdateFontUI();
        CancelInvoke(RecolourCall);
        Invoke(RecolourCall, UpdateFontUI, RecolourDelayOnShow);
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.ThemeChanged -= OnUIThemeChangedEvent;
        _subscribedTo = null;
        CancelInvoke(RecolourCall);
    }

    public void UpdateFontUI()
    {
        currentText ??= GetComponent<Text>();
        if (currentText == null) return;
        var theme = WorldManagers.Of<UIThemeManager>(World).currentUITheme;
        if (theme == null || !theme.TryGetColor(UIColorTag, out var color)) return;
        currentText.Color = color;
        _colouredOnce = true;
    }

    public void OnUIThemeChangedEvent(bool isDarkThemeEnabled) => UpdateFontUI();
}
