using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Content;

namespace Tessera.Game.Screens;

/// <summary>
/// What the theme, sound and music toggles share: the click is bound once, on the first show;
/// while shown the icon follows the switch's event; each show sets the icon from the switch.
/// </summary>
public abstract class SwitchButton : Component
{
    private bool _bound;
    private bool _subscribed;

    protected abstract Button? ClickTarget { get; }
    protected abstract Image? IconImage { get; }
    protected abstract string OnSprite { get; }
    protected abstract string OffSprite { get; }

    /// <summary>The switch as it is now.</summary>
    protected abstract bool CurrentState();
    protected abstract void Subscribe(Action<bool> handler);
    protected abstract void Unsubscribe(Action<bool> handler);

    /// <summary>The click handler, gate first.</summary>
    protected abstract void OnPressed();

    protected override void OnEnable()
    {
        if (!_bound && (ClickTarget ?? GetComponent<Button>()) is { } button)
        {
            button.AddListener(OnPressed);
            _bound = true;
        }
        Subscribe(SetIcon);
        _subscribed = true;
        SetIcon(CurrentState());
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        Unsubscribe(SetIcon);
        _subscribed = false;
    }

    /// <summary>The on picture while the switch is on, the off picture while it is off.</summary>
    public void SetIcon(bool isOn)
    {
        if (IconImage != null) IconImage.Sprite = isOn ? OnSprite : OffSprite;
    }
}
