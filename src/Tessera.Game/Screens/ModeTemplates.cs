using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Content;

namespace Tessera.Game.Screens;

/// <summary>The mode selection screen: a card per mode with its picture, name and a line about it.</summary>
public static class ModeTemplates
{
    private const float CardWidth = 780f;
    private const float CardHeight = 176f;
    private const float CardSpacing = 18f;
    private const float CardColumnGap = 40f;

    private sealed record ModeCard(GameMode Mode, string Icon, string ColorTag, Func<SelectMode, Action> Handler);

    private static readonly ModeCard[] Cards =
    [
        new(GameMode.CLASSIC, SpriteNames.IconStar, ColorTags.Accent, s => s.OnClassicButtonPressed),
        new(GameMode.TIMED, SpriteNames.IconTimer, ColorTags.Accent2, s => s.OnTimedButtonPressed),
        new(GameMode.BLAST, SpriteNames.IconBomb, ColorTags.Danger, s => s.OnBlastButtonPressed),
        new(GameMode.ADVANCE, SpriteNames.IconTrophy, ColorTags.ToggleOn, s => s.OnAdvanceButtonPressed),
        new(GameMode.CHALLENGE, SpriteNames.IconCrown, ColorTags.Title, s => s.OnChallengeButtonPressed),
    ];

    /// <summary>The picture that stands for a mode, on its card and in its help.</summary>
    public static string Icon(GameMode mode) => Cards.First(c => c.Mode == mode).Icon;

    /// <summary>The language tag of a mode's name: "txt-mode-classic" and so on.</summary>
    public static string NameTag(GameMode mode) => "txt-mode-" + mode.ToString().ToLowerInvariant();

    /// <summary>The language tag of a mode's one-line description.</summary>
    public static string DescriptionTag(GameMode mode) => NameTag(mode) + "-desc";

    public static Node SelectMode(World world)
    {
        var listHeight = (Cards.Length * CardHeight) + ((Cards.Length - 1) * CardSpacing);
        var windowSize = new Vector2(900, listHeight + 290);
        var (screen, window) = Ui.Dialog(world, ScreenNames.SelectMode, windowSize, "txt-select-mode");
        var select = screen.AddComponent<SelectMode>();
        Ui.CloseButton(window, select.OnCloseButtonPressed);

        var content = Ui.Node(window, "Content", new Vector2(0, -60), new Vector2(CardWidth, listHeight));
        content.AddComponent<VerticalLayout>().Spacing = CardSpacing;
        // A wide window: the cards two by two in the list's order, the last one centred under them.
        var columns = content.AddComponent<ColumnFlow>();
        columns.RowGap = CardSpacing;
        columns.ColumnGap = CardColumnGap;
        select.mainContent = content;
        foreach (var card in Cards) Card(content, card, card.Handler(select));
        content.GetComponent<VerticalLayout>()!.Arrange();
        TwoWay.On(screen, _ =>
        {
            var grid = ColumnFlow.SizeOf(Cards.Length, new Vector2(CardWidth, CardHeight), columns.Columns, CardColumnGap, CardSpacing);
            Ui.Reshape(window, new Vector2(grid.X + 120f, grid.Y + 290f));
            content.Size = grid;
            columns.Flow();
        });
        return screen;
    }

    private static void Card(Node content, ModeCard card, Action onClick)
    {
        var image = Ui.Image(content, Tessera.Game.Screens.SelectMode.ButtonName(card.Mode), SpriteNames.ButtonFlat, Vector2.Zero,
            new Vector2(CardWidth, CardHeight), ColorTags.PanelAlt, type: ImageType.Sliced, raycast: true);
        var button = image.Node.AddComponent<Button>();
        button.AddListener(onClick);
        if (card.Mode == GameMode.CLASSIC) FocusDefault.On(button);
        var badge = Ui.Image(image.Node, "Badge", SpriteNames.Circle, new Vector2((-CardWidth / 2f) + 85, 0), new Vector2(112, 112), card.ColorTag);
        Ui.Image(badge.Node, "Icon", card.Icon, Vector2.Zero, new Vector2(64, 64), ColorTags.IconOnAccent);
        const float textX = 75f;
        const float textWidth = CardWidth - 230f;
        Ui.Label(image.Node, "Name", NameTag(card.Mode), new Vector2(textX, 42), new Vector2(textWidth, 66), 52f, ColorTags.TextPrimary,
            bold: true, align: TextAlign.Left);
        var description = Ui.Label(image.Node, "Description", DescriptionTag(card.Mode), new Vector2(textX, -34),
            new Vector2(textWidth, 88), 33f, ColorTags.TextSecondary, align: TextAlign.Left);
        // Top-aligned, so one-line and two-line descriptions start at the same height under the name.
        description.VAlign = TextVAlign.Top;

        // A tag on the name's line while the mode has a game to continue; the longest names end well before it.
        var mark = Ui.Image(image.Node, "SavedMark", SpriteNames.Button, new Vector2((CardWidth / 2f) - 105, 44), new Vector2(180, 52), ColorTags.Accent,
            type: ImageType.Sliced);
        Ui.Label(mark.Node, "Label", "txt-mode-in-progress", new Vector2(0, 3), new Vector2(160, 44), 28f, ColorTags.TextOnAccent, bold: true);
        mark.Node.SetActive(false);
        var saved = image.Node.AddComponent<SavedGameMark>();
        saved.Mode = card.Mode;
        saved.mark = mark.Node;
    }
}
