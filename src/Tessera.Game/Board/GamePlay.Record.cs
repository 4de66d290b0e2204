namespace Tessera.Game.Board;

// What the game counts of itself for its record, and its one end.
public sealed partial class GamePlay
{
    /// <summary>This game's counts for its record; a resumed game takes over the saved one's.</summary>
    public GameTally Tally { get; } = new();

    /// <summary>The way this game ended, once it has; a game ends once.</summary>
    public GameEnd? Ending { get; private set; }

    /// <summary>Raised once, as the game ends, however it ends; the game-over screen has its score by then.</summary>
    public event Action<GameEnd>? Ended;

    /// <summary>Ends this game for its record (a game ends once: later calls do nothing).</summary>
    public void EndGame(GameEnd how)
    {
        if (Ending != null) return;
        Ending = how;
        Ended?.Invoke(how);
    }
}
