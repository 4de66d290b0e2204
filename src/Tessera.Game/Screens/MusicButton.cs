/*
 * Ties the switch behaviour inherited from SwitchButton to the music setting, which this class
 * never stores: AudioManager holds the state, announces changes through MusicStatusChanged and is
 * toggled by a press.
 */
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The music toggle.</summary>
public sealed class MusicButton : SwitchButton
{
    public Button? btnMusic;
    public Image? btnMusicImage;
    public string musicOffSprite = "";
    public string musicOnSprite = "";

    protected override Button? ClickTarget => btnMusic;
    protected override Image? IconImage => btnMusicImage;
    protected override string OnSprite => musicOnSprite;
    protected override string OffSprite => musicOffSprite;

    protected override bool CurrentState() => WorldManagers.Of<AudioManager>(World).isMusicEnabled;

    protected override void Subscribe(Action<bool> handler) => WorldManagers.Of<AudioManager>(World).MusicStatusChanged += handler;

    /// <summary>
    /// Uses OrNull where Subscribe uses Of, so detaching is skipped when the world has no
    /// AudioManager.
    /// </summary>
    protected override void Unsubscribe(Action<bool> handler)
    {
        if (WorldManagers.OrNull<AudioManager>(World) is { } manager) manager.MusicStatusChanged -= handler;
    }

    /// <summary>
    /// While canInput() is false a press gives neither sound nor toggle; no sprite is set here.
    /// </summary>
    protected override void OnPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        AudioManager.Instance.ToggleMusicStatus();
    }
}
