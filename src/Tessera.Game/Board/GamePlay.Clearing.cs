using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Game.Shapes;
using Tessera.Game.Core;

namespace Tessera.Game.Board;

// The clear passes of a move: the full lines found pass after pass, the marks in them woken, the
// lines broken with their tweens, sounds and points. The order of a whole move is GamePlay.Move.cs.
public sealed partial class GamePlay
{
    /// <summary>A placed block touching a block of its colour from another kind of shape doubles the move.</summary>
    private bool ColourRuleDoubles(List<Block> placed)
    {
        var first = placed[0];
        foreach (var cell in blockGrid)
        {
            if (cell.colorId != first.colorId || cell.blockID == first.blockID) continue;
            foreach (var p in placed)
                if (cell.IsTouching(p)) return true;
        }
        return false;
    }

    public IEnumerator StartScoring(int placingShapeBlockCount)
    {
        comboMultiplier = 1;
        if (!AnyFullLine())
        {
            ScoreManager.Instance.AddScore(placingShapeBlockCount * 10, 1, true, joinMovePoints: true);
            yield break;
        }
        do
        {
            yield return StartCoroutine(PrepPowerupsBeforeClearing());
            var rows = GetFilledRows();
            var columns = GetFilledColumns();
            yield return StartCoroutine(BreakLines(placingShapeBlockCount, rows, columns));
            comboMultiplier++;
        }
        while (AnyFullLine());
    }

    private bool AnyFullLine() => _board.AnyFullLine();

    public IEnumerator BreakAllCompletedLines(int placingShapeBlockCount)
    {
        var rows = GetFilledRows();
        var columns = GetFilledColumns();
        yield return StartCoroutine(BreakLines(placingShapeBlockCount, rows, columns));
    }

    public IEnumerator BreakLines(int pc, List<List<Block>> breakingRows, List<List<Block>> breakingColumns)
    {
        if (comboMultiplier > 2 && pc > 0) PlaySound(comboSound);
        var r = breakingRows.Count;
        var c = breakingColumns.Count;
        var wr = breakingRows.Sum(line => line.Sum(b => b.isDoublePoints ? 2 : 1));
        var wc = breakingColumns.Sum(line => line.Sum(b => b.isDoublePoints ? 2 : 1));
        var both = r > 0 && c > 0 ? 1 : 0;
        var sr = breakingRows.Count(SameColour);
        var sc = breakingColumns.Count(SameColour);

        var sounds = new Queue<Tessera.Engine.Services.AudioClip>(lineClearSounds);
        var lines = new List<List<Block>>(breakingRows);
        lines.AddRange(breakingColumns);
        lines.Shuffle(World.Random);
        var clearedMoveIds = lines.SelectMany(l => l).Select(b => b.moveID).ToHashSet();

        if (pc > 0 && lines.Count > 0) ShowCombo(lines.Count);

        var q = World.Tweens.Sequence().SetTarget(Node);
        foreach (var line in lines)
        {
            q.AppendCallback(() =>
            {
                var clip = sounds.Count > 0 ? sounds.Dequeue() : lineClearSounds[^1];
                if (pc > 0) PlaySound(clip);
                clearEffects?.LineCleared(line);
            });
            q.Join(BreakThisLine(line, pc > 0));
        }

        if (pc > 0)
        {
            Tally.LinesCleared(r, c, sr + sc);
            var points = (pc + ((r + c) * (wr + wc))) * 100;
            var multiplier = both + ((r + c) / 2) + sr + sc + comboMultiplier;
            ScoreManager.Instance.AddScore(points, multiplier, true);
        }
        yield return q;

        foreach (var cell in blockGrid)
            if (cell.moveID > 0 && clearedMoveIds.Contains(cell.moveID)) cell.RemovePowerup();

        var exploding = blockGrid.Where(b => b.isExploding).ToList();
        if (exploding.Count > 0)
        {
            var filled = exploding.Count(b => b.isFilled);
            var q2 = World.Tweens.Sequence().SetTarget(Node);
            if (pc > 0) PlaySound(explosionSound);
            foreach (var cell in exploding)
            {
                // The whole blast shows, the empty cells it swept included.
                Effects.ClearEffects.Blast(cell.Node, CellPitch);
                if (!cell.isFilled)
                {
                    cell.isExploding = false;
                    continue;
                }
                PrepBlockForBreak(q2, cell);
                var clear = cell.ClearBlock(true);
                if (clear != null) q2.Join(clear);
            }
            if (filled > 0 && pc > 0) ScoreManager.Instance.AddScore(filled * 500, 1, true);
            yield return q2;
        }

        yield return StartCoroutine(ActivateQuakePowerup());
        yield return StartCoroutine(ActivateFrenzyPowerup());
        yield return StartCoroutine(ActivateAvalanchePowerup());

        foreach (var cell in blockGrid)
        {
            if (cell.blockImage != null) cell.blockImage.Node.LocalPosition = Vector3.Zero;
            if (cell.blockID == -1 && !cell.isDandelionSeed)
            {
                cell.ClearBlock(false);
                cell.RemovePowerup();
                cell.ClearDandelionSeedIcon();
            }
            if (!cell.isFilled) cell.ClearBlock(false);
        }
    }

    /// <summary>
    /// A clear pass of the player's move: counts its lines into the move's combo, shows the combo's
    /// word with its sound, and shakes the board for a big clear. The rescue's passes count for nothing.
    /// </summary>
    private void ShowCombo(int lines)
    {
        if (_linesThisMove == 0) _clearingMovesInARow++;
        _linesThisMove += lines;
        ComboLevel = ComboWords.Level(_linesThisMove, _clearingMovesInARow);
        clearEffects?.ShakeFor(lines);
        if (ComboWords.Tag(ComboLevel) is not { } tag) return;
        var word = WorldManagers.Of<Presentation.LocalizationManager>(World).GetLocalizedTextForTag(tag);
        clearEffects?.ShowComboWord(ComboLevel, word);
        PlaySound(comboWordSounds[Math.Min(ComboLevel, comboWordSounds.Count) - 1]);
    }

    /// <summary>
    /// Every cell of the line has one colour, omnicolour cells matching any. NOTE: the colour is
    /// that of the first cell that has one of its own; an omnicolour first cell would otherwise
    /// set a colour that the rest of the line need not match.
    /// </summary>
    private static bool SameColour(List<Block> line)
    {
        var reference = line.Find(b => !b.isOmnicolorBlock);
        if (reference == null) return true;
        var colour = reference.colorId;
        return line.TrueForAll(b => b.colorId == colour || b.isOmnicolorBlock);
    }

    public Sequence BreakThisLine(List<Block> breakingLine, bool activatePowerups)
    {
        var seq = World.Tweens.Sequence().SetTarget(Node);
        foreach (var cell in breakingLine)
        {
            if (activatePowerups) PrepBlockForBreak(seq, cell);
            var clear = cell.ClearBlock(true);
            if (clear != null) seq.Join(clear);
        }
        return seq;
    }

    public List<List<Block>> GetFilledRows() => _board.FullRows();

    public List<List<Block>> GetFilledColumns() => _board.FullColumns();

    public List<Block>? GetEntireRow(int rowID) => _board.FullRow(rowID);

    public List<Block>? GetEntireColumn(int columnID) => _board.FullColumn(columnID);

    public void UpdateRound(int newRound)
    {
        currentRound = newRound;
        if (txtCurrentRound != null) txtCurrentRound.Content = newRound.ToString("00", CultureInfo.InvariantCulture);
    }

    public void IncrementComboMultiplier() => comboMultiplier++;
}
