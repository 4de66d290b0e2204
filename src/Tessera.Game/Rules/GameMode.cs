namespace Tessera.Game.Rules;

/// <summary>The five modes. Their names are part of stored keys ("BestScore_TIMED", "GameProgressBLAST").</summary>
public enum GameMode
{
    CLASSIC = 1,
    TIMED = 2,
    BLAST = 3,
    ADVANCE = 4,
    CHALLENGE = 5,
}

/// <summary>The rules that tell the modes apart; everything else is common to all five.</summary>
public static class GameModeRules
{
    /// <summary>TIMED and CHALLENGE play against the countdown.</summary>
    public static bool HasCountdown(GameMode mode) => mode is GameMode.TIMED or GameMode.CHALLENGE;

    /// <summary>Only the countdown ends a game by itself; the other modes play on until the player leaves.</summary>
    public static bool HasEnd(GameMode mode) => HasCountdown(mode);

    /// <summary>BLAST and CHALLENGE have bombs and refill the containers after every move.</summary>
    public static bool HasBombs(GameMode mode) => mode is GameMode.BLAST or GameMode.CHALLENGE;
}
