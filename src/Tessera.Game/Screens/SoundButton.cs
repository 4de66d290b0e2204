/*
 * Binds the shared switch button to the sound-effect setting by supplying its button, icon, two
 * sprites and the audio manager's state and change event. A press asks the manager to toggle and
 * touches no sprite here; the manager's SoundStatusChanged event carries the new state to the
 * handler passed to Subscribe.
 */
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The sound-effect toggle. The click plays before the switch changes, so switching
/// sound off still clicks and switching it on is silent.</summary>
public sealed class SoundButton : SwitchButton
{
    public Button? btnSound;
    public Image? btnSoundImage;
    public string soundOffSprite = "";
    public string soundOnSprite = "";

    protected override Button? ClickTarget => btnSound;
    protected override Image? IconImage => btnSoundImage;
    protected override string OnSprite => soundOnSprite;
    protected override string OffSprite => soundOffSprite;

    protected override bool CurrentState() => WorldManagers.Of<AudioManager>(World).isSoundEnabled;

    protected override void Subscribe(Action<bool> handler) => WorldManagers.Of<AudioManager>(World).SoundStatusChanged += handler;

    protected override void Unsubscribe(Action<bool> handler)
    {
        // With no audio manager in the world OrNull gives null, and there is no event to detach
        // from.
        if (WorldManagers.OrNull<AudioManager>(World) is { } manager) manager.SoundStatusChanged -= handler;
    }

    protected override void OnPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        AudioManager.Instance.ToggleSoundStatus();
    }
}
