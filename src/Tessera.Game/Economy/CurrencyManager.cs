using Tessera.Engine.Services;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;

namespace Tessera.Game.Economy;

/// <summary>
/// Owns the coin balance: keeps it in the preference store after every change and tells every
/// coin counter about it.
/// </summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    public const string PrefsCoinBalance = PreferenceKeys.CoinBalance;

    private event Action<int>? _balanceUpdated;

    public int coinBalance;
    public AudioClip? coinGainSound = new(SoundNames.CoinGain);

    /// <summary>The balance of a new player. Set it when the component is made: the balance is
    /// read as the manager wakes.</summary>
    public int InitialCoinBalance = 1000;

    /// <summary>Raised with the new balance after every change (of the current world's manager).</summary>
    public static event Action<int>? OnCoinBalanceUpdated
    {
        add => Instance._balanceUpdated += value;
        remove
        {
            if (InstanceOrNull is { } manager) manager._balanceUpdated -= value;
        }
    }

    /// <summary>The same notification, for a subscriber that holds the manager of its own world.</summary>
    public event Action<int>? CoinBalanceUpdated
    {
        add => _balanceUpdated += value;
        remove => _balanceUpdated -= value;
    }

    /// <summary>A stored value that is not an integer reads as the starting balance.</summary>
    protected override void OnAwake() => coinBalance = World.Preferences.GetInt(PrefsCoinBalance, InitialCoinBalance);

    public int GetCoinBalance() => coinBalance;

    public void AddCoinBalance(int coinBalanceToIncrease)
    {
        // NOTE: the balance has no ceiling, but it must not wrap round to a debt either.
        coinBalance = (int)Math.Clamp((long)coinBalance + coinBalanceToIncrease, int.MinValue, int.MaxValue);
        World.Preferences.SetInt(PrefsCoinBalance, coinBalance);
        WorldManagers.Of<AudioManager>(World).PlaySound(coinGainSound, AudioManager.GameSoundVolume);
        _balanceUpdated?.Invoke(coinBalance);
    }

    /// <summary>Takes the amount if the balance covers it; otherwise changes nothing at all.</summary>
    public bool deductBalance(int coinBalanceToDeduct)
    {
        if (coinBalance < coinBalanceToDeduct) return false;
        coinBalance -= coinBalanceToDeduct;
        World.Preferences.SetInt(PrefsCoinBalance, coinBalance);
        _balanceUpdated?.Invoke(coinBalance);
        return true;
    }
}
