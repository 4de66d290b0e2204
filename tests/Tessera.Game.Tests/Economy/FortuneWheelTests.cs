/*
 * Checks the fortune wheel from the weighted draw up to the credited prize. The draw tests call
 * the static draw methods directly and try each possible ticket, so they need no game. The others
 * build a TestGame with seeded preferences and, where the prize matters, a TicketRandom that
 * forces the sector. A spin then runs in a fixed order: start, turning disc, pause, reward panel,
 * accept, and the tests advance the world to the stage they want to look at. The last free turn is
 * kept in preferences as a text of ticks, which decides whether the next spin is free or paid.
 */
using System.Globalization;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Economy;

/// <summary>Hands out the tickets it is given, in turn, whatever range is asked.</summary>
internal sealed class TicketRandom(params int[] tickets) : IRandomSource
{
    /// <summary>
    /// Counts the calls and wraps at the end of the list, so with two tickets the third spin would
    /// get the first one again.
    /// </summary>
    private int _next;

    /// <summary>
    /// Without tickets it gives the lower bound, which is enough for tests that don't care where
    /// the wheel stops.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => tickets.Length == 0 ? minInclusive : tickets[_next++ % tickets.Length];

    public float Value() => 0f;

    /// <summary>
    /// A fork gets its own seeded source, so draws made through it don't use up the tickets meant
    /// for the wheel.
    /// </summary>
    public IRandomSource Fork() => new SeededRandom(1);
}

/// <summary>
/// Runs the draw as plain arithmetic: weights go in, and the number of tickets that land on each
/// sector comes out, with no randomness left to make a result vary.
/// </summary>
public sealed class FortuneWheelDrawTests
{
    private static CustomFortuneWheelSector[] Weights(params int[] weights) =>
        [.. weights.Select(w => new CustomFortuneWheelSector { Probability = w })];

    /// <summary>How often each sector is chosen over every ticket the draw can give.</summary>
    private static int[] CountsOverEveryTicket(CustomFortuneWheelSector[] sectors)
    {
        // With weights 5, 0, 5 the total is 10, so the tickets are 1 to 9: 1 to 5 fall on sector 0
        // and 6 to 9 on sector 2, giving 5, 0, 4. With a total of 1 or less, the single ticket 1
        // is used.
        var total = CustomFortuneWheelManager.TotalWeight(sectors);
        var counts = new int[sectors.Length];
        var tickets = total <= 1 ? [1] : Enumerable.Range(1, (int)total - 1);
        foreach (var ticket in tickets) counts[CustomFortuneWheelManager.ChooseSector(sectors, ticket)]++;
        return counts;
    }

    public static TheoryData<int[], int[]> DrawTable() => new()
    {
        // The last sector loses one ticket to the draw's open upper end.
        { [100, 100, 100], [100, 100, 99] },
        { [1], [1] },
        { [0, 0, 0], [1, 0, 0] },
        { [5, 0, 5], [5, 0, 4] },
        // Weights that sum to nothing choose sector 0, even where a running sum would reach the ticket.
        { [-1, 0, 3, -3], [1, 0, 0, 0] },
        { [-5, 2], [1, 0] },
        { [0, 7], [0, 6] },
    };

    [Theory]
    [MemberData(nameof(DrawTable))]
    public void Every_ticket_of_the_draw_lands_on_the_sectors_by_weight(int[] weights, int[] expected)
    {
        Assert.Equal(expected, CountsOverEveryTicket(Weights(weights)));
    }

    [Fact]
    public void The_games_own_wheel_gives_each_sector_its_weight_in_tickets()
    {
        // Works on the live prize table, so changed weights are followed without editing this
        // test. Only the count of three powerup prizes is fixed here.
        var weights = FortuneWheelTemplates.Prizes.Select(p => p.Weight).ToArray();
        var expected = weights.ToArray();
        // The upper bound of the draw is exclusive, so the ticket equal to the total is not drawn,
        // and it would have belonged to the last sector.
        expected[^1]--;

        Assert.Equal(expected, CountsOverEveryTicket(Weights(weights)));
        Assert.Equal(3, FortuneWheelTemplates.Prizes.Count(p => p.IsPowerup));
    }

