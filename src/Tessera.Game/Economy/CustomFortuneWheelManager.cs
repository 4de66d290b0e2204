using System.Globalization;
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Economy;

/// <summary>
/// The fortune wheel: a free turn whenever its countdown has run out since the last free turn,
/// paid turns for coins, a four-second spin onto a weighted sector and a reward panel that
/// credits the prize when the player accepts it. Its node stays active for the whole run, so the
/// countdown keeps going and keeps the main screen told while the wheel itself is hidden.
/// </summary>
public sealed partial class CustomFortuneWheelManager : Singleton<CustomFortuneWheelManager>
{
    public const string LAST_FREE_TURN_TIME_NAME = PreferenceKeys.LastFreeTurnTimeTicks;

    /// <summary>The wheel's name on the screen stack while it is open, so the back key comes here.</summary>
    public const string ScreenName = ScreenNames.FortuneWheel;

    public const string ShownEvent = "FortuneWheelShown";
    public const string SpinEvent = "FortuneWheelSpin";
    public const string AvailableEvent = "FortuneWheelAvailable";
    public const string AwardEvent = "FortuneWheelAward";

    public const string ReadyTag = "txt-wheel-ready";
    public const string CountdownFormat = "{0:00}:{1:00}:{2:00}";

    /// <summary>Where a hidden wheel is parked, out of sight.</summary>
    public static readonly Vector3 HiddenPosition = new(-1200, 0, 0);

    public Node? rootObject;
    public Node? spinnerRootObject;
    public Node? rewardRootObject;
    public Image? rewardImage;
    public Text? rewardText;
    private Action? _rewardAction;
    private event Action<bool>? _freeTurnChanged;
    public Button? PaidTurnButton;
    public Button? FreeTurnButton;
    public Node? Circle;
    public Text? DeltaCoinsText;
    public Text? CurrentCoinsText;
    public Node? NextTurnTimerWrapper;
    public Text? NextFreeTurnTimerText;
    public int TurnCost = 300;
    public bool _isStarted;
    public CustomFortuneWheelSector[] Sectors = [];
    public float _finalAngle;
    public float _startAngle;
    public float _currentLerpRotationTime;

    /// <summary>The player's balance as the wheel last read it: a paid turn is paid from it.</summary>
    public int _currentCoinsAmount;

    public int _previousCoinsAmount;
    public int TimerMaxHours;
    public int TimerMaxMinutes;
    public int TimerMaxSeconds = 10;
    public int _timerRemainingHours;
    public int _timerRemainingMinutes;
    public int _timerRemainingSeconds;
    public DateTime _nextFreeTurnTime;
    public bool IsPaidTurnEnabled = true;
    public bool IsFreeTurnEnabled = true;
    public bool isFreeTurnAvailable;
    public CustomFortuneWheelSector? _finalSector;

    /// <summary>The dimming behind the wheel: shown and hidden with it, but never scaled with it.</summary>
    public Node? backdrop;

    /// <summary>Closes the wheel; refused while a spin runs or a prize waits on the reward panel.</summary>
    public Button? CloseButton;

    /// <summary>The words before the countdown, hidden while it reads "Ready!".</summary>
    public Node? NextTurnLabel;

    private (int H, int M, int S) _shownCountdown = (-1, -1, -1);

    /// <summary>Whether the reward panel is on its way or up; it stays until it is accepted.</summary>
    public bool IsRewardPending => _rewardAction != null;

    /// <summary>Whether the wheel is open.</summary>
    public bool IsShown => rootObject is { ActiveSelf: true };

    /// <summary>Told true once when a free turn becomes available, and false every frame while
    /// the countdown runs (and at once when a free turn is taken).</summary>
    public event Action<bool>? freeTurnEventHandler
    {
        add => _freeTurnChanged += value;
        remove => _freeTurnChanged -= value;
    }

    /// <summary>The length of the countdown between free turns.</summary>
    public TimeSpan FreeTurnCountdown => new(TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);

