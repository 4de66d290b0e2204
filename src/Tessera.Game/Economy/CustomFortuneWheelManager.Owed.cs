using System.Globalization;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;

namespace Tessera.Game.Economy;

/// <summary>A prize of the wheel: coins, or a powerup by its id.</summary>
public readonly record struct WheelPrize(bool IsPowerup, int Value)
{
    private const string CoinsWord = "coins";
    private const string PowerupWord = "powerup";

    /// <summary>How the prize is stored while it is owed: "coins 100" or "powerup 1004".</summary>
    public string Stored => (IsPowerup ? PowerupWord : CoinsWord) + " " + Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored prize; false for anything <see cref="Stored"/> never writes.</summary>
    public static bool TryRead(string stored, out WheelPrize prize)
    {
        prize = default;
        var space = stored.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0) return false;
        var word = stored[..space];
        var isPowerup = string.Equals(word, PowerupWord, StringComparison.Ordinal);
        if (!isPowerup && !string.Equals(word, CoinsWord, StringComparison.Ordinal)) return false;
        if (!int.TryParse(stored.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return false;
        prize = new WheelPrize(isPowerup, value);
        return true;
    }
}

/// <summary>
/// The prize is the player's from the moment the spin draws it, not from the moment Collect is
/// pressed: it is stored as owed with what the spin cost, and credited on Collect, when the game
/// closes first, or at the next start when the game never got to close.
/// </summary>
public sealed partial class CustomFortuneWheelManager
{
    public const string PRIZE_OWED_NAME = PreferenceKeys.WheelPrizeOwed;

    /// <summary>What a sector pays, by the handler it is bound to; null for a sector that pays nothing.</summary>
    public WheelPrize? PrizeOf(CustomFortuneWheelSector sector)
    {
        ArgumentNullException.ThrowIfNull(sector);
        var handler = sector.RewardCallback?.Method;
        if (handler == null) return null;
        if (handler == ((Action<int>)RewardPowerup).Method) return new WheelPrize(true, sector.RewardValue);
        if (handler == ((Action<int>)RewardCoins).Method) return new WheelPrize(false, sector.RewardValue);
        return null;
    }

    /// <summary>The prize stored as owed, if any (an unreadable one counts as none).</summary>
    public static WheelPrize? OwedPrize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Preferences;
        if (!prefs.HasKey(PRIZE_OWED_NAME)) return null;
        return WheelPrize.TryRead(prefs.GetString(PRIZE_OWED_NAME, ""), out var prize) ? prize : null;
    }

    /// <summary>
    /// Credits the owed prize and forgets it, so it is credited once whichever way comes first;
    /// false when nothing was owed. Works without a wheel on screen: the game's exit needs it too.
    /// </summary>
    public static bool CreditOwedPrize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Preferences;
        if (!prefs.HasKey(PRIZE_OWED_NAME)) return false;
        var stored = prefs.GetString(PRIZE_OWED_NAME, "");
        // Forgotten before it is credited: a powerup prize saves the store at once, and that write
        // must not keep the debt beside what paid it, or a crash there would pay it again.
        prefs.DeleteKey(PRIZE_OWED_NAME);
        if (!WheelPrize.TryRead(stored, out var prize))
        {
            world.Log.Info("The fortune wheel's owed prize could not be read, so it is forgotten");
            return false;
        }
        Grant(world, prize);
        return true;
    }

    private static void Grant(World world, WheelPrize prize)
    {
        var currency = WorldManagers.Of<CurrencyManager>(world);
        if (!prize.IsPowerup)
        {
            world.Analytics.LogEvent(AwardEvent, new Dictionary<string, object> { ["powerup"] = "", ["coins"] = prize.Value });
            currency.AddCoinBalance(prize.Value);
            return;
        }
        world.Analytics.LogEvent(AwardEvent, new Dictionary<string, object> { ["powerup"] = prize.Value, ["coins"] = "" });
        WorldManagers.Of<AudioManager>(world).PlaySound(currency.coinGainSound, AudioManager.GameSoundVolume);
        // NOTE: saved at once: a prize kept in memory only would be lost at the next load of
        // the lists unless the loadout happened to save them first.
        var powerups = WorldManagers.Of<PowerupController>(world);
        if (powerups.AddPurchasedPowerupId(prize.Value)) powerups.SavePurchasedPowerups();
    }

    /// <summary>Owes the prize of the sector just drawn. One still owed from before is credited
    /// first, so a spin started over a prize not yet taken never replaces it.</summary>
    private void OwePrize(CustomFortuneWheelSector sector)
    {
        CreditOwedPrize(World);
        if (PrizeOf(sector) is { } prize) World.Preferences.SetString(PRIZE_OWED_NAME, prize.Stored);
    }

    /// <summary>A prize still owed when the wheel is made was drawn by a run that ended without
    /// closing (killed, or the machine went down): it is credited now.</summary>
    private void CreditPrizeOfLastRun()
    {
        if (CreditOwedPrize(World)) World.Log.Info("The fortune wheel's prize of the last run was owed and is credited now");
    }
}
