namespace Tessera.Game.Economy;

/// <summary>
/// One sector of the fortune wheel: its weight in the draw and its prize, coins or a powerup.
/// </summary>
public sealed class CustomFortuneWheelSector
{
    /// <summary>The picture of the prize on the reward panel (a sprite name).</summary>
    public string? RewardSprite;

    /// <summary>The localization tag of the prize's line on the reward panel; "{coins}" in its text
    /// stands for <see cref="RewardValue"/>.</summary>
    public string? RewardText;

    /// <summary>Coins, or the powerup id.</summary>
    public int RewardValue = 100;

    /// <summary>Weight of the sector in the draw.</summary>
    public int Probability = 100;

    /// <summary>Run when the wheel stops on this sector, with the sector's index; bound to the
    /// wheel's <see cref="CustomFortuneWheelManager.RewardCoins"/> or
    /// <see cref="CustomFortuneWheelManager.RewardPowerup"/>.</summary>
    public Action<int>? RewardCallback;
}
