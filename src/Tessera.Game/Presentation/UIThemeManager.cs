using Tessera.Game.Screens;

namespace Tessera.Game.Presentation;

/// <summary>Holds the dark/light switch and the theme in use; remembered across runs.</summary>
public sealed class UIThemeManager : Singleton<UIThemeManager>
{
    /// <summary>NOTE: stores the inverse of its name: 0 (or absent) is dark, 1 is light.</summary>
    public const string PrefsIsDarkThemeEnabled = "isDarkThemeEnabled";
    public const string DarkThemeName = "UI Theme-1";
    public const string LightThemeName = "UI Theme-2";

    private event Action<bool>? _themeChanged;

    public UITheme? currentUITheme;
    public bool isDarkThemeEnabled = true;

    /// <summary>Raised with <see cref="isDarkThemeEnabled"/> after a change (of the current world's manager).</summary>
    public static event Action<bool>? OnUIThemeChangedEvent
    {
        add => Instance._themeChanged += value;
        remove
        {
            if (InstanceOrNull is { } manager) manager._themeChanged -= value;
        }
    }

    /// <summary>The same event on this instance.</summary>
    public event Action<bool>? ThemeChanged
    {
        add => _themeChanged += value;
        remove => _themeChanged -= value;
    }

    protected override void OnEnable() => initThemeStatus();

    public void initThemeStatus()
    {
        isDarkThemeEnabled = World.Preferences.GetInt(PrefsIsDarkThemeEnabled, 0) == 0;
        currentUITheme = LoadTheme();
        // Listeners take the dark theme for granted until told otherwise, so only a light start
        // is announced.
        if (!isDarkThemeEnabled) _themeChanged?.Invoke(false);
    }

    public void ToggleThemeStatus()
    {
        isDarkThemeEnabled = !isDarkThemeEnabled;
        currentUITheme = LoadTheme();
        World.Preferences.SetInt(PrefsIsDarkThemeEnabled, isDarkThemeEnabled ? 0 : 1);
        _themeChanged?.Invoke(isDarkThemeEnabled);
    }

    private UITheme? LoadTheme() => World.Resources.Load<UITheme>(isDarkThemeEnabled ? DarkThemeName : LightThemeName);
}
