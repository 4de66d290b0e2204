namespace Tessera.Game.Board;

// The glow of the lines a preview would complete. A look computed from the preview: no rule reads it.
public sealed partial class GamePlay
{
    private readonly List<Block> _glowingBlocks = [];

    /// <summary>The cells that glow now.</summary>
    public IReadOnlyList<Block> GlowingBlocks => _glowingBlocks;

    /// <summary>Every cell of each row and column that would be full with the previewed cells filled.</summary>
    public List<Block> CellsCompletedByPreview()
    {
        var cells = new List<Block>();
        if (highlightingBlocks.Count == 0) return cells;
        var preview = new HashSet<Block>(highlightingBlocks);
        bool Full(Block? b) => b != null && (b.isFilled || preview.Contains(b));
        var seen = new HashSet<Block>();
        foreach (var row in highlightingBlocks.Select(b => b.rowID).Distinct())
        {
            var line = Enumerable.Range(0, _columns).Select(c => GetBlock(row, c)).ToList();
            if (line.TrueForAll(Full)) cells.AddRange(line.Where(b => seen.Add(b!))!);
        }
        foreach (var column in highlightingBlocks.Select(b => b.columnID).Distinct())
        {
            var line = Enumerable.Range(0, _rows).Select(r => GetBlock(r, column)).ToList();
            if (line.TrueForAll(Full)) cells.AddRange(line.Where(b => seen.Add(b!))!);
        }
        return cells;
    }

    private void ShowLineGlow()
    {
        HideLineGlow();
        _glowingBlocks.AddRange(CellsCompletedByPreview());
        foreach (var b in _glowingBlocks) b.lineGlow?.SetActive(true);
    }

    private void HideLineGlow()
    {
        foreach (var b in _glowingBlocks) b.lineGlow?.SetActive(false);
        _glowingBlocks.Clear();
    }
}
