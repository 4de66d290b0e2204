/*
 * Checks that rewards from the rewarded video and the fortune wheel are paid exactly once,
 * whenever the game stops. Each test brings a game to a chosen moment, then quits it or abandons
 * it, and compares coins and owned powerups with sums worked out beforehand. Starting a second
 * TestGame on the same preferences stands for the next launch, since the store is all that the two
 * share. The wheel keeps its debt under a preference key from the spin until the prize is
 * credited, so that key must be gone after every payment.
 */
using System.Globalization;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine;
using Tessera.Game.Ads.House;
using Tessera.Game.Ads;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Ads;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Economy;

/// <summary>
/// A reward the player has earned is theirs however the game ends before it is credited: closed
/// from the window, by a signal, by its own quit, or killed outright. And it is credited once.
/// </summary>
public sealed class OwedRewardTests
{
    private const string Owed = PreferenceKeys.WheelPrizeOwed;
    private const string Reward = FortuneWheelTemplates.WheelName + "/Root/Reward/btn-collect";
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private static int Coins => CurrencyManager.Instance.GetCoinBalance();

    /// <summary>
    /// Reloads the list from the store before returning it, so a powerup granted only in memory
    /// would not count as owned.
    /// </summary>
    private static List<int> Owned()
    {
        var powerups = PowerupController.Instance;
        powerups.LoadSavedPurchasedPowerups();
        return powerups.purchasedPowerupIds;
    }

    // ---- the rewarded video ---------------------------------------------------------------------

    public enum VideoMoment
    {
        /// <summary>The video still plays: nothing is earned yet.</summary>
        Playing,

        /// <summary>"Reward earned!" is up and Collect not yet pressed.</summary>
        Earned,

        /// <summary>Collect pressed, the credit still waiting out its delay.</summary>
        Collected,
    }

    /// <summary>
    /// Builds a game with the house ad network and answers its remote config with every ad switched
    /// on. The two seconds that follow let this take effect before a test taps the video button.
    /// </summary>
    private static TestGame VideoGame(MemoryPreferences? prefs = null)
    {
        prefs ??= new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var game = new TestGame(prefs, adNetwork: w => new HouseAdNetwork(w));
        ((ScriptedRemoteConfig)game.World.RemoteConfig).Answer(RemoteConfigOrigin.Remote, AdWorld.Values(AdWorld.AllOn));
        game.World.Advance(2f);
        return game;
    }

    /// <summary>
    /// Destroyed videos are filtered out because they can still be among the layer's children. Null
    /// therefore means that no video is open.
    /// </summary>
    private static Node? Video(TestGame game) =>
        game.World.Root.Find(HouseAdNetwork.LayerName)?.Children.FirstOrDefault(c => c.Name == "HouseRewardedVideo" && !c.IsDestroyed);

    /// <summary>Opens the rewarded video from the main screen and watches it up to the moment.</summary>
    private static void WatchUntil(TestGame game, VideoMoment moment)
    {
        game.Tap("MainScreen/btn-rewarded-video");
        // At 2 seconds the reward is still unearned, at 5.2 seconds it is earned; the assertion
        // below fails if the video's length moves past either.
        game.World.Advance(moment == VideoMoment.Playing ? 2f : 5.2f);
        Assert.Equal(moment != VideoMoment.Playing, Video(game)!.Find("Earned")!.ActiveSelf);
        if (moment != VideoMoment.Collected) return;
        game.TapAt(Video(game)!.Find("Earned/btn-collect")!.Position);
        // Well inside the credit's delay.
        game.World.Advance(0.3f);
        // The video is gone while the coins are still unpaid, which is the gap that the Collected
        // case needs.
        Assert.Null(Video(game));
    }

    [Theory]
    [InlineData(VideoMoment.Playing, 0)]
    [InlineData(VideoMoment.Earned, 25)]
    [InlineData(VideoMoment.Collected, 25)]
    public void A_video_reward_earned_before_the_game_closes_is_credited_by_the_close_and_only_once(VideoMoment moment, int credited)
    {
        var game = VideoGame();
        var before = Coins;
        WatchUntil(game, moment);
        // Nothing is paid before the close, even with Collect pressed, so the gain seen afterwards
        // comes from Quit alone.
        Assert.Equal(before, Coins);

        game.Quit();

        Assert.Equal(before + credited, Coins);
        // The default is the old balance, so the Playing case also holds if no balance was ever
        // written.
        Assert.Equal(before + credited, game.Preferences.GetInt(PreferenceKeys.CoinBalance, before));
        // Whatever would have come after: the video closed by its button, the delay running out.
        if (Video(game) is { } still) game.TapAt(still.Find(moment == VideoMoment.Earned ? "Earned/btn-collect" : "btn-close")!.Position);
        // Long enough for a delayed credit to run out; a second payment would show in the last
        // assertion.
        game.World.Advance(2f);
        Assert.Null(Video(game));
        Assert.Equal(before + credited, Coins);
    }