    /// <summary>The angle of one sector, in whole degrees.</summary>
    public int SectorAngle => Sectors.Length == 0 ? 360 : 360 / Sectors.Length;

    // Set-up runs on the first frame rather than on creation, so a template (or a test) can
    // configure the countdown and the sectors first.
    protected override void Start()
    {
        _startAngle = SectorAngle / 2;
        if (Circle != null) Circle.LocalRotation = _startAngle;
        CreditPrizeOfLastRun();
        ReadBalance();
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoins(_currentCoinsAmount);
        if (!IsFreeTurnEnabled)
        {
            NextTurnTimerWrapper?.SetActive(false);
            return;
        }
        SetNextFreeTime();
        var prefs = World.Preferences;
        if (!prefs.HasKey(LAST_FREE_TURN_TIME_NAME)) prefs.SetString(LAST_FREE_TURN_TIME_NAME, TicksText(World.Clock.Now));
    }

    protected override void Update()
    {
        ReadBalance();
        ShowTurnButtons();
        if (IsFreeTurnEnabled) UpdateFreeTurnCountdown();
        if (_isStarted) AdvanceSpin();
    }

    // ---- countdown ---------------------------------------------------------------------------

    /// <summary>Counts the next free turn from the stored time of the last one, and tells every
    /// subscriber that no free turn is available now.</summary>
    public void SetNextFreeTime()
    {
        _timerRemainingHours = TimerMaxHours;
        _timerRemainingMinutes = TimerMaxMinutes;
        _timerRemainingSeconds = TimerMaxSeconds;
        _nextFreeTurnTime = LastFreeTurnTime() + FreeTurnCountdown;
        isFreeTurnAvailable = false;
        _shownCountdown = (-1, -1, -1);
        _freeTurnChanged?.Invoke(false);
    }

    /// <summary>
    /// The stored time of the last free turn; the current time when none is stored. A stored
    /// value that is not a decimal tick count of a date from which the countdown can still be
    /// counted is replaced by the current time, so it is reported once and then forgotten.
    /// </summary>
    private DateTime LastFreeTurnTime()
    {
        var now = World.Clock.Now;
        var prefs = World.Preferences;
        if (!prefs.HasKey(LAST_FREE_TURN_TIME_NAME)) return now;
        var stored = prefs.GetString(LAST_FREE_TURN_TIME_NAME, "");
        if (TryReadTicks(stored, FreeTurnCountdown, out var last)) return last;
        World.Log.Info("The time of the last free turn could not be read, so the countdown starts now");
        prefs.SetString(LAST_FREE_TURN_TIME_NAME, TicksText(now));
        return now;
    }

