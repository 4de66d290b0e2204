using Tessera.Game.Content;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>
/// The reduce-motion and larger-text switches, remembered across runs. Less motion: no shake, no
/// flying pieces, and every animation over sooner; larger text: every text a quarter larger,
/// where its box lets it.
/// </summary>
public sealed class DisplayOptions : Singleton<DisplayOptions>
{
    /// <summary>Unlike the sound, music and theme keys, both store 1 for on and 0 (or absent) for off.</summary>
    public const string PrefsIsReduceMotionEnabled = PreferenceKeys.IsReduceMotionEnabled;
    public const string PrefsIsLargerTextEnabled = PreferenceKeys.IsLargerTextEnabled;

    /// <summary>
    /// How much larger every text is drawn with larger text on: a quarter and a little more, three
    /// of the window's shrinking steps up, so that a text too large for its box shrinks
    /// back onto exactly its usual size rather than just under it.
    /// </summary>
    public const float LargerTextScale = 1f / (Tessera.Engine.UI.Text.ShrinkStep * Tessera.Engine.UI.Text.ShrinkStep * Tessera.Engine.UI.Text.ShrinkStep);

    /// <summary>How much faster animations play with less motion: each takes 60 % of its time.</summary>
    public const float ReducedMotionPace = 1f / 0.6f;

    private event Action<bool>? _motionChanged;
    private event Action<bool>? _textChanged;

    public bool isReduceMotionEnabled;
    public bool isLargerTextEnabled;

    public event Action<bool>? ReduceMotionChanged
    {
        add => _motionChanged += value;
        remove => _motionChanged -= value;
    }

    public event Action<bool>? LargerTextChanged
    {
        add => _textChanged += value;
        remove => _textChanged -= value;
    }

    /// <summary>Whether the world's manager asks for less motion; false in a world without one.</summary>
    public static bool ReducesMotion(Tessera.Engine.World world) => WorldManagers.OrNull<DisplayOptions>(world)?.isReduceMotionEnabled == true;

    protected override void OnEnable() => initDisplayStatus();

    public void initDisplayStatus()
    {
        var prefs = World.Preferences;
        isReduceMotionEnabled = prefs.GetInt(PrefsIsReduceMotionEnabled, 0) == 1;
        isLargerTextEnabled = prefs.GetInt(PrefsIsLargerTextEnabled, 0) == 1;
        Apply();
        if (isReduceMotionEnabled) _motionChanged?.Invoke(true);
        if (isLargerTextEnabled) _textChanged?.Invoke(true);
    }

    public void ToggleReduceMotion()
    {
        isReduceMotionEnabled = !isReduceMotionEnabled;
        World.Preferences.SetInt(PrefsIsReduceMotionEnabled, isReduceMotionEnabled ? 1 : 0);
        Apply();
        _motionChanged?.Invoke(isReduceMotionEnabled);
    }

    public void ToggleLargerText()
    {
        isLargerTextEnabled = !isLargerTextEnabled;
        World.Preferences.SetInt(PrefsIsLargerTextEnabled, isLargerTextEnabled ? 1 : 0);
        Apply();
        _textChanged?.Invoke(isLargerTextEnabled);
    }

    public bool IsOn(DisplayOption option) => option == DisplayOption.ReduceMotion ? isReduceMotionEnabled : isLargerTextEnabled;

    public void Toggle(DisplayOption option)
    {
        if (option == DisplayOption.ReduceMotion) ToggleReduceMotion();
        else ToggleLargerText();
    }

    public void Subscribe(DisplayOption option, Action<bool> handler)
    {
        if (option == DisplayOption.ReduceMotion) ReduceMotionChanged += handler;
        else LargerTextChanged += handler;
    }

    public void Unsubscribe(DisplayOption option, Action<bool> handler)
    {
        if (option == DisplayOption.ReduceMotion) ReduceMotionChanged -= handler;
        else LargerTextChanged -= handler;
    }

    private void Apply()
    {
        World.Tweens.Pace = isReduceMotionEnabled ? ReducedMotionPace : 1f;
        World.TextScale = isLargerTextEnabled ? LargerTextScale : 1f;
    }
}