    [Fact]
    public void Two_videos_closed_in_quick_succession_are_both_credited_by_a_close_that_comes_first()
    {
        var w = AdWorld.Ready();
        var video = w.Network.Video!;
        var before = w.Coins;
        // The second video closes 0.2 seconds after the first, while the first credit still waits.
        // Quit must pay both, 25 + 10 = 35, so a single slot for the pending reward would lose one
        // of them.
        foreach (var amount in new[] { 25.0, 10.0 })
        {
            video.FinishLoading();
            w.Ads.ShowRewardedVideo();
            video.Reward(amount);
            video.Close();
            w.World.Advance(0.2f);
        }
        Assert.Equal(before, w.Coins);

        w.Game.Quit();
        Assert.Equal(before + 35, w.Coins);
        // Both delays run out here and must find nothing left to pay.
        w.World.Advance(2f);
        Assert.Equal(before + 35, w.Coins);
    }

    // ---- the fortune wheel ----------------------------------------------------------------------

    private static int Cost => CustomFortuneWheelManager.Instance.TurnCost;

    /// <summary>A player who has played before, with 1000 coins, and a free turn waiting or not.</summary>
    private static T WheelPlayer<T>(T prefs, bool freeTurn) where T : MemoryPreferences
    {
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        prefs.SetInt(PreferenceKeys.CoinBalance, 1000);
        // A last free turn 25 hours before Start makes the next one available, one at Start itself
        // does not. SpinUntil asserts that the wheel agrees.
        var last = freeTurn ? Start.AddHours(-25) : Start;
        prefs.SetString(PreferenceKeys.LastFreeTurnTimeTicks, last.Ticks.ToString(CultureInfo.InvariantCulture));
        return prefs;
    }

    private static MemoryPreferences WheelPlayer(bool freeTurn = true) => WheelPlayer(new MemoryPreferences(), freeTurn);

    /// <summary>
    /// The lowest ticket that lands on sector k: one more than the weights of all sectors before
    /// it. If the first two weighed 5 and 3, sector 0 would get ticket 1, sector 1 ticket 6 and
    /// sector 2 ticket 9.
    /// </summary>
    private static int TicketFor(int k) => 1 + FortuneWheelTemplates.Prizes.Take(k).Sum(p => p.Weight);

    /// <summary>
    /// Gives the first sector of the wanted kind. The prize table must hold at least one coin prize
    /// and one powerup, as FindIndex gives -1 otherwise and indexing the table with that throws.
    /// </summary>
    private static int SectorOf(bool powerup) => Array.FindIndex(FortuneWheelTemplates.Prizes, p => p.IsPowerup == powerup);

    public enum WheelMoment
    {
        /// <summary>The disc still turns.</summary>
        Spinning,

        /// <summary>The disc has stopped; the panel is still to come.</summary>
        Stopped,

        /// <summary>The panel names the prize, Collect not yet pressed.</summary>
        Panel,
    }

    /// <summary>
    /// Seconds counted from the press of the turn button. They are built from the wheel's own
    /// constants, so the moments move along when the spin or the panel delay changes.
    /// </summary>
    private static float SecondsTo(WheelMoment moment) => moment switch
    {
        WheelMoment.Spinning => 1f,
        WheelMoment.Stopped => CustomFortuneWheelManager.SpinSeconds + 0.3f,
        _ => CustomFortuneWheelManager.SpinSeconds + CustomFortuneWheelManager.RewardDelaySeconds + 1f,
    };

    /// <summary>
    /// Spins a wheel whose ticket is fixed to the first sector of the wanted kind and stops at the
    /// moment. The game is returned still running, with the prize owed and not collected.
    /// </summary>
    private static TestGame SpinUntil(MemoryPreferences prefs, bool powerup, bool free, WheelMoment moment)
    {
        var game = new TestGame(prefs, random: new TicketRandom(TicketFor(SectorOf(powerup))));
        var wheel = CustomFortuneWheelManager.Instance;
        wheel.ShowFortuneWheel();
        game.Settle(1f);
        Assert.Equal(free, wheel.isFreeTurnAvailable);
        wheel.TurnWheelButtonClick();
        Assert.True(wheel._isStarted);
        game.Settle(SecondsTo(moment));
        // These two flags tell the three moments apart: started without panel is Spinning, neither
        // is Stopped, panel without started is Panel.
        Assert.Equal(moment == WheelMoment.Panel, wheel.rewardRootObject!.ActiveSelf);
        Assert.Equal(moment == WheelMoment.Spinning, wheel._isStarted);
        return game;
    }

