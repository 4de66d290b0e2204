/*
 * Builds the node trees of the coin counter, the game-over screen and the powerup menu. Each
 * screen builder creates the nodes, adds the component that runs the screen, and hands it the
 * nodes and texts it works with. Pieces needed later, such as cards, slots, popup and sparkles,
 * are passed as functions that make a new node when called. The two full screens are laid out for
 * portrait, then register a landscape arrangement that finds the same nodes by name, so names and
 * both layouts must change together.
 */
using System.Numerics;
using System.Text;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;

namespace Tessera.Game.Screens;

/// <summary>
/// The coin counter, the game-over screen and the powerup menu with its entries, slots, detail
/// popup and help, on the 1080 × 1920 canvas (y up, origin at the centre).
/// </summary>
public static class EconomyTemplates
{
    public const string PowerupSelectName = ScreenNames.PowerupSelect;
    public const string PowerupPopupName = ScreenNames.PowerupPopup;
    public const string PowerupMenuHelpName = ScreenNames.PowerupMenuHelp;

    /// <summary>
    /// Four cards and three gaps of 24 make 4 × 212 + 3 × 24 = 920, exactly the width of the
    /// options list, so a wider card needs a wider list in both layouts.
    /// </summary>
    private static readonly Vector2 OptionSize = new(212, 250);
    /// <summary>
    /// The slots and the places drawn behind them both use this size with a gap of 40, which puts
    /// neighbouring centres 230 apart. Three of them take 650 of the list's 660.
    /// </summary>
    private static readonly Vector2 SlotSize = new(190, 190);

    // ---- coin counter ------------------------------------------------------------------------

    /// <summary>A pill with the coin and the balance, counting to every new balance.</summary>
    public static CoinBalance CoinCounter(Node parent, string name, Vector2 position)
    {
        // The landscape arrangements look the pill up by the name given here, so callers on those
        // screens have to keep passing "CoinBalance".
        var pill = Ui.Image(parent, name, SpriteNames.ButtonFlat, position, new Vector2(340, 100), ColorTags.PanelAlt, type: ImageType.Sliced);
        Ui.Image(pill.Node, "Coin", SpriteNames.Coin, new Vector2(-118, 0), new Vector2(78, 78), color: Color.White);
        // Left-aligned so that the number starts beside the coin whatever its length: the coin's
        // box ends at x = -79 and the text's box begins at -72.
        var text = Ui.Label(pill.Node, "txt-coin-balance", null, new Vector2(38, 3), new Vector2(220, 80), 58f, ColorTags.CoinText,
            bold: true, align: TextAlign.Left);
        var counter = pill.Node.AddComponent<CoinBalance>();
        counter.txtCoinBalance = text;
        return counter;
    }

    // ---- game over ---------------------------------------------------------------------------

