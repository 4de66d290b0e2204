/*
 * Tests the mode selection, always reached through the main screen's modes button. Tapping a mode
 * card must set the static game mode, start a game and leave only the play screen on the stack,
 * while the close button must lead back to the main screen. Which cards show depends on the mode
 * list in GameInfo, which a test has to change before it opens the screen.
 */
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class ModeSelectTests
{
    /// <summary>
    /// The tap that opens the screen plays one click, which tests counting clicks must include.
    /// </summary>
    private static TestGame WithModeSelectOpen()
    {
        var game = new TestGame();
        game.Tap("MainScreen/btn-modes");
        game.Settle();
        return game;
    }

    [Theory]
    [InlineData("btn-classic", GameMode.CLASSIC)]
    [InlineData("btn-timed", GameMode.TIMED)]
    [InlineData("btn-blast", GameMode.BLAST)]
    [InlineData("btn-advance", GameMode.ADVANCE)]
    [InlineData("btn-challenge", GameMode.CHALLENGE)]
    public void Each_mode_button_starts_a_game_in_its_mode_and_leaves_the_menus(string button, GameMode mode)
    {
        var game = WithModeSelectOpen();
        // Start from another mode, so a button that forgets to set its own is caught.
        GameController.gameMode = mode == GameMode.TIMED ? GameMode.CLASSIC : GameMode.TIMED;

        game.Tap("SelectMode/Window/Content/" + button);
        game.Settle();

        Assert.Equal(mode, GameController.gameMode);
        Assert.True(game.Stack.GamePlayActive());
        Assert.False(game.Get("SelectMode").ActiveSelf);
        Assert.False(game.Get("MainScreen").ActiveSelf);
        Assert.Equal(["GamePlay"], game.Stack.screenStack);
        // One click for opening the selection and one for the mode button.
        Assert.Equal(2, game.ClicksPlayed);
    }

    [Fact]
    public void Every_mode_is_offered_by_default()
    {
        var game = WithModeSelectOpen();

        // Goes through the enum rather than a fixed list, so a mode added without a card fails
        // here.
        foreach (var mode in Enum.GetValues<GameMode>())
            Assert.True(game.Get("SelectMode/Window/Content/" + SelectMode.ButtonName(mode)).ActiveSelf, mode.ToString());
    }

    [Fact]
    public void The_mode_list_hides_inactive_modes_and_leaves_unlisted_ones_as_laid_out()
    {
        var game = new TestGame();
        var modes = GameInfo.Instance.gameModesInfo;
        // Two different cases: blast stays listed but inactive, while advance has no entry at all.
        modes.Single(m => m.gameMode == GameMode.BLAST).isActive = false;
        modes.RemoveAll(m => m.gameMode == GameMode.ADVANCE);
        var advance = game.Get("SelectMode/Window/Content/btn-advance");
        // Switched off by hand: if opening the screen touched cards without an entry, this one
        // would come back on.
        advance.SetActive(false);

        game.Tap("MainScreen/btn-modes");
        game.Settle();

        Assert.False(game.Get("SelectMode/Window/Content/btn-blast").ActiveSelf);
        Assert.False(advance.ActiveSelf);
        Assert.True(game.Get("SelectMode/Window/Content/btn-challenge").ActiveSelf);
        // The remaining cards close up rather than leaving holes.
        var spacing = game.Get("SelectMode/Window/Content").GetComponent<VerticalLayout>()!.Spacing;
        var timed = game.Get("SelectMode/Window/Content/btn-timed");
        var challenge = game.Get("SelectMode/Window/Content/btn-challenge");
        // With blast and advance gone, challenge must follow timed directly. If timed is centred
        // at 0, both cards are 100 high and the spacing is 20, challenge belongs at 0 - 50 - 20 -
        // 50 = -120.
        var expected = timed.LocalPosition.Y - (timed.Size.Y / 2f) - spacing - (challenge.Size.Y / 2f);
        Assert.Equal(expected, challenge.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void The_close_button_returns_to_the_main_screen_without_a_game()
    {
        var game = WithModeSelectOpen();

        game.Tap("SelectMode/Window/btn-close");
        game.Settle();

        Assert.Equal(["MainScreen"], game.Stack.screenStack);
        Assert.False(game.Stack.GamePlayActive());
    }
}
