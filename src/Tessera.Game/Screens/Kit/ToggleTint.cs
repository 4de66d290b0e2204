using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Presentation;

namespace Tessera.Game.Screens.Kit;

/// <summary>Colours a round toggle by the state its icon shows, so "off" reads at a glance.</summary>
public sealed class ToggleTint : Component
{
    public string OnSprite = "";

    private Image? _icon;
    private UIImageColor? _tint;
    private bool? _shownOn;

    protected override void Start()
    {
        _icon = Node.Find("Icon")?.GetComponent<Image>();
        _tint = Node.GetComponent<UIImageColor>();
    }

    protected override void Update()
    {
        if (_icon == null || _tint == null) return;
        var on = _icon.Sprite == OnSprite;
        if (_shownOn == on) return;
        _shownOn = on;
        _tint.UIColorTag = on ? ColorTags.ToggleOn : ColorTags.ToggleOff;
        _tint.UpdateImageUI();
    }
}
