/*
 * Builds the node tree of the fortune wheel screen and wires it to the CustomFortuneWheelManager
 * that runs it. FortuneWheel creates the manager first, because the builders after it store nodes,
 * buttons and texts in its fields and bind its methods as handlers. BuildSpinner makes the turning
 * screen and calls BuildDisc, which walks Prizes once and produces both the picture of a sector
 * and the data the manager receives for it. BuildRewardPanel makes the panel for a won prize. The
 * tree is handed back hidden, with the root, the backdrop and the reward panel inactive. On a wide
 * canvas SpinnerLandscape moves the same nodes by name instead of building others.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;

namespace Tessera.Game.Screens;

/// <summary>
/// The fortune wheel on the 1080 × 1920 canvas (y up, origin at the centre): the disc with its
/// prizes, the pointer, the spin buttons, the countdown and the reward panel.
/// </summary>
public static class FortuneWheelTemplates
{
    public const string WheelName = ScreenNames.FortuneWheel;

    /// <summary>Four hours between free turns.</summary>
    public const int FreeTurnHours = 4;

    public const string CoinsTextTag = "txt-wheel-coins";
    public const string CoinSprite = SpriteNames.Coin;

    /// <summary>
    /// The disc's radius is half of this, 410, and the wedges, the rim and the pointer are sized or
    /// placed from it.
    /// </summary>
    private const float DiscDiameter = 820f;
    /// <summary>
    /// Distance from the disc's centre to the middle of a prize. With the 200-unit prize box, a
    /// prize spans about 168 to 368 along its sector's middle line, which keeps it inside the
    /// radius of 410.
    /// </summary>
    private const float PrizeRadius = 268f;
    private static readonly Vector2 WheelCentre = new(0, 40);

    /// <summary>One sector's prize and weight, in wheel order (clockwise from the pointer).</summary>
    public readonly record struct SectorPrize(bool IsPowerup, int Value, int Weight, Color Colour);

    /// <summary>
    /// Mostly coins: small amounts often, 1000 rarely; three powerups rarely. The weights add up
    /// to 840, so a spin pays about 119 coins, and a powerup about one spin in eight.
    /// </summary>
    public static readonly SectorPrize[] Prizes =
    [
        new(false, 100, 200, Color.FromHex(0xE0393E)),
        new(true, (int)ShapeInfo.Powerups.Bomb, 40, Color.FromHex(0x2C7BE5)),
        new(false, 200, 120, Color.FromHex(0xEE8A12)),
        new(true, (int)ShapeInfo.Powerups.Flood, 30, Color.FromHex(0x7A3FD1)),
        new(false, 50, 240, Color.FromHex(0x1E9E8A)),
        new(false, 1000, 20, Color.FromHex(0xD4A017)),
        new(false, 150, 160, Color.FromHex(0xD23D86)),
        new(true, (int)ShapeInfo.Powerups.Quake, 30, Color.FromHex(0x2F9D47)),
    ];

    /// <summary>
    /// Also the colour of the hub and its star, so the centre matches the rim.
    /// </summary>
    private static readonly Color Rim = Color.FromHex(0xF2B632);
    private static readonly Color DiscBase = Color.FromHex(0x141A33);
    private static readonly Color PrizeOutline = new(0.04f, 0.05f, 0.12f, 0.6f);

    /// <summary>The sprite of a powerup's icon, on the disc.</summary>
    public static string PowerupSprite(int id) => SpriteNames.Powerup(id);

    /// <summary>The powerup's large picture, for the reward panel.</summary>
    public static string PowerupPicture(int id) => SpriteNames.PowerupActivation(id);

    /// <summary>
    /// Returns the wheel's top node. That node is not deactivated here; only its content is, so the
    /// manager on it is not switched off together with the visuals.
    /// </summary>
    public static Node FortuneWheel(World world)
    {
        var wheelNode = new Node(world, WheelName) { Size = Ui.Canvas };
        var wheel = wheelNode.AddComponent<CustomFortuneWheelManager>();
        // The three parts together make the full wait, here 4:00:00; minutes and seconds are set
        // to zero explicitly so that FreeTurnHours alone decides it.
        wheel.TimerMaxHours = FreeTurnHours;
        wheel.TimerMaxMinutes = 0;
        wheel.TimerMaxSeconds = 0;

        // A child of the wheel node and not of the root, so moving or scaling the root leaves the
        // backdrop where it is.
        var backdrop = Ui.Fill(wheelNode, "BlackLay", ColorTags.Backdrop).Node;
        backdrop.SetActive(false);
        wheel.backdrop = backdrop;

        // Parent of both the spinner and the reward panel, so one switch, position or scale acts
        // on the two together.
        var root = Ui.Node(wheelNode, "Root", Vector2.Zero, Ui.Canvas);
        wheel.rootObject = root;
        var spinner = Ui.Node(root, "Spinner", Vector2.Zero, Ui.Canvas);
        wheel.spinnerRootObject = spinner;
        BuildSpinner(spinner, wheel);
        // Built active and switched off on the next line, because the spinner is what the root
        // shows first.
        wheel.rewardRootObject = BuildRewardPanel(root, wheel);
        wheel.rewardRootObject.SetActive(false);
        root.SetActive(false);
        // The resting place the manager defines for a hidden wheel; the root has to start there as
        // well as inactive.
        root.Position = CustomFortuneWheelManager.HiddenPosition;
        return wheelNode;
    }

    /// <summary>
    /// Fills the manager's button, text and timer fields as it goes. The node names given here are
    /// the ones SpinnerLandscape looks up, so renaming a node means changing both methods.
    /// </summary>
    private static void BuildSpinner(Node spinner, CustomFortuneWheelManager wheel)
    {
        // Centred at y 30 and 1860 high, the panel runs from -900 up to 960, the top edge of the
        // canvas, and leaves 20 units free at each side.
        Ui.Panel(spinner, "Panel", new Vector2(0, 30), new Vector2(1040, 1860));
        Ui.Label(spinner, "Title", "txt-fortune-wheel", new Vector2(0, 820), new Vector2(700, 130), 92f, ColorTags.Title, bold: true);
        var close = Ui.IconButton(spinner, "btn-close", new Vector2(440, 820), 110, ColorTags.Danger, SpriteNames.IconClose, wheel.OnCloseButtonPressed);
        close.Node.AddComponent<CanvasGroup>();
        FocusNotFirst.On(close);
        wheel.CloseButton = close;

        // The player's balance, which a paid turn is taken from.
        var pill = Ui.Image(spinner, "Coins", SpriteNames.ButtonFlat, new Vector2(0, 665), new Vector2(380, 104), ColorTags.PanelAlt, type: ImageType.Sliced);
        Ui.Image(pill.Node, "Coin", CoinSprite, new Vector2(-130, 0), new Vector2(80, 80), color: Color.White);
        wheel.CurrentCoinsText = Ui.Label(pill.Node, "txt-coins", null, new Vector2(40, 3), new Vector2(240, 84), 60f, ColorTags.CoinText,
            bold: true, align: TextAlign.Left);
        // Sits just right of the balance: the pill ends at x 190 and this label begins at 200. It
        // starts hidden and is given to the manager to show.
        var delta = Ui.Label(spinner, "txt-delta-coins", null, new Vector2(300, 665), new Vector2(200, 84), 60f, ColorTags.Danger, bold: true,
            align: TextAlign.Left);
        delta.Node.SetActive(false);
        wheel.DeltaCoinsText = delta;

        BuildDisc(spinner, wheel);

        // The free and the paid button share one place, size and click handler, so only one should
        // be active at a time. The free one starts active, the paid one is switched off below.
        var free = Ui.Button(spinner, "btn-free-spin", new Vector2(0, -560), new Vector2(620, 170), ColorTags.Accent, "txt-free-spin",
            wheel.TurnWheelButtonClick, icon: SpriteNames.IconWheel, fontSize: 72f);
        free.Node.AddComponent<CanvasGroup>();
        FocusDefault.On(free, 1);
        wheel.FreeTurnButton = free;

        var paid = Ui.Button(spinner, "btn-paid-spin", new Vector2(0, -560), new Vector2(620, 170), ColorTags.Accent2, null,
            wheel.TurnWheelButtonClick);
        paid.Node.AddComponent<CanvasGroup>();
        FocusDefault.On(paid, 1);
        Ui.Label(paid.Node, "Label", "txt-spin", new Vector2(-95, 6), new Vector2(330, 120), 72f, ColorTags.TextOnAccent, bold: true);
        var price = Ui.Image(paid.Node, "Price", SpriteNames.ButtonFlat, new Vector2(175, 0), new Vector2(210, 110), color: new Color(0f, 0f, 0f, 0.22f),
            type: ImageType.Sliced);
        Ui.Image(price.Node, "Coin", CoinSprite, new Vector2(-62, 0), new Vector2(66, 66), color: Color.White);
        // The price is written once, from TurnCost as it stands while the screen is built; a later
        // change of TurnCost does not reach this label by itself.
        Ui.Label(price.Node, "Cost", null, new Vector2(30, 3), new Vector2(120, 80), 56f, ColorTags.TextOnAccent, bold: true,
            text: wheel.TurnCost.ToString(CultureInfo.InvariantCulture));
        paid.Node.SetActive(false);
        wheel.PaidTurnButton = paid;

        var timer = Ui.Node(spinner, "NextTurnTimer", new Vector2(0, -735), new Vector2(800, 150));
        // The manager keeps this label as a node, to switch it on or off, whereas it keeps the
        // countdown as a text whose content changes.
        wheel.NextTurnLabel = Ui.Label(timer, "txt-next-free-spin", "txt-next-free-spin", new Vector2(0, 38), new Vector2(800, 64), 44f,
            ColorTags.TextSecondary).Node;
        var countdown = Ui.Label(timer, "txt-countdown", null, new Vector2(0, -30), new Vector2(600, 80), 64f, ColorTags.TextPrimary, bold: true);
        countdown.Node.AddComponent<LocalizedText>();
        wheel.NextTurnTimerWrapper = timer;
        wheel.NextFreeTurnTimerText = countdown;

        // On the spinner, not on the root: the root's place and scale are the wheel's show and hide.
        TwoWay.On(spinner, _ => SpinnerLandscape(spinner));
    }

    /// <summary>The wheel's panel on a wide canvas; no wider than this, so it fits the narrowest one.</summary>
    public static readonly Vector2 LandscapePanelSize = new(2120, 1320);

    /// <summary>
    /// The wheel on a wide canvas: the disc and its pointer on the left, the balance, the spin
    /// button and the countdown on the right, the title across the top.
    /// </summary>
    private static void SpinnerLandscape(Node spinner)
    {
        // Half of 2120 × 1320 is 1060 × 660, which puts the title at y 550 and the close button at
        // (960, 560), measured from the panel's centre.
        var size = LandscapePanelSize;
        var half = size / 2f;
        // The shadow is 60 larger than the panel in each direction, so 30 stick out per side, and
        // it is shifted 18 down.
        EconomyTemplates.Resize(spinner, Ui.DialogParts.Shadow, new Vector2(0, -18), size + new Vector2(60, 60));
        EconomyTemplates.Resize(spinner, Ui.DialogParts.Panel, Vector2.Zero, size);
        EconomyTemplates.Place(spinner, Ui.DialogParts.Title, new Vector2(0, half.Y - 110));
        EconomyTemplates.Place(spinner, Ui.DialogParts.Close, new Vector2(half.X - 100, half.Y - 100));

        // Centre of the right column. The 900-wide wheel at x -470 ends at -20 and the 620-wide
        // spin buttons begin at 250, so the two columns do not touch.
        const float right = 560f;
        EconomyTemplates.Place(spinner, "Wheel", new Vector2(-470, -50));
        EconomyTemplates.Place(spinner, "Coins", new Vector2(right, 250));
        // The same 300 offset from the balance as in the upright layout, which keeps the gap of 10
        // between them.
        EconomyTemplates.Place(spinner, "txt-delta-coins", new Vector2(right + 300, 250));
        EconomyTemplates.Place(spinner, "btn-free-spin", new Vector2(right, -50));
        // Moved to the same spot as the free button, since either of the two may be the active
        // one.
        EconomyTemplates.Place(spinner, "btn-paid-spin", new Vector2(right, -50));
        EconomyTemplates.Place(spinner, "NextTurnTimer", new Vector2(right, -270));
    }

    /// <summary>The rim, the turning disc with one coloured sector and prize each, the hub and the pointer.</summary>
    private static void BuildDisc(Node spinner, CustomFortuneWheelManager wheel)
    {
        // 80 wider than the disc, so the rim shows as a ring 40 wide around it.
        var holder = Ui.Node(spinner, "Wheel", WheelCentre, new Vector2(DiscDiameter + 80, DiscDiameter + 80));
        Ui.Image(holder, "Glow", SpriteNames.Glow, Vector2.Zero, new Vector2(1150, 1150), ColorTags.BgGlow);
        Ui.Image(holder, "Rim", SpriteNames.WheelRim, Vector2.Zero, new Vector2(DiscDiameter + 80, DiscDiameter + 80), color: Rim);

        // Only what hangs on this node turns with the wheel: the base, the wedges and the prizes.
        // The glow, rim, hub and pointer belong to the holder and stand still.
        var disc = Ui.Node(holder, "Circle", Vector2.Zero, new Vector2(DiscDiameter, DiscDiameter));
        wheel.Circle = disc;
        Ui.Image(disc, "Base", SpriteNames.Circle, Vector2.Zero, new Vector2(DiscDiameter, DiscDiameter), color: DiscBase);

        var count = Prizes.Length;
        // Whole-number division: 8 prizes give 45 degrees. The wedge size below is fixed to an
        // eighth of the disc, so another number of prizes needs a new wedge sprite and size, and a
        // count that divides 360 evenly.
        var sectorAngle = 360 / count;
        var radius = DiscDiameter / 2f;
        // A sector sprite is the wedge of one eighth of the disc, its tip at the bottom centre.
        var wedgeSize = new Vector2(2f * radius * MathF.Sin(MathF.PI / 8f), radius);
        var sectors = new CustomFortuneWheelSector[count];
        for (var k = 0; k < count; k++)
        {
            var prize = Prizes[k];
            // Sector k lies clockwise from the pointer, so turning the disc by the middle of sector
            // k brings that middle under the pointer.
            var middle = 90f - ((k + 0.5f) * sectorAngle);
            // Angles count anticlockwise from the right, with y up. Sector 0 has its middle at 90
            // - 22.5 = 67.5 degrees, just right of the top; sector 1 follows at 22.5.
            var direction = new Vector2(MathF.Cos(middle * MathF.PI / 180f), MathF.Sin(middle * MathF.PI / 180f));
            // The wedge is about 314 × 410. Placing its centre half a radius out puts its tip on
            // the disc's centre.
            var wedge = Ui.Image(disc, $"Sector-{k}", SpriteNames.WheelSector, direction * (radius / 2f), wedgeSize, color: prize.Colour);
            // The sprite points straight up, which is 90 degrees, so only the difference is
            // turned: -22.5 for sector 0, -67.5 for sector 1.
            wedge.Node.LocalRotation = middle - 90f;
            BuildPrize(disc, k, prize, direction * PrizeRadius);
            // The index must stay that of Prizes, or the manager would pay a different prize from
            // the one drawn under the pointer.
            sectors[k] = Sector(wheel, prize);
        }
        wheel.Sectors = sectors;

        Ui.Image(holder, "Hub", SpriteNames.Circle, Vector2.Zero, new Vector2(150, 150), color: Rim);
        Ui.Image(holder, "HubCentre", SpriteNames.Circle, Vector2.Zero, new Vector2(104, 104), color: DiscBase);
        Ui.Image(holder, "HubStar", SpriteNames.IconStar, Vector2.Zero, new Vector2(64, 64), color: Rim);
        // Centred 20 beyond the disc's edge, straight above the centre, which is the direction
        // from which the sectors are counted.
        Ui.Image(holder, "Pointer", SpriteNames.WheelPointer, new Vector2(0, radius + 20), new Vector2(120, 150), ColorTags.Danger);
    }

    /// <summary>
    /// Draws a powerup as an icon on a pale badge, and coins as a coin above the amount. The node
    /// gets no rotation of its own here, unlike the wedge behind it.
    /// </summary>
    private static void BuildPrize(Node disc, int k, SectorPrize prize, Vector2 position)
    {
        var node = Ui.Node(disc, $"Prize-{k}", position, new Vector2(200, 200));
        node.AddComponent<FortuneWheelPrize>();
        if (prize.IsPowerup)
        {
            Ui.Image(node, "Badge", SpriteNames.Circle, Vector2.Zero, new Vector2(150, 150), color: new Color(1f, 1f, 1f, 0.92f));
            Ui.Image(node, "Icon", PowerupSprite(prize.Value), Vector2.Zero, new Vector2(116, 116), color: Color.White);
            return;
        }
        Ui.Image(node, "Coin", CoinSprite, new Vector2(0, 42), new Vector2(84, 84), color: Color.White);
        var amount = Ui.Label(node, "Amount", null, new Vector2(0, -42), new Vector2(200, 84), 68f, bold: true,
            text: prize.Value.ToString(CultureInfo.InvariantCulture));
        // Fixed white over every sector colour, in either theme.
        amount.Node.RemoveComponent(amount.Node.GetComponent<UIFontColor>()!);
        amount.Color = Color.White;
        amount.Outline = PrizeOutline;
    }

    /// <summary>
    /// Turns a table entry into the manager's sector. RewardValue is a coin amount or a powerup id,
    /// and only the callback chosen in the same branch tells which, so value, texts and callback
    /// must be changed together.
    /// </summary>
    private static CustomFortuneWheelSector Sector(CustomFortuneWheelManager wheel, SectorPrize prize)
    {
        var sector = new CustomFortuneWheelSector { RewardValue = prize.Value, Probability = prize.Weight };
        if (prize.IsPowerup)
        {
            sector.RewardSprite = PowerupPicture(prize.Value);
            sector.RewardText = PowerupPopup.LOCALE_POWERUP_NAME_PREFIX + prize.Value.ToString(CultureInfo.InvariantCulture);
            sector.RewardCallback = wheel.RewardPowerup;
        }
        else
        {
            sector.RewardSprite = CoinSprite;
            sector.RewardText = CoinsTextTag;
            sector.RewardCallback = wheel.RewardCoins;
        }
        return sector;
    }

    private static Node BuildRewardPanel(Node root, CustomFortuneWheelManager wheel)
    {
        var size = new Vector2(1000, 1160);
        var panel = Ui.Node(root, "Reward", Vector2.Zero, size);
        Ui.Panel(panel, "Panel", Vector2.Zero, size);
        Ui.Label(panel, "Title", "txt-you-won", new Vector2(0, 445), new Vector2(880, 130), 100f, ColorTags.Title, bold: true);
        Ui.Image(panel, "Glow", SpriteNames.Glow, new Vector2(0, 140), new Vector2(640, 640), ColorTags.BgGlow);
        // The coin is only the starting picture; the manager holds this image and the text below
        // it to fill them for the prize won.
        wheel.rewardImage = Ui.Image(panel, "imgReward", CoinSprite, new Vector2(0, 140), new Vector2(360, 360), color: Color.White);
        wheel.rewardText = Ui.Label(panel, "txtReward", null, new Vector2(0, -165), new Vector2(880, 130), 96f, ColorTags.TextPrimary, bold: true);
        // The panel's one button, used for coins as well as powerups despite the handler's name.
        FocusDefault.On(Ui.Button(panel, "btn-collect", new Vector2(0, -425), new Vector2(640, 180), ColorTags.Accent, "txt-collect",
            wheel.HideRewardAcceptPowerup, icon: SpriteNames.IconCheck, fontSize: 80f), 2);
        return panel;
    }
}
