/*
 * Plays through the real screens to check when they request, show and remove adverts, and that the
 * hidden gesture opens the developer menu. AdWorld supplies a game with a scripted advert network,
 * so a test decides when an advert loads, pays out or closes, and then inspects what the network
 * was asked to do. Screens are driven by taps, input and activation, followed by advancing the
 * world, because several reactions come only after a short wait.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine;
using Tessera.Game.Ads;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;

namespace Tessera.Game.Tests.Ads;

/// <summary>Where the screens ask for adverts: the play screen, the game-over screen and the main screen.</summary>
public sealed class AdvertCallerTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_game_over_screen_shows_the_banner_only_when_no_interstitial_was_shown(bool interstitialLoaded, int banners)
    {
        var w = AdWorld.Ready();
        w.Network.InterstitialsLoadAtOnce = interstitialLoaded;
        // The request creates an interstitial in both cases. Only the flag set above decides
        // whether it is loaded by the time the screen wants to show it.
        w.Ads.RequestInterstitial();

        w.Game.Stack.gameOverScreen!.Activate();
        // The screen waits before showing anything: nothing at 0.05 seconds, the interstitial or
        // the banner by 0.15.
        w.World.Advance(0.05f);
        Assert.Equal(0, w.Network.Interstitials[0].ShowCount);
        w.World.Advance(0.1f);

        Assert.Equal(interstitialLoaded ? 1 : 0, w.Network.Interstitials[0].ShowCount);
        Assert.Equal(banners, w.Network.Banners.Count);

        // Leaving the screen takes its banner down.
        w.Game.Stack.gameOverScreen!.Deactivate();
        w.World.Advance(0.5f);
        Assert.False(w.Ads.BannerIsVisible);
        Assert.All(w.Network.Banners, b => Assert.True(b.Destroyed));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_game_asks_for_an_interstitial_when_a_game_was_finished_before_and_takes_the_banner_down_at_its_end(
        int gamesPlayed, int requested)
    {
        var w = AdWorld.Ready();
        // Set after the world is built, because the AdWorld constructor writes its own count of
        // games played, which is 0 here.
        w.Game.Preferences.SetInt(GameController.PrefsGamesPlayed, gamesPlayed);
        w.Ads.ShowBanner();

        w.Game.StartGame(GameMode.CLASSIC);
        Assert.Equal(requested, w.Network.Interstitials.Count);
        w.Game.Stack.DeactivateGamePlay();

        Assert.True(w.Network.Banners[0].Destroyed);
    }

    private static Node VideoButton(AdWorld w) => w.Game.Get("MainScreen/btn-rewarded-video");

    [Fact]
    public void The_main_screen_offers_the_video_once_loaded_shows_it_and_hides_the_button_when_it_closes()
    {
        // Ready also answers with settings that have no spacing between adverts, which is why the
        // main screen has already asked for its video.
        var w = AdWorld.Ready();
        Assert.Contains("Refreshing ads on main screen", w.Log);
        Assert.False(VideoButton(w).ActiveSelf);
        var video = w.Network.Video!;
        Assert.Single(video.Loads);

        video.FinishLoading();
        Assert.True(VideoButton(w).ActiveSelf);
        // NOTE: a plain button, not a screen: the back key still reaches the main screen.
        Assert.Equal("MainScreen", w.Game.Stack.Peek());

        w.Game.Tap("MainScreen/btn-rewarded-video");
        Assert.Equal(1, video.ShowCount);
        video.Reward(25);
        video.Close();
        Assert.False(VideoButton(w).ActiveSelf);
        // Time passes before the coins are read. The balance began at 1000, and the reward of 25
        // comes on top.
        w.World.Advance(1f);
        Assert.Equal(1000 + 25, w.Coins);

        // The next one was asked for at once (no spacing here) and brings the button back.
        video.FinishLoading();
        Assert.True(VideoButton(w).ActiveSelf);
    }

    [Fact]
    public void A_button_whose_video_has_gone_hides_itself()
    {
        var w = AdWorld.Ready();
        w.Network.Video!.FinishLoading();
        // The video is loaded and its button is up when adverts are switched off, so the tap finds
        // nothing it may show and must hide the button instead.
        w.Settings.AdsEnabled = false;

        w.Game.Tap("MainScreen/btn-rewarded-video");

        Assert.False(VideoButton(w).ActiveSelf);
        Assert.Equal(0, w.Network.Video.ShowCount);
    }

    [Fact]
    public void Before_the_first_game_the_main_screen_offers_no_video()
    {
        // Ready would mark the player as having played before, so the same steps are done by hand.
        // The video object exists, but no load was requested for it.
        var w = new AdWorld(playedBefore: false);
        w.Answer(AdWorld.AllOn);
        w.Network.CompleteInitialization();
        w.World.Advance(0.5f);

        Assert.Contains("Not refreshing ads on main screen. User hasn't played yet.", w.Log);
        Assert.Empty(w.Network.Video!.Loads);
        Assert.False(VideoButton(w).ActiveSelf);
    }

    [Fact]
    public void The_play_button_takes_the_banner_down_on_the_way_to_the_loadout()
    {
        var w = AdWorld.Ready();
        // Shown by the test itself, so there is a banner for the play button to remove.
        w.Ads.ShowBanner();

        w.Game.Tap("MainScreen/btn-play");

        Assert.True(w.Network.Banners[0].Destroyed);
    }

    // ---- the developer gesture -----------------------------------------------------------------

    private static void Gesture(AdWorld w, bool keyboard)
    {
        // Either form counts as one gesture: the key chord, or exactly three touches ending in the
        // same frame. The step delivers the input, and the 0.3 seconds keep gestures apart without
        // being long enough to reset the count.
        if (keyboard) w.World.Input.PressKey(Key.D, KeyModifiers.Control | KeyModifiers.Shift);
        else w.World.Input.SetTouches(Enumerable.Range(0, 3).Select(i => new Touch(i, new Vector2(i * 80, 0), TouchPhase.Ended)));
        w.World.Step(TestGameFrame);
        w.World.Advance(0.3f);
    }

    private const float TestGameFrame = Support.TestGame.Frame;

    private static Node Menu(AdWorld w) => w.Game.Get(DeveloperMenu.ScreenName);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quick_gestures_open_the_developer_menu_and_one_too_few_is_forgotten_after_a_pause(bool keyboard)
    {
        var w = new AdWorld();
        var main = w.Game.Get("MainScreen").GetComponent<MainScreen>()!;

        // Starting at 1 makes this one gesture too few, so the counter stops just below the limit.
        for (var i = 1; i < MainScreen.DeveloperMenuGestureCount; i++) Gesture(w, keyboard);
        Assert.Equal(MainScreen.DeveloperMenuGestureCount - 1, main.DeveloperMenuOpenKey);
        // This pause clears the counter. The second round therefore needs the full number again,
        // and opening the menu also sets the counter back to 0.
        w.World.Advance(MainScreen.DeveloperGestureSeconds);
        Assert.Equal(0, main.DeveloperMenuOpenKey);
        Assert.Contains("Resetting developer menu open key", w.Log);
        Assert.False(Menu(w).ActiveSelf);

        for (var i = 0; i < MainScreen.DeveloperMenuGestureCount; i++) Gesture(w, keyboard);

        Assert.True(Menu(w).ActiveSelf);
        Assert.Equal(0, main.DeveloperMenuOpenKey);
        w.Game.PressBack();
        w.World.Advance(0.5f);
        Assert.False(Menu(w).ActiveSelf);
    }

    [Fact]
    public void Five_presses_of_the_chord_squeezed_into_two_frames_open_the_developer_menu()
    {
        var w = new AdWorld();
        var chord = KeyModifiers.Control | KeyModifiers.Shift;

        // Presses are counted one by one, not once per frame: three in the first frame and two in
        // the second make the five that open the menu.
        for (var i = 0; i < 3; i++) w.World.Input.PressKey(Key.D, chord);
        w.World.Step(TestGameFrame);
        Assert.Equal(3, w.Game.Get("MainScreen").GetComponent<MainScreen>()!.DeveloperMenuOpenKey);
        for (var i = 0; i < 2; i++) w.World.Input.PressKey(Key.D, chord);
        w.World.Step(TestGameFrame);
        w.World.Advance(0.5f);

        Assert.True(Menu(w).ActiveSelf);
    }

    [Theory]
    [InlineData(KeyModifiers.Control)]
    [InlineData(KeyModifiers.Shift)]
    [InlineData(KeyModifiers.None)]
    public void Other_presses_of_d_and_touches_of_other_counts_are_no_gesture(KeyModifiers modifiers)
    {
        var w = new AdWorld();
        // Repeats as often as real gestures would need. Each round offers two near misses at once,
        // D without the full chord and two touches instead of three, and the counter must stay at
        // 0.
        for (var i = 0; i < MainScreen.DeveloperMenuGestureCount; i++)
        {
            w.World.Input.PressKey(Key.D, modifiers);
            w.World.Input.SetTouches(Enumerable.Range(0, 2).Select(f => new Touch(f, Vector2.Zero, TouchPhase.Ended)));
            w.World.Advance(0.2f);
        }

        Assert.Equal(0, w.Game.Get("MainScreen").GetComponent<MainScreen>()!.DeveloperMenuOpenKey);
        Assert.False(Menu(w).ActiveSelf);
    }
}