    /// <summary>
    /// Only a total above 1 leaves a range to draw from. For 1, 0 and negative totals the ticket is
    /// 1 and the random source must not be asked, since its range would be empty or reversed.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 300)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(-40, 1, 1)]
    public void Tickets_are_drawn_from_one_up_to_below_the_total(long total, int min, int maxExclusive)
    {
        var asked = new List<(int, int)>();
        var random = new RecordingRange(asked);

        var ticket = CustomFortuneWheelManager.DrawTicket(total, random);

        Assert.Equal(1, ticket);
        if (total > 1) Assert.Equal([(min, maxExclusive)], asked);
        else Assert.Empty(asked);
    }

    /// <summary>
    /// Notes the bounds of each call and returns the lower one, so the test can see both the range
    /// asked for and whether there was a call.
    /// </summary>
    private sealed class RecordingRange(List<(int, int)> asked) : IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive)
        {
            asked.Add((minInclusive, maxExclusive));
            return minInclusive;
        }

        public float Value() => 0f;
        public IRandomSource Fork() => this;
    }
}

public sealed class FortuneWheelTests
{
    /// <summary>
    /// Both the seeding helpers and the assertions use the wheel's own constant, so they follow it
    /// if the key is renamed.
    /// </summary>
    private const string Key = CustomFortuneWheelManager.LAST_FREE_TURN_TIME_NAME;
    private const string Spinner = FortuneWheelTemplates.WheelName + "/Root/Spinner/";
    /// <summary>
    /// The tests that keep TestGame's default clock find this same time stored as the last free
    /// turn, so it must stay equal to the time at which that clock stands.
    /// </summary>
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Formats a time the way the wheel stores it, as a plain number that doesn't depend on the
    /// machine's culture.
    /// </summary>
    private static string Ticks(DateTime time) => time.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>A player who has played before and whose last free turn was long ago.</summary>
    private static MemoryPreferences FreeTurnWaiting(int coins = 1000)
    {
        // The 25 hours are well past the four-hour countdown, so the free turn is ready at the
        // first look. The first-play key is set as well, because the main screen's button stays
        // hidden without it.
        var prefs = new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, coins);
        prefs.SetString(Key, Ticks(Start.AddHours(-25)));
        return prefs;
    }

    /// <summary>A ticket that lands on sector k of the game's wheel.</summary>
    private static int TicketFor(int k) => 1 + FortuneWheelTemplates.Prizes.Take(k).Sum(p => p.Weight);

    /// <summary>
    /// Looks up the instance at each call, so after a wheel is destroyed and another made, it
    /// answers with the new one.
    /// </summary>
    private static CustomFortuneWheelManager Wheel(TestGame game) => CustomFortuneWheelManager.Instance;

    private static void Open(TestGame game)
    {
        Wheel(game).ShowFortuneWheel();
        game.Settle(1f);
    }

    /// <summary>Spins with the spin button and lets the spin, the pause and the panel's pop play out.</summary>
    private static void SpinToPanel(TestGame game)
    {
        Wheel(game).TurnWheelButtonClick();
        // The waits are split to match the stages: the spin with a small margin first, then the
        // pause before the reward and time for the panel to appear.
        game.Settle(CustomFortuneWheelManager.SpinSeconds + 0.1f);
        game.Settle(CustomFortuneWheelManager.RewardDelaySeconds + 0.8f);
    }

    /// <summary>The local time as a real clock gives it: a little later at every look.</summary>
    private sealed class MovingClock(DateTime start) : IDateClock
    {
        public DateTime Now
        {
            get
            {
                // Each read moves the time on by one millisecond, so code that reads the clock
                // twice gets two different times. Setting Current moves the time without this
                // step.
                Current = Current.AddTicks(TimeSpan.TicksPerMillisecond);
                return Current;
            }
        }

        public DateTime Current { get; set; } = start;
    }

    [Fact]
    public void A_first_time_player_counts_down_the_whole_countdown_to_ready()
    {
        var clock = new MovingClock(Start);
        var game = new TestGame(clock: clock);
        // The game's own wheel has to go first, so that the one made below is the only one writing
        // the key and the analytics event.
        game.Get(FortuneWheelTemplates.WheelName).Destroy();
        // A wheel made now, as the option row would make one, with a short countdown.
        var node = FortuneWheelTemplates.FortuneWheel(game.World);
        var wheel = node.GetComponent<CustomFortuneWheelManager>()!;
        // The short countdown is set, and the key deleted, before the node joins the canvas, so
        // the wheel comes to life as a first-time player's wheel with ten seconds to wait.
        wheel.TimerMaxHours = 0;
        wheel.TimerMaxSeconds = 10;
        game.Preferences.DeleteKey(Key);
        node.SetParent(game.World.Root.Find(GameApp.CanvasName)!);
        var created = clock.Current;
        var shown = new List<string>();

        // Sixty rounds of a quarter second cover 15 seconds, more than the ten needed, and the
        // bound ends the loop if the text never becomes ready. Repeated texts are skipped, so the
        // list holds one entry for each change.
        for (var i = 0; i < 60 && shown.LastOrDefault() != "Ready!"; i++)
        {
            game.World.Step(TestGame.Frame);
            var text = wheel.NextFreeTurnTimerText!.Content;
            if (shown.LastOrDefault() != text) shown.Add(text);
            clock.Current = clock.Current.AddSeconds(0.25);
        }

        Assert.True(game.Preferences.HasKey(Key));
        // The list starts at nine and not at ten because the moving clock has already used a few
        // milliseconds, and the text shows only whole seconds left.
        Assert.Equal(
            ["00:00:09", "00:00:08", "00:00:07", "00:00:06", "00:00:05", "00:00:04", "00:00:03", "00:00:02", "00:00:01", "Ready!"],
            shown);
        // Ready as soon as less than a second of the ten is left.
        Assert.InRange(clock.Current - created, TimeSpan.FromSeconds(9), TimeSpan.FromSeconds(9.5));
        Assert.True(wheel.isFreeTurnAvailable);
        // The event belongs to the change from waiting to ready, so frames that merely find the
        // turn ready must not send it again.
        Assert.Single(game.Analytics.Events, e => e.Name == CustomFortuneWheelManager.AvailableEvent);
    }

    [Fact]
    public void The_game_waits_four_hours_between_free_turns()
    {
        var game = new TestGame();
        var wheel = Wheel(game);

        Assert.Equal(TimeSpan.FromHours(4), wheel.FreeTurnCountdown);
        // The clock stands still here, so the whole countdown is left.
        Assert.Equal("04:00:00", wheel.NextFreeTurnTimerText!.Content);
        Assert.False(wheel.isFreeTurnAvailable);
    }

    [Fact]
    public void A_last_free_turn_25_hours_ago_makes_a_free_turn_available_at_once()
    {
        var game = new TestGame(FreeTurnWaiting());
        game.World.Step(TestGame.Frame);

        Assert.True(Wheel(game).isFreeTurnAvailable);
        Assert.Equal("Ready!", Wheel(game).NextFreeTurnTimerText!.Content);
        // The two spin buttons exclude each other: a waiting free turn shows the free one and
        // hides the one that costs coins.
        Assert.True(game.Get(Spinner + "btn-free-spin").ActiveSelf);
        Assert.False(game.Get(Spinner + "btn-paid-spin").ActiveSelf);
    }

    /// <summary>
    /// The rows fail in different ways: no number at all, a fraction, a leading space, an exponent,
    /// a negative number, and twenty digits, which overflow a long. The final two are valid dates,
    /// but adding the four hours would pass DateTime.MaxValue.
    /// </summary>
    public static TheoryData<string> UnreadableTimes() =>
    [
        "soon", "", "12.5", " 1", "1e9", "-1", "99999999999999999999",
        Ticks(DateTime.MaxValue),
        // A last turn so late that the next one could not be dated.
        (DateTime.MaxValue.Ticks - TimeSpan.FromHours(1).Ticks).ToString(CultureInfo.InvariantCulture),
    ];

    [Theory]
    [MemberData(nameof(UnreadableTimes))]
    public void An_unreadable_last_free_turn_counts_as_now_and_is_reported_once(string stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(Key, stored);

        var game = new TestGame(prefs);
        // Two seconds of further frames show that the bad text was replaced at the first read: had
        // it stayed, later looks could report it again and the log would hold more than one line.
        game.Settle(2f);

        Assert.Equal(Ticks(Start), prefs.GetString(Key, ""));
        Assert.Single(game.Log.Lines, l => l.Contains("last free turn", StringComparison.Ordinal));
        Assert.False(Wheel(game).isFreeTurnAvailable);
        Assert.Equal(Start.AddHours(4), Wheel(game)._nextFreeTurnTime);
    }

    [Fact]
    public void A_last_free_turn_stored_as_a_number_of_the_wrong_kind_counts_as_now()
    {
        var prefs = new MemoryPreferences();
        // Here the key holds an integer where text is expected. It ends up as the text of the
        // current time, and the next free turn is dated from there.
        prefs.SetInt(Key, 12345);

        var game = new TestGame(prefs);

        Assert.Equal(Ticks(Start), prefs.GetString(Key, ""));
        Assert.Equal(Start.AddHours(4), Wheel(game)._nextFreeTurnTime);
    }

    [Fact]
    public void A_spin_ends_five_turns_on_in_the_middle_of_its_sector_and_the_next_starts_there()
    {
        // The first spin gets sector 2 and the second sector 5. The second is no longer free, but
        // the 1000 coins plus the 200 won cover its price.
        var game = new TestGame(FreeTurnWaiting(), random: new TicketRandom(TicketFor(2), TicketFor(5)));
        var wheel = Wheel(game);
        Open(game);
        Assert.Equal(22f, wheel.Circle!.LocalRotation);

        wheel.TurnWheelButtonClick();
        // Sectors are 45° wide and the middle of sector k is at (k + 1) * 45 - 22, so sector 2 is
        // at 113°. Five whole turns add 1800°, giving 1913°.
        Assert.Equal((3 * 45) - 22 + 1800, wheel._finalAngle);
        Assert.Same(wheel.Sectors[2], wheel._finalSector);
        game.Settle(2f);
        // Partway through, the disc must be at least 100° from both ends, which rules out a jump
        // at the start or at the finish.
        Assert.InRange(wheel.Circle.LocalRotation, 22f + 100f, 1913f - 100f);
        game.Settle(2.1f);

        Assert.False(wheel._isStarted);
        // Whole turns are dropped once the disc stops: 1913 % 360 = 113. The next spin begins from
        // this angle, so the disc doesn't snap back to 22°.
        Assert.Equal(1913f % 360f, wheel._startAngle);
        Assert.Equal(wheel._startAngle, wheel.Circle.LocalRotation);

        game.Settle(2f);
        // Accepting the prize also closes the wheel, so it has to be opened again before the
        // second spin.
        wheel.HideRewardAcceptPowerup();
        game.Settle();
        Open(game);
        wheel.TurnWheelButtonClick();
        game.World.Step(TestGame.Frame);

        // The target depends on the sector alone and not on the starting angle: 6 * 45 - 22 =
        // 248°, plus 1800°.
        Assert.Equal((6 * 45) - 22 + 1800, wheel._finalAngle);
        Assert.InRange(wheel.Circle.LocalRotation, wheel._startAngle, wheel._startAngle + 0.01f);
    }

    [Theory]
    [InlineData(2, "200 coins")]
    [InlineData(3, "Flood")]
    public void The_wheel_rests_on_its_sector_for_a_whole_second_before_the_panel_names_the_prize(int sector, string prize)
    {
        var game = new TestGame(FreeTurnWaiting(), random: new TicketRandom(TicketFor(sector)));
        var wheel = Wheel(game);
        Open(game);
        // The resting angle without the five turns: 113° for sector 2 and 158° for sector 3. One
        // row wins coins and the other a powerup, so both kinds of prize go through the same
        // pause.
        var middle = ((sector + 1) * 45) - 22;

        wheel.TurnWheelButtonClick();
        while (wheel._isStarted) game.World.Step(TestGame.Frame);

        // From the frame the spin ends, the disc stands still with the sector under the pointer.
        var still = 0f;
        while (!wheel.rewardRootObject!.ActiveSelf)
        {
            Assert.Equal(middle, wheel.Circle!.LocalRotation);
            Assert.True(wheel.spinnerRootObject!.ActiveSelf);
            game.World.Step(TestGame.Frame);
            still += TestGame.Frame;
        }
        // The time is counted in whole frames, so it may run one frame past the delay. The
        // hundredth on each side absorbs float rounding from the repeated adding.
        Assert.InRange(still, CustomFortuneWheelManager.RewardDelaySeconds - 0.01f, CustomFortuneWheelManager.RewardDelaySeconds + TestGame.Frame + 0.01f);

        // The panel names the prize from its first frame.
        Assert.Equal(prize, wheel.rewardText!.Content);
        Assert.True(wheel.rewardText.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Every_sector_boundary_passing_the_pointer_ticks()
    {
        var game = new TestGame(FreeTurnWaiting(), random: new TicketRandom(TicketFor(0)));
        Open(game);

        Wheel(game).TurnWheelButtonClick();
        game.Settle(CustomFortuneWheelManager.SpinSeconds + 0.1f);

        // From 22° to 1823°: the boundaries at 45°, 90°, … 1800°.
        Assert.Equal(40, game.Audio.Played.Count(p => p.Clip == "wheel-tick"));
    }

    [Fact]
    public void A_paid_spin_takes_the_cost_from_the_players_balance()
    {
        var prefs = new MemoryPreferences();
        // Exactly the price of one spin, so the button must still be usable and the balance must
        // end at 0. No last turn is stored, so the countdown has just begun and no free turn gets
        // in the way.
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, 300);
        var game = new TestGame(prefs);
        var wheel = Wheel(game);
        Open(game);
        Assert.True(game.Get(Spinner + "btn-paid-spin").GetComponent<Button>()!.Interactable);

        game.Tap(Spinner + "btn-paid-spin");

        Assert.True(wheel._isStarted);
        Assert.Equal(0, CurrencyManager.Instance.GetCoinBalance());
        Assert.Equal(0, prefs.GetInt(CurrencyManager.PrefsCoinBalance, -1));
        Assert.Equal("-300", wheel.DeltaCoinsText!.Content);
        Assert.True(wheel.DeltaCoinsText.Node.ActiveSelf);
        game.Settle(0.6f);
        // The wheel's coin text writes a zero as 0, unlike the CoinBalance counter, which shows
        // nothing for it.
        Assert.Equal("0", wheel.CurrentCoinsText!.Content);
        game.Settle(0.5f);
        Assert.False(wheel.DeltaCoinsText.Node.ActiveSelf);
        Assert.Contains(game.Analytics.Events, e => e.Name == CustomFortuneWheelManager.SpinEvent);
    }

    [Fact]
    public void A_paid_spin_one_coin_short_is_refused_and_its_button_greyed()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, 299);
        var game = new TestGame(prefs);
        var wheel = Wheel(game);
        Open(game);

        // Both ways into a paid spin are tried, the general button handler and the direct call,
        // since each must refuse on its own when the balance is short.
        wheel.TurnWheelButtonClick();
        wheel.TurnWheelForCoins();
        game.World.Step(TestGame.Frame);

        Assert.False(wheel._isStarted);
        Assert.Equal(299, CurrencyManager.Instance.GetCoinBalance());
        var paid = game.Get(Spinner + "btn-paid-spin");
        Assert.False(paid.GetComponent<Button>()!.Interactable);
        Assert.Equal(CustomFortuneWheelManager.DisabledAlpha, paid.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_coin_prize_is_credited_on_accept_and_only_once()
    {
        var game = new TestGame(FreeTurnWaiting(), random: new TicketRandom(TicketFor(5)));
        var wheel = Wheel(game);
        Open(game);

        SpinToPanel(game);

        Assert.True(wheel.rewardRootObject!.ActiveSelf);
        Assert.False(wheel.spinnerRootObject!.ActiveSelf);
        Assert.Equal("1,000 coins", wheel.rewardText!.Content);
        Assert.Equal("coin", wheel.rewardImage!.Sprite);
        // The panel only names the prize: until it is accepted, neither the balance nor the award
        // event may change.
        Assert.Equal(1000, CurrencyManager.Instance.GetCoinBalance());
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == CustomFortuneWheelManager.AwardEvent);

        game.Tap(FortuneWheelTemplates.WheelName + "/Root/Reward/btn-collect");
        game.Settle();
        // A second accept finds no reward action left, so it logs a line and credits nothing.
        // Otherwise the balance below would be 3000.
        wheel.HideRewardAcceptPowerup();
        game.Settle();

        Assert.Equal(2000, CurrencyManager.Instance.GetCoinBalance());
        var award = Assert.Single(game.Analytics.Events, e => e.Name == CustomFortuneWheelManager.AwardEvent);
        Assert.Equal(1000, award.Parameters!["coins"]);
        Assert.Contains("Cannot reward without a reward action", game.Log.Lines);
        Assert.False(wheel.IsShown);
        Assert.DoesNotContain(CustomFortuneWheelManager.ScreenName, game.Stack.screenStack);
    }

    [Fact]
    public void A_powerup_prize_is_saved_when_accepted_and_still_owned_after_a_reload()
    {
        var game = new TestGame(FreeTurnWaiting(), random: new TicketRandom(TicketFor(1)));
        Open(game);
        SpinToPanel(game);
        Assert.Equal("Bomb", Wheel(game).rewardText!.Content);
        Assert.Equal("powerup-activation-1004", Wheel(game).rewardImage!.Sprite);

        Wheel(game).HideRewardAcceptPowerup();
        var powerups = PowerupController.Instance;
        // Loading again from preferences stands in for a restart. Finding the id exactly once also
        // shows that loading replaces the list in memory and doesn't append to it.
        powerups.LoadSavedPurchasedPowerups();

        Assert.Equal([(int)Tessera.Game.Shapes.ShapeInfo.Powerups.Bomb], powerups.purchasedPowerupIds);
        Assert.Equal("1004", game.Preferences.GetString(PowerupController.PurchasedKey, ""));
        // A powerup plays the coin sound too, although the coin balance stays as it was.
        Assert.Contains(("coin-gain", 0.75f), game.Audio.Played);
        Assert.Equal(1000, CurrencyManager.Instance.GetCoinBalance());
    }

    [Fact]
    public void The_back_key_waits_through_the_spin_and_the_panel_and_closes_an_idle_wheel()
    {
        var game = new TestGame(FreeTurnWaiting(), random: new TicketRandom(TicketFor(0)));
        var wheel = Wheel(game);
        Open(game);

        // The back key is pressed three times: during the spin, after the spin time has run out,
        // and with the panel open. The wheel must ignore them all, or the prize would be lost
        // before it was accepted.
        wheel.TurnWheelButtonClick();
        game.Settle();
        game.PressBack();
        game.Settle(CustomFortuneWheelManager.SpinSeconds);
        game.PressBack();
        game.Settle(2f);
        game.PressBack();
        game.Settle();
        Assert.True(wheel.IsShown);
        Assert.True(wheel.rewardRootObject!.ActiveSelf);

        wheel.HideRewardAcceptPowerup();
        game.Settle();
        Open(game);
        game.PressBack();
        game.Settle();

        Assert.False(wheel.IsShown);
        // The press that closes the idle wheel must not also reach the main screen, where it could
        // bring up the quit question.
        Assert.False(game.Get("Quit-Confirm-Game").ActiveSelf);
        Assert.Equal("MainScreen", game.Stack.Peek());
    }

    [Fact]
    public void Enter_spins_the_open_wheel_and_then_accepts_the_prize()
    {
        var game = new TestGame(FreeTurnWaiting(), random: new TicketRandom(TicketFor(0)));
        var wheel = Wheel(game);
        Open(game);

        game.World.Input.PressKey(Tessera.Engine.Input.Key.Enter);
        game.World.Step(TestGame.Frame);
        Assert.True(wheel._isStarted);
        game.Settle(CustomFortuneWheelManager.SpinSeconds + 0.1f);
        // This press comes after the spin but before the panel. It must neither start another spin
        // nor accept early, so the reward is still pending after it.
        game.World.Input.PressKey(Tessera.Engine.Input.Key.Enter);
        game.World.Step(TestGame.Frame);
        Assert.True(wheel.IsRewardPending);
        game.Settle(2f);
        game.World.Input.PressKey(Tessera.Engine.Input.Key.Enter);
        game.World.Step(TestGame.Frame);

        // The spin was free and sector 0 pays 100 coins, so 1000 becomes 1100.
        Assert.Equal(1100, CurrencyManager.Instance.GetCoinBalance());
        Assert.False(wheel.IsShown);
    }

    [Fact]
    public void The_main_screen_button_shows_a_waiting_free_turn_and_hides_after_the_free_spin()
    {
        var game = new TestGame(FreeTurnWaiting());
        game.World.Step(TestGame.Frame);
        var button = game.Get("MainScreen/btn-fortune-wheel");
        Assert.True(button.ActiveSelf);

        game.Tap("MainScreen/btn-fortune-wheel");
        game.Settle(1f);
        Assert.True(Wheel(game).IsShown);
        Wheel(game).TurnWheelButtonClick();

        // Checked without stepping a frame: the free turn is used up, and its time stored, when
        // the spin starts and not when the prize is accepted.
        Assert.False(button.ActiveSelf);
        Assert.Equal(Ticks(Start), game.Preferences.GetString(Key, ""));
        Assert.Equal(Start.AddHours(4), Wheel(game)._nextFreeTurnTime);
    }

    [Fact]
    public void Before_the_first_play_the_main_screen_button_stays_hidden_even_with_a_free_turn()
    {
        var prefs = FreeTurnWaiting();
        // Only this key differs from the seeded state in which the button shows, so it alone
        // explains why the button is hidden while the turn is available.
        prefs.DeleteKey(MainScreen.PrefsFirstPlay);
        var game = new TestGame(prefs);
        game.Settle();

        Assert.True(Wheel(game).isFreeTurnAvailable);
        Assert.False(game.Get("MainScreen/btn-fortune-wheel").ActiveSelf);
    }

    [Fact]
    public void The_option_row_opens_the_live_wheel_and_makes_one_when_none_lives()
    {
        var game = new TestGame();
        var live = Wheel(game);

        game.Tap("MainScreen/OptionPanel/btn-fortune");
        game.Settle(1f);
        Assert.True(live.IsShown);
        Assert.Equal(1, game.ClicksPlayed);
        Assert.Contains(game.Analytics.Events, e => e.Name == CustomFortuneWheelManager.ShownEvent);
        live.HideFortuneWheel();
        game.Settle();

        // With the live wheel destroyed, the same option row has to make a new one, which then
        // becomes the instance.
        live.Node.Destroy();
        game.Tap("MainScreen/OptionPanel/btn-fortune");
        game.Settle(1f);

        var made = Wheel(game);
        Assert.NotSame(live, made);
        Assert.True(made.IsShown);
    }

    /// <summary>
    /// No spin has run, so there is no chosen sector. Each reward method must log its own line and
    /// leave no reward pending that a later accept could pay out.
    /// </summary>
    [Theory]
    [InlineData(true, "Cannot reward powerup without final sector!")]
    [InlineData(false, "Cannot reward coins without final sector!")]
    public void A_reward_without_a_chosen_sector_is_refused(bool powerup, string line)
    {
        var game = new TestGame();
        var wheel = Wheel(game);

        if (powerup) wheel.RewardPowerup(0);
        else wheel.RewardCoins(0);

        Assert.Contains(line, game.Log.Lines);
        Assert.False(wheel.IsRewardPending);
    }

    [Fact]
    public void Reset_timer_forgets_the_last_free_turn()
    {
        var game = new TestGame(FreeTurnWaiting());

        Wheel(game).ResetTimer();

        Assert.False(game.Preferences.HasKey(Key));
    }
}
