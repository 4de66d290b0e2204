/*
 * Checks how CurrencyManager stores, changes and announces the coin balance, and how the on-screen
 * CoinBalance counts towards it. A starting balance goes into MemoryPreferences before the
 * TestGame is built, because the manager takes its balance from those preferences. The tests then
 * act through CurrencyManager.Instance and compare three results: the balance, the stored value
 * and what subscribers were told. Counter tests first let the opening count finish, then change
 * the balance and step the world by frames, so the text on a given frame can be predicted exactly.
 */
using System.Numerics;
using Tessera.Engine.Preferences;
using Tessera.Game.Economy;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Economy;

public sealed class CoinBalanceTests
{
    /// <summary>
    /// Writes the balance before the game exists, so the manager starts from it as it would from an
    /// earlier session. This also means the key is already present in tests that use this helper.
    /// </summary>
    private static TestGame GameWithBalance(int balance)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, balance);
        return new TestGame(prefs);
    }

    /// <summary>A coin counter on screen whose first count (from nothing to the balance) is over.</summary>
    private static CoinBalance ShownCounter(TestGame game)
    {
        var counter = EconomyTemplates.CoinCounter(game.World.Root, "Counter", Vector2.Zero);
        game.World.Advance(CoinBalance.CountFrames * TestGame.Frame);
        return counter;
    }

    private static string Shown(CoinBalance counter) => counter.txtCoinBalance!.Content;

    [Fact]
    public void A_new_player_starts_with_the_initial_balance_and_the_key_is_written_at_the_first_change()
    {
        var game = new TestGame();

        Assert.Equal(1000, CurrencyManager.Instance.GetCoinBalance());
        // Reading must not write: the 1000 is only a default until a change, and the add below
        // stores the sum, 1000 + 50.
        Assert.False(game.Preferences.HasKey(CurrencyManager.PrefsCoinBalance));

        CurrencyManager.Instance.AddCoinBalance(50);

        Assert.Equal(1050, game.Preferences.GetInt(CurrencyManager.PrefsCoinBalance, 0));
    }

    [Fact]
    public void A_stored_balance_that_is_not_an_integer_reads_as_the_initial_balance()
    {
        var prefs = new MemoryPreferences();
        // The value is stored as text under a key that is read as an integer, so the manager has
        // to fall back to 1000 instead of failing.
        prefs.SetString(CurrencyManager.PrefsCoinBalance, "lots");

        _ = new TestGame(prefs);

        Assert.Equal(1000, CurrencyManager.Instance.GetCoinBalance());
    }

    /// <summary>
    /// The rows sit on the edges: an amount equal to the balance is taken, one coin more is
    /// refused, and a zero amount counts as taken and is still announced with the unchanged
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true, 0)]
    [InlineData(1000, 1001, false, 1000)]
    [InlineData(1000, 0, true, 1000)]
    [InlineData(0, 1, false, 0)]
    [InlineData(750, 200, true, 550)]
    public void Deducting_takes_the_amount_only_when_the_balance_covers_it(int balance, int amount, bool taken, int after)
    {
        var game = GameWithBalance(balance);
        var manager = CurrencyManager.Instance;
        var told = new List<int>();
        manager.CoinBalanceUpdated += told.Add;
        var soundsBefore = game.Audio.Played.Count;

        var result = manager.deductBalance(amount);

        Assert.Equal(taken, result);
        Assert.Equal(after, manager.GetCoinBalance());
        // The fallback of -1 tells a stored 0 apart from a missing key, which matters for the row
        // that spends everything.
        Assert.Equal(after, game.Preferences.GetInt(CurrencyManager.PrefsCoinBalance, -1));
        Assert.Equal(taken ? [after] : [], told);
        Assert.Equal(soundsBefore, game.Audio.Played.Count);
    }

    [Fact]
    public void Adding_stores_the_balance_plays_the_coin_sound_and_tells_the_subscribers()
    {
        var game = GameWithBalance(1000);
        var told = new List<int>();
        // This test subscribes through the static event, while the deduction test uses the one on
        // the instance, so both ways of listening are covered.
        CurrencyManager.OnCoinBalanceUpdated += told.Add;

        CurrencyManager.Instance.AddCoinBalance(250);

        Assert.Equal([1250], told);
        Assert.Equal(1250, game.Preferences.GetInt(CurrencyManager.PrefsCoinBalance, 0));
        Assert.Contains(("coin-gain", 0.75f), game.Audio.Played);

        // Delegates compare by target and method, so this second told.Add equals the one added
        // above and removes it. The list must therefore not grow with the next coin.
        CurrencyManager.OnCoinBalanceUpdated -= told.Add;
        CurrencyManager.Instance.AddCoinBalance(1);
        Assert.Equal([1250], told);
    }

    [Fact]
    public void A_huge_reward_stops_at_the_largest_balance_instead_of_wrapping_into_debt()
    {
        // Adding 500 to a balance 10 below the limit would pass int.MaxValue by 490, and plain int
        // arithmetic would wrap to a negative balance.
        _ = GameWithBalance(int.MaxValue - 10);

        CurrencyManager.Instance.AddCoinBalance(500);

        Assert.Equal(int.MaxValue, CurrencyManager.Instance.GetCoinBalance());
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(1000, "1,000")]
    [InlineData(999, "999")]
    [InlineData(0, "")]
    public void The_counter_groups_thousands_with_commas_and_shows_nothing_for_zero(int value, string text)
    {
        Assert.Equal(text, CoinBalance.Format(value));
    }

    [Fact]
    public void A_count_shows_one_step_a_frame_and_ends_on_the_exact_balance_after_fifty_values()
    {
        var game = GameWithBalance(1000);
        var counter = ShownCounter(game);
        Assert.Equal("1,000", Shown(counter));

        CurrencyManager.Instance.AddCoinBalance(5000);
        // Captured before any frame is stepped: the first value of the count is already on the
        // text when the add returns, so the list begins at 1,100 and not at 1,000.
        var shown = new List<string> { Shown(counter) };
        for (var frame = 0; frame < CoinBalance.CountFrames + 5; frame++)
        {
            game.World.Step(TestGame.Frame);
            if (Shown(counter) != shown[^1]) shown.Add(Shown(counter));
        }

        // A gain of 5000 over fifty values gives steps of 100: 1,100 up to 5,900 is 49 values, and
        // the exact balance is the fiftieth.
        var expected = Enumerable.Range(1, 49).Select(k => CoinBalance.Format(1000 + (k * 100))).Append("6,000");
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_change_smaller_than_the_count_keeps_the_old_text_until_the_last_frame()
    {
        var game = GameWithBalance(1000);
        var counter = ShownCounter(game);

        // Thirty coins over fifty values is less than one whole coin a step, so the text cannot
        // move until the last value sets the exact balance. The limit of 100 frames keeps a broken
        // count from looping forever.
        CurrencyManager.Instance.AddCoinBalance(30);
        var frames = 0;
        while (Shown(counter) == "1,000" && frames < 100)
        {
            game.World.Step(TestGame.Frame);
            frames++;
        }

        Assert.Equal("1,030", Shown(counter));
        // One frame fewer than CountFrames, because the first value is shown by the add itself.
        Assert.Equal(CoinBalance.CountFrames - 1, frames);
    }

    [Fact]
    public void Spending_everything_empties_the_text_and_the_next_count_starts_from_zero()
    {
        var game = GameWithBalance(1000);
        var counter = ShownCounter(game);

        CurrencyManager.Instance.deductBalance(1000);
        game.World.Advance(CoinBalance.CountFrames * TestGame.Frame);
        Assert.Equal("", Shown(counter));

        CurrencyManager.Instance.AddCoinBalance(500);
        game.World.Step(TestGame.Frame);
        // The step is 500 / 50 = 10: the add shows 10 and this one frame shows 20. A count that
        // still started from 1,000 could not give this text.
        Assert.Equal("20", Shown(counter));
    }

    [Fact]
    public void A_hidden_counter_hears_nothing_and_catches_up_when_shown_again()
    {
        var game = GameWithBalance(1000);
        var counter = ShownCounter(game);

        counter.Node.SetActive(false);
        CurrencyManager.Instance.AddCoinBalance(500);
        game.World.Advance(1f);
        Assert.Equal("1,000", Shown(counter));

        counter.Node.SetActive(true);
        game.World.Advance(CoinBalance.CountFrames * TestGame.Frame);
        Assert.Equal("1,500", Shown(counter));
    }

    [Fact]
    public void A_counter_shown_again_with_an_unchanged_balance_starts_no_count()
    {
        var game = GameWithBalance(1000);
        var counter = ShownCounter(game);
        counter.Node.SetActive(false);
        // A marker no count would produce, so a count started by showing the counter again would
        // overwrite it and fail the test.
        counter.txtCoinBalance!.Content = "kept";

        counter.Node.SetActive(true);
        game.World.Advance(1f);

        Assert.Equal("kept", Shown(counter));
    }
}
