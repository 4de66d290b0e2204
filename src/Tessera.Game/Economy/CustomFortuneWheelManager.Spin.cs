using System.Collections;
using System.Globalization;
using Tessera.Engine.Services;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Economy;

public sealed partial class CustomFortuneWheelManager
{
    public const float SpinSeconds = 4f;

    /// <summary>Five full turns before the wheel settles on its sector.</summary>
    public const int FullTurnsDegrees = 1800;

    public const float DeltaCoinsSeconds = 1f;
    public const float CoinCountSeconds = 0.5f;
    public const float RewardDelaySeconds = 1f;

    private const string HideDeltaInvoke = "HideDeltaCoins";

    public AudioClip? tickSound = new(SoundNames.WheelTick);
    public AudioClip? winSound = new(SoundNames.WheelWin);

    private int _lastTickSector;
    private Coroutine? _coinCount;

    /// <summary>The spin button: free if a free turn is available, otherwise paid if paid turns
    /// are allowed and the player can afford one.</summary>
    public void TurnWheelButtonClick()
    {
        // Nothing can start a second spin over a running one or over a prize not yet taken.
        if (_isStarted || IsRewardPending) return;
        World.Analytics.LogEvent(SpinEvent);
        ReadBalance();
        if (isFreeTurnAvailable) TurnWheel(true);
        else if (IsPaidTurnEnabled && _currentCoinsAmount >= TurnCost) TurnWheel(false);
    }

    public void TurnWheelForFree() => TurnWheel(true);

    public void TurnWheelForCoins() => TurnWheel(false);

    /// <summary>Starts a spin onto a sector drawn by weight. A paid spin that the balance cannot
    /// cover does not start.</summary>
    public void TurnWheel(bool isFree)
    {
        if (Sectors.Length == 0) return;
        var currency = WorldManagers.Of<CurrencyManager>(World);
        _previousCoinsAmount = currency.GetCoinBalance();
        if (!isFree && _previousCoinsAmount < TurnCost)
        {
            WorldManagers.Of<AudioManager>(World).PlayButtonCancelSound();
            return;
        }

        _currentLerpRotationTime = 0f;
        var k = ChooseSector(Sectors, DrawTicket(TotalWeight(Sectors), World.Random));
        _finalSector = Sectors[k];
        // The prize owed and what the spin costs (the coins, or the free turn) change the store
        // together, in this one frame, so they reach the file in one write: a game that ends at
        // any moment has either both or neither.
        OwePrize(_finalSector);
        if (!isFree) currency.deductBalance(TurnCost);
        _currentCoinsAmount = currency.GetCoinBalance();
        _isStarted = true;
        var s = SectorAngle;
        _finalAngle = ((k + 1) * s) - (s / 2) + FullTurnsDegrees;
        _lastTickSector = SectorUnderPointer(_startAngle);

        if (isFree)
        {
            World.Preferences.SetString(LAST_FREE_TURN_TIME_NAME, TicksText(World.Clock.Now));
            SetNextFreeTime();
        }
        else
        {
            ShowPaidTurnCost();
        }
    }

    // ---- the draw ----------------------------------------------------------------------------

    /// <summary>The sum of the weights, held wide so that no set of weights wraps round.</summary>
    public static long TotalWeight(IReadOnlyList<CustomFortuneWheelSector> sectors)
    {
        long total = 0;
        foreach (var sector in sectors) total += sector.Probability;
        return total;
    }

    /// <summary>A ticket r with 1 ≤ r &lt; total; 1 when the total leaves no such choice.</summary>
    public static int DrawTicket(long total, IRandomSource random) =>
        total <= 1 ? 1 : random.Range(1, (int)Math.Min(total, int.MaxValue));

    /// <summary>The first sector whose running sum of weights reaches the ticket; sector 0 when
    /// none does or when the weights sum to nothing.</summary>
    public static int ChooseSector(IReadOnlyList<CustomFortuneWheelSector> sectors, int ticket)
    {
        if (TotalWeight(sectors) <= 0) return 0;
        long sum = 0;
        for (var k = 0; k < sectors.Count; k++)
        {
            sum += sectors[k].Probability;
            if (sum >= ticket) return k;
        }
        return 0;
    }

    // ---- the spin ----------------------------------------------------------------------------

    /// <summary>The smootherstep of a quarter of the time: slow start, fast middle, slow stop.</summary>
    public static float SpinEase(float seconds)
    {
        var a = seconds * 0.25f;
        var e = a * a * a * ((a * ((6f * a) - 15f)) + 10f);
        return Math.Clamp(e, 0f, 1f);
    }

    private void AdvanceSpin()
    {
        _currentLerpRotationTime += World.Time.DeltaTime;
        if (_currentLerpRotationTime > SpinSeconds || (Circle != null && Circle.LocalRotation == _finalAngle))
        {
            EndSpin();
            return;
        }
        var angle = _startAngle + ((_finalAngle - _startAngle) * SpinEase(_currentLerpRotationTime));
        if (Circle != null) Circle.LocalRotation = angle;
        Tick(angle);
    }

