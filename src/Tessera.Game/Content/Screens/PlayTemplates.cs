/*
 * Builds the play screen's starting tree: the HUD with zero scores, an 8 by 8 board of empty cells
 * and three shape containers. GamePlayUI is put on the root first, because the pause button calls
 * it. Cells and containers are named by their index, such as Cell-0-7 and Container-2, and the
 * root is returned with all of it attached.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Screens;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Content.Screens;

/// <summary>The play screen. Until the board arrives it shows the empty board and the HUD.</summary>
public static class PlayTemplates
{
    public const int Rows = 8;
    public const int Columns = 8;
    public const float CellSize = 118f;

    public static Node GamePlay(World world)
    {
        var screen = new Node(world, "GamePlay") { Size = Ui.Canvas };
        var ui = screen.AddComponent<GamePlayUI>();
        Ui.Fill(screen, "Background", "bg");
        Ui.Image(screen, "Glow", "glow", new Vector2(0, 300), new Vector2(1500, 1500), "bg-glow");

        var hud = Ui.Image(screen, "Hud", "button-flat", new Vector2(0, 800), new Vector2(1000, 190), "hud", type: ImageType.Sliced).Node;
        Ui.Label(hud, "lbl-score", "txt-score", new Vector2(-300, 40), new Vector2(300, 60), 40f, "text-secondary");
        Ui.Label(hud, "txt-score-value", null, new Vector2(-300, -25), new Vector2(300, 90), 76f, "text-primary", bold: true, text: "0");
        Ui.Label(hud, "lbl-best", "txt-best-score", new Vector2(60, 40), new Vector2(300, 60), 40f, "text-secondary");
        Ui.Label(hud, "txt-best-value", null, new Vector2(60, -25), new Vector2(300, 90), 76f, "coin-text", bold: true, text: "0");
        Ui.IconButton(hud, "btn-pause", new Vector2(390, 0), 130, "accent-2", "icon-pause", ui.OnPauseButtonPressed);

        // 8 * 118 + 36 = 980, which fits the 1080 canvas. Both sides come from Columns, so the
        // board fits its cells only while Rows equals Columns.
        var boardSize = (Columns * CellSize) + 36f;
        var board = Ui.Image(screen, "Board", "panel", new Vector2(0, 120), new Vector2(boardSize, boardSize), "board",
            type: ImageType.Sliced).Node;
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                // Dividing by 2f keeps the half: column 0 lies at -3.5 * 118 = -413 and column 7
                // at 413. In y the row is subtracted, so row 0 is at the top.
                var x = ((c - ((Columns - 1) / 2f)) * CellSize);
                var y = (((Rows - 1) / 2f) - r) * CellSize;
                Ui.Image(board, $"Cell-{r}-{c}", "cell-empty", new Vector2(x, y), new Vector2(CellSize - 8, CellSize - 8), "cell-empty");
            }
        }

        var tray = Ui.Node(screen, "ShapeContainers", new Vector2(0, -700), new Vector2(1000, 300));
        // i - 1 centres the three at -330, 0 and 330, with 30 between them.
        for (var i = 0; i < 3; i++)
            Ui.Image(tray, $"Container-{i}", "button-flat", new Vector2((i - 1) * 330, 0), new Vector2(300, 280), "panel-alt",
                type: ImageType.Sliced);
        return screen;
    }
}
