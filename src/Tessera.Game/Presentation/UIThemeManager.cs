using Tessera.Game.Content;
using Tessera.Game.Core;

namespace Tessera.Game.Presentation;

/// <summary>Holds the dark/light switch and the theme in use; remembered across runs.</summary>
public sealed class UIThemeManager : Singleton<UIThemeManager>
{
    /// <summary>NOTE: stores the inverse of its name: 0 (or absent) is dark, 1 is light.</summary>
    public const string PrefsIsDarkThemeEnabled = PreferenceKeys.IsDarkThemeEnabled;
    public const string DarkThemeName = "UI Theme-1";
    public const string LightThemeName = "UI Theme-2";

    // PERF: a plain list instead of a multicast delegate. Every themed image and label subscribes on
    // show and leaves on hide, and with a hundred and more listeners each delegate change copied the
    // whole invocation list: a good share of what a move allocated.
    private readonly List<Action<bool>> _listeners = [];

    public UITheme? currentUITheme;
    public bool isDarkThemeEnabled = true;

    /// <summary>Raised with <see cref="isDarkThemeEnabled"/> after a change (of the current world's manager).</summary>
    public static event Action<bool>? OnUIThemeChangedEvent
    {
        add => Instance.ThemeChanged += value;
        remove
        {
            if (InstanceOrNull is { } manager) manager.ThemeChanged -= value;
        }
    }

    /// <summary>The same event on this instance.</summary>
    public event Action<bool>? ThemeChanged
    {
        add
        {
            if (value != null) _listeners.Add(value);
        }
        remove
        {
            // The last one added goes first, as with a delegate.
            if (value == null) return;
            var at = _listeners.LastIndexOf(value);
            if (at >= 0) _listeners.RemoveAt(at);
        }
    }

    private void Announce(bool dark)
    {
        // Listeners may come and go while they are told; tell the ones present at the start.
        foreach (var listener in _listeners.ToArray()) listener(dark);
    }

    protected override void OnEnable() => initThemeStatus();

    public void initThemeStatus()
    {
        isDarkThemeEnabled = World.Preferences.GetInt(PrefsIsDarkThemeEnabled, 0) == 0;
        currentUITheme = LoadTheme();
        // Listeners take the dark theme for granted until told otherwise, so only a light start
        // is announced.
        if (!isDarkThemeEnabled) Announce(false);
    }

    public void ToggleThemeStatus()
    {
        isDarkThemeEnabled = !isDarkThemeEnabled;
        currentUITheme = LoadTheme();
        World.Preferences.SetInt(PrefsIsDarkThemeEnabled, isDarkThemeEnabled ? 0 : 1);
        Announce(isDarkThemeEnabled);
    }

    private UITheme? LoadTheme() => World.Resources.Load<UITheme>(isDarkThemeEnabled ? DarkThemeName : LightThemeName);
}