    /// <summary>Reads a stored tick count as a local date to which <paramref name="countdown"/>
    /// can be added.</summary>
    public static bool TryReadTicks(string stored, TimeSpan countdown, out DateTime time)
    {
        time = default;
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks)) return false;
        var latest = DateTime.MaxValue.Ticks - Math.Max(0L, countdown.Ticks);
        if (ticks < DateTime.MinValue.Ticks || ticks > latest) return false;
        time = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    public static string TicksText(DateTime time) => time.Ticks.ToString(CultureInfo.InvariantCulture);

    private void UpdateFreeTurnCountdown()
    {
        if (isFreeTurnAvailable) return;
        var remaining = _nextFreeTurnTime - World.Clock.Now;
        _timerRemainingHours = remaining.Hours;
        _timerRemainingMinutes = remaining.Minutes;
        _timerRemainingSeconds = remaining.Seconds;
        if (_timerRemainingHours <= 0 && _timerRemainingMinutes <= 0 && _timerRemainingSeconds <= 0)
        {
            ShowCountdownReady();
            isFreeTurnAvailable = true;
            World.Analytics.LogEvent(AvailableEvent);
        }
        else
        {
            ShowCountdown(_timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds);
        }
        _freeTurnChanged?.Invoke(isFreeTurnAvailable);
    }

    private void ShowCountdown(int hours, int minutes, int seconds)
    {
        // PERF: the countdown runs every frame of the whole game; the text changes once a second.
        if (_shownCountdown == (hours, minutes, seconds)) return;
        _shownCountdown = (hours, minutes, seconds);
        NextTurnLabel?.SetActive(true);
        if (NextFreeTurnTimerText == null) return;
        NextFreeTurnTimerText.SetTag("");
        NextFreeTurnTimerText.Content = string.Format(CultureInfo.InvariantCulture, CountdownFormat, hours, minutes, seconds);
    }

    private void ShowCountdownReady()
    {
        _shownCountdown = (0, 0, 0);
        NextTurnLabel?.SetActive(false);
        NextFreeTurnTimerText?.SetTag(ReadyTag);
    }

    /// <summary>Forgets the time of the last free turn, as for a new player: the running
    /// countdown goes on, and the next count from the stored time starts from its own present.</summary>
    public void ResetTimer() => World.Preferences.DeleteKey(LAST_FREE_TURN_TIME_NAME);

    /// <summary>For the developer menu: forgets the last free turn and dates it one countdown back,
    /// so the free turn is ready at once and the wheel can be tried without waiting.</summary>
    public void MakeFreeTurnReady()
    {
        ResetTimer();
        World.Preferences.SetString(LAST_FREE_TURN_TIME_NAME, TicksText(World.Clock.Now - FreeTurnCountdown));
        SetNextFreeTime();
    }

    // ---- showing and hiding ------------------------------------------------------------------

    /// <summary>Opens the wheel with its pop; taps wait until the pop is over.</summary>
    public void ShowFortuneWheel()
    {
        World.Analytics.LogEvent(ShownEvent);
        Node.SetAsLastSibling();
        backdrop?.SetActive(true);
        rootObject?.SetActive(true);
        rewardRootObject?.SetActive(false);
        spinnerRootObject?.SetActive(true);
        ReadBalance();
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoins(_currentCoinsAmount);
        DeltaCoinsText?.Node.SetActive(false);
        StackManager.Instance.Push(ScreenName);
        if (rootObject == null) return;
        rootObject.LocalPosition = Vector3.Zero;
        rootObject.LocalScale = Vector3.Zero;
        var input = WorldManagers.Of<InputManager>(World);
        input.DisableTouch();
        Pop(rootObject).AppendCallback(input.EnableTouch);
    }

    public void HideFortuneWheel()
    {
        backdrop?.SetActive(false);
        StackManager.Instance.Pop(ScreenName);
        if (rootObject == null) return;
        rootObject.SetActive(false);
        rootObject.Position = HiddenPosition;
    }

    /// <summary>The back key closes the wheel, except while it spins or a prize waits.</summary>
    public void OnBackButtonPressed()
    {
        if (_isStarted || IsRewardPending) return;
        HideFortuneWheel();
    }

    /// <summary>The close cross: the back key's rule, with the click.</summary>
    public void OnCloseButtonPressed()
    {
        if (_isStarted || IsRewardPending) return;
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        HideFortuneWheel();
    }

    /// <summary>To 1 over 0.4 s, then 0.8, 1 and 0.9 a tenth of a second each.</summary>
    private Sequence Pop(Node target)
    {
        World.Tweens.KillTweensOf(target);
        return World.Tweens.Sequence()
            .Append(target.DoScale(1f, 0.4f))
            .Append(target.DoScale(0.8f, 0.1f))
            .Append(target.DoScale(1f, 0.1f))
            .Append(target.DoScale(0.9f, 0.1f))
            .SetTarget(target);
    }

    // ---- coins -------------------------------------------------------------------------------

    private void ReadBalance() => _currentCoinsAmount = WorldManagers.Of<CurrencyManager>(World).GetCoinBalance();

    private void ShowCoins(int amount)
    {
        if (CurrentCoinsText != null) CurrentCoinsText.Content = amount.ToString("#,0", CultureInfo.InvariantCulture);
    }
}