    /// <summary>
    /// Crosses both kinds of prize, both ways of paying and the three moments, which makes 2 x 2 x
    /// 3 = 12 cases.
    /// </summary>
    public static TheoryData<bool, bool, WheelMoment> WheelQuits()
    {
        var cases = new TheoryData<bool, bool, WheelMoment>();
        foreach (var powerup in new[] { false, true })
            foreach (var free in new[] { true, false })
                foreach (var moment in Enum.GetValues<WheelMoment>())
                    cases.Add(powerup, free, moment);
        return cases;
    }

    [Theory]
    [MemberData(nameof(WheelQuits))]
    public void A_wheel_prize_is_credited_by_a_close_before_collect_and_never_again(bool powerup, bool free, WheelMoment moment)
    {
        var prefs = WheelPlayer(free);
        var game = SpinUntil(prefs, powerup, free, moment);
        var prize = FortuneWheelTemplates.Prizes[SectorOf(powerup)];
        var paid = free ? 0 : Cost;
        // A powerup leaves the coins at what the spin left over; a coin prize adds its value. A
        // paid spin for coins thus ends at 1000 - Cost + value.
        var coins = 1000 - paid + (powerup ? 0 : prize.Value);
        List<int> owned = powerup ? [prize.Value] : [];
        // The price is taken when the spin starts, while the prize is still outstanding.
        Assert.Equal(1000 - paid, Coins);

        game.Quit();

        Assert.Equal(coins, Coins);
        Assert.Equal(coins, prefs.GetInt(PreferenceKeys.CoinBalance, -1));
        Assert.Equal(owned, Owned());
        Assert.False(prefs.HasKey(Owed));
        // The award is reported once, by the close itself and without Collect.
        Assert.Single(game.Analytics.Events, e => e.Name == CustomFortuneWheelManager.AwardEvent);

        // The spin and the panel play out, and Collect is pressed after all.
        game.Settle(SecondsTo(WheelMoment.Panel));
        game.Tap(Reward);
        game.Settle();
        Assert.Equal(coins, Coins);
        Assert.Equal(owned, Owned());

        // Nor does the next start pay it again.
        var next = new TestGame(prefs);
        // Credits at the start would have happened by now; the key was removed at the close, so
        // there is nothing to pay.
        next.Settle();
        Assert.Equal(coins, Coins);
        Assert.Equal(owned, Owned());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wheel_prize_of_a_game_that_never_closed_is_credited_at_the_next_start_once(bool powerup)
    {
        var prefs = WheelPlayer();
        // The returned game is dropped without Quit, so only what the spin put into the
        // preferences reaches the next game.
        SpinUntil(prefs, powerup, free: true, WheelMoment.Panel);
        var prize = FortuneWheelTemplates.Prizes[SectorOf(powerup)];
        var coins = 1000 + (powerup ? 0 : prize.Value);
        List<int> owned = powerup ? [prize.Value] : [];

        // No exit at all: the process is gone, and only what the store held is left.
        var next = new TestGame(prefs);
        // Asserted before any frame is stepped: the debt is settled while the game is being built.
        Assert.Equal(coins, Coins);
        Assert.Equal(owned, Owned());
        Assert.Contains("The fortune wheel's prize of the last run was owed and is credited now", next.Log.Lines);

        // A third start shows that the second one cleared the debt and did not merely pay it.
        var third = new TestGame(prefs);
        third.Settle();
        Assert.Equal(coins, Coins);
        Assert.Equal(owned, Owned());
    }

    [Fact]
    public void Collect_credits_the_owed_prize_and_forgets_it()
    {
        var prefs = WheelPlayer();
        var game = SpinUntil(prefs, powerup: false, free: true, WheelMoment.Panel);
        // The debt can be read while the panel waits, and it already names the exact prize,
        // because the result is settled before Collect.
        Assert.Equal(new WheelPrize(false, FortuneWheelTemplates.Prizes[SectorOf(false)].Value), CustomFortuneWheelManager.OwedPrize(game.World));

        game.Tap(Reward);
        game.Settle();

        Assert.Equal(1000 + FortuneWheelTemplates.Prizes[SectorOf(false)].Value, Coins);
        Assert.False(prefs.HasKey(Owed));
        // Quit also pays owed prizes, so closing after Collect must leave the balance alone.
        game.Quit();
        Assert.Equal(1000 + FortuneWheelTemplates.Prizes[SectorOf(false)].Value, Coins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void What_a_spin_costs_and_the_prize_it_owes_reach_the_file_in_one_write(bool free)
    {
        // Uses real files, because the point is what has reached the disk when the process dies.
        // If the cost were written before the debt, a crash between the two would take the
        // player's coins or free turn and give nothing.
        var dir = Directory.CreateTempSubdirectory("tessera-owed-");
        try
        {
            var log = new CapturingLog();
            var prefs = WheelPlayer(new FilePreferences(dir.FullName, log, new FixedClock(Start), PreferenceKeys.Schema), free);
            var game = new TestGame(prefs, random: new TicketRandom(TicketFor(SectorOf(false))));
            var wheel = CustomFortuneWheelManager.Instance;
            wheel.ShowFortuneWheel();
            game.Settle(1f);
            // Flushes whatever opening the wheel left pending, so the count taken next covers the
            // spin alone.
            prefs.Save();
            var writes = prefs.WriteCount;
            var lastFreeTurn = prefs.GetString(PreferenceKeys.LastFreeTurnTimeTicks, "");

            wheel.TurnWheelButtonClick();
            game.World.Step(TestGame.Frame);
            prefs.Save();

            // Exactly one write since the baseline, whether the frame or the explicit Save made
            // it: cost and debt travel together.
            Assert.Equal(writes + 1, prefs.WriteCount);
            // The process dies here; the file is all the next start has.
            var reloaded = new FilePreferences(dir.FullName, log, new FixedClock(Start), PreferenceKeys.Schema);
            Assert.True(reloaded.HasKey(Owed));
            // A free spin costs the free turn, seen as a changed time stamp; a paid one costs
            // coins. Either must be in the same file as the debt.
            if (free) Assert.NotEqual(lastFreeTurn, reloaded.GetString(PreferenceKeys.LastFreeTurnTimeTicks, ""));
            else Assert.Equal(1000 - Cost, reloaded.GetInt(PreferenceKeys.CoinBalance, -1));

            // Building the game is enough to credit the debt read from the file.
            new TestGame(reloaded);
            Assert.Equal(1000 - (free ? 0 : Cost) + FortuneWheelTemplates.Prizes[SectorOf(false)].Value, Coins);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_spin_started_over_a_prize_still_owed_credits_that_prize_first()
    {
        var prefs = WheelPlayer();
        var game = SpinUntil(prefs, powerup: false, free: true, WheelMoment.Panel);
        var value = FortuneWheelTemplates.Prizes[SectorOf(false)].Value;

        // Past the buttons, which refuse while a prize waits.
        CustomFortuneWheelManager.Instance.TurnWheelForCoins();
        // The second spin is still unpaid here, and the close credits it.
        game.Quit();

        // First prize, price of the second spin, second prize. The ticket is fixed, so both spins
        // win the same value; overwriting the first debt would lose one of them.
        Assert.Equal(1000 + value - Cost + value, Coins);
    }

    /// <summary>
    /// Each entry breaks the stored form in its own way, among them a missing value, a trailing
    /// space, a negative number, an exponent, an unknown kind, a wrong capital and a value that is
    /// no number.
    /// </summary>
    public static TheoryData<string> UnreadablePrizes() => ["", "coins", "coins ", "coins -5", "coins 1e3", "gems 100", "Coins 100", "powerup x"];

    [Theory]
    [MemberData(nameof(UnreadablePrizes))]
    public void An_owed_prize_that_cannot_be_read_is_reported_and_forgotten(string stored)
    {
        var prefs = WheelPlayer();
        prefs.SetString(Owed, stored);

        var game = new TestGame(prefs);

        // The key goes even though nothing was paid; otherwise the same complaint would return at
        // every start.
        Assert.False(prefs.HasKey(Owed));
        Assert.Equal(1000, Coins);
        Assert.Single(game.Log.Lines, l => l.Contains("owed prize could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The stored form is the kind, one space and the plain number. It has to stay stable, since a
    /// debt written by one run is read by the next. Zero is a valid value, unlike the negative one
    /// among the unreadable prizes.
    /// </summary>
    [Theory]
    [InlineData(false, 100, "coins 100")]
    [InlineData(false, 0, "coins 0")]
    [InlineData(true, (int)ShapeInfo.Powerups.Bomb, "powerup 1004")]
    public void A_prize_is_stored_as_its_kind_and_value_and_read_back(bool powerup, int value, string stored)
    {
        var prize = new WheelPrize(powerup, value);

        Assert.Equal(stored, prize.Stored);
        Assert.True(WheelPrize.TryRead(stored, out var read));
        Assert.Equal(prize, read);
    }
}
