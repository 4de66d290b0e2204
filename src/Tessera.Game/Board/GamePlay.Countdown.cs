namespace Tessera.Game.Board;

// The countdown of the timed modes, as the board reaches it: a move, a rescue or the pause
// screen holds it and lets it run again, a cleared Lag block adds time. Without one (CLASSIC,
// BLAST, ADVANCE) pausing and resuming it asks nothing of anyone.
public sealed partial class GamePlay
{
    /// <summary>The countdown panel; none outside TIMED and CHALLENGE.</summary>
    public Timer? timeSlider;

    /// <summary>Connects the countdown: moves, rescues, the pause screen and cleared Lag blocks reach it from here.</summary>
    public void SetCountdown(Timer timer)
    {
        timeSlider = timer;
        PauseCountdown = timer.PauseTimer;
        ResumeCountdown = timer.ResumeTimer;
        ActivateLagPowerup = timer.ActivateLagPowerup;
    }
}
