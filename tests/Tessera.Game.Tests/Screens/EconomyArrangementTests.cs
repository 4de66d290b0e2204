/*
 * Opens the game-over screen, powerup menu, fortune wheel and house adverts on wide canvases and
 * checks the boxes of their parts: side by side, on the canvas and not overlapping. Turn changes
 * the canvas and steps one frame, after which Box.Of gives the places to compare. The wheel is
 * also spun to the end with and without turns of the window, and the two outcomes must match in
 * stored preferences, coins, angle, awards and panel scales. Fixed random and clock inputs make
 * those two runs comparable.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine;
using Tessera.Game.Ads.House;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Economy;
using Tessera.Game.Tests.Support;

using Box = Tessera.Game.Tests.Support.CanvasBox;

namespace Tessera.Game.Tests.Screens;

/// <summary>
/// The game-over screen, the powerup menu, the fortune wheel and the house adverts on a wide
/// canvas: laid out for the width, every part reachable, and a turn of the window that leaves
/// what the player has and is owed exactly as it would be without the turn.
/// </summary>
public sealed class EconomyArrangementTests
{
    /// <summary>The wide windows: the narrowest common one, the usual ones and an ultra-wide one.</summary>
    public static TheoryData<int, int> WideWindows() => new() { { 800, 600 }, { 960, 540 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>
    /// The new canvas is followed by one frame so that the layout can answer it; boxes read before
    /// that step could still be the old ones.
    /// </summary>
    private static void Turn(TestGame game, int width, int height)
    {
        game.World.Canvas = World.CanvasFor(width, height);
        game.World.Step(TestGame.Frame);
    }

    /// <summary>
    /// Drops the depth, as boxes are flat.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>
    /// Compares each pair once by starting the inner loop after the outer index: four nodes give
    /// six checks, and no node is held against itself.
    /// </summary>
    private static void NoneOverlap(IReadOnlyList<Node> pressable)
    {
        for (var i = 0; i < pressable.Count; i++)
            for (var j = i + 1; j < pressable.Count; j++)
                Assert.False(Box.Of(pressable[i]).Overlaps(Box.Of(pressable[j])),
                    $"{pressable[i].Name} {Box.Of(pressable[i])} overlaps {pressable[j].Name} {Box.Of(pressable[j])}");
    }

    // ---- game over ----------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void Game_over_on_a_wide_window_shows_the_grade_beside_the_score_and_its_sparkles_stay_on_the_grade(int width, int height)
    {
        var game = new TestGame();
        Turn(game, width, height);
        var screen = game.Get(ScreenNames.GameOver);
        GameController.gameMode = GameMode.CLASSIC;
        // Two games are counted before the screen is activated because the replay button stays
        // hidden after a first game, and its box is checked below.
        GameController.IncrementGamesPlayed();
        GameController.IncrementGamesPlayed();
        screen.Activate();
        var results = screen.GetComponent<GameOver>()!;
        // The score must earn an S grade: lower grades have no sparkles, and the checks on them
        // would have nothing to look at.
        results.SetLevelScore(1_200_000);
        game.Settle(1f);

        var grade = Box.Of(results.imgGrade!.Node);
        var card = Box.Of(screen.FindDeep("Card")!);
        Node[] buttons = [screen.FindDeep("btn-home")!, results.btnReplay!.Node];
        Assert.True(grade.Max.X < card.Min.X, $"The grade {grade} is not left of the score card {card}.");
        Assert.All(buttons, b => Assert.True(Box.Of(b).Min.X > grade.Max.X, $"{b.Name} {Box.Of(b)} is not right of the grade {grade}."));
        // The slack lets a box pass the canvas edge by one unit.
        Assert.All([.. buttons, results.txtScore!.Node, results.txtCoinReward!.Node, screen.FindDeep("CoinBalance")!],
            n => Assert.True(Box.Of(n).Inside(game.World.Canvas, slack: 1f), $"{n.Name} {Box.Of(n)} is off the {game.World.Canvas} canvas."));
        NoneOverlap([.. buttons, screen.FindDeep("Card")!, screen.FindDeep("CoinBalance")!, results.imgGrade.Node]);
        // The count comes first, since the check of the positions would pass on an empty list.
        Assert.Equal(3, results._gradeFxGameObjs.Count);
        Assert.All(results._gradeFxGameObjs, fx => Assert.True(grade.Contains(Flat(fx.Position)), $"A sparkle at {fx.Position} is off the grade {grade}."));

        // Turned back while it shows, it is the portrait screen again, sparkles still on the grade.
        Turn(game, 540, 960);
        // The exact portrait position shows that the turn back undoes the wide layout, not merely
        // that the grade is somewhere on the canvas.
        Assert.Equal(new Vector3(0, 400, 0), results.imgGrade.Node.LocalPosition);
        Assert.All(results._gradeFxGameObjs, fx => Assert.True(Box.Of(results.imgGrade.Node).Contains(Flat(fx.Position))));
    }

    // ---- the powerup menu -----------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void The_powerup_menu_on_a_wide_window_puts_the_grid_beside_the_slots_and_every_powerup_can_be_pressed(int width, int height)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        // With the help marked as seen, the menu opens without the help dialog in front of it,
        // which would take the taps below.
        prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        var game = new TestGame(prefs);
        // The canvas is widened before the menu opens, so this covers opening on a wide window,
        // not turning one with the menu already up.
        Turn(game, width, height);
        var screen = game.Stack.powerupSelectScreen!;
        screen.Activate();
        game.Settle();
        var menu = screen.GetComponent<PowerupSelectMenu>()!;
        var window = screen.Find("Window")!;

        var panel = Box.Of(window.Find("Panel")!);
        Assert.True(panel.Size.X > panel.Size.Y, $"The window {panel} is not wider than tall.");
        // The width is capped by the template's landscape size, so on an ultra-wide window the
        // panel stops growing and leaves room at its sides.
        Assert.True(panel.Size.X <= EconomyTemplates.PowerupSelectLandscapeSize.X + 1f && panel.Inside(game.World.Canvas, slack: 1f),
            $"The window {panel} is wider than its cap or off the {game.World.Canvas} canvas.");

        // Destroyed options may still be listed among the children, so they are left out before
        // the count is compared with the number of powerups.
        var options = menu.powerupOptionsListTransform!.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.Equal(PowerupIds.Count, options.Count);
        var slotsRight = Box.Of(window.Find("Place-2")!).Max.X;
        // An option must start to the right of the last slot. Holding both its lowest and its
        // highest corner is enough to place the whole upright box inside the panel.
        Assert.All(options, o => Assert.True(Box.Of(o).Min.X > slotsRight
            && panel.Contains(Box.Of(o).Min) && panel.Contains(Box.Of(o).Max), $"{o.Name} at {Box.Of(o)} is not in the grid's panel."));
        NoneOverlap([.. options, window.Find("btn-play")!, window.Find("btn-close")!, window.Find("btn-help")!, window.Find("CoinBalance")!]);

        foreach (var option in options)
        {
            // A real tap at the option's place also proves that nothing lies over it. The popup is
            // closed and settled before the next round, or it would stand in the way of the
            // following tap.
            game.TapAt(option.Position);
            game.Settle(0.4f);
            var popup = screen.GetComponentInChildren<PowerupPopup>();
            Assert.True(popup != null && popup.Node.ActiveInHierarchy, $"A tap on {option.GetComponent<PowerupOption>()!.powerup!.BlockID} opened nothing.");
            Assert.True(Box.Of(popup.popupWindow!).Inside(game.World.Canvas, slack: 1f));
            popup.OnCloseButtonPressed();
            game.Settle(0.4f);
        }
    }

    // ---- the fortune wheel ----------------------------------------------------------------------

    /// <summary>The preferences, readable whole, so two runs can be compared key by key.</summary>
    private sealed class ReadablePreferences : MemoryPreferences
    {
        /// <summary>
        /// Lines are sorted ordinally, so the order of writing does not matter, and strings are
        /// quoted, so a stored 5 and a stored "5" give different lines.
        /// </summary>
        public string Dump() => string.Join("\n",
            Ints.Select(p => $"{p.Key}={p.Value.ToString(CultureInfo.InvariantCulture)}").Concat(Strings.Select(p => $"{p.Key}=\"{p.Value}\"")).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The clock is pinned to one moment, so times saved by two runs are equal and their stores can
    /// be compared as text.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>When the window turns: before the disc stops, or while the prize panel pops.</summary>
    public enum TurnMoment { Spinning, PanelOpening }

    /// <summary>
    /// Two kinds of prize times two moments make four cases. A new moment is picked up here by
    /// itself, but Spin must be told when it happens.
    /// </summary>
    public static TheoryData<bool, TurnMoment> WheelTurns()
    {
        var data = new TheoryData<bool, TurnMoment>();
        foreach (var powerup in new[] { false, true })
            foreach (var moment in Enum.GetValues<TurnMoment>())
                data.Add(powerup, moment);
        return data;
    }

    /// <summary>A whole spin from the open wheel to Collect, turning the window portrait, landscape
    /// and back at the moment given (or never); what the store holds afterwards.</summary>
    private static (string Store, int Coins, float Angle, int Awards, (Vector3 Wheel, Vector3 Panel) Shown) Spin(bool powerup, TurnMoment? turnAt)
    {
        var prefs = new ReadablePreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        prefs.SetInt(PreferenceKeys.CoinBalance, 1000);
        // The last free turn lies 25 hours back, so this spin is free; the caller's expected
        // balance of 1000 plus the prize leaves no room for a price.
        prefs.SetString(PreferenceKeys.LastFreeTurnTimeTicks, Noon.AddHours(-25).Ticks.ToString(CultureInfo.InvariantCulture));
        var sector = Array.FindIndex(FortuneWheelTemplates.Prizes, p => p.IsPowerup == powerup);
        // Tickets count from 1 along the weights, so the first ticket of a sector is one more than
        // all the weights before it. With weights of 10 and 5 ahead of it, the sector's first
        // ticket is 16.
        var ticket = 1 + FortuneWheelTemplates.Prizes.Take(sector).Sum(p => p.Weight);
        var game = new TestGame(prefs, random: new TicketRandom(ticket), clock: new FixedClock(Noon));
        var wheel = CustomFortuneWheelManager.Instance;
        wheel.ShowFortuneWheel();
        game.Settle(1f);
        wheel.TurnWheelButtonClick();
        // Makes sure the disc is really turning, as the rest would otherwise test an idle wheel.
        Assert.True(wheel._isStarted);

        // The panel case waits until 0.15 seconds after the prize panel is due, while it is still
        // popping. The other case, and the run without a turn, stop 1.5 seconds into the spin.
        var before = turnAt == TurnMoment.PanelOpening ? CustomFortuneWheelManager.SpinSeconds + CustomFortuneWheelManager.RewardDelaySeconds + 0.15f : 1.5f;
        game.Settle(before);
        if (turnAt != null)
        {
            Turn(game, 1920, 1080);
            game.Settle(0.5f);
            // Ends on the portrait canvas again, so the scales read later can be compared with
            // those of a run that never turned.
            Turn(game, 540, 960);
        }
        // Taking off the time already waited gives both moments the same total: the spin, the
        // reward delay and 1.5 seconds. A turned run lasts half a second and two frames longer.
        game.Settle(CustomFortuneWheelManager.SpinSeconds + CustomFortuneWheelManager.RewardDelaySeconds + 1.5f - before);
        Assert.True(wheel.rewardRootObject!.ActiveSelf);
        // The scales are read before Collect is tapped, because that closes the wheel.
        var shown = (wheel.rootObject!.LocalScale, wheel.rewardRootObject.LocalScale);
        game.TapAt(wheel.rewardRootObject.Find("btn-collect")!.Position);
        game.Settle(1f);
        Assert.False(wheel.IsShown);
        return (prefs.Dump(), CurrencyManager.Instance.GetCoinBalance(), wheel.Circle!.LocalRotation,
            game.Analytics.Events.Count(e => e.Name == CustomFortuneWheelManager.AwardEvent), shown);
    }

    [Theory]
    [MemberData(nameof(WheelTurns))]
    public void A_turn_of_the_window_during_a_spin_gives_the_prize_once_and_saves_what_a_spin_without_it_saves(bool powerup, TurnMoment moment)
    {
        // The same spin without a turn is the yardstick, so no stored key or angle has to be
        // spelled out here.
        var still = Spin(powerup, turnAt: null);
        var turned = Spin(powerup, moment);

        Assert.Equal(still.Store, turned.Store);
        // Angle and scales are compared without tolerance: a turn may not shift the result even
        // slightly.
        Assert.Equal(still.Angle, turned.Angle);
        Assert.Equal(still.Shown, turned.Shown);
        Assert.Equal(1, turned.Awards);
        // The first prize of the wanted kind is the one Spin aimed at. A powerup leaves the
        // balance at 1000, while a coin prize adds its value.
        var prize = FortuneWheelTemplates.Prizes.First(p => p.IsPowerup == powerup);
        Assert.Equal(1000 + (powerup ? 0 : prize.Value), turned.Coins);
    }

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void The_wheel_on_a_wide_window_stands_beside_its_spin_button_inside_its_panel(int width, int height)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var game = new TestGame(prefs);
        Turn(game, width, height);
        var wheel = CustomFortuneWheelManager.Instance;
        wheel.ShowFortuneWheel();
        game.Settle(1f);

        var spinner = wheel.spinnerRootObject!;
        var panel = Box.Of(spinner.Find("Panel")!);
        // The rim serves as the outline of the disc when its right edge and its fit in the panel
        // are measured.
        var disc = Box.Of(spinner.Find("Wheel/Rim")!);
        Assert.True(panel.Inside(game.World.Canvas, slack: 1f), $"The panel {panel} is off the {game.World.Canvas} canvas.");
        Node[] right = [wheel.FreeTurnButton!.Node, wheel.PaidTurnButton!.Node, spinner.Find("Coins")!, spinner.Find("NextTurnTimer")!];
        Assert.All(right, n => Assert.True(Box.Of(n).Min.X > disc.Max.X && panel.Contains(Box.Of(n).Max), $"{n.Name} {Box.Of(n)} is not right of the disc {disc}."));
        Assert.True(panel.Contains(disc.Min) && panel.Contains(disc.Max), $"The disc {disc} is not in the panel {panel}.");
        NoneOverlap([wheel.CloseButton!.Node, wheel.FreeTurnButton.Node, spinner.Find("Coins")!, spinner.Find("Wheel/Rim")!]);
    }

    // ---- the house adverts ----------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void A_house_advert_on_a_wide_window_covers_it_with_its_picture_beside_its_words_and_the_banner_spans_it(int width, int height)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        // The factory puts the house network into the game's world, which the cast below relies
        // on.
        var game = new TestGame(prefs, adNetwork: w => new HouseAdNetwork(w));
        Turn(game, width, height);
        var network = (HouseAdNetwork)game.World.AdNetwork;
        var canvas = game.World.Canvas;

        var banner = network.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Plain);
        network.Initialize(() => { });
        // The banner was asked for before the network was initialised; waiting just past the
        // start-up time lets both finish.
        game.World.Advance(network.Settings.InitializeSeconds + 0.05f);
        var video = network.RewardedVideo!;
        video.LoadAd(AdRequest.Plain, "unit");
        game.World.Advance(1f);
        var strip = game.World.Root.Find(HouseAdNetwork.LayerName)!.Find("HouseBanner")!;
        // The last argument is a number of decimal places, so the widths must agree when rounded
        // to one.
        Assert.Equal(canvas.X, Box.Of(strip).Size.X, 1);
        Assert.Equal(canvas.X, Box.Of(strip.Find("Edge")!).Size.X, 1);

        video.Show();
        // Waits until the video has run out, because the close button and the collect button are
        // checked on the finished card.
        game.World.Advance(network.Settings.VideoSeconds + 0.5f);
        // Single also fails if two live cards exist, while a destroyed one still listed is
        // ignored.
        var card = game.World.Root.Find(HouseAdNetwork.LayerName)!.Children.Single(c => c.Name == "HouseRewardedVideo" && !c.IsDestroyed);
        Assert.Equal(canvas, Box.Of(card).Size);
        var picture = Box.Of(card.Find("IconDisc/Ring")!);
        Node[] words = [card.Find("Headline")!, card.Find("Name")!, card.Find("Description")!, card.Find("Brand")!, card.Find("Earned/btn-collect")!];
        // The canvas has its centre at zero, so a negative X means the left half and a positive
        // one the right.
        Assert.True(picture.Max.X < 0, $"The picture {picture} is not in the left half.");
        Assert.All(words, w => Assert.True(Box.Of(w).Min.X > 0 && Box.Of(w).Inside(canvas, slack: 1f), $"{w.Name} {Box.Of(w)} is not in the right half of {canvas}."));
        var close = card.Find("btn-close")!;
        Assert.True(close.ActiveSelf && Box.Of(close).Inside(canvas, slack: 1f));
        Assert.True(Box.Of(card.Find("AdPill")!).Inside(canvas, slack: 1f), $"The advert mark {Box.Of(card.Find("AdPill")!)} is off the {canvas} canvas.");
        NoneOverlap([close, card.Find("AdPill")!, .. words]);

        game.TapAt(close.Position);
        game.Settle(0.3f);
        Assert.DoesNotContain(game.World.Root.Find(HouseAdNetwork.LayerName)!.Children, c => c.Name == "HouseRewardedVideo" && !c.IsDestroyed);

        // The interstitial's countdown ring holds the close button's corner until the button shows.
        var interstitial = network.CreateInterstitial("unit");
        interstitial.LoadAd(AdRequest.Plain);
        game.World.Advance(1f);
        interstitial.Show();
        // Only one frame passes, so the countdown ring is measured before the close button takes
        // its place.
        game.World.Step(TestGame.Frame);
        var full = game.World.Root.Find(HouseAdNetwork.LayerName)!.Children.Single(c => c.Name == "HouseInterstitial" && !c.IsDestroyed);
        Assert.Equal(canvas, Box.Of(full).Size);
        var ring = Box.Of(full.Find("CloseCountdown")!);
        Assert.True(ring.Inside(canvas, slack: 1f) && ring.Min.X > Box.Of(full.Find("Description")!).Max.X, $"The countdown {ring} is not in the top-right corner.");
        Assert.True(Box.Of(full.Find("IconDisc/Ring")!).Max.X < 0);
    }
}