    public static Node GameOver(World world)
    {
        var screen = new Node(world, ScreenNames.GameOver) { Size = Ui.Canvas };
        Ui.Fill(screen, "Background", ColorTags.Bg);
        Ui.Image(screen, "Glow", SpriteNames.Glow, new Vector2(0, 420), new Vector2(1500, 1300), ColorTags.BgGlow);
        // The background and the large glow hang from the screen and the rest from this window, so
        // the opening movement shifts the content while the backdrop stays still.
        var window = Ui.Node(screen, "Window", Vector2.Zero, Ui.Canvas);
        // RiseIn looks for this group on the window to fade it; without one the window would only
        // slide.
        window.AddComponent<CanvasGroup>();
        window.AddComponent<Animator>().AddClip("Open", RiseIn);
        var popup = screen.AddComponent<PopupAnimation>();
        popup.WindowContent = window;
        popup.AnimateOnDestroy = false;

        // Added before the controls are built, because the buttons below bind their handlers to
        // this component and the labels are stored in its fields as they are made.
        var gameOver = screen.AddComponent<GameOver>();
        CoinCounter(window, "CoinBalance", new Vector2(330, 850));
        Ui.Label(window, "Title", "txt-game-over", new Vector2(0, 700), new Vector2(900, 130), 100f, ColorTags.Title, bold: true);

        Ui.Image(window, "GradeGlow", SpriteNames.Glow, new Vector2(0, 400), new Vector2(620, 620), ColorTags.BgGlow);
        gameOver.imgGrade = Ui.Image(window, "imgGrade", SpriteNames.GradeC, new Vector2(0, 400), new Vector2(380, 380), color: Color.White);
        // The method itself is handed over, not a node, so each call makes another sparkle.
        gameOver.gradeFxTemplate = GradeFx;
        gameOver.txtTitle = Ui.Label(window, "txtTitle", "txt-grade-c", new Vector2(0, 140), new Vector2(900, 130), 104f, ColorTags.Title,
            bold: true, text: "CASUAL");

        var cardSize = new Vector2(880, 480);
        Ui.Panel(window, "ScoreCard", new Vector2(0, -190), cardSize);
        // An invisible node over the panel, with the same centre and size, carries the card's
        // contents. Panel and contents are siblings, so whatever moves one must move the other,
        // and the panel's shadow with them.
        var card = Ui.Node(window, "Card", new Vector2(0, -190), cardSize);
        gameOver.lblScore = Ui.Label(card, "lbl-score", "txt-score", new Vector2(0, 175), new Vector2(700, 60), 44f, ColorTags.TextSecondary).Node;
        gameOver.newBestBadge = NewBestRibbon(card, new Vector2(0, 178));
        gameOver.txtScore = Ui.Label(card, "txtScore", null, new Vector2(0, 88), new Vector2(800, 148), 124f, ColorTags.TextPrimary,
            bold: true, text: "0");
        Ui.Image(card, "Divider", SpriteNames.Pixel, new Vector2(0, -8), new Vector2(760, 3), ColorTags.Divider);

        // Two columns, each centred: icon, label, value. Labels of any length stay clear of the icons.
        Ui.Image(card, "BestIcon", SpriteNames.IconCrown, new Vector2(-220, -60), new Vector2(56, 56), ColorTags.CoinText);
        Ui.Label(card, "lbl-best", "txt-best", new Vector2(-220, -112), new Vector2(380, 52), 40f, ColorTags.TextSecondary);
        gameOver.txtBestScore = Ui.Label(card, "txtBestScore", null, new Vector2(-220, -176), new Vector2(380, 80), 64f, ColorTags.TextPrimary,
            bold: true, text: "0");
        Ui.Image(card, "CoinIcon", SpriteNames.Coin, new Vector2(220, -60), new Vector2(58, 58), color: Color.White);
        Ui.Label(card, "lbl-coins", "txt-coins-earned", new Vector2(220, -112), new Vector2(380, 52), 40f, ColorTags.TextSecondary);
        gameOver.txtCoinReward = Ui.Label(card, "txtCoinReward", null, new Vector2(220, -176), new Vector2(380, 80), 64f, ColorTags.CoinText,
            bold: true, text: "0");

        // Home first: after the very first game the replay button is hidden and leaves no hole above.
        FocusDefault.On(Ui.Button(window, "btn-home", new Vector2(0, -565), new Vector2(640, 160), ColorTags.Accent2, "txt-home",
            gameOver.OnHomeButtonPressed, icon: SpriteNames.IconHome, fontSize: 68f));
        gameOver.btnReplay = Ui.Button(window, "btn-replay", new Vector2(0, -750), new Vector2(640, 160), ColorTags.Accent, "txt-replay",
            gameOver.OnReplayButtonPressed, icon: SpriteNames.IconRestart, fontSize: 68f);
        FocusDefault.On(gameOver.btnReplay, 1);

        // Under the card: how this score stands among the mode's games, and in the corner opposite
        // the purse the way to all of them.
        gameOver.txtStanding = Ui.Label(window, "txtStanding", null, new Vector2(0, -458), new Vector2(880, 50), 30f, ColorTags.TextSecondary);
        Ui.IconButton(window, "btn-statistics", new Vector2(-400, 850), 120, ColorTags.Accent2, SpriteNames.IconChart, gameOver.OnStatisticsButtonPressed);

        // Registered after the whole tree is built, since the arrangement looks its nodes up by
        // name and throws when one is missing.
        TwoWay.On(screen, canvas => GameOverLandscape(screen, canvas));
        // The screen is handed back inactive, so whoever asked for it has to activate it to show
        // it.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>How far the centre of each of the game-over screen's two columns is from the middle.</summary>
    public const float GameOverColumnOffset = 560f;

    /// <summary>
    /// The game-over screen on a wide canvas: the grade, its glow and its sparkles in a column on
    /// the left; the score card and the buttons on the right; the title across the top and the
    /// balance in the top-right corner, where the coins earned arrive.
    /// </summary>
    private static void GameOverLandscape(Node screen, Vector2 canvas)
    {
        var window = screen.Find("Window")!;
        // The columns sit at a fixed distance from the middle whatever the canvas width. The
        // 880-wide score card therefore covers x = 120 to 1000, and the 620-wide grade glow -870
        // to -250.
        const float left = -GameOverColumnOffset, right = GameOverColumnOffset;
        Place(screen, "Glow", new Vector2(left, 60));
        Place(window, "Title", new Vector2(0, 640));
        // Measured from the canvas edge, unlike the columns: the pill is 340 wide, so a centre 260
        // inside leaves a margin of 90 on any width. On a canvas 2400 wide the centre is at x =
        // 940.
        Place(window, "CoinBalance", new Vector2((canvas.X / 2f) - 260, 850));
        Place(window, "GradeGlow", new Vector2(left, 60));
        Place(window, "imgGrade", new Vector2(left, 60));
        Place(window, "txtTitle", new Vector2(left, -220));
        // The shadow, the panel and the contents are three separate nodes and move together; the
        // shadow stays 18 below the panel.
        Place(window, "ScoreCard-Shadow", new Vector2(right, 132));
        Place(window, "ScoreCard", new Vector2(right, 150));
        Place(window, "Card", new Vector2(right, 150));
        // The two buttons keep their portrait distance of 185. The card now ends at y = -90 and
        // this button starts at -160, which leaves the standing line its 50 units from -100 to
        // -150.
        Place(window, "btn-home", new Vector2(right, -240));
        Place(window, "btn-replay", new Vector2(right, -425));
        Place(window, "txtStanding", new Vector2(right, -125));
        Place(window, "btn-statistics", new Vector2((-canvas.X / 2f) + 200, 850));
    }

    /// <summary>Moves a named child of <paramref name="parent"/>; a template without it is a fault of the template.</summary>
    internal static void Place(Node parent, string name, Vector2 at)
    {
        // Throwing here makes a renamed node show up as soon as the arrangement runs, with the
        // parent and the missing name in the message, instead of leaving it silently at its
        // portrait position.
        var node = parent.Find(name) ?? throw new InvalidOperationException($"{parent.Name} has no {name} to arrange.");
        // Only x and y change; the node's depth is kept.
        node.LocalPosition = new Vector3(at, node.LocalPosition.Z);
    }

    /// <summary>The gold ribbon that takes the score label's place when the score is a new best.</summary>
    private static Node NewBestRibbon(Node card, Vector2 position)
    {
        // Gold with dark ink in both themes: a medal colour, not a theme colour.
        var gold = Color.FromHex(0xFFC94A);
        var ink = Color.FromHex(0x3A2600);
        var ribbon = Ui.Image(card, "NewBest", SpriteNames.ButtonFlat, position, new Vector2(620, 84), color: gold, type: ImageType.Sliced).Node;
        Ui.Image(ribbon, "StarLeft", SpriteNames.IconStar, new Vector2(-262, 0), new Vector2(54, 54), color: ink);
        Ui.Image(ribbon, "StarRight", SpriteNames.IconStar, new Vector2(262, 0), new Vector2(54, 54), color: ink);
        var label = Ui.Label(ribbon, "txt-new-best", "txt-new-best", new Vector2(0, 3), new Vector2(440, 70), 46f, bold: true);
        // The label comes with a component that ties its colour to the theme. It is removed before
        // the ink is set, so that a theme colour does not replace the ink on the gold.
        label.Node.RemoveComponent(label.Node.GetComponent<UIFontColor>()!);
        label.Color = ink;
        ribbon.AddComponent<NewBestCelebration>();
        // Starts hidden because it covers the same spot as the score label; GameOver receives both
        // and can swap them.
        ribbon.SetActive(false);
        return ribbon;
    }

    /// <summary>One sparkle of an S grade.</summary>
    public static Node GradeFx(World world)
    {
        var node = new Node(world, "GradeFx") { Size = new Vector2(96, 96) };
        var img = node.AddComponent<Image>();
        img.Sprite = SpriteNames.IconStar;
        img.Color = Color.White;
        // The sparkles are decoration and must not catch taps meant for the controls under them.
        img.RaycastTarget = false;
        node.AddComponent<GradeFxTwinkle>();
        return node;
    }

    /// <summary>
    /// The opening movement: the window rises 60 units in 0.35 seconds while it fades in over 0.25,
    /// so it is fully opaque before it comes to rest. It ends at the parent's origin, so it suits
    /// only a window whose resting place is zero.
    /// </summary>
    private static void RiseIn(Node window)
    {
        // Stops a movement still under way, so that playing the clip again starts from the bottom
        // instead of two tweens pulling at one position.
        window.World.Tweens.KillTweensOf(window);
        window.LocalPosition = new Vector3(0, -60, 0);
        window.DoLocalMove(Vector3.Zero, 0.35f).SetEase(Ease.OutCubic);
        var group = window.GetComponent<CanvasGroup>();
        if (group == null) return;
        // The fade runs on the group, not on the node, so stopping the window's tweens did not
        // cover it.
        window.World.Tweens.KillTweensOf(group);
        group.Alpha = 0f;
        group.DoFade(1f, 0.25f).SetEase(Ease.OutQuad);
    }

    // ---- powerup menu ------------------------------------------------------------------------

    public static Node PowerupSelect(World world)
    {
        var windowSize = new Vector2(1010, 1790);
        var (screen, window) = Ui.Dialog(world, PowerupSelectName, windowSize, "txt-powerups");
        var menu = screen.AddComponent<PowerupSelectMenu>();
        // A copy made once for this menu: the captured list reaches every option card and, through
        // the card, its popup. Entries added to the controller's list afterwards do not appear in
        // it.
        var shop = ShopCatalog(PowerupController.Instance.availablePowerups);
        Ui.CloseButton(window, menu.OnCloseButtonPressed);
        // Mirrors the usual corner of a close button: for a window of 1010 × 1790 the centre comes
        // to (-415, 795).
        Ui.IconButton(window, "btn-help", new Vector2(-(windowSize.X / 2f) + 90, (windowSize.Y / 2f) - 100), 104, ColorTags.Accent2, SpriteNames.IconHelp,
            () => menu.ActivatePowerupMenuHelp(true));
        CoinCounter(window, "CoinBalance", new Vector2(0, 668));

        // The two captions share one position, so only one may show at a time; the screen starts
        // with this one visible and the other hidden. The menu gets their nodes, to switch them as
        // a whole.
        var equippedTxt = Ui.Label(window, "txt-equipped", "txt-equipped", new Vector2(0, 562), new Vector2(800, 60), 46f, ColorTags.TextSecondary);
        var noneTxt = Ui.Label(window, "txt-none-equipped", "txt-none-equipped", new Vector2(0, 562), new Vector2(800, 60), 46f,
            ColorTags.TextSecondary);
        menu.powerupsEquippedTxt = equippedTxt.Node;
        menu.powerupsNoneEquippedTxt = noneTxt.Node;
        noneTxt.Node.SetActive(false);

        // The empty places stay drawn behind the slots, so a free slot reads as room for one more.
        for (var i = 0; i < PowerupSelectMenu.SlotCount; i++)
        {
            // Subtracting 1 centres the row only for three slots, giving x = -230, 0 and 230.
            // Another slot count needs another offset here and in the landscape arrangement.
            var place = Ui.Image(window, $"Place-{i}", SpriteNames.ButtonFlat, new Vector2((i - 1) * (SlotSize.X + 40), 415), SlotSize, ColorTags.PanelAlt,
                type: ImageType.Sliced);
            place.Color = Color.White.WithAlpha(0.55f);
        }
        var slots = Ui.Node(window, "EquippedList", new Vector2(0, 415), new Vector2(660, SlotSize.Y));
        // Uses the size, gap and centre of the places drawn above, so that a filled slot covers
        // its place; change them together.
        var slotGrid = slots.AddComponent<GridLayout>();
        slotGrid.Columns = PowerupSelectMenu.SlotCount;
        slotGrid.CellSize = SlotSize;
        slotGrid.Spacing = new Vector2(40, 0);
        menu.powerupSelectedListTransform = slots;
        menu.powerupSelectedTemplate = w => PowerupSelectedTemplate(w);

        Ui.Image(window, "Divider", SpriteNames.Pixel, new Vector2(0, 282), new Vector2(860, 3), ColorTags.Divider);
        menu.hintLine = Ui.Label(window, "txt-click-powerup", "txt-click-powerup", new Vector2(0, 228), new Vector2(860, 60), 42f,
            ColorTags.TextSecondary).Node;
        // In the hint's place: which powerup a fourth one pushed out of the slots.
        menu.unequippedNotice = Ui.Label(window, "txt-unequipped", null, new Vector2(0, 228), new Vector2(940, 60), 42f, ColorTags.Title, bold: true);
        menu.unequippedNotice.Node.SetActive(false);

        // Tall enough for three rows of cards: 3 × 250 + 2 × 24 = 798 of 800. A fourth row would
        // run past the list towards the play button.
        var options = Ui.Node(window, "OptionsList", new Vector2(0, -210), new Vector2(920, 800));
        var optionGrid = options.AddComponent<GridLayout>();
        optionGrid.Columns = 4;
        optionGrid.CellSize = OptionSize;
        optionGrid.Spacing = new Vector2(24, 24);
        menu.powerupOptionsListTransform = options;
        menu.powerupOptionTemplate = w => PowerupOptionTemplate(w, shop);
        menu.powerupsMenuHelpTemplate = PowerupMenuHelp;

        FocusDefault.On(Ui.Button(window, "btn-play", new Vector2(0, -745), new Vector2(600, 160), ColorTags.Accent, "txt-play", menu.OnPlayButtonClicked,
            icon: SpriteNames.IconPlay, fontSize: 76f));
        // The canvas size is ignored, because the landscape window has a fixed size of its own.
        TwoWay.On(screen, _ => PowerupSelectLandscape(window));
        return screen;
    }

    /// <summary>The powerup menu's window on a wide canvas: wider than tall, and no wider than this.</summary>
    public static readonly Vector2 PowerupSelectLandscapeSize = new(1880, 1180);

    /// <summary>
    /// The powerup menu on a wide canvas, in two panels of one window: the balance, the slots, the
    /// hint and the play button on the left, the whole grid of powerups on the right, a line
    /// between them where the portrait one runs across.
    /// </summary>
    private static void PowerupSelectLandscape(Node window)
    {
        var size = PowerupSelectLandscapeSize;
        var half = size / 2f;
        window.Size = size;
        // The dialog's parts carry their own portrait sizes, so each gets a new one. The shadow
        // reaches 30 beyond the window on every side and sits 18 lower.
        Resize(window, Ui.DialogParts.Shadow, new Vector2(0, -18), size + new Vector2(60, 60));
        Resize(window, Ui.DialogParts.Panel, Vector2.Zero, size);
        // The title gives up 200 on each side to the corner buttons. The help button, 104 wide and
        // centred 90 inside the edge, reaches 142 inwards, so the two stay 58 apart.
        Resize(window, Ui.DialogParts.Title, new Vector2(0, half.Y - 110), new Vector2(size.X - 400, 110));
        Place(window, Ui.DialogParts.Close, new Vector2(half.X - 90, half.Y - 100));
        Place(window, "btn-help", new Vector2(-half.X + 90, half.Y - 100));

        // Centres of the two panels. The divider stands at x = -70, and the 920-wide options list
        // around 410 runs from -50 to 870, inside the window's edge at 940.
        const float left = -520f, right = 410f;
        Place(window, "CoinBalance", new Vector2(left, 330));
        Resize(window, "txt-equipped", new Vector2(left, 205), new Vector2(760, 60));
        Resize(window, "txt-none-equipped", new Vector2(left, 205), new Vector2(760, 60));
        // The portrait formula moved to the left panel: x = -750, -520 and -290. The equipped list
        // has to share this centre, or the slots would miss their places.
        for (var i = 0; i < PowerupSelectMenu.SlotCount; i++) Place(window, $"Place-{i}", new Vector2(left + ((i - 1) * (SlotSize.X + 40)), 50));
        Place(window, "EquippedList", new Vector2(left, 50));
        // Narrower than in portrait but twice as tall, so that a long hint can wrap; the notice
        // that takes its place gets the same box.
        Resize(window, "txt-click-powerup", new Vector2(left, -150), new Vector2(780, 120));
        Resize(window, "txt-unequipped", new Vector2(left, -150), new Vector2(780, 120));
        Place(window, "btn-play", new Vector2(left, -420));
        // The portrait line is turned upright by swapping its thin and long sides.
        Resize(window, "Divider", new Vector2(-70, -50), new Vector2(3, 860));
        Place(window, "OptionsList", new Vector2(right, -50));
    }

    internal static void Resize(Node parent, string name, Vector2 at, Vector2 size)
    {
        // Place throws when the child is missing, so the second lookup below cannot give null.
        Place(parent, name, at);
        parent.Find(name)!.Size = size;
    }

    /// <summary>
    /// The catalogue as the shop shows it: the same powerups, each shape template named
    /// "Powerup-id-Name" for the popup's title.
    /// </summary>
    public static PowerupList ShopCatalog(PowerupList catalogue)
    {
        var shop = new PowerupList();
        // Every entry is copied into a new object, so the catalogue passed in keeps its own
        // templates and names.
        foreach (var entry in catalogue.powerupBlockSpawns)
        {
            var shape = entry.shapeBlock;
            // The last part may hold a space, as in "Color Coder", so code that takes the name
            // apart should split at the hyphens only.
            var name = "Powerup-" + entry.BlockID + "-" + ShopName(entry.BlockID);
            shop.powerupBlockSpawns.Add(new PowerupBlockSpawn
            {
                BlockID = entry.BlockID,
                spawnProbability = entry.spawnProbability,
                Pattern = entry.Pattern,
                shapeBlock = shape == null ? null : w =>
                {
                    // The name is put on each node as it is made, because the template is a
                    // function and there is no node to name before it runs. An entry without a
                    // template keeps null.
                    var node = shape(w);
                    node.Name = name;
                    return node;
                },
                powerupActivationSprite = entry.powerupActivationSprite,
                powerupBlockIcon = entry.powerupBlockIcon,
                powerupSfx = entry.powerupSfx,
            });
        }
        return shop;
    }

    /// <summary>A powerup's name in words: "ColorCoder" reads "Color Coder".</summary>
    public static string ShopName(int powerupId)
    {
        // An id outside the enum would otherwise be shown as its bare number, since that is what
        // ToString gives for an undefined enum value.
        if (!ShapeInfo.IsPowerupId(powerupId)) return "Powerup";
        var name = ((ShapeInfo.Powerups)powerupId).ToString();
        var words = new StringBuilder();
        foreach (var c in name)
        {
            // The length check keeps a space from leading the name. Each later capital starts a
            // word, so a run of capitals falls apart: "TNT" would read "T N T".
            if (char.IsUpper(c) && words.Length > 0) words.Append(' ');
            words.Append(c);
        }
        return words.ToString();
    }

    /// <summary>
    /// One card of the options grid. The price row and the owned mark are both built over the same
    /// strip at the bottom, and the mark starts hidden; PowerupOption holds both and can show the
    /// one that applies.
    /// </summary>
    private static Node PowerupOptionTemplate(World world, PowerupList shop)
    {
        var card = new Node(world, "PowerupOption") { Size = OptionSize };
        var bg = card.AddComponent<Image>();
        bg.Sprite = SpriteNames.ButtonFlat;
        bg.Type = ImageType.Sliced;
        // The background fills the card and takes the taps for the button on the same node, so the
        // whole card can be pressed.
        bg.RaycastTarget = true;
        card.AddComponent<UIImageColor>().UIColorTag = ColorTags.PanelAlt;
        var option = card.AddComponent<PowerupOption>();
        option.powerupButton = card.AddComponent<Button>();
        option.powerupIcon = Ui.Image(card, "Icon", SpriteNames.Powerup(1000), new Vector2(0, 30), new Vector2(150, 150), color: Color.White);
        // Coin and number share a parent, so hiding that one node removes both. The row spans y =
        // -114 to -54, between the picture's lower edge at -45 and the card's at -125.
        var price = Ui.Node(card, "Price", new Vector2(0, -84), new Vector2(OptionSize.X, 60));
        Ui.Image(price, "Coin", SpriteNames.Coin, new Vector2(-60, 0), new Vector2(46, 46), color: Color.White);
        option.txtPrice = Ui.Label(price, "txt-price", null, new Vector2(30, 2), new Vector2(120, 56), 44f, ColorTags.CoinText, bold: true,
            align: TextAlign.Left);
        option.priceGroup = price;
        // Owned: a tick on the picture's corner, and the word across the whole card under it, so
        // a long word ("Posseduto") keeps its size and never runs into the tick.
        var owned = Ui.Node(card, "Owned", Vector2.Zero, OptionSize);
        var tick = Ui.Image(owned, "Check", SpriteNames.Circle, new Vector2(62, 88), new Vector2(52, 52), ColorTags.ToggleOn);
        Ui.Image(tick.Node, "Icon", SpriteNames.IconCheck, Vector2.Zero, new Vector2(30, 30), ColorTags.IconOnAccent);
        Ui.Label(owned, "txt-owned", "txt-owned", new Vector2(0, -82), new Vector2(OptionSize.X - 16, 56), 36f, ColorTags.TextSecondary);
        option.ownedMark = owned;
        owned.SetActive(false);
        // Passes on the menu's own catalogue, so that the popup looks up the same named entries as
        // the cards.
        option.powerupPopupTemplate = w => PowerupPopupTemplate(w, shop);
        return card;
    }

    /// <summary>
    /// One equipped slot, built like a card: the background takes the tap for the whole square,
    /// while the picture and the cross lie on top of it.
    /// </summary>
    private static Node PowerupSelectedTemplate(World world)
    {
        var slot = new Node(world, "PowerupSelected") { Size = SlotSize };
        var bg = slot.AddComponent<Image>();
        bg.Sprite = SpriteNames.ButtonFlat;
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = true;
        slot.AddComponent<UIImageColor>().UIColorTag = ColorTags.Accent;
        var selected = slot.AddComponent<PowerupSelected>();
        selected.powerupButton = slot.AddComponent<Button>();
        selected.powerupImage = Ui.Image(slot, "Icon", SpriteNames.Pixel, Vector2.Zero, new Vector2(150, 150), color: Color.White);
        selected.noPowerupImage = SpriteNames.Pixel;
        // The cross in the corner says what a tap on the slot does.
        var remove = Ui.Image(slot, "Remove", SpriteNames.Circle, new Vector2(72, 72), new Vector2(54, 54), ColorTags.Danger);
        Ui.Image(remove.Node, "Icon", SpriteNames.IconClose, Vector2.Zero, new Vector2(28, 28), ColorTags.IconOnAccent);
        return slot;
    }

    private static Node PowerupPopupTemplate(World world, PowerupList shop)
    {
        var windowSize = new Vector2(860, 1060);
        var (screen, window) = Ui.Dialog(world, PowerupPopupName, windowSize, null);
        var popup = screen.AddComponent<PowerupPopup>();
        popup._powerupList = shop;
        popup.popupWindow = window;
        Ui.CloseButton(window, popup.OnCloseButtonPressed);

        Ui.Image(window, "IconDisc", SpriteNames.Circle, new Vector2(0, 290), new Vector2(330, 330), ColorTags.PanelAlt);
        // A holder node rather than an image. Its scale enlarges whatever is placed inside 2.3
        // times, so a shape can keep its own size and layout.
        var icon = Ui.Node(window, "powerupIcon", new Vector2(0, 290), PowerupPopup.ShapeSize);
        icon.LocalScale = new Vector3(2.3f, 2.3f, 1f);
        popup.powerupIcon = icon;

        popup.powerupName = Ui.Label(window, "powerupName", null, new Vector2(0, 62), new Vector2(760, 110), 80f, ColorTags.Title, bold: true);
        popup.powerupDescription = Ui.Label(window, "powerupDescription", null, new Vector2(0, -78), new Vector2(740, 170), 46f,
            ColorTags.TextSecondary);

        popup.powerupCoinIcon = Ui.Image(window, "powerupCoinIcon", SpriteNames.Coin, new Vector2(-96, -232), new Vector2(76, 76),
            color: Color.White).Node;
        popup.powerupPriceText = Ui.Label(window, "powerupPriceText", null, new Vector2(52, -228), new Vector2(200, 90), 70f, ColorTags.CoinText,
            bold: true, align: TextAlign.Left);
        // Lies on the same row as the coin and the price, so showing them together would make them
        // overlap.
        popup.powerupEquipText = Ui.Label(window, "powerupEquipText", "txt-owned", new Vector2(0, -228), new Vector2(600, 80), 52f,
            ColorTags.TextSecondary);

        // The press does nothing as built here; the button and its label are handed to
        // PowerupPopup along with the texts.
        var button = Ui.Button(window, "powerupButton", new Vector2(0, -390), new Vector2(500, 150), PowerupPopup.EnabledButtonColor,
            "txt-buy", () => { }, fontSize: 66f, textColorTag: PowerupPopup.EnabledLabelColor);
        popup.powerupButton = button;
        FocusDefault.On(button);
        popup.powerupButtonLabel = button.Node.Find("Label")?.GetComponent<Text>();
        return screen;
    }

    /// <summary>The menu's help: what a tap does where, over the whole menu.</summary>
    public static Node PowerupMenuHelp(World world)
    {
        var help = new Node(world, PowerupMenuHelpName) { Size = Ui.Canvas };
        Ui.Fill(help, "BlackLay", ColorTags.Backdrop);
        var windowSize = new Vector2(880, 1000);
        var window = Ui.Node(help, "Window", Vector2.Zero, windowSize);
        Ui.Panel(window, "Panel", Vector2.Zero, windowSize);
        Ui.Label(window, "Title", "txt-loadout-help-title", new Vector2(0, 380), new Vector2(760, 110), 76f, ColorTags.Title, bold: true);

        (string Icon, string Tag)[] lines =
        [
            (SpriteNames.Coin, "txt-loadout-help-buy"),
            (SpriteNames.IconCheck, "txt-loadout-help-equip"),
            (SpriteNames.IconClose, "txt-loadout-help-remove"),
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            // The rows stand at y = 210, 20 and -170. With texts 170 tall, a distance of 190
            // leaves 20 between them, and the last ends at -255, above the button's top edge at
            // -305.
            var y = 210 - (i * 190);
            // The coin brings its own colours, so it is drawn larger and without a theme tag; the
            // plain glyphs are tinted to suit the theme.
            var isCoin = lines[i].Icon == SpriteNames.Coin;
            Ui.Image(window, $"Icon-{i}", SpriteNames.Circle, new Vector2(-320, y), new Vector2(110, 110), ColorTags.PanelAlt);
            Ui.Image(window, $"Glyph-{i}", lines[i].Icon, new Vector2(-320, y), new Vector2(isCoin ? 84 : 56, isCoin ? 84 : 56),
                isCoin ? null : ColorTags.Icon, Color.White);
            var line = Ui.Label(window, $"Line-{i}", lines[i].Tag, new Vector2(70, y), new Vector2(640, 170), 44f, ColorTags.TextPrimary,
                align: TextAlign.Left);
            // Centres a one-line text on its icon, as the text's box is taller than the disc.
            line.Node.GetComponent<Text>()!.VAlign = TextVAlign.Middle;
        }

        FocusDefault.On(Ui.Button(window, "btn-got-it", new Vector2(0, -380), new Vector2(460, 150), ColorTags.Accent, "txt-got-it", () =>
        {
            // While input is blocked the press is dropped without a sound and the help stays open.
            // The managers are asked of the help's own world, which need not be the current one.
            if (!WorldManagers.Of<InputManager>(world).canInput()) return;
            WorldManagers.Of<AudioManager>(world).PlayButtonClickSound();
            help.Destroy();
        }));
        // The back key destroys the help directly, without going through the button's handler.
        BackKeyAction.On(help, help.Destroy);
        return help;
    }
}
