using Raylib_cs;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Game.Content;

namespace Tessera.Desktop.Host;

/// <summary>
/// Puts the window where <see cref="WindowPlacement"/> says and keeps what the player makes of it
/// (size, place, maximised, fullscreen) in the preferences: once a change has settled, and at the
/// close. Used on the main thread only, once the window exists.
/// </summary>
internal sealed class WindowKeeper(IPreferences prefs)
{
    /// <summary>How long the window must stay unchanged before it is stored: a drag of its edge writes once, at its end.</summary>
    public const double SettleSeconds = 0.5;

    private (int X, int Y, int Width, int Height) _plain;
    private bool _maximized;
    private bool _fullscreen;
    private double _changedAt = double.NaN;

    /// <summary>
    /// The connected monitors, the main one first (the system lists it first). The work area without
    /// panels is not reachable through raylib, so this is each monitor's whole size.
    /// </summary>
    public static IReadOnlyList<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0) monitors.Add(new ScreenRect((int)at.X, (int)at.Y, w, h));
        }
        return monitors;
    }

    /// <summary>Gives the hidden window its size, place and state, then shows it.</summary>
    public static void Apply(WindowPlan plan, ILogSink log)
    {
        foreach (var note in plan.Notes) log.Write(LogLevel.Information, note);
        Raylib.SetWindowSize(plan.Width, plan.Height);
        if (plan.Position is { } at) Raylib.SetWindowPosition(at.X, at.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (plan.Maximized) Raylib.MaximizeWindow();
        if (plan.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Starts from the window as it opened, so a start that changes nothing writes nothing; the
    /// plan's size and place are the plain window's where it opened maximised or fullscreen.
    /// </summary>
    public void Begin(WindowPlan plan)
    {
        var at = plan.Position ?? ((int)Raylib.GetWindowPosition().X, (int)Raylib.GetWindowPosition().Y);
        _plain = (at.X, at.Y, plan.Width, plan.Height);
        Read(out _plain, out _maximized, out _fullscreen);
    }

    /// <summary>Each frame: notes a change and stores the window once it has settled.</summary>
    public void Follow(double now)
    {
        Read(out var plain, out var maximized, out var fullscreen);
        if (plain != _plain || maximized != _maximized || fullscreen != _fullscreen)
        {
            (_plain, _maximized, _fullscreen) = (plain, maximized, fullscreen);
            _changedAt = now;
        }
        if (!double.IsNaN(_changedAt) && now - _changedAt >= SettleSeconds)
        {
            _changedAt = double.NaN;
            Store();
        }
    }

    /// <summary>At the close: the window as it is now, settled or not.</summary>
    public void Close()
    {
        Read(out _plain, out _maximized, out _fullscreen);
        Store();
    }

    private void Store()
    {
        Set(PreferenceKeys.WindowWidth, _plain.Width);
        Set(PreferenceKeys.WindowHeight, _plain.Height);
        Set(PreferenceKeys.WindowX, _plain.X);
        Set(PreferenceKeys.WindowY, _plain.Y);
        Set(PreferenceKeys.WindowMaximized, _maximized ? 1 : 0);
        Set(PreferenceKeys.WindowFullscreen, _fullscreen ? 1 : 0);
    }

    // Only a changed value marks the store for writing.
    private void Set(string key, int value)
    {
        if (!prefs.HasKey(key) || prefs.GetInt(key) != value) prefs.SetInt(key, value);
    }

    /// <summary>
    /// The window now. Its plain size and place are taken only while it is neither maximised,
    /// fullscreen nor minimised, so they stay what leaving either state returns to.
    /// </summary>
    private void Read(out (int X, int Y, int Width, int Height) plain, out bool maximized, out bool fullscreen)
    {
        maximized = Raylib.IsWindowMaximized();
        fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        plain = _plain;
        if (maximized || fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        plain = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
