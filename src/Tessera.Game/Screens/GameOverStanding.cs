using Tessera.Game.History;
using Tessera.Game.Presentation;

namespace Tessera.Game.Screens;

/// <summary>
/// The game-over screen's line on how a score stands among the mode's games: against the
/// average of the games before it, and its place among them all, itself included
/// ("1,234 above your average · 3rd best of 48").
/// </summary>
public static class GameOverStanding
{
    public const string Separator = " · ";

    /// <param name="say">A text of the language in use by its tag.</param>
    /// <param name="code">The language's document code, for its numbers and ordinals.</param>
    /// <param name="before">The mode's games before this one.</param>
    /// <param name="rank">The place this score takes among the games before it (1: none beat it).</param>
    public static string Text(Func<string, string> say, string code, int score, HistorySummary before, int rank, string modeName)
    {
        ArgumentNullException.ThrowIfNull(say);
        ArgumentNullException.ThrowIfNull(before);
        if (before.Games == 0) return say("txt-standing-first").Replace("{mode}", modeName, StringComparison.Ordinal);
        var diff = Math.Round(score - before.Average);
        var against = diff switch
        {
            > 0 => say("txt-standing-above"),
            < 0 => say("txt-standing-below"),
            _ => say("txt-standing-even"),
        };
        against = against.Replace("{diff}", LocalNumbers.Whole(Math.Abs(diff), code), StringComparison.Ordinal);
        var count = LocalNumbers.Whole(before.Games + 1, code);
        var place = rank <= 1
            ? say("txt-standing-top").Replace("{count}", count, StringComparison.Ordinal)
            : say("txt-standing-rank").Replace("{rank}", LocalNumbers.Ordinal(rank, code), StringComparison.Ordinal)
                .Replace("{count}", count, StringComparison.Ordinal);
        return against + Separator + place;
    }
}
