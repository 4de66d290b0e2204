using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Resources;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;
using Tessera.Game.Tutorial;
using Tessera.Game.Content;

namespace Tessera.Game.Screens;

/// <summary>
/// The help screens, created from resources when they are needed: the tutorial's overlay with its
/// two hands, the powerup popup and the help of each mode.
/// </summary>
public static class TutorialTemplates
{
    public const string HandSprite = SpriteNames.Hand;

    /// <summary>The hand picture as drawn, and where its fingertip lies from the picture's centre.</summary>
    public static readonly Vector2 HandSize = new(190, 190);
    public static readonly Vector2 FingertipFromCentre = new(-17, 88);

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(StackManager.ScreenPathPrefix + HelpScreens.Classic, Overlay);
        resources.RegisterTemplate(StackManager.ScreenPathPrefix + HelpScreens.Powerups, PowerupsPopup);
        foreach (var mode in Enum.GetValues<GameMode>())
            if (InGameHelp.ModeHelpScreen(mode) is { } name)
                resources.RegisterTemplate(StackManager.ScreenPathPrefix + name, w => ModeHelp(w, mode));
    }

    /// <summary>The tutorial's overlay: a dimming backdrop that swallows taps, the step's instruction and the hands.</summary>
    public static Node Overlay(World world)
    {
        var screen = new Node(world, HelpScreens.Classic) { Size = Ui.Canvas };
        var group = screen.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var backdrop = Ui.Fill(screen, "BlackLay", ColorTags.Backdrop);
        backdrop.Node.AddComponent<HelpTapBlocker>();

        // Over the score, clear of the board and of the pause button in the corner.
        var card = Ui.Node(screen, InstructionName, new Vector2(75, 792), new Vector2(830, 236));
        var panel = Ui.Panel(card, "Panel", Vector2.Zero, card.Size).Node;
        var badge = Ui.Image(card, "Badge", SpriteNames.Circle, new Vector2(-335, 0), new Vector2(112, 112), ColorTags.Accent).Node;
        var glyph = Ui.Image(card, "Glyph", SpriteNames.IconHelp, new Vector2(-335, 0), new Vector2(64, 64), ColorTags.IconOnAccent).Node;
        var text = Ui.Label(card, "txt-instruction", HelpClassic.DragTextTag, new Vector2(60, 0), new Vector2(640, 200), 54f,
            ColorTags.TextPrimary, bold: true);

        var help = screen.AddComponent<HelpClassic>();
        help.overlayGroup = group;
        help.txtInstruction = text;
        help.handImage = Hand(screen, HelpScreens.DragHand, help);
        help.tapHandImage = Hand(screen, HelpScreens.TapHand, help);
        TwoWay.On(screen, canvas => LayOutInstructionBesideBoard(card, panel, badge, glyph, text.Node, canvas));
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The tutorial's card with the step's instruction.</summary>
    public const string InstructionName = "Instruction";

    /// <summary>Widest the instruction card is drawn beside the board.</summary>
    public const float InstructionMaxWidth = 760f;

    /// <summary>A column narrower than this holds the card's badge above its text rather than beside it.</summary>
    public const float InstructionRowMinWidth = 600f;

    private const float InstructionGap = 40f;

    /// <summary>
    /// On a wide window the board fills the height and the score sits in the column on its left:
    /// the card goes into that column, under the HUD (and the countdown of the timed modes), in the
    /// middle of the room left there, so it covers neither the board nor the trays on the right.
    /// </summary>
    private static void LayOutInstructionBesideBoard(Node card, Node panel, Node badge, Node glyph, Node text, Vector2 canvas)
    {
        var play = GamePlay.InstanceOrNull?.Node;
        var hud = play?.Find(PlayTemplates.Parts.Hud);
        if (play == null || hud == null) return;
        var half = hud.Size.X * hud.LossyScale.X / 2f;
        var (left, right) = (hud.Position.X - half, hud.Position.X + half);
        var hudBottom = canvas.Y / 2f;
        Node?[] parts = [.. hud.Children, play.Find(PlayTemplates.Parts.Countdown)];
        foreach (var part in parts)
        {
            if (part is not { ActiveInHierarchy: true }) continue;
            hudBottom = MathF.Min(hudBottom, part.Position.Y - (part.Size.Y * part.LossyScale.Y / 2f));
        }

        var width = MathF.Min(right - left, InstructionMaxWidth);
        Vector2 size;
        if (width >= InstructionRowMinWidth)
        {
            // The badge on the left, as in the tall layout, the text in the rest.
            size = new Vector2(width, 236);
            var badgeX = (-width / 2f) + 80f;
            badge.LocalPosition = glyph.LocalPosition = new Vector3(badgeX, 0, 0);
            text.LocalPosition = new Vector3(60f, 0, 0);
            text.Size = new Vector2(width - 190f, 200);
        }
        else
        {
            size = new Vector2(width, 430);
            badge.LocalPosition = glyph.LocalPosition = new Vector3(0, (size.Y / 2f) - 90f, 0);
            text.LocalPosition = new Vector3(0, -55f, 0);
            text.Size = new Vector2(width - 60f, 260);
        }
        Ui.GrowPanel(card, panel.Name, size - card.Size);
        card.Size = size;
        var floor = (-canvas.Y / 2f) + PlayArrangement.Margin;
        var room = hudBottom - InstructionGap - floor;
        var fit = MathF.Min(1f, room / size.Y);
        card.LocalScale = new Vector3(fit, fit, 1f);
        card.LocalPosition = new Vector3((left + right) / 2f, floor + (room / 2f), 0);
    }

    /// <summary>A hand on its own layer above the lifted cells, placed by its fingertip; it points anew when the window changes.</summary>
    private static Node Hand(Node parent, string name, HelpClassic help)
    {
        var hand = Ui.Node(parent, name, Vector2.Zero, new Vector2(1, 1));
        hand.AddComponent<Canvas>().SortOrder = HelpClassic.HandSortOrder;
        Ui.Image(hand, "Picture", HandSprite, -FingertipFromCentre, HandSize, color: Color.White);
        // Its own follower keeps the screen's portrait restore off it: the hand is placed by the steps.
        Arranged.On(hand, _ => help.FollowArrangement());
        hand.SetActive(false);
        return hand;
    }

    /// <summary>The powerup popup of the third step: what powerups do and where they come from.</summary>
    public static Node PowerupsPopup(World world)
    {
        var windowSize = new Vector2(900, 1120);
        var (screen, window) = Ui.Dialog(world, HelpScreens.Powerups, windowSize, "txt-powerups");
        var popup = screen.AddComponent<HelpPopup>();
        var close = Ui.CloseButton(window, popup.OnCloseButtonPressed).Node;

        // Three powerup blocks as the shapes carry them: a colour and the powerup's mark.
        (int Colour, ShapeInfo.Powerups Powerup)[] samples =
            [(4, ShapeInfo.Powerups.Doubler), (1, ShapeInfo.Powerups.Bomb), (3, ShapeInfo.Powerups.Flood)];
        for (var i = 0; i < samples.Length; i++)
        {
            var at = new Vector2((i - 1) * 170, 290);
            Ui.Image(window, "Block-" + i, samples[i].Colour.ToString(System.Globalization.CultureInfo.InvariantCulture), at,
                new Vector2(140, 140), color: Color.White);
            Ui.Image(window, "Mark-" + i, SpriteNames.Powerup((int)samples[i].Powerup), at, new Vector2(96, 96), color: Color.White);
        }

        Ui.Label(window, "txt-what", "txt-tutorial-powerups", new Vector2(0, 55), new Vector2(800, 270), 48f, ColorTags.TextPrimary);
        Ui.Image(window, "Coin", SpriteNames.Coin, new Vector2(-330, -190), new Vector2(96, 96), color: Color.White);
        var where = Ui.Label(window, "txt-where", "txt-tutorial-powerups-get", new Vector2(60, -190), new Vector2(660, 200), 42f,
            ColorTags.TextSecondary, align: TextAlign.Left);
        where.VAlign = TextVAlign.Middle;
        FocusDefault.On(Ui.Button(window, GotItName, new Vector2(0, -420), new Vector2(460, 150), ColorTags.Accent, "txt-got-it", popup.OnCloseButtonPressed));
        TwoWay.On(screen, _ => LayOutPowerupsWide(window, samples.Length));
        return screen;
    }

    /// <summary>The button that closes a help popup.</summary>
    public const string GotItName = "btn-got-it";

    /// <summary>The powerup popup on a wide canvas.</summary>
    public static readonly Vector2 WidePowerupsSize = new(1780, 960);

    /// <summary>Widest a mode's help is drawn on a wide canvas.</summary>
    public const float WideModeHelpWidth = 1780f;

    // Two columns of the portrait window's width, and where the columns' content begins under the title.
    private const float WideColumnX = 440f;
    private const float WideContentBelowTop = 210f;
    private const float WideButtonArea = 260f;

    /// <summary>Wider than tall: the powerup blocks on the left, drawn larger, what they do and where they come from on the right.</summary>
    private static void LayOutPowerupsWide(Node window, int blocks)
    {
        Ui.Reshape(window, WidePowerupsSize);
        var top = (WidePowerupsSize.Y / 2f) - WideContentBelowTop;
        const float grow = 1.4f;
        for (var i = 0; i < blocks; i++)
        {
            var at = new Vector3(-WideColumnX + ((i - ((blocks - 1) / 2f)) * 170f * grow), top - 245f, 0);
            foreach (var part in new[] { window.Find("Block-" + i), window.Find("Mark-" + i) })
            {
                if (part == null) continue;
                part.LocalPosition = at;
                part.LocalScale = new Vector3(grow, grow, 1f);
            }
        }
        Move(window, "txt-what", new Vector2(WideColumnX, top - 135f));
        Move(window, "Coin", new Vector2(WideColumnX - 330f, top - 390f));
        Move(window, "txt-where", new Vector2(WideColumnX + 60f, top - 390f));
        Move(window, GotItName, new Vector2(0, (-WidePowerupsSize.Y / 2f) + 125f));
    }

    private static void Move(Node window, string name, Vector2 to)
    {
        if (window.Find(name) is { } node) node.LocalPosition = new Vector3(to, 0);
    }

    /// <summary>The row of a mode's help that explains its clock.</summary>
    public const string ClockRuleName = "Rule-Clock";

    /// <summary>The row of a mode's help that explains its bomb marks, with one on a cell.</summary>
    public const string BombMarkRuleName = "Rule-BombMark";

    public const string ClockRuleTag = "txt-help-rule-clock";
    public const string BombMarkRuleTag = "txt-help-rule-bomb";

    /// <summary>The language tag of what a mode is about, at the top of its help.</summary>
    public static string ModeHelpBodyTag(GameMode mode) => "txt-help-" + mode.ToString().ToLowerInvariant();

    private const float RuleRowHeight = 260f;

    /// <summary>
    /// The help a mode shows the first time it is played: what the mode is about, then a row for
    /// each rule of its own, the clock and the bomb marks, as the mode's rules have them.
    /// </summary>
    public static Node ModeHelp(World world, GameMode mode)
    {
        var rules = new List<(string Name, string Tag, Action<Node> Picture)>();
        if (GameModeRules.HasCountdown(mode)) rules.Add((ClockRuleName, ClockRuleTag, ClockPicture));
        if (GameModeRules.HasBombs(mode)) rules.Add((BombMarkRuleName, BombMarkRuleTag, p => BombMarkPicture(p, 132f)));

        var windowSize = new Vector2(900, 785 + (rules.Count * RuleRowHeight));
        var top = windowSize.Y / 2f;
        var (screen, window) = Ui.Dialog(world, InGameHelp.ModeHelpScreen(mode)!, windowSize, ModeTemplates.NameTag(mode));
        var popup = screen.AddComponent<HelpPopup>();
        var close = Ui.CloseButton(window, popup.OnCloseButtonPressed).Node;
        Ui.Image(window, "Badge", SpriteNames.Circle, new Vector2(0, top - 270), new Vector2(150, 150), ColorTags.Accent);
        Ui.Image(window, "Glyph", ModeTemplates.Icon(mode), new Vector2(0, top - 270), new Vector2(88, 88), ColorTags.IconOnAccent);
        Ui.Label(window, "txt-body", ModeHelpBodyTag(mode), new Vector2(0, top - 440), new Vector2(780, 170), 48f, ColorTags.TextPrimary);

        for (var i = 0; i < rules.Count; i++)
        {
            var (name, tag, picture) = rules[i];
            var row = Ui.Image(window, name, SpriteNames.ButtonFlat, new Vector2(0, top - 555 - (RuleRowHeight * (i + 0.5f))),
                new Vector2(800, RuleRowHeight - 20), ColorTags.PanelAlt, type: ImageType.Sliced).Node;
            var holder = Ui.Node(row, "Picture", new Vector2(-305, 0), new Vector2(150, 150));
            picture(holder);
            var text = Ui.Label(row, "Text", tag, new Vector2(85, 0), new Vector2(590, RuleRowHeight - 44), 34f, ColorTags.TextPrimary,
                align: TextAlign.Left);
            text.VAlign = TextVAlign.Middle;
        }

        FocusDefault.On(Ui.Button(window, GotItName, new Vector2(0, -top + 125), new Vector2(460, 150), ColorTags.Accent, "txt-got-it", popup.OnCloseButtonPressed));
        // Without rules of its own the help is a short dialog already, and stays one.
        if (rules.Count > 0) TwoWay.On(screen, _ => LayOutModeHelpWide(window, [.. rules.Select(r => r.Name)]));
        return screen;
    }

    /// <summary>Wider than tall: what the mode is about on the left under its badge, its rules' rows on the right.</summary>
    private static void LayOutModeHelpWide(Node window, string[] rules)
    {
        const float left = 355f;
        var content = MathF.Max(left, rules.Length * RuleRowHeight);
        var size = new Vector2(WideModeHelpWidth, WideContentBelowTop + content + WideButtonArea);
        Ui.Reshape(window, size);
        var top = (size.Y / 2f) - WideContentBelowTop;
        // The left column in the middle of the rules' height.
        var leftTop = top - ((content - left) / 2f);
        Move(window, "Badge", new Vector2(-WideColumnX, leftTop - 75f));
        Move(window, "Glyph", new Vector2(-WideColumnX, leftTop - 75f));
        Move(window, "txt-body", new Vector2(-WideColumnX, leftTop - 255f));
        for (var i = 0; i < rules.Length; i++) Move(window, rules[i], new Vector2(WideColumnX, top - (RuleRowHeight * (i + 0.5f))));
        Move(window, GotItName, new Vector2(0, (-size.Y / 2f) + 125f));
    }

    private static void ClockPicture(Node holder)
    {
        Ui.Image(holder, "Badge", SpriteNames.Circle, Vector2.Zero, new Vector2(132, 132), ColorTags.Accent2);
        Ui.Image(holder, "Glyph", SpriteNames.IconTimer, Vector2.Zero, new Vector2(76, 76), ColorTags.IconOnAccent);
    }

    /// <summary>An empty cell with a bomb mark on it, breathing as it does on the board.</summary>
    public static Node BombMarkPicture(Node holder, float cell)
    {
        Ui.Image(holder, "Cell", SpriteNames.CellEmpty, Vector2.Zero, new Vector2(cell, cell), ColorTags.CellEmpty);
        var icon = PowerupIcons.Icon(holder.World, (int)ShapeInfo.Powerups.Bomb);
        icon.Size = new Vector2(cell * 0.72f, cell * 0.72f);
        icon.SetParent(holder);
        icon.LocalPosition = Vector3.Zero;
        BombMarkPulse.Attach(icon);
        return icon;
    }
}
