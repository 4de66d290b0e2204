/*
 * Builds the visible parts of the house adverts as node trees and runs the full-window ones until
 * they close. The static builders draw a banner, an interstitial, a rewarded video or a test
 * screen under the network's shared layer and return the top node to the caller. The full-window
 * ones share a component whose fields the builder fills in after adding it. From then on the
 * component derives everything it shows from the real time elapsed since it awoke, and reports
 * back through two callbacks, one for the reward and one for closing. Several parts are looked up
 * again by node name when the canvas changes shape, so those names must match between building and
 * arranging.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Ads.House;

/// <summary>
/// What the house adverts look like. They keep colours of their own rather than the theme's, so
/// an advert never passes for a part of the game.
/// </summary>
internal static class HouseAdViews
{
    public static readonly Color Ink = Color.FromHex(0x1B1040);
    public static readonly Color InkLight = Color.FromHex(0x2C1B63);
    public static readonly Color Gold = Color.FromHex(0xFFD166);
    public static readonly Color Lavender = Color.FromHex(0xCBC3F2);
    public const float BannerHeight = 120f;

    // ---- banner ----------------------------------------------------------------------------------

    public static Node Banner(HouseAdNetwork network, HouseCreative creative, AdPosition position)
    {
        var layer = network.Layer();
        // Positions count from the middle of the canvas with up as positive, so the strip's centre
        // lies half its own height inside the edge: the sign is 1 for the top and -1 for any other
        // position.
        var y = (position == AdPosition.Top ? 1 : -1) * ((World.CanvasHeight - BannerHeight) / 2f);
        var strip = Ui.Image(layer, "HouseBanner", SpriteNames.Pixel, new Vector2(0, y), new Vector2(World.CanvasWidth, BannerHeight), color: Ink,
            raycast: true).Node;
        // Four units high and centred 58 above the strip's middle, it covers 56 to 60, the topmost
        // part of a strip that is 120 high.
        Ui.Image(strip, "Edge", SpriteNames.Pixel, new Vector2(0, (BannerHeight / 2f) - 2), new Vector2(World.CanvasWidth, 4), color: creative.Accent);
        AdPill(strip, new Vector2(-468, 0), 0.75f);
        var disc = Ui.Image(strip, "IconDisc", SpriteNames.Circle, new Vector2(-350, 0), new Vector2(92, 92), color: creative.Accent).Node;
        Ui.Image(disc, "Icon", creative.Icon, Vector2.Zero, new Vector2(62, 62), color: Color.White);
        Text(strip, "Name", creative.NameTag, new Vector2(-110, 24), new Vector2(400, 56), 44f, Color.White, bold: true, TextAlign.Left);
        Text(strip, "Headline", creative.HeadlineTag, new Vector2(-110, -26), new Vector2(400, 44), 30f, Gold, bold: false, TextAlign.Left);
        Ui.Image(strip, "Logo", SpriteNames.LogoTiles, new Vector2(270, 0), new Vector2(84, 84), color: Color.White);
        Text(strip, "Brand", "txt-app-title", new Vector2(425, 2), new Vector2(190, 60), 40f, Gold, bold: true, TextAlign.Left);
        // The strip and its edge run the canvas's whole width; what it says stays in the middle.
        var edge = strip.Find("Edge")!;
        Arranged.On(strip, canvas =>
        {
            strip.Size = new Vector2(canvas.X, BannerHeight);
            edge.Size = new Vector2(canvas.X, edge.Size.Y);
        });
        return strip;
    }

    // ---- full-window cards ---------------------------------------------------------------------

    public static Node Interstitial(HouseAdNetwork network, HouseCreative creative, Action closed)
    {
        var (card, ad) = FullWindow(network, "HouseInterstitial", creative);
        // RewardAfterSeconds stays at zero here, which makes the component skip the whole reward
        // part.
        ad.CloseAfterSeconds = network.Settings.InterstitialCloseSeconds;
        ad.Closed = closed;
        var ring = Ui.Image(card, "CloseCountdown", SpriteNames.Ring, CloseSpot, new Vector2(104, 104), color: Lavender).Node;
        // The number must be a child of the ring: the component hides the countdown by switching
        // off this text's parent, which takes the ring and the number away together.
        ad.CloseCountdown = Text(ring, "Seconds", null, new Vector2(0, 2), new Vector2(90, 70), 48f, Lavender, bold: true, TextAlign.Center);
        FillCanvas(card);
        return card;
    }

    /// <summary>
    /// CloseAfterSeconds is left at zero, so the close button is there from the start and the
    /// viewer can leave early. Leaving before the time is up raises only the closed callback;
    /// staying raises the rewarded one first.
    /// </summary>
    public static Node RewardedVideo(HouseAdNetwork network, HouseCreative creative, Action rewarded, Action closed)
    {
        var (card, ad) = FullWindow(network, "HouseRewardedVideo", creative);
        ad.RewardAfterSeconds = network.Settings.VideoSeconds;
        ad.Rewarded = rewarded;
        ad.Closed = closed;

        var playing = Ui.Node(card, "Playing", new Vector2(0, -700), new Vector2(900, 200));
        // Made without a tag because its words hold a placeholder; the component sets the
        // localized text itself each time the number of seconds changes.
        ad.RewardCountdown = Text(playing, "RewardIn", null, new Vector2(0, 50), new Vector2(860, 70), 52f, Gold, bold: true, TextAlign.Center);
        Ui.Image(playing, "Track", SpriteNames.ButtonFlat, new Vector2(0, -30), new Vector2(820, 36), color: Color.White.WithAlpha(0.15f),
            type: ImageType.Sliced);
        ad.Progress = Ui.Image(playing, "Bar", SpriteNames.ButtonFlat, new Vector2(0, -30), new Vector2(820, 36), color: Gold, type: ImageType.Sliced);
        // Must equal the width the bar is built with, since both the shrinking width and the shift
        // to the left are worked out from it.
        ad.ProgressFullWidth = 820f;
        Text(playing, "Forfeit", HouseAdTexts.CloseForfeits, new Vector2(0, -100), new Vector2(860, 60), 36f, Lavender, bold: false,
            TextAlign.Center);
        ad.Playing = playing;

        var earned = Ui.Node(card, "Earned", new Vector2(0, -690), new Vector2(900, 240));
        Ui.Image(earned, "Coin", SpriteNames.Coin, new Vector2(-150, 60), new Vector2(110, 110), color: Color.White);
        // Only the figure on display, converted by the same controller that deals with adverts.
        // Nothing is paid here; that is left to the rewarded callback.
        var amount = AdController.CoinsFor(network.Settings.RewardAmount).ToString(CultureInfo.InvariantCulture);
        Text(earned, "Amount", null, new Vector2(40, 64), new Vector2(260, 110), 96f, Gold, bold: true, TextAlign.Left).Content = "+" + amount;
        Text(earned, "Label", HouseAdTexts.RewardEarned, new Vector2(0, -40), new Vector2(860, 70), 52f, Color.White, bold: true, TextAlign.Center);
        // Collecting just closes the advert. The reward has already been reported by the time this
        // button can be seen, so closing with the corner button or the key at this point loses
        // nothing.
        Ui.Button(earned, "btn-collect", new Vector2(0, -150), new Vector2(520, 130), ColorTags.Accent, HouseAdTexts.Collect, ad.Close, fontSize: 56f);
        // Hidden until the time runs out, when the component swaps it for the playing part.
        earned.SetActive(false);
        ad.Earned = earned;
        FillCanvas(card);
        return card;
    }

    /// <summary>The advert network's own test screen: what it runs with and the devices of the request.</summary>
    public static Node TestSuite(HouseAdNetwork network, AdRequest request)
    {
        var layer = network.Layer();
        var screen = Ui.Image(layer, "HouseTestSuite", SpriteNames.Pixel, Vector2.Zero, Ui.Canvas, color: Color.Black.WithAlpha(0.7f), raycast: true).Node;
        Arranged.On(screen, canvas => screen.Size = canvas);
        // Used here only for holding the keys and closing: with both times at zero and no
        // callbacks set, the close button shows at once and no reward is counted.
        var ad = screen.AddComponent<HouseFullScreenAd>();
        var window = Ui.Image(screen, "Window", SpriteNames.Panel, Vector2.Zero, new Vector2(940, 900), color: Ink, type: ImageType.Sliced, raycast: true).Node;
        Text(window, "Title", null, new Vector2(0, 340), new Vector2(640, 100), 64f, Gold, bold: true, TextAlign.Center).Content = "Advert test screen";
        var lines = new List<string>
        {
            "Network: house adverts (built in)",
            "Started: " + (network.Initialized ? "yes" : "no"),
            "Mediation unit: " + (network.MediationAdUnitId ?? "not started"),
            "Loads fail: " + (network.Settings.FailLoads ? "yes" : "no"),
            "Reward: " + network.Settings.RewardAmount.ToString(CultureInfo.InvariantCulture) + " " + network.Settings.RewardType,
            "Test devices:",
        };
        lines.AddRange(request.TestDevices.Select(d => "  " + d));
        var body = Text(window, "Lines", null, new Vector2(0, -60), new Vector2(840, 620), 38f, Lavender, bold: false, TextAlign.Left);
        body.VAlign = TextVAlign.Top;
        body.AutoSize = true;
        body.Content = string.Join("\n", lines);
        ad.CloseButton = Ui.IconButton(window, "btn-close", new Vector2(380, 350), 104, ColorTags.Danger, SpriteNames.IconClose, ad.Close).Node;
        return screen;
    }

    /// <summary>
    /// Shared by the close button and the countdown ring, which are the same size and never active
    /// together after an update, so the button appears just where the number was.
    /// </summary>
    private static readonly Vector2 CloseSpot = new(430, 850);

    /// <summary>
    /// Builds what the interstitial and the video have in common. The caller still has to set the
    /// times and callbacks, add its own parts, and call FillCanvas last.
    /// </summary>
    private static (Node Card, HouseFullScreenAd Ad) FullWindow(HouseAdNetwork network, string name, HouseCreative creative)
    {
        var layer = network.Layer();
        var card = Ui.Image(layer, name, SpriteNames.Pixel, Vector2.Zero, Ui.Canvas, color: Ink, raycast: true).Node;
        var ad = card.AddComponent<HouseFullScreenAd>();
        Ui.Image(card, "Glow", SpriteNames.Glow, new Vector2(0, 260), new Vector2(1500, 1500), color: InkLight);
        ad.Rays = Ui.Image(card, "Rays", HouseAdArt.Rays, new Vector2(0, 260), new Vector2(1900, 1900), color: Color.White.WithAlpha(0.06f)).Node;

        AdPill(card, new Vector2(-425, 850), 1f);
        var disc = Ui.Image(card, "IconDisc", SpriteNames.Circle, new Vector2(0, 300), new Vector2(420, 420), color: creative.Accent).Node;
        Ui.Image(disc, "Ring", SpriteNames.Ring, Vector2.Zero, new Vector2(470, 470), color: Color.White.WithAlpha(0.35f));
        Ui.Image(disc, "Icon", creative.Icon, Vector2.Zero, new Vector2(280, 280), color: Color.White);
        // The whole disc is handed over, so the ring and picture inside it pulse along with it.
        ad.Icon = disc;

        Text(card, "Headline", creative.HeadlineTag, new Vector2(0, 640), new Vector2(900, 90), 60f, Gold, bold: true, TextAlign.Center);
        Text(card, "Name", creative.NameTag, new Vector2(0, -20), new Vector2(960, 150), 120f, Color.White, bold: true, TextAlign.Center);
        Text(card, "Description", creative.DescriptionTag, new Vector2(0, -210), new Vector2(880, 190), 54f, Lavender, bold: false,
            TextAlign.Center);

        var brand = Ui.Node(card, "Brand", new Vector2(0, -440), new Vector2(600, 120));
        Ui.Image(brand, "Logo", SpriteNames.LogoTiles, new Vector2(-170, 0), new Vector2(110, 110), color: Color.White);
        Text(brand, "Title", "txt-app-title", new Vector2(70, 2), new Vector2(320, 90), 72f, Gold, bold: true, TextAlign.Left);

        ad.CloseButton = Ui.IconButton(card, "btn-close", CloseSpot, 104, ColorTags.Danger, SpriteNames.IconClose, ad.Close).Node;
        return (card, ad);
    }

    /// <summary>How far a wide advert's two columns sit from the middle at most, so an
    /// ultra-wide window does not pull the picture and its words apart.</summary>
    public const float MaxColumnOffset = 900f;

    /// <summary>
    /// A full-window advert covers the whole canvas whatever its shape (attached once the card is complete). On a wide one the picture
    /// and its rays take the left half, the words, the brand and the video's progress the right
    /// half, and the mark and the close button keep the top corners.
    /// </summary>
    private static void FillCanvas(Node card)
    {
        Arranged.On(card, canvas => card.Size = canvas);
        TwoWay.On(card, canvas =>
        {
            // A quarter of the width is the middle of each half: a canvas 2400 wide gives 600,
            // while one 4000 wide would give 1000 and is held at 900.
            var offset = MathF.Min(canvas.X / 4f, MaxColumnOffset);
            // The corners follow the real edge and ignore the column limit: at a width of 2400 the
            // close button is centred at 1090 and the mark at -1050.
            var corner = new Vector2((canvas.X / 2f) - 110, 850);
            Move(card, "AdPill", new Vector2(-corner.X + 40, corner.Y));
            Move(card, "btn-close", corner);
            Move(card, "CloseCountdown", corner);
            Move(card, "Glow", new Vector2(-offset, 40));
            Move(card, "Rays", new Vector2(-offset, 40));
            Move(card, "IconDisc", new Vector2(-offset, 40));
            Move(card, "Headline", new Vector2(offset, 560));
            Move(card, "Name", new Vector2(offset, 330));
            Move(card, "Description", new Vector2(offset, 110));
            Move(card, "Brand", new Vector2(offset, -130));
            Move(card, "Playing", new Vector2(offset, -470));
            Move(card, "Earned", new Vector2(offset, -460));
        });
    }

    /// <summary>Moves a part the advert has; the interstitial has no video parts, the video no countdown ring.</summary>
    private static void Move(Node card, string name, Vector2 at)
    {
        // An absent name is skipped silently, so renaming a part in a builder leaves it unmoved
        // without any error. The depth is kept as it was.
        if (card.Find(name) is { } node) node.LocalPosition = new Vector3(at, node.LocalPosition.Z);
    }

    /// <summary>The small "Ad" mark every advert carries.</summary>
    private static void AdPill(Node parent, Vector2 at, float scale)
    {
        // Wide enough for the longest word for "advert" among the languages.
        var pill = Ui.Image(parent, "AdPill", SpriteNames.ButtonFlat, at, new Vector2(170, 64) * scale, color: Gold, type: ImageType.Sliced).Node;
        Text(pill, "Label", HouseAdTexts.AdLabel, new Vector2(0, 2), new Vector2(150, 52) * scale, 36f * scale, Ink, bold: true, TextAlign.Center);
    }

    /// <summary>A label in a fixed colour (the adverts keep theirs in both themes).</summary>
    private static Text Text(Node parent, string name, string? tag, Vector2 at, Vector2 size, float fontSize, Color colour, bool bold,
        TextAlign align)
    {
        var n = Ui.Node(parent, name, at, size);
        var t = n.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Align = align;
        t.Color = colour;
        // Without a tag the label gets no localizing component, and the caller supplies the
        // content itself.
        if (tag != null) n.AddComponent<LocalizedText>().txtTag = tag;
        return t;
    }
}

/// <summary>
/// A full-window house advert at work: it holds the keys while it is up (Esc closes it once its
/// close button shows), turns its rays, counts down the close button or the reward, and pays.
/// </summary>
internal sealed class HouseFullScreenAd : Component
{
    /// <summary>
    /// Real seconds until the close button shows; zero shows it at the first update.
    /// </summary>
    public float CloseAfterSeconds;
    /// <summary>
    /// Real seconds until the reward; zero or less means the advert has none.
    /// </summary>
    public float RewardAfterSeconds;
    public Node? CloseButton;
    public Text? CloseCountdown;
    public Node? Rays;
    public Node? Icon;
    public Image? Progress;
    public float ProgressFullWidth;
    public Text? RewardCountdown;
    public Node? Playing;
    public Node? Earned;
    public Action? Rewarded;
    public Action? Closed;

    private double _shownAt;
    private bool _rewarded;
    private bool _closed;
    /// <summary>
    /// Starts at -1, which no countdown value equals while time is left, so the first pass always
    /// writes the text.
    /// </summary>
    private int _secondsShown = -1;

    public bool CanClose => CloseButton is { ActiveSelf: true };

    // The keys are taken as soon as the advert exists, so a key of the very frame it opens in is its own.
    protected override void Awake()
    {
        // The builder sets the other fields after adding this component, so nothing here may read
        // them.
        _shownAt = World.Time.RealTime;
        World.Input.CaptureKeys(this);
    }

    protected override void Start() => Show(World.Time.RealTime - _shownAt);

    protected override void Update()
    {
        // Checked before the display is refreshed, so the key works only if the button was already
        // showing after the previous update.
        if (World.Input.GetKeyDownFor(this, Key.Back) && CanClose)
        {
            Close();
            return;
        }
        Show(World.Time.RealTime - _shownAt);
    }

    private void Show(double elapsed)
    {
        // Six degrees a second, a full turn each minute.
        if (Rays != null) Rays.LocalRotation = (float)(elapsed * 6.0 % 360.0);
        if (Icon != null)
        {
            // Swings between 0.96 and 1.04 of full size, about once every two seconds.
            var beat = 1f + (0.04f * MathF.Sin((float)elapsed * 3.2f));
            Icon.LocalScale = new Vector3(beat, beat, 1f);
        }

        var closeIn = CloseAfterSeconds - elapsed;
        CloseButton?.SetActive(closeIn <= 0);
        if (CloseCountdown != null)
        {
            CloseCountdown.Node.Parent!.SetActive(closeIn > 0);
            // Rounded up, so 2.5 seconds left reads 3. The floor of 1 keeps zero and negative
            // numbers out of the text once the ring is hidden.
            CloseCountdown.Content = Math.Max(1, (int)Math.Ceiling(closeIn)).ToString(CultureInfo.InvariantCulture);
        }

        if (RewardAfterSeconds <= 0 || _rewarded) return;
        var left = RewardAfterSeconds - elapsed;
        if (left <= 0)
        {
            // Set before the callback runs, so the reward is reported once at most.
            _rewarded = true;
            Playing?.SetActive(false);
            Earned?.SetActive(true);
            Rewarded?.Invoke();
            return;
        }
        if (Progress != null)
        {
            var width = ProgressFullWidth * (float)(left / RewardAfterSeconds);
            Progress.Node.Size = new Vector2(MathF.Max(36f, width), Progress.Node.Size.Y);
            // Moving the centre by half the lost width keeps the left end in place: with 3 of 5
            // seconds left the bar is 492 wide and centred at -164, so it still begins at -410
            // like the full one.
            Progress.Node.LocalPosition = new Vector3((width - ProgressFullWidth) / 2f, Progress.Node.LocalPosition.Y, 0);
        }
        var seconds = (int)Math.Ceiling(left);
        if (RewardCountdown != null && seconds != _secondsShown)
        {
            _secondsShown = seconds;
            RewardCountdown.SetLocalizedTextForTag(HouseAdTexts.RewardIn,
                [new SpecialTagReplacer(HouseAdTexts.SecondsPlaceholder, seconds.ToString(CultureInfo.InvariantCulture))]);
        }
    }

    /// <summary>Closes the advert; before the reward was granted, nothing is paid.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set first, so a second press or a call from within the callback does nothing. The keys
        // are released and the node destroyed before the callback, which can then open something
        // else.
        _closed = true;
        World.Input.ReleaseKeys(this);
        Node.Destroy();
        Closed?.Invoke();
    }

    /// <summary>
    /// Covers an advert destroyed without Close, which would otherwise keep the keys; the closed
    /// callback is not raised in that case.
    /// </summary>
    protected override void OnDestroy() => World.Input.ReleaseKeys(this);
}