    private void EndSpin()
    {
        _isStarted = false;
        _currentLerpRotationTime = SpinSeconds;
        _startAngle = _finalAngle % 360f;
        // The same place on screen, without the five turns.
        if (Circle != null) Circle.LocalRotation = _startAngle;
        var sector = _finalSector;
        if (sector != null) sector.RewardCallback?.Invoke(Array.IndexOf(Sectors, sector));
        CancelInvoke(HideDeltaInvoke);
        Invoke(HideDeltaInvoke, HideDeltaCoins, DeltaCoinsSeconds);
    }

    /// <summary>The sector whose boundary last crossed the pointer, counted in whole sectors turned.</summary>
    private int SectorUnderPointer(float angle) => (int)MathF.Floor(angle / SectorAngle);

    /// <summary>One tick as each boundary between sectors passes the pointer, so the ticks slow with the wheel.</summary>
    private void Tick(float angle)
    {
        var sector = SectorUnderPointer(angle);
        if (sector == _lastTickSector) return;
        _lastTickSector = sector;
        WorldManagers.Of<AudioManager>(World).PlaySound(tickSound);
    }

    // ---- a paid turn's coins -----------------------------------------------------------------

    private void ShowPaidTurnCost()
    {
        if (DeltaCoinsText != null)
        {
            DeltaCoinsText.Content = string.Format(CultureInfo.InvariantCulture, "-{0}", TurnCost);
            DeltaCoinsText.Node.SetActive(true);
        }
        CancelInvoke(HideDeltaInvoke);
        Invoke(HideDeltaInvoke, HideDeltaCoins, DeltaCoinsSeconds);
        if (_coinCount != null) StopCoroutine(_coinCount);
        _coinCount = StartCoroutine(CountCoins(_previousCoinsAmount, _currentCoinsAmount));
    }

    private void HideDeltaCoins() => DeltaCoinsText?.Node.SetActive(false);

    /// <summary>Counts the shown balance from the old amount to the new one over half a second.</summary>
    private IEnumerator CountCoins(int from, int to)
    {
        var elapsed = 0f;
        while (elapsed < CoinCountSeconds)
        {
            var t = MathF.Min(1f, 2f * elapsed);
            ShowCoins((int)MathF.Floor(from + ((to - from) * t)));
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        ShowCoins(to);
        _previousCoinsAmount = to;
        _coinCount = null;
    }

    // ---- rewards -----------------------------------------------------------------------------

    public void RewardCoins(int sectorIndex) => Reward("Cannot reward coins without final sector!");

    public void RewardPowerup(int sectorIndex) => Reward("Cannot reward powerup without final sector!");

    /// <summary>Shows the chosen sector's prize on the panel; accepting it credits what the spin
    /// left owed, unless the game's exit already did.</summary>
    private void Reward(string withoutSectorLine)
    {
        if (_finalSector == null)
        {
            World.Log.Info(withoutSectorLine);
            return;
        }
        ShowPrize(_finalSector);
        ShowRewardPanel(() => CreditOwedPrize(World));
    }

    private void ShowPrize(CustomFortuneWheelSector sector)
    {
        if (rewardImage != null && sector.RewardSprite != null) rewardImage.Sprite = sector.RewardSprite;
        if (rewardText == null || string.IsNullOrEmpty(sector.RewardText)) return;
        var coins = sector.RewardValue.ToString("#,0", CultureInfo.InvariantCulture);
        rewardText.SetLocalizedTextForTag(sector.RewardText, [new SpecialTagReplacer("{coins}", coins)]);
    }

    /// <summary>A second to see where the wheel stopped, then the panel pops; taps wait for it.</summary>
    private void ShowRewardPanel(Action action)
    {
        _rewardAction = action;
        WorldManagers.Of<InputManager>(World).DisableTouch();
        StartCoroutine(RevealReward());
    }

    private IEnumerator RevealReward()
    {
        yield return Wait.Seconds(RewardDelaySeconds);
        rewardRootObject?.SetActive(true);
        spinnerRootObject?.SetActive(false);
        WorldManagers.Of<AudioManager>(World).PlaySound(winSound);
        if (rewardRootObject != null)
        {
            rewardRootObject.LocalScale = System.Numerics.Vector3.Zero;
            yield return Pop(rewardRootObject).WaitForCompletion();
        }
        WorldManagers.Of<InputManager>(World).EnableTouch();
    }

    /// <summary>The reward panel's accept button: credits the prize, once, and closes the wheel.</summary>
    public void HideRewardAcceptPowerup()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        var action = _rewardAction;
        _rewardAction = null;
        if (action != null) action();
        else World.Log.Info("Cannot reward without a reward action");
        HideFortuneWheel();
    }
}
