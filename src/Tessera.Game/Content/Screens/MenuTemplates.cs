/*
 * Builds the node trees of the main menu, its dialogs, the dialogs of a running game and the alert
 * of a lost one. A builder makes the root node, puts the screen's component on it and then adds
 * buttons that call that component's methods, so the component must exist before its buttons.
 * Parts a component changes later are written into its fields, some of them found by child name.
 * The class keeps no state of its own. LostGameAlert adds to a play screen it is given instead of
 * making one.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Content.Screens;

/// <summary>Layouts of the menu screens on the 1080 × 1920 canvas (y up, origin at the centre).</summary>
public static class MenuTemplates
{
    /// <summary>
    /// Two components share the root: MainScreen answers the play, free-turn and video buttons,
    /// OptionPanel the modes, settings, language, shop, wheel and rating buttons. Positions are
    /// centres, so the play button, 190 high at y -200, reaches from -295 to -105. The screen is
    /// returned switched off, and whoever shows it has to activate it.
    /// </summary>
    public static Node MainScreen(World world)
    {
        var screen = new Node(world, "MainScreen") { Size = Ui.Canvas };
        var main = screen.AddComponent<MainScreen>();
        var options = screen.AddComponent<OptionPanel>();
        Ui.Fill(screen, "Background", "bg");
        // At 1500 wide the glow runs 210 past the 1080 canvas on the left and on the right, so its
        // side edges are not seen.
        Ui.Image(screen, "Glow", "glow", new Vector2(0, 520), new Vector2(1500, 1300), "bg-glow");
        Ui.Image(screen, "Vignette", "vignette", Vector2.Zero, Ui.Canvas, color: Color.White);

        Ui.Image(screen, "Logo", "logo-tiles", new Vector2(0, 470), new Vector2(380, 380), color: Color.White);
        Ui.Label(screen, "Title", "txt-app-title", new Vector2(0, 170), new Vector2(1000, 190), 170f, "title", bold: true);
        Ui.Label(screen, "Tagline", "txt-tagline", new Vector2(0, 50), new Vector2(900, 80), 48f, "text-secondary");

        // What the player has: the purse (further down), and the best score of the game Play starts.
        BestScoreLine(screen, new Vector2(0, -40));

        var play = FocusDefault.On(Ui.Button(screen, "btn-play", new Vector2(0, -200), new Vector2(640, 190), "accent", "txt-play",
            main.OnPlayButtonPressed, icon: "icon-play", fontSize: 84f));
        // ContinueLabel is given the button's own text to work on. The lookup relies on Ui.Button
        // naming its text child "Label"; under another name nothing is found and building the
        // screen fails here.
        play.Node.AddComponent<ContinueLabel>().label = play.Node.Find("Label")!.GetComponent<LocalizedText>();
        Ui.Button(screen, "btn-modes", new Vector2(0, -395), new Vector2(640, 140), "accent-2", "txt-modes",
            options.OnSelectModeButtonPressed, icon: "icon-modes", fontSize: 60f);

        // The four places are 230 apart: buttons 150 wide leave 80 between neighbours, captions
        // 220 wide leave only 10. A wider caption or a fifth button needs new numbers for the
        // whole row.
        var row = Ui.Node(screen, "OptionPanel", new Vector2(0, -610), new Vector2(920, 200));
        Ui.IconButton(row, "btn-settings", new Vector2(-345, 0), 150, "accent-2", "icon-settings", options.OnSettingsButtonPressed);
        Ui.IconButton(row, "btn-language", new Vector2(-115, 0), 150, "accent-2", "icon-language", options.OnSelectLanguageButtonPressed);
        Ui.IconButton(row, "btn-shop", new Vector2(115, 0), 150, "accent-2", "icon-shop", options.OnShopButtonPressed);
        Ui.IconButton(row, "btn-fortune", new Vector2(345, 0), 150, "accent-2", "icon-wheel", options.OnFortuneButtonPressed);
        Ui.Label(row, "lbl-settings", "txt-settings", new Vector2(-345, -120), new Vector2(220, 60), 36f, "text-secondary");
        Ui.Label(row, "lbl-language", "txt-language", new Vector2(-115, -120), new Vector2(220, 60), 36f, "text-secondary");
        Ui.Label(row, "lbl-shop", "txt-shop", new Vector2(115, -120), new Vector2(220, 60), 36f, "text-secondary");
        Ui.Label(row, "lbl-fortune", "txt-wheel", new Vector2(345, -120), new Vector2(220, 60), 36f, "text-secondary");
        // Hands over the building method itself, not its result, so no wheel is made at this
        // point.
        options.FortuneWheelTemplate = FortuneWheelTemplates.FortuneWheel;

        // Shown while a free turn of the fortune wheel waits. The place for the rewarded video is
        // kept ready, hidden until it works.
        var wheel = Ui.IconButton(screen, "btn-fortune-wheel", new Vector2(-400, 810), 130, "accent", "icon-wheel", main.OnFortuneWheelButtonPressed);
        Ui.Label(wheel.Node, "Label", "txt-free-spin", new Vector2(0, -98), new Vector2(240, 56), 34f, "text-primary", bold: true);
        wheel.Node.AddComponent<PopOnShow>();
        wheel.Node.SetActive(false);
        // The button starts hidden, so MainScreen holds its node to be able to switch it on.
        main.showFortuneWheelButton = wheel.Node;
        var video = Ui.IconButton(screen, "btn-rewarded-video", new Vector2(420, 820), 130, "accent", "icon-video", main.RewardedVideoButtonClicked);
        // A child of the button, so it is hidden and shown with it. Centred 44 out and 58 wide, it
        // reaches 73, a little past the button's half width of 65.
        Ui.Image(video.Node, "Coin", "coin", new Vector2(44, -44), new Vector2(58, 58), color: Color.White);
        video.Node.SetActive(false);
        main.showRewardedVideoButton = video.Node;
        EconomyTemplates.CoinCounter(screen, "CoinBalance", new Vector2(0, 850));

        // Shown only where the game has a store page to rate it on.
        var rate = Ui.Button(screen, "btn-rate", new Vector2(0, -830), new Vector2(520, 110), "panel-alt", "txt-rate",
            options.OnRateButtonPressed, icon: "icon-star", textColorTag: "text-primary", fontSize: 44f);
        rate.Node.SetActive(false);

        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The component goes on the screen and is only given the line, so the line can be hidden
    /// without switching off the node that carries the component. The label's text tag is null
    /// because a score is not a fixed phrase to look up.
    /// </summary>
    private static void BestScoreLine(Node screen, Vector2 position)
    {
        var line = Ui.Node(screen, "BestScore", position, new Vector2(640, 70));
        var best = screen.AddComponent<BestScoreLine>();
        best.line = line;
        best.txtBest = Ui.Label(line, "txt-best-score", null, Vector2.Zero, new Vector2(640, 66), 46f, "coin-text", bold: true);
    }

    /// <summary>
    /// ToggleRow makes the three switches alike; what sets them apart is the component added to
    /// each toggle afterwards, which receives the button, its icon picture and the names of its two
    /// icons. The version must not be null; an empty one leaves out the version line, and "1.2" is
    /// shown as "v1.2".
    /// </summary>
    public static Node Settings(World world, string version = "")
    {
        var (screen, window) = Ui.Dialog(world, "Settings", new Vector2(900, 1100), "txt-settings-title");
        var settings = screen.AddComponent<Settings>();
        screen.AddComponent<AppRating>();
        Ui.CloseButton(window, settings.OnCloseButtonPressed);

        var sound = ToggleRow(window, "row-sound", 300, "txt-sound", "icon-sound-on");
        FocusDefault.On(sound);
        var sb = sound.Node.AddComponent<SoundButton>();
        sb.btnSound = sound;
        sb.btnSoundImage = sound.Node.Find("Icon")!.GetComponent<Image>();
        // The same name was passed to ToggleRow, which gives it to ToggleTint as the sprite that
        // means on. A renamed icon has to change in both places, or the tint and the picture
        // disagree.
        sb.soundOnSprite = "icon-sound-on";
        sb.soundOffSprite = "icon-sound-off";

        // The rows step down by 165 (300, 135, -30) and are 140 high, which leaves 25 between
        // them.
        var music = ToggleRow(window, "row-music", 135, "txt-music", "icon-music-on");
        var mb = music.Node.AddComponent<MusicButton>();
        mb.btnMusic = music;
        mb.btnMusicImage = music.Node.Find("Icon")!.GetComponent<Image>();
        mb.musicOnSprite = "icon-music-on";
        mb.musicOffSprite = "icon-music-off";

        // Dark counts as on for this switch, so the row starts with the dark icon, matching
        // nightModeOnSprite below.
        var theme = ToggleRow(window, "row-theme", -30, "txt-theme", "icon-theme-dark");
        var tb = theme.Node.AddComponent<ThemeButton>();
        tb.btnTheme = theme;
        tb.btnThemeImage = theme.Node.Find("Icon")!.GetComponent<Image>();
        tb.nightModeOnSprite = "icon-theme-dark";
        tb.nightModeOffSprite = "icon-theme-light";

        Ui.Button(window, "btn-language", new Vector2(0, -225), new Vector2(740, 140), "accent-2", "txt-language",
            settings.OnSelectLanguageButtonPressed, icon: "icon-language", fontSize: 56f);
        Ui.Button(window, "btn-rate", new Vector2(0, -395), new Vector2(740, 140), "accent", "txt-rate",
            settings.OnRateButtonPressed, icon: "icon-star", fontSize: 56f);
        if (version.Length > 0)
            Ui.Label(window, "Version", null, new Vector2(0, -505), new Vector2(600, 48), 32f, "text-secondary", text: "v" + version);
        return screen;
    }

    /// <summary>A row with a label on the left and a round toggle on the right; returns the toggle.</summary>
    private static Button ToggleRow(Node window, string name, float y, string labelTag, string icon)
    {
        // Across the row's half width of 370 the label covers -340 to 120 and the toggle 224 to
        // 336, so a label can grow by about 100 before the two meet.
        var row = Ui.Image(window, name, "button-flat", new Vector2(0, y), new Vector2(740, 140), "panel-alt", type: ImageType.Sliced).Node;
        Ui.Label(row, "Label", labelTag, new Vector2(-110, 4), new Vector2(460, 100), 56f, "text-primary", align: TextAlign.Left);
        // The press action is empty because the caller adds a component to the returned button and
        // hands it that button; reacting to a press is left to that component.
        var toggle = Ui.IconButton(row, "Toggle", new Vector2(280, 0), 112, "toggle-on", icon, () => { });
        // The starting icon doubles as the on icon, so callers must pass the on picture of the
        // pair, never the off one.
        toggle.Node.AddComponent<ToggleTint>().OnSprite = icon;
        return toggle;
    }

    /// <summary>
    /// The two buttons stand side by side, 330 wide at 185 from the middle, which leaves 40 between
    /// them. The default focus is put on staying, so the choice that ends the game has to be picked
    /// deliberately.
    /// </summary>
    public static Node QuitConfirm(World world)
    {
        var (screen, window) = Ui.Dialog(world, "Quit-Confirm-Game", new Vector2(860, 700), "txt-quit-title");
        var quit = screen.AddComponent<QuitconfirmGame>();
        Ui.Label(window, "Message", "txt-quit-message", new Vector2(0, 60), new Vector2(720, 200), 52f, "text-secondary");
        FocusDefault.On(Ui.Button(window, "btn-stay", new Vector2(-185, -200), new Vector2(330, 150), "accent", "txt-stay", quit.OnStayButtonPressed));
        Ui.Button(window, "btn-quit", new Vector2(185, -200), new Vector2(330, 150), "danger", "txt-quit", quit.OnQuitButtonPressed);
        return screen;
    }

    /// <summary>
    /// ScreenName is reached through the full type name because a bare RestartConfirm in an
    /// expression here means this method. As a type argument of AddComponent the short name works,
    /// since only types are looked up there.
    /// </summary>
    public static Node RestartConfirm(World world)
    {
        // The buttons are stacked like the pause screen's, so long words keep their size.
        var (screen, window) = Ui.Dialog(world, Tessera.Game.Screens.RestartConfirm.ScreenName, new Vector2(860, 820), "txt-restart-title");
        var confirm = screen.AddComponent<RestartConfirm>();
        Ui.Label(window, "Message", "txt-restart-message", new Vector2(0, 130), new Vector2(720, 130), 52f, "text-secondary");
        Ui.Button(window, "btn-restart", new Vector2(0, -50), new Vector2(620, 150), "danger", "txt-restart", confirm.OnRestartButtonPressed,
            icon: "icon-restart");
        FocusDefault.On(Ui.Button(window, "btn-stay", new Vector2(0, -220), new Vector2(620, 150), "accent", "txt-resume",
            confirm.OnStayButtonPressed, icon: "icon-play"));
        return screen;
    }

    /// <summary>
    /// The loadout button is kept as a node in the shop's field, which is why its Button component
    /// is fetched again to give it the default focus.
    /// </summary>
    public static Node Shop(World world)
    {
        var (screen, window) = Ui.Dialog(world, "Shop", new Vector2(860, 900), "txt-shop-title");
        var shop = screen.AddComponent<Shop>();
        Ui.CloseButton(window, shop.OnCloseButtonPressed);
        Ui.Image(window, "Coin", "coin", new Vector2(0, 165), new Vector2(170, 170), color: Color.White);
        Ui.Label(window, "Message", "txt-shop-message", new Vector2(0, -45), new Vector2(720, 200), 50f, "text-secondary");
        shop.loadoutButton = Ui.Button(window, "btn-loadout", new Vector2(0, -285), new Vector2(700, 150), "accent", "txt-shop-loadout",
            shop.OnLoadoutButtonPressed, fontSize: 52f).Node;
        FocusDefault.On(shop.loadoutButton.GetComponent<Button>()!);
        return screen;
    }

    /// <summary>
    /// One layout serves two screens: call it once with true and once with false. The flag picks
    /// the node name, the title and the message, while the component and both buttons are the same.
    /// </summary>
    public static Node PurchaseResult(World world, bool success)
    {
        // These strings must equal ScreenNames.PurchaseSuccess and ScreenNames.PurchaseFail, the
        // names the screens are known by.
        var name = success ? "PurchaseSuccess" : "PurchaseFail";
        var (screen, window) = Ui.Dialog(world, name, new Vector2(820, 640),
            success ? "txt-purchase-success-title" : "txt-purchase-fail-title");
        var result = screen.AddComponent<PurchaseResult>();
        Ui.CloseButton(window, result.OnCloseButtonPressed);
        Ui.Label(window, "Message", success ? "txt-purchase-success" : "txt-purchase-fail", new Vector2(0, 40),
            new Vector2(700, 160), 52f, "text-secondary");
        FocusDefault.On(Ui.Button(window, "btn-ok", new Vector2(0, -190), new Vector2(380, 140), "accent", "txt-ok", result.OnOkButtonPressed));
        return screen;
    }

    /// <summary>
    /// LocalizationManager must have its language list before this runs, as the window is sized
    /// once from the languages available at that moment. With none available the count is still 1,
    /// which keeps the height positive.
    /// </summary>
    public static Node SelectLanguage(World world)
    {
        // The window fits the languages offered on this machine.
        var count = Math.Max(1, LocalizationManager.Instance.LanguageList.Count(l => l.isAvailable));
        // Each row takes 112 plus a gap of 14, and the last row needs no gap: 11 languages give 11
        // * 126 - 14 = 1372. The 112 is the height set in LanguageButtonTemplate and the 14 the
        // layout's Spacing, so the three must change together.
        var listHeight = (count * 126f) - 14f;
        // The extra 300 is for the title and the margins. Eleven rows make a window 1672 high;
        // thirteen would make 1924, more than the 1920 canvas.
        var (screen, window) = Ui.Dialog(world, "SelectLanguage", new Vector2(900, listHeight + 300), "txt-select-language");
        var list = screen.AddComponent<SelectLanguage>();
        Ui.CloseButton(window, list.OnCloseButtonPressed);
        // Lowered by 70, the list leaves 220 of the window free above it for the title and 80
        // below it.
        var content = Ui.Node(window, "Content", new Vector2(0, -70), new Vector2(760, listHeight));
        content.AddComponent<VerticalLayout>().Spacing = 14f;
        list.langaugeSelectionContent = content;
        // The list gets the method, not a node, so it can make one button per language; the
        // content is left empty here.
        list.LangaugeButtonTemplate = LanguageButtonTemplate;
        return screen;
    }

    private static Node LanguageButtonTemplate(World world)
    {
        var holder = new Node(world, "btn-language");
        var img = holder.AddComponent<Image>();
        img.Sprite = "button-flat";
        img.Type = ImageType.Sliced;
        // Set by hand because this button is put together from its parts rather than by Ui.Button;
        // the image is the surface that takes the taps.
        img.RaycastTarget = true;
        holder.AddComponent<UIImageColor>().UIColorTag = "panel-alt";
        holder.Size = new Vector2(740, 112);
        var button = holder.AddComponent<Button>();
        var lb = holder.AddComponent<LanguageButton>();
        lb.btnLanguage = button;
        lb.FlagImage = Ui.Image(holder, "Flag", "flag-en", new Vector2(-300, 0), new Vector2(108, 72), color: Color.White);
        // The name ends at 260 and the check mark begins at 262, so neither can grow without
        // moving the other.
        lb.txtLanguageName = Ui.Label(holder, "Name", null, new Vector2(20, 4), new Vector2(480, 90), 52f, "text-primary",
            align: TextAlign.Left);
        var check = Ui.Image(holder, "Check", "check-mark-badge", new Vector2(300, 0), new Vector2(76, 76), color: Color.White);
        lb.checkMarkImage = check.Node;
        return holder;
    }

    /// <summary>
    /// The cross and the resume button call the same method, so both ways of leaving the pause do
    /// the same. The help button's place is worked out from the dialog's size, 860 by 800, giving
    /// (-340, 300); a new size has to be entered in both places.
    /// </summary>
    public static Node Paused(World world)
    {
        var (screen, window) = Ui.Dialog(world, "Paused", new Vector2(860, 800), "txt-paused");
        var paused = screen.AddComponent<PausedScreen>();
        Ui.CloseButton(window, paused.OnCloseButtonPressed);
        // The help sits in the corner opposite the close cross, so the list keeps its shape without it.
        var help = Ui.IconButton(window, "btn-help", new Vector2(-(860 / 2f) + 90, (800 / 2f) - 100), 104, "accent-2", "icon-help",
            paused.OnHelpButtonPressed);
        // Hidden until PausedScreen, which holds the node, switches it on.
        help.Node.SetActive(false);
        paused.helpButton = help.Node;
        FocusDefault.On(Ui.Button(window, "btn-resume", new Vector2(0, 110), new Vector2(620, 150), "accent", "txt-resume",
            paused.OnCloseButtonPressed, icon: "icon-play"));
        Ui.Button(window, "btn-restart", new Vector2(0, -60), new Vector2(620, 150), "accent-2", "txt-restart",
            paused.OnResetButtonPressed, icon: "icon-restart");
        Ui.Button(window, "btn-home", new Vector2(0, -230), new Vector2(620, 150), "accent-2", "txt-home",
            paused.OnHomeButtonPressed, icon: "icon-home");
        // The keys of the board, for a player without a mouse.
        Ui.Label(window, "txt-keys", "txt-keys", new Vector2(0, -350), new Vector2(760, 80), 28f, "text-secondary");
        return screen;
    }

    /// <summary>
    /// The reason label starts with the out-of-moves text and is kept in a field, so that the
    /// component can put another reason there.
    /// </summary>
    public static Node Rescue(World world)
    {
        var (screen, window) = Ui.Dialog(world, "Rescue", new Vector2(860, 760), "txt-rescue-title");
        var rescue = screen.AddComponent<Rescue>();
        Ui.CloseButton(window, rescue.OnCloseButtonPressed);
        rescue.txtRescueReason = Ui.Label(window, "txt-reason", "txt-out-moves", new Vector2(0, 140), new Vector2(720, 110), 64f,
            "text-primary", bold: true);
        var coins = Ui.Button(window, "btn-coins", new Vector2(0, -40), new Vector2(760, 150), "accent", "txt-rescue-coins",
            rescue.OnRescueUsingCoins, icon: "coin", fontSize: 46f);
        FocusDefault.On(coins);
        // The coin keeps its own gold rather than the label's colour.
        var coin = coins.Node.Find("Icon")!;
        // Works only after Ui.Button has made the icon and its colour component. With the
        // component gone, no theme tag tints the coin any more.
        coin.RemoveComponent(coin.GetComponent<UIImageColor>()!);
        var video = Ui.Button(window, "btn-video", new Vector2(0, -215), new Vector2(760, 150), "accent-2", "txt-rescue-video",
            rescue.OnRescueUsingWatchVideo, icon: "icon-video", fontSize: 46f);
        // Groups the button with its icon and label, so that they can be dimmed as one.
        video.Node.AddComponent<CanvasGroup>();
        rescue.btnWatchVideo = video;
        return screen;
    }

    /// <summary>
    /// The alert that ends a lost game, laid over the play screen. Its first child holds the
    /// message, where the play screen's UI looks for it.
    /// </summary>
    public static void LostGameAlert(Node playScreen, GamePlayUI ui)
    {
        // The window itself dims the game and swallows its taps.
        var alert = Ui.Image(playScreen, "AlertWindow", "pixel", Vector2.Zero, Ui.Canvas, "backdrop", raycast: true).Node;
        // Must be added before anything else under the alert, because the message is looked up
        // through the first child.
        var content = Ui.Node(alert, "Content", new Vector2(0, 110), new Vector2(900, 420));
        content.AddComponent<CanvasGroup>();
        content.AddComponent<PopOnShow>();
        Ui.Panel(content, "Panel", Vector2.Zero, new Vector2(900, 420));
        var badge = Ui.Image(content, "Badge", "circle", new Vector2(0, 130), new Vector2(170, 170), "danger");
        // The timer icon and the time-over text are only what the alert starts with; the picture
        // is handed to the UI so that it can be changed to suit how the game was lost.
        ui.imgAlert = Ui.Image(badge.Node, "Icon", "icon-timer", Vector2.Zero, new Vector2(96, 96), "icon-on-accent");
        Ui.Label(content, "txt-alert", "txt-time-over", new Vector2(0, -70), new Vector2(820, 160), 92f, "title", bold: true);
        ui.alertWindow = alert;
        // Switched off last, once the UI holds the node; while it is hidden it neither dims the
        // game nor takes its taps.
        alert.SetActive(false);
    }
}
