using System.Globalization;
using System.Text.Json;

namespace Tessera.Desktop.Tests.Host;

/// <summary>A reward earned in the real program, when the game ends before it is credited.</summary>
[Collection(WindowCollection.Name)]
public sealed class OwedRewardWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string OwedKey = "wheelPrizeOwed";

    // Places in the 540×960 window: the main screen's free-spin and rewarded-video buttons, and
    // the video's Collect once its reward is earned.
    private static readonly (int X, int Y) s_freeSpin = (70, 75);
    private static readonly (int X, int Y) s_video = (480, 70);
    private static readonly (int X, int Y) s_collect = (270, 900);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-owed-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string Data => Path.Combine(_dir.FullName, "data");

    private string PreferencesFile => Path.Combine(Data, "preferences.json");

    /// <summary>A player past the tutorial with 1000 coins and a free turn waiting since yesterday.</summary>
    private void FreeTurnWaiting()
    {
        Directory.CreateDirectory(Data);
        var yesterday = DateTime.Now.AddHours(-25).Ticks.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(PreferencesFile,
            "{ \"version\": 1, \"ints\": { \"isBasicHelpShown\": 1, \"isHelpShown_TIMED\": 1, \"isFirstPlay\": 1, \"coinBalance\": 1000 },"
            + " \"strings\": { \"LastFreeTurnTimeTicks\": \"" + yesterday + "\" } }");
    }

    private sealed record Stored(int Coins, string Powerups, string? Owed);

    private Stored Read()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PreferencesFile));
        var ints = doc.RootElement.GetProperty("ints");
        var strings = doc.RootElement.GetProperty("strings");
        string? Text(string key) => strings.TryGetProperty(key, out var v) ? v.GetString() : null;
        return new Stored(ints.GetProperty("coinBalance").GetInt32(), Text("purchased_powerups") ?? "", Text(OwedKey));
    }

    private string? OwedOnDisk()
    {
        try
        {
            return Read().Owed;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A free spin, and the game ends while the wheel still turns: by SIGTERM, through the game's
    /// one way out, or killed outright, when only the next start can pay. Either way the prize
    /// the file owed is the player's after the next start, once.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public void A_wheel_prize_owed_when_the_game_ends_before_collect_is_the_players_after_the_next_start(string end)
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        FreeTurnWaiting();

        string owed;
        int visits;
        using (var game = GameWindow.Start(display, Data, "--seed", "7"))
        {
            game.WaitForScreen("MainScreen");
            game.ClickUntil(s_freeSpin.X, s_freeSpin.Y, () => game.HasEvent("FortuneWheelShown"), "the wheel");
            game.KeyUntil("Return", () => game.HasEvent("FortuneWheelSpin"), "the spin");
            // The spin takes four seconds; the store writes its change within one.
            game.WaitFor(() => OwedOnDisk() != null, "the owed prize in the file", TimeSpan.FromSeconds(3));
            owed = OwedOnDisk()!;
            Assert.False(game.HasEvent("FortuneWheelAward"), "the prize was credited before the game ended");
            visits = game.ScreenVisits("MainScreen");
            if (end == "TERM")
            {
                game.Signal(end);
                Assert.Equal(0, game.WaitForExit());
            }
            // Otherwise the using ends the process as a crash would: no exit path runs.
        }

        var parts = owed.Split(' ');
        var expected = parts[0] == "coins"
            ? new Stored(1000 + int.Parse(parts[1], CultureInfo.InvariantCulture), "", null)
            : new Stored(1000, parts[1], null);
        if (end == "TERM") Assert.Equal(expected, Read());
        else Assert.Equal(owed, Read().Owed);

        using (var again = GameWindow.Start(display, Data))
        {
            // The analytics file goes on from the first run's lines.
            again.WaitForScreen("MainScreen", visits + 1);
            again.Signal("TERM");
            Assert.Equal(0, again.WaitForExit());
        }
        Assert.Equal(expected, Read());
    }

    private bool LogHas(string line)
    {
        try
        {
            using var stream = new FileStream(Path.Combine(Data, "tessera.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains(line, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// A rewarded video watched to its end, and SIGTERM while "Reward earned!" waits for Collect,
    /// or right after Collect, inside the moment before the coins would come: the 25 coins are
    /// in the file, once.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_reward_earned_before_sigterm_is_in_the_file_once(bool collect)
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        FreeTurnWaiting();
        var settings = Path.Combine(_dir.FullName, "settings.json");
        File.WriteAllText(settings,
            "{ \"AdsEnabled\": true, \"RewardVideoAdsEnabled\": true, \"MinutesPerAd\": 0, \"GamesPlayedBeforeAds\": 0 }");

        using var game = GameWindow.Start(display, Data, "--remote-settings", settings);
        game.WaitForScreen("MainScreen");
        // The button shows once the settings have come and the house video has loaded; the video
        // plays five seconds before it pays.
        game.WaitFor(() => LogHas("HandleRewardBasedVideoLoaded event received"), "the video's load");
        game.ClickUntil(s_video.X, s_video.Y, () => LogHas("User rewarded with: 25 coins"), "the reward");
        if (collect) game.ClickUntil(s_collect.X, s_collect.Y, () => LogHas("HandleRewardBasedVideoClosed event received"), "the video's close");
        game.Signal("TERM");

        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(1025, Read().Coins);
    }
}
