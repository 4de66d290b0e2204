using System.Globalization;
using Tessera.Desktop.Host;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Game.Content;

namespace Tessera.Desktop.Tests.Host;

public class WindowPlacementTests
{
    // Monitors as "WxH+X+Y" separated by commas, the main one first.
    private const string FullHd = "1920x1080+0+0";
    private const string Laptop = "1366x768+0+0";
    private const string TwoSideBySide = "1920x1080+0+0,2560x1440+1920+0";
    private const string LeftOfMain = "1920x1080+0+0,1280x1024-1280+0";
    private const string Portrait = "1080x1920+0+0";
    private const string Uhd = "3840x2160+0+0";

    private static IReadOnlyList<ScreenRect> Monitors(string text) =>
        [.. text.Split(',').Select(m =>
        {
            var size = m[..m.IndexOfAny(['+', '-'])].Split('x');
            var place = m[size[0].Length..][(size[1].Length + 1)..];
            var y = place.IndexOfAny(['+', '-'], 1);
            return new ScreenRect(int.Parse(place[..y], CultureInfo.InvariantCulture), int.Parse(place[y..], CultureInfo.InvariantCulture),
                int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
        })];

    // Stored as "W,H,X,Y,maximised,fullscreen", "_" where nothing is stored.
    private static StoredWindow Stored(string? text)
    {
        if (text == null) return StoredWindow.None;
        var f = text.Split(',');
        int? At(int i) => f[i] == "_" ? null : int.Parse(f[i], CultureInfo.InvariantCulture);
        return new StoredWindow(At(0), At(1), At(2), At(3), f[4] == "1", f[5] == "1");
    }

    private static (int, int)? Asked(string? text) =>
        text?.Split('x') is [var w, var h] ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture)) : null;

    [Theory]
    // Nothing stored: the largest 9:16 window within 90 % of the screen, in the middle of it.
    [InlineData(FullHd, null, null, "540x960+690+60", false, false, 0)]
    [InlineData(Laptop, null, null, "387x688+489+40", false, false, 0)]
    [InlineData(Portrait, null, null, "972x1728+54+96", false, false, 0)]
    [InlineData(Uhd, null, null, "1089x1936+1375+112", false, false, 0)]
    [InlineData(TwoSideBySide, null, null, "540x960+690+60", false, false, 0)] // on the main one
    // Stored and still on a monitor: as it was, maximised and fullscreen too.
    [InlineData(FullHd, "600,1000,100,50,0,0", null, "600x1000+100+50", false, false, 0)]
    [InlineData(TwoSideBySide, "800,1300,2500,100,1,0", null, "800x1300+2500+100", true, false, 0)]
    [InlineData(LeftOfMain, "400,700,-1000,10,0,1", null, "400x700-1000+10", false, true, 0)]
    [InlineData(FullHd, "1920,1080,0,0,0,0", null, "1920x1080+0+0", false, false, 0)] // exactly the screen
    // The monitor it was on is gone: the size where it fits, in the middle of the main screen.
    [InlineData(FullHd, "800,1000,2500,100,0,0", null, "800x1000+560+40", false, false, 1)]
    [InlineData(FullHd, "540,960,1900,100,0,0", null, "540x960+690+60", false, false, 1)] // 20 pixels on the screen
    [InlineData(LeftOfMain, "800,1300,2500,100,0,0", null, "540x960+690+60", false, false, 2)] // and too tall for the main one
    // A size larger than the screen it would open on: the first size there.
    [InlineData(Laptop, "1080,1920,0,0,0,0", null, "387x688+489+40", false, false, 1)]
    [InlineData(TwoSideBySide, "2000,1400,2000,0,0,0", null, "2000x1400+2000+0", false, false, 0)] // fits the larger one it is on
    [InlineData(TwoSideBySide, "2000,1400,100,0,0,0", null, "540x960+690+60", false, false, 1)]
    // Nonsense: ignored, as if nothing were stored.
    [InlineData(FullHd, "-5,-9,0,0,0,0", null, "540x960+690+60", false, false, 0)]
    [InlineData(FullHd, "540,2000000000,0,0,0,0", null, "540x960+690+60", false, false, 0)]
    [InlineData(FullHd, "100,100,0,0,0,0", null, "540x960+690+60", false, false, 0)] // smaller than any window of the game
    [InlineData(FullHd, "600,1000,2147483647,-2147483648,0,0", null, "600x1000+660+40", false, false, 1)]
    [InlineData(FullHd, "600,_,100,50,0,0", null, "540x960+690+60", false, false, 0)] // half a size: none
    // --size: wins over the stored size (not its place), opens a plain window, and is fitted.
    [InlineData(FullHd, "600,1000,100,50,1,1", "540x960", "540x960+100+50", false, false, 0)]
    [InlineData(FullHd, null, "1080x1920", "607x1080+656+0", false, false, 1)]
    [InlineData(Laptop, null, "1920x1080", "1365x768+0+0", false, false, 1)] // its shape kept
    [InlineData(FullHd, null, "200x300", "427x640+746+220", false, false, 1)]
    [InlineData(FullHd, null, "360x640", "360x640+780+220", false, false, 0)]
    [InlineData(TwoSideBySide, "800,1300,2500,100,0,0", "720x1280", "720x1280+2500+100", false, false, 0)] // on the monitor it was on
    [InlineData(TwoSideBySide, "800,1300,2500,100,0,0", "1080x1920", "810x1440+2795+0", false, false, 1)] // fitted to it, and in its middle
    public void The_window_opens_at_the_size_and_place_that_fits_what_is_connected(
        string monitors, string? stored, string? asked, string expected, bool maximized, bool fullscreen, int notes)
    {
        var plan = WindowPlacement.Plan(Monitors(monitors), Stored(stored), Asked(asked));

        var at = plan.Position!.Value;
        Assert.Equal(expected, string.Create(CultureInfo.InvariantCulture, $"{plan.Width}x{plan.Height}{at.X:+0;-0}{at.Y:+0;-0}"));
        Assert.Equal((maximized, fullscreen), (plan.Maximized, plan.Fullscreen));
        Assert.True(notes == plan.Notes.Count, string.Join("\n", plan.Notes));
    }

    [Theory]
    [InlineData(FullHd)]
    [InlineData(Laptop)]
    [InlineData(Portrait)]
    [InlineData(Uhd)]
    [InlineData("1024x600+0+0")] // a netbook: less than the smallest window at 90 %
    [InlineData("800x480+0+0")] // smaller than the smallest window itself
    public void The_first_window_has_the_game_s_shape_and_is_never_below_the_smallest(string monitor)
    {
        var screen = Monitors(monitor)[0];
        var (w, h) = WindowPlacement.FirstSize(screen);
        Assert.Equal(w * 16, h * 9);
        Assert.True(w >= WindowPlacement.SmallestWidth && h >= WindowPlacement.SmallestHeight, $"{w}x{h}");
        Assert.True(h <= Math.Max(WindowPlacement.SmallestHeight, screen.Height * WindowPlacement.FirstShare), $"{w}x{h}");
    }

    [Theory]
    // The asked size and the smallest window are in the system's units: pixels times the scale.
    [InlineData(1.0f, FullHd, null, "540x960", "540x960+690+60", 0)]
    [InlineData(1.5f, Uhd, null, "540x960", "810x1440+1515+360", 1)]
    [InlineData(2.0f, Uhd, null, "540x960", "1080x1920+1380+120", 1)]
    [InlineData(2.0f, Uhd, null, "200x300", "854x1280+1493+440", 2)] // raised to the smallest, 720x1280 at this scale
    [InlineData(1.5f, Uhd, null, "1920x1080", "2880x1620+480+270", 1)] // landscape
    // The first window is a share of the screen, the same to the eye at any scale, but never below the smallest.
    [InlineData(1.5f, Uhd, null, null, "1089x1936+1375+112", 1)]
    [InlineData(1.5f, "2560x1440+0+0", null, null, "729x1296+915+72", 1)]
    // A stored size is in pixels as it was kept; one below the smallest at this scale is none.
    [InlineData(2.0f, Uhd, "1200,2000,100,50,0,0", null, "1200x2000+100+50", 1)]
    [InlineData(2.0f, Uhd, "600,1000,100,50,0,0", null, "1089x1936+1375+112", 1)]
    public void On_a_dense_screen_the_window_s_sizes_grow_with_its_scale_and_the_canvas_with_them(
        float scale, string monitors, string? stored, string? asked, string expected, int notes)
    {
        var density = PixelDensity.Of(scale, scale);
        var plan = WindowPlacement.Plan(Monitors(monitors), Stored(stored), Asked(asked), density);

        var at = plan.Position!.Value;
        Assert.Equal(expected, string.Create(CultureInfo.InvariantCulture, $"{plan.Width}x{plan.Height}{at.X:+0;-0}{at.Y:+0;-0}"));
        Assert.True(notes == plan.Notes.Count, string.Join("\n", plan.Notes));
        // Drawn in the window's pixels: one canvas unit is the scale times as many pixels as in a
        // plain window of the asked size, so a text is as large to the eye.
        if (asked is null || plan.Notes.Count > 1) return;
        var (w, h) = Asked(asked)!.Value;
        Assert.Equal(CanvasView.For(w, h).Scale * scale, CanvasView.For(plan.Width, plan.Height).Scale, 3);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1.5f, 1.5f, 1.5f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(1f, 1.25f, 1.25f)] // the larger of the two
    [InlineData(0f, 0f, 1f)] // nothing reported
    [InlineData(0.5f, 0.5f, 1f)] // never below a pixel a unit
    [InlineData(float.NaN, float.NaN, 1f)]
    [InlineData(12f, 12f, PixelDensity.LargestScale)]
    public void The_scale_the_system_reports_is_taken_where_it_is_one(float x, float y, float expected)
    {
        var density = PixelDensity.Of(x, y);
        Assert.Equal(expected, density.Scale);
        Assert.Equal(((int)MathF.Round(WindowPlacement.SmallestWidth * expected), (int)MathF.Round(WindowPlacement.SmallestHeight * expected)),
            density.Smallest);
    }

    [Fact]
    public void Clamping_says_what_was_asked_and_what_opens()
    {
        var larger = WindowPlacement.Plan(Monitors(FullHd), StoredWindow.None, (1080, 1920));
        var smaller = WindowPlacement.Plan(Monitors(FullHd), StoredWindow.None, (200, 300));

        Assert.Equal("The window size 1080x1920 is larger than the screen (1920x1080), so the window opens at 607x1080.", Assert.Single(larger.Notes));
        Assert.Equal("The window size 200x300 is smaller than the game can be played in, so the window opens at 427x640.", Assert.Single(smaller.Notes));
    }

    [Fact]
    public void A_window_stored_as_nonsense_in_the_file_reads_as_none_and_the_rest_of_the_file_stays()
    {
        var dir = Directory.CreateTempSubdirectory("tessera-window-keys-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, FilePreferences.FileName), """
                {"version":1,
                 "ints":{"windowWidth":-600,"windowHeight":1e30,"windowX":"left","windowMaximized":7,"windowFullscreen":1,"coinBalance":1234},
                 "strings":{"windowY":"top"}}
                """);
            var prefs = new FilePreferences(dir.FullName, new CapturingLog(), new FixedClock(DateTime.Now), PreferenceKeys.Schema);

            var plan = WindowPlacement.Plan(Monitors(FullHd), StoredWindow.Read(prefs), null);

            Assert.Equal((540, 960, (690, 60)), (plan.Width, plan.Height, plan.Position));
            Assert.Equal((false, true), (plan.Maximized, plan.Fullscreen));
            Assert.Equal(1234, prefs.GetInt(PreferenceKeys.CoinBalance));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
