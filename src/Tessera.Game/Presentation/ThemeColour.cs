using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>
/// Colours a text or an image from the current theme by its colour tag, and follows theme
/// changes. <see cref="UIFontColor"/> and <see cref="UIImageColor"/> are this for each kind.
/// </summary>
public abstract class ThemeColour<TGraphic> : Component where TGraphic : Component, IGraphic
{
    public const float RecolourDelayOnShow = 0.1f;

    private readonly string _recolourCall;
    private UIThemeManager? _subscribedTo;
    private bool _colouredOnce;

    public string UIColorTag = "";

    /// <summary>What is coloured: the graphic of the same node unless set before.</summary>
    protected TGraphic? Target;

    protected ThemeColour(string recolourCall) => _recolourCall = recolourCall;

    protected override void Awake() => Target ??= GetComponent<TGraphic>();

    protected override void OnEnable()
    {
        _subscribedTo = WorldManagers.Of<UIThemeManager>(World);
        _subscribedTo.ThemeChanged += OnUIThemeChangedEvent;
        // NOTE: the very first show colours at once as well: the template's placeholder colour
        // would otherwise flash for the delay on every screen's first appearance.
        if (!_colouredOnce) Recolour();
        CancelInvoke(_recolourCall);
        Invoke(_recolourCall, Recolour, RecolourDelayOnShow);
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.ThemeChanged -= OnUIThemeChangedEvent;
        _subscribedTo = null;
        CancelInvoke(_recolourCall);
    }

    protected void Recolour()
    {
        Target ??= GetComponent<TGraphic>();
        if (Target == null) return;
        var theme = WorldManagers.Of<UIThemeManager>(World).currentUITheme;
        if (theme == null || !theme.TryGetColor(UIColorTag, out var color)) return;
        Target.Color = color;
        _colouredOnce = true;
    }

    public void OnUIThemeChangedEvent(bool isDarkThemeEnabled) => Recolour();
}
