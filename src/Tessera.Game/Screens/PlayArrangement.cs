using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>
/// The play screen laid out for the canvas: the portrait layout its template builds, or, on a
/// wide canvas, the board in the middle at the largest size the height allows, the HUD in a
/// column on its left and the three trays stacked on its right. Both move the same nodes; the
/// portrait one puts back exactly what the template gave them.
/// </summary>
public sealed class PlayArrangement
{
    /// <summary>Space kept between the board, the columns and the canvas's edges.</summary>
    public const float Margin = 60f;

    /// <summary>Kept above and below the board in landscape.</summary>
    public const float BoardMarginY = 90f;

    /// <summary>Widest the HUD column's texts are laid out.</summary>
    public const float HudColumnMaxWidth = 700f;

    /// <summary>A HUD column this wide draws the HUD at its portrait size; a wider one draws it larger.</summary>
    public const float HudColumnMinWidth = 560f;

    private readonly record struct Placed(Node Node, Vector3 Position, Vector3 Scale, Vector2 Size)
    {
        public static Placed Of(Node node) => new(node, node.LocalPosition, node.LocalScale, node.Size);

        public void Restore()
        {
            Node.LocalPosition = Position;
            Node.LocalScale = Scale;
            Node.Size = Size;
        }
    }

    private readonly GamePlay _play;
    private readonly Effects.LineClearEffects _clearEffects;
    private readonly Vector2 _wordCentre;
    private readonly Node _hud, _board, _trays, _glow;
    private readonly Node? _countdown;
    private readonly Node[] _containers;
    private readonly Placed[] _portrait;
    private Arrangement? _shown;

    private PlayArrangement(Node screen, GamePlay play, Effects.LineClearEffects clearEffects)
    {
        _play = play;
        _clearEffects = clearEffects;
        _wordCentre = clearEffects.wordCentre;
        _hud = Part(screen, PlayTemplates.Parts.Hud);
        _board = Part(screen, PlayTemplates.Parts.Board);
        _trays = Part(screen, PlayTemplates.Parts.Trays);
        _glow = Part(screen, PlayTemplates.Parts.Glow);
        _countdown = screen.Find(PlayTemplates.Parts.Countdown);
        _containers = [.. _trays.Children.Where(c => c.Name.StartsWith("Container-", StringComparison.Ordinal))];
        Node[] moved = [_hud, .. _hud.Children, _board, _trays, .. _containers, _glow, .. _countdown is null ? [] : new[] { _countdown }];
        _portrait = [.. moved.Select(Placed.Of)];
    }

    /// <summary>Follows the canvas with the play screen from now on; built last, once every part is in place.</summary>
    public static PlayArrangement Attach(Node screen, GamePlay play, Effects.LineClearEffects clearEffects)
    {
        var arrangement = new PlayArrangement(screen, play, clearEffects);
        Arranged.On(screen, arrangement.Apply);
        return arrangement;
    }

    private static Node Part(Node screen, string name) =>
        screen.Find(name) ?? throw new InvalidOperationException($"The play screen has no {name} to arrange.");

    /// <summary>The board's scale and the width of each side column on a landscape canvas.</summary>
    public static (float BoardScale, float SideWidth) LandscapeGeometry(Vector2 canvas, Vector2 boardFrame, float trayWidth)
    {
        // As tall as the height allows, unless the two columns would then be narrower than a tray
        // at the board's scale (the trays grow with the board, so a held shape matches its cells).
        var byHeight = (canvas.Y - (2f * BoardMarginY)) / boardFrame.Y;
        var byWidth = (canvas.X - (4f * Margin)) / (boardFrame.X + (2f * trayWidth));
        var scale = MathF.Min(byHeight, byWidth);
        var side = (canvas.X - (boardFrame.X * scale)) / 2f;
        return (scale, side);
    }

    private void Apply(Vector2 canvas)
    {
        var arrangement = Arrangements.Of(canvas);
        var changed = _shown is { } shown && shown != arrangement;
        // A shape held across a change of arrangement would be dropped where its tray no longer is.
        if (changed) _play.PutBackHeldShape();
        _shown = arrangement;
        foreach (var placed in _portrait) placed.Restore();
        if (arrangement == Arrangement.Portrait) _clearEffects.wordCentre = _wordCentre;
        else LayOutLandscape(canvas);
        if (changed) _play.OnRearranged();
    }

    private void LayOutLandscape(Vector2 canvas)
    {
        var trayWidth = _containers.Length > 0 ? _containers[0].Size.X : 0f;
        var (k, side) = LandscapeGeometry(canvas, _board.Size, trayWidth);
        var column = side - (2f * Margin);
        var columnX = (_board.Size.X * k / 2f) + (side / 2f);
        var scale = new Vector3(k, k, 1f);

        _board.LocalPosition = Vector3.Zero;
        _board.LocalScale = scale;
        _glow.LocalPosition = Vector3.Zero;
        _glow.LocalScale = scale;
        _clearEffects.wordCentre = new Vector2(0, 40f * k);

        // The trays one above the other, as far apart as in the portrait row.
        _trays.LocalPosition = new Vector3(columnX, 0, 0);
        _trays.LocalScale = scale;
        _trays.Size = new Vector2(_trays.Size.Y, _trays.Size.X);
        var pitch = _containers.Length > 0 ? MathF.Abs(_portrait.First(p => p.Node == _containers[0]).Position.X) : 0f;
        for (var i = 0; i < _containers.Length; i++)
        {
            _containers[i].LocalPosition = new Vector3(0, ((_containers.Length - 1) / 2f - i) * pitch, 0);
        }

        // The HUD from the top of the board down: pause and mode, the score, the best, the round.
        // A wide column draws it larger, never larger than the board is drawn.
        var grow = MathF.Max(1f, MathF.Min(column / HudColumnMinWidth, k));
        var top = _board.Size.Y * k / 2f / grow;
        var width = MathF.Min(column, HudColumnMaxWidth) / grow;
        _hud.LocalPosition = new Vector3(-columnX, 0, 0);
        _hud.LocalScale = new Vector3(grow, grow, 1f);
        _hud.Size = new Vector2(width, canvas.Y / grow);
        Place(PlayTemplates.Parts.Pause, new Vector2((-width / 2f) + 60f, top - 60f));
        Place(PlayTemplates.Parts.ModeName, new Vector2(0, top - 200f), width);
        Place(PlayTemplates.Parts.Score, new Vector2(0, top - 340f), width);
        Place(PlayTemplates.Parts.BestIcon, new Vector2(-90f, top - 500f));
        Place(PlayTemplates.Parts.Best, new Vector2(40f, top - 502f));
        Place(PlayTemplates.Parts.RoundLabel, new Vector2(0, top - 640f), width);
        Place(PlayTemplates.Parts.Round, new Vector2(0, top - 700f), width);
        if (_countdown != null)
        {
            // Under the round, as wide as the column.
            var fit = MathF.Min(1f, column / _countdown.Size.X);
            _countdown.LocalPosition = new Vector3(-columnX, (top - 860f) * grow, 0);
            _countdown.LocalScale = new Vector3(fit, fit, 1f);
        }
    }

    private void Place(string name, Vector2 at, float? width = null)
    {
        var node = _hud.Find(name) ?? throw new InvalidOperationException($"The play screen's HUD has no {name} to arrange.");
        node.LocalPosition = new Vector3(at, 0);
        if (width is { } w) node.Size = new Vector2(w, node.Size.Y);
    }
}
