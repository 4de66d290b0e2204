using Tessera.Engine.Preferences;
using Tessera.Game.Content;

namespace Tessera.Desktop.Host;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or a window's place and size.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    /// <summary>How many pixels the two share (0 when they do not meet).</summary>
    public long Overlap(ScreenRect other)
    {
        var w = (long)Math.Min(X + (long)Width, other.X + (long)other.Width) - Math.Max(X, other.X);
        var h = (long)Math.Min(Y + (long)Height, other.Y + (long)other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The window as the game stored it when it last closed. Each field is null where nothing was
/// stored; what is stored may be anything a hand-edited file holds.
/// </summary>
public sealed record StoredWindow(int? Width, int? Height, int? X, int? Y, bool Maximized, bool Fullscreen)
{
    public static readonly StoredWindow None = new(null, null, null, null, false, false);

    public static StoredWindow Read(IPreferences prefs)
    {
        int? Int(string key) => prefs.HasKey(key) ? prefs.GetInt(key) : null;
        return new StoredWindow(
            Int(PreferenceKeys.WindowWidth), Int(PreferenceKeys.WindowHeight), Int(PreferenceKeys.WindowX), Int(PreferenceKeys.WindowY),
            prefs.GetInt(PreferenceKeys.WindowMaximized) == 1, prefs.GetInt(PreferenceKeys.WindowFullscreen) == 1);
    }
}

/// <summary>
/// How many window pixels the system gives one of its own units: its content scale, the "display
/// scaling" of its settings (1 on a common monitor, 1.5 or 2 on a dense laptop or 4K screen). The
/// game's sizes (the asked size, the smallest window) are in the system's units, so that the game
/// is as large to the eye on a dense screen as on a common one, and drawn with all its pixels.
/// </summary>
public readonly record struct PixelDensity(float Scale)
{
    public static readonly PixelDensity Plain = new(1f);

    /// <summary>No system scales further; beyond it the figure is not a scale.</summary>
    public const float LargestScale = 4f;

    /// <summary>The density the system reports for the window (each way; the larger one counts), or the plain one for a figure that is none.</summary>
    public static PixelDensity Of(float scaleX, float scaleY)
    {
        var scale = MathF.Max(scaleX, scaleY);
        return float.IsFinite(scale) && scale >= 1f ? new PixelDensity(MathF.Min(scale, LargestScale)) : Plain;
    }

    /// <summary>A size in the system's units, in window pixels.</summary>
    public (int Width, int Height) ToWindow((int Width, int Height) size) =>
        ((int)MathF.Round(size.Width * Scale), (int)MathF.Round(size.Height * Scale));

    /// <summary>The smallest window, in window pixels.</summary>
    public (int Width, int Height) Smallest => ToWindow((WindowPlacement.SmallestWidth, WindowPlacement.SmallestHeight));
}

/// <summary>The window to open: its size, its place (null: where the system puts it), its state, and what to tell the log of it.</summary>
public sealed record WindowPlan(int Width, int Height, (int X, int Y)? Position, bool Maximized, bool Fullscreen, IReadOnlyList<string> Notes);

/// <summary>
/// Where and how large the window opens, from the monitors, what was stored when the game last
/// closed and the size asked for on the command line. No window is needed to ask.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The smallest window every text of every screen is still readable in and every button easy to
    /// hit: a third of the canvas, where the smallest labels (the version, the names under the main
    /// screen's round buttons, a game's round) are drawn about 9 pixels tall and the smallest
    /// buttons are 50 pixels across; at a quarter those labels are a blur of 7. Both the window's
    /// minimum and the floor of a size asked for.
    /// </summary>
    public const int SmallestWidth = 360;

    /// <inheritdoc cref="SmallestWidth"/>
    public const int SmallestHeight = 640;

    /// <summary>The share of the monitor the first window takes at most, each way.</summary>
    public const double FirstShare = 0.9;

    /// <summary>No monitor is wider or taller; a stored size beyond it is no window's.</summary>
    public const int LargestSide = 16384;

    /// <summary>A stored place further than this from the origin is no place on any desktop.</summary>
    public const int FarthestPlace = 1 << 20;

    /// <summary>
    /// How much of the window, each way, must lie on a monitor for its stored place to be used:
    /// enough to see it and take hold of it.
    /// </summary>
    public const int LeastOnScreen = 64;

    /// <summary>
    /// The window to open. <paramref name="monitors"/> lists the connected monitors, the main one
    /// first, in window pixels; <paramref name="asked"/> is the size given on the command line, in
    /// the system's units (<paramref name="density"/> makes window pixels of it), which wins over
    /// the stored one and opens a plain window. The stored size is in window pixels, as it was kept.
    /// </summary>
    public static WindowPlan Plan(IReadOnlyList<ScreenRect> monitors, StoredWindow stored, (int Width, int Height)? asked,
        PixelDensity? density = null)
    {
        var notes = new List<string>();
        var d = density ?? PixelDensity.Plain;
        var smallest = d.Smallest;
        if (d.Scale != 1f)
            notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The screen is scaled by {d.Scale:0.##}, so the window's sizes are in pixels {d.Scale:0.##} times the sizes asked for."));
        asked = asked is { } given ? d.ToWindow(given) : null;
        if (monitors.Count == 0)
        {
            var (w, h) = asked is { } a ? RaisedToSmallest(a, smallest, notes) : smallest;
            return new WindowPlan(w, h, null, false, false, notes);
        }

        var storedSize = StoredSize(stored, smallest);
        var sizeForPlace = asked ?? storedSize ?? FirstSize(monitors[0], d);
        var place = StoredPlace(stored, sizeForPlace, monitors, out var monitor);
        if (place == null && stored.X != null && stored.Y != null)
            notes.Add("The window's remembered place is on no connected screen, so it opens in the middle of the main screen.");
        var screen = monitor ?? monitors[0];

        if (asked is { } size)
        {
            var fitted = ReducedToScreen(RaisedToSmallest(size, smallest, notes), screen, smallest, notes);
            // The remembered place, where the window of the new size lies wholly on its screen there.
            var inside = place is { } p && p.X >= screen.X && p.Y >= screen.Y
                && p.X + (long)fitted.Width <= screen.X + (long)screen.Width && p.Y + (long)fitted.Height <= screen.Y + (long)screen.Height;
            return new WindowPlan(fitted.Width, fitted.Height, inside ? place : Centred(fitted, screen), false, false, notes);
        }

        if (storedSize is { } kept && !Fits(kept, screen))
        {
            notes.Add($"The window's remembered size {kept.Width}x{kept.Height} is larger than the screen ({screen.Width}x{screen.Height}), so it opens at the size that fits.");
            storedSize = null;
        }
        var opened = storedSize ?? FirstSize(screen, d);
        // A size that changed no longer belongs to the remembered place: the window goes to the middle of its screen.
        var at = storedSize != null && place != null ? place.Value : Centred(opened, screen);
        return new WindowPlan(opened.Width, opened.Height, at, stored.Maximized, stored.Fullscreen, notes);
    }

    /// <summary>The largest window of the game's shape, 9 by 16, in whole steps of 9 by 16 pixels, that takes at most <see cref="FirstShare"/> of the screen each way.</summary>
    /// <remarks>A share of the screen is as large to the eye at any density; only the floor, the smallest window, grows with it.</remarks>
    public static (int Width, int Height) FirstSize(ScreenRect screen, PixelDensity? density = null)
    {
        var steps = (int)Math.Min(Math.Floor(screen.Width * FirstShare / 9), Math.Floor(screen.Height * FirstShare / 16));
        var smallest = (density ?? PixelDensity.Plain).Smallest;
        steps = Math.Max(steps, Math.Max((smallest.Width + 8) / 9, (smallest.Height + 15) / 16));
        return (steps * 9, steps * 16);
    }

    /// <summary>The stored size where both sides are ones a window of the game can have; null otherwise.</summary>
    private static (int Width, int Height)? StoredSize(StoredWindow stored, (int Width, int Height) smallest) =>
        stored is { Width: { } w and <= LargestSide, Height: { } h and <= LargestSide } && w >= smallest.Width && h >= smallest.Height
            ? (w, h)
            : null;

    /// <summary>The stored place where a window of that size there lies well enough on a monitor, and that monitor (the one holding most of it).</summary>
    private static (int X, int Y)? StoredPlace(StoredWindow stored, (int Width, int Height) size, IReadOnlyList<ScreenRect> monitors, out ScreenRect? monitor)
    {
        monitor = null;
        if (stored is not { X: { } x and >= -FarthestPlace and <= FarthestPlace, Y: { } y and >= -FarthestPlace and <= FarthestPlace })
            return null;
        var window = new ScreenRect(x, y, size.Width, size.Height);
        var best = monitors.MaxBy(m => window.Overlap(m));
        var w = Math.Min(x + size.Width, best.X + best.Width) - Math.Max(x, best.X);
        var h = Math.Min(y + size.Height, best.Y + best.Height) - Math.Max(y, best.Y);
        if (w < LeastOnScreen || h < LeastOnScreen) return null;
        monitor = best;
        return (x, y);
    }

    private static bool Fits((int Width, int Height) size, ScreenRect screen) => size.Width <= screen.Width && size.Height <= screen.Height;

    private static (int X, int Y) Centred((int Width, int Height) size, ScreenRect screen) =>
        (screen.X + ((screen.Width - size.Width) / 2), screen.Y + ((screen.Height - size.Height) / 2));

    private static (int Width, int Height) RaisedToSmallest((int Width, int Height) size, (int Width, int Height) smallest, List<string> notes)
    {
        if (size.Width >= smallest.Width && size.Height >= smallest.Height) return size;
        var scale = Math.Max((double)smallest.Width / size.Width, (double)smallest.Height / size.Height);
        var raised = ((int)Math.Ceiling(size.Width * scale), (int)Math.Ceiling(size.Height * scale));
        notes.Add($"The window size {size.Width}x{size.Height} is smaller than the game can be played in, so the window opens at {raised.Item1}x{raised.Item2}.");
        return raised;
    }

    private static (int Width, int Height) ReducedToScreen((int Width, int Height) size, ScreenRect screen, (int Width, int Height) smallest,
        List<string> notes)
    {
        if (Fits(size, screen)) return size;
        var scale = Math.Min((double)screen.Width / size.Width, (double)screen.Height / size.Height);
        // Never below the smallest window, even on a screen smaller than it.
        var reduced = (Math.Max(smallest.Width, (int)Math.Floor(size.Width * scale)), Math.Max(smallest.Height, (int)Math.Floor(size.Height * scale)));
        notes.Add($"The window size {size.Width}x{size.Height} is larger than the screen ({screen.Width}x{screen.Height}), so the window opens at {reduced.Item1}x{reduced.Item2}.");
        return reduced;
    }
}
