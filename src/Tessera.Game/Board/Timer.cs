using System.Globalization;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;

namespace Tessera.Game.Board;

/// <summary>
/// The countdown of the timed modes. It ticks only while the player is choosing and dragging:
/// every move, rescue, pause screen and lost-game alert pauses it. At zero the game is lost.
/// </summary>
public sealed class Timer : Component
{
    public const int DefaultGameLengthInSeconds = 45;
    public const int LagSeconds = 10;

    /// <summary>Seconds left.</summary>
    public float timeRemaining = 30f;

    /// <summary>The progress bar; its fill is the share of the game length still left.</summary>
    public Image? imageProgress;

    /// <summary>The game length in seconds.</summary>
    public int maxTimeCounter = 30;

    /// <summary>The tick interval, and the time each tick takes off.</summary>
    public float timerRate = 0.1f;

    /// <summary>The time left as m:ss.</summary>
    public Text? txtTimeRemaining;

    /// <summary>The game length, read when the countdown starts; the remote settings supply it.</summary>
    public Func<int>? GameLengthInSeconds { get; set; }

    private bool _running;
    private bool _timeOver;
    private bool _timeSet;
    private bool _shown;

    // Running time since the last tick. NOTE: a pause keeps it, so that pausing for every move
    // does not throw away part of a tick each time: the game lasts its length of running time.
    private double _sinceTick;

    public bool IsRunning => _running;

    protected override void Start()
    {
        maxTimeCounter = GameLengthInSeconds?.Invoke() ?? DefaultGameLengthInSeconds;
        // A resumed game may have set its time left before the panel started.
        if (!_timeSet) timeRemaining = maxTimeCounter;
        _shown = true;
        SetTimeSlider((int)timeRemaining);
        ResumeTimer();
    }

    protected override void Update()
    {
        if (!_running) return;
        _sinceTick += World.Time.DeltaTime;
        while (_running && _sinceTick >= timerRate)
        {
            _sinceTick -= timerRate;
            ElapseTimer();
        }
    }

    /// <summary>One tick: nothing while the first game's help is on screen.</summary>
    public void ElapseTimer()
    {
        if (GamePlay.InstanceOrNull?.isHelpOnScreen == true) return;
        // NOTE: rounded to the millisecond, or 450 float steps of 0.1 from 45 would leave a
        // positive crumb and end the game a tick late (and show a second early on the way).
        timeRemaining = MathF.Round(timeRemaining - timerRate, 3);
        SetTimeSlider(timeRemaining);
    }

    /// <summary>Shows a time on the bar and the text; at zero or below the game is lost.</summary>
    public void SetTimeSlider(float timeRemaining)
    {
        var value = timeRemaining;
        if (value <= float.Epsilon)
        {
            value = 0f;
            this.timeRemaining = 0f;
            TimeOver();
        }
        if (imageProgress != null) imageProgress.FillAmount = maxTimeCounter > 0 ? Math.Clamp(value / maxTimeCounter, 0f, 1f) : 0f;
        if (txtTimeRemaining != null) txtTimeRemaining.Content = FormatTime((int)this.timeRemaining);
    }

    /// <summary>Whole seconds as minutes and two-digit seconds: 45 as 0:45, 65 as 1:05.</summary>
    public static string FormatTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":"
            + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private void TimeOver()
    {
        if (_timeOver) return;
        _timeOver = true;
        PauseTimer();
        GamePlay.InstanceOrNull?.LostGameAlert?.ShowRescue(GameOverReason.TIME_OVER);
    }

    public void PauseTimer() => _running = false;

    /// <summary>
    /// Starts the tick again. Once the game is being lost (time over, or a bomb's alert) the
    /// countdown stays stopped, even when a move that was running asks for it afterwards.
    /// </summary>
    public void ResumeTimer()
    {
        if (_running || _timeOver || IsDestroyed) return;
        if (GamePlay.InstanceOrNull?.IsGameEnding == true) return;
        _running = true;
    }

    public void UpdateTimerSpeed(float newRate)
    {
        PauseTimer();
        timerRate = newRate;
        ResumeTimer();
    }

    /// <summary>More (or less) time, never beyond the game length; the display follows at the next tick.</summary>
    public void AddSeconds(int secondsToAdd) =>
        timeRemaining = Math.Clamp(timeRemaining + secondsToAdd, 0f, maxTimeCounter);

    /// <summary>The time left of a restored game.</summary>
    public void SetTime(int timeSeconds)
    {
        timeRemaining = timeSeconds;
        _timeSet = true;
        if (_shown) SetTimeSlider(timeRemaining);
    }

    public int GetRemainingTime() => (int)timeRemaining;

    /// <summary>A cleared Lag block gives ten seconds back.</summary>
    public void ActivateLagPowerup() => AddSeconds(LagSeconds);
}

/// <summary>
/// Shows the countdown's progress image as a rounded bar that shortens from the right, and
/// turns it to the warning colour for the last seconds. The image's fill amount stays the
/// measure; the bar's width follows it, so the rounded ends keep their shape at any length.
/// </summary>
public sealed class TimerBarFill : Component
{
    public const int WarningSeconds = 10;

    public float FullWidth;
    public string NormalColorTag = ColorTags.Accent2;
    public string WarningColorTag = ColorTags.Danger;
    public Timer? timer;

    private Image? _image;
    private Presentation.UIImageColor? _colour;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _colour = GetComponent<Presentation.UIImageColor>();
        if (FullWidth <= 0) FullWidth = Node.Size.X;
    }

    protected override void Update()
    {
        if (_image == null) return;
        var width = FullWidth * Math.Clamp(_image.FillAmount, 0f, 1f);
        if (Math.Abs(Node.Size.X - width) > 0.01f)
        {
            Node.Size = new System.Numerics.Vector2(width, Node.Size.Y);
            Node.LocalPosition = new System.Numerics.Vector3((width - FullWidth) / 2f, Node.LocalPosition.Y, Node.LocalPosition.Z);
        }
        var tag = timer != null && timer.timeRemaining < WarningSeconds ? WarningColorTag : NormalColorTag;
        if (_colour != null && _colour.UIColorTag != tag)
        {
            _colour.UIColorTag = tag;
            _colour.UpdateImageUI();
        }
    }
}
