using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Persistence;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>Layouts of the menu screens on the 1080 × 1920 canvas (y up, origin at the centre).</summary>
public static class MenuTemplates
{
    /// <summary>
    /// The notice of progress not being saved: a slim line at the foot of the canvas, below the
    /// play screen's trays and clear of every screen's buttons, on a layer above all others.
    /// </summary>
    public static Node SaveNotice(World world)
    {
        var root = new Node(world, ScreenNames.SaveNotice) { Size = Ui.Canvas };
        root.AddComponent<Canvas>().SortOrder = SaveFailureNotice.SortOrder;
        var notice = root.AddComponent<SaveFailureNotice>();
        var size = new Vector2(740, 72);
        var badge = Ui.Image(root, "Badge", SpriteNames.ButtonFlat, new Vector2(0, (-Ui.Canvas.Y / 2f) + 58), size, ColorTags.Danger, type: ImageType.Sliced);
        badge.Node.AddComponent<CanvasGroup>();
        Ui.Image(badge.Node, "Icon", SpriteNames.IconWarning, new Vector2((-size.X / 2f) + 50, 2), new Vector2(46, 46), ColorTags.TextOnAccent);
        Ui.Label(badge.Node, "Label", "txt-save-failing", new Vector2(28, 4), new Vector2(size.X - 140, 52), 38f, ColorTags.TextOnAccent, bold: true);
        badge.Node.SetActive(false);
        notice.Badge = badge.Node;
        return root;
    }

    public static Node MainScreen(World world)
    {
        var screen = new Node(world, ScreenNames.MainScreen) { Size = Ui.Canvas };
        var main = screen.AddComponent<MainScreen>();
        var options = screen.AddComponent<OptionPanel>();
        Ui.Fill(screen, "Background", ColorTags.Bg);
        var glow = Ui.Image(screen, "Glow", SpriteNames.Glow, new Vector2(0, 520), new Vector2(1500, 1300), ColorTags.BgGlow).Node;
        var vignette = Ui.Image(screen, "Vignette", SpriteNames.Vignette, Vector2.Zero, Ui.Canvas, color: Color.White).Node;

        var logo = Ui.Image(screen, "Logo", SpriteNames.LogoTiles, new Vector2(0, 470), new Vector2(380, 380), color: Color.White).Node;
        var title = Ui.Label(screen, "Title", "txt-app-title", new Vector2(0, 170), new Vector2(1000, 190), 170f, ColorTags.Title, bold: true).Node;
        var tagline = Ui.Label(screen, "Tagline", "txt-tagline", new Vector2(0, 50), new Vector2(900, 80), 48f, ColorTags.TextSecondary).Node;

        // What the player has: the purse (further down), and the best score of the game Play starts.
        var best = BestScoreLine(screen, new Vector2(0, -40));
        // Beside the best: the way to every game played.
        var statistics = Ui.IconButton(screen, "btn-statistics", new Vector2(410, -40), 110, ColorTags.Accent2, SpriteNames.IconChart,
            options.OnStatisticsButtonPressed).Node;
        // Its name under it, as the option row names its buttons, kept right of the play button's corner.
        var statisticsLabel = Ui.Label(screen, "lbl-statistics", "txt-statistics", new Vector2(410, -120), new Vector2(170, 44), 30f,
            ColorTags.TextSecondary).Node;

        var play = FocusDefault.On(Ui.Button(screen, "btn-play", new Vector2(0, -200), new Vector2(640, 190), ColorTags.Accent, "txt-play",
            main.OnPlayButtonPressed, icon: SpriteNames.IconPlay, fontSize: 84f));
        play.Node.AddComponent<ContinueLabel>().label = play.Node.Find("Label")!.GetComponent<LocalizedText>();
        var modes = Ui.Button(screen, "btn-modes", new Vector2(0, -395), new Vector2(640, 140), ColorTags.Accent2, "txt-modes",
            options.OnSelectModeButtonPressed, icon: SpriteNames.IconModes, fontSize: 60f);

        var row = Ui.Node(screen, "OptionPanel", new Vector2(0, -610), new Vector2(920, 200));
        Ui.IconButton(row, "btn-settings", new Vector2(-345, 0), 150, ColorTags.Accent2, SpriteNames.IconSettings, options.OnSettingsButtonPressed);
        Ui.IconButton(row, "btn-language", new Vector2(-115, 0), 150, ColorTags.Accent2, SpriteNames.IconLanguage, options.OnSelectLanguageButtonPressed);
        Ui.IconButton(row, "btn-shop", new Vector2(115, 0), 150, ColorTags.Accent2, SpriteNames.IconShop, options.OnShopButtonPressed);
        Ui.IconButton(row, "btn-fortune", new Vector2(345, 0), 150, ColorTags.Accent2, SpriteNames.IconWheel, options.OnFortuneButtonPressed);
        Ui.Label(row, "lbl-settings", "txt-settings", new Vector2(-345, -120), new Vector2(220, 60), 36f, ColorTags.TextSecondary);
        Ui.Label(row, "lbl-language", "txt-language", new Vector2(-115, -120), new Vector2(220, 60), 36f, ColorTags.TextSecondary);
        Ui.Label(row, "lbl-shop", "txt-shop", new Vector2(115, -120), new Vector2(220, 60), 36f, ColorTags.TextSecondary);
        Ui.Label(row, "lbl-fortune", "txt-wheel", new Vector2(345, -120), new Vector2(220, 60), 36f, ColorTags.TextSecondary);
        options.FortuneWheelTemplate = FortuneWheelTemplates.FortuneWheel;

        // Shown while a free turn of the fortune wheel waits. The place for the rewarded video is
        // kept ready, hidden until it works.
        var wheel = Ui.IconButton(screen, "btn-fortune-wheel", new Vector2(-400, 810), 130, ColorTags.Accent, SpriteNames.IconWheel, main.OnFortuneWheelButtonPressed);
        Ui.Label(wheel.Node, "Label", "txt-free-spin", new Vector2(0, -98), new Vector2(240, 56), 34f, ColorTags.TextPrimary, bold: true);
        wheel.Node.AddComponent<PopOnShow>();
        wheel.Node.SetActive(false);
        main.showFortuneWheelButton = wheel.Node;
        var video = Ui.IconButton(screen, "btn-rewarded-video", new Vector2(420, 820), 130, ColorTags.Accent, SpriteNames.IconVideo, main.RewardedVideoButtonClicked);
        Ui.Image(video.Node, "Coin", SpriteNames.Coin, new Vector2(44, -44), new Vector2(58, 58), color: Color.White);
        video.Node.SetActive(false);
        main.showRewardedVideoButton = video.Node;
        var purse = EconomyTemplates.CoinCounter(screen, "CoinBalance", new Vector2(0, 850)).Node;

        // Shown only where the game has a store page to rate it on.
        var rate = Ui.Button(screen, "btn-rate", new Vector2(0, -830), new Vector2(520, 110), ColorTags.PanelAlt, "txt-rate",
            options.OnRateButtonPressed, icon: SpriteNames.IconStar, textColorTag: ColorTags.TextPrimary, fontSize: 44f);
        rate.Node.SetActive(false);

        // A wide window: the game's name on the left half, what the player does on the right, and
        // the purse and the offers in the canvas's top corners.
        TwoWay.On(screen, canvas =>
        {
            var half = MenuArrangement.HalfCentre(canvas);
            var edge = canvas.X / 2f;
            vignette.Size = canvas;
            MenuArrangement.Place(glow, -half, 190);
            MenuArrangement.Place(logo, -half, 170);
            MenuArrangement.Place(title, -half, -120);
            MenuArrangement.Place(tagline, -half, -240);
            MenuArrangement.Place(best, -half, -330);
            MenuArrangement.Place(statistics, -half + 410, -330);
            MenuArrangement.Place(statisticsLabel, -half + 410, -410);
            MenuArrangement.Place(play.Node, half, 240);
            MenuArrangement.Place(modes.Node, half, 45);
            MenuArrangement.Place(row, half, -170);
            MenuArrangement.Place(rate.Node, half, -430);
            MenuArrangement.Place(wheel.Node, -edge + 190, 810);
            MenuArrangement.Place(purse, edge - 80 - (purse.Size.X / 2f), 850);
            MenuArrangement.Place(video.Node, edge - 80 - purse.Size.X - 130, 830);
        });

        screen.SetActive(false);
        return screen;
    }

    private static Node BestScoreLine(Node screen, Vector2 position)
    {
        var line = Ui.Node(screen, "BestScore", position, new Vector2(640, 70));
        var best = screen.AddComponent<BestScoreLine>();
        best.line = line;
        best.txtBest = Ui.Label(line, "txt-best-score", null, Vector2.Zero, new Vector2(640, 66), 46f, ColorTags.CoinText, bold: true);
        return line;
    }

    // The settings list top to bottom: the switches, then the buttons. A row added to either list
    // makes the window taller by its step, so the list keeps its spacing.
    private const float SettingsSwitchStep = 150f;
    private const float SettingsButtonStep = 165f;

    // Each column's centre from the middle of the wide settings window.
    private const float SettingsColumnX = 400f;

    /// <summary>The settings; <paramref name="rateButton"/> false leaves no room for the rate button, which is then never shown.</summary>
    public static Node Settings(World world, string version = "", bool rateButton = true)
    {
        const int switches = 5;
        var buttons = rateButton ? 3 : 2;
        var height = 260f + (switches * SettingsSwitchStep) + (buttons * SettingsButtonStep) + (version.Length > 0 ? 60f : 0f);
        var (screen, window) = Ui.Dialog(world, ScreenNames.Settings, new Vector2(900, height), "txt-settings-title");
        var settings = screen.AddComponent<Settings>();
        screen.AddComponent<AppRating>();
        Ui.CloseButton(window, settings.OnCloseButtonPressed);
        var y = (height / 2f) - 245f;

        var top = y;
        var sound = ToggleRow(window, "row-sound", y, "txt-sound", SpriteNames.IconSoundOn);
        FocusDefault.On(sound);
        var sb = sound.Node.AddComponent<SoundButton>();
        sb.btnSound = sound;
        sb.btnSoundImage = sound.Node.Find("Icon")!.GetComponent<Image>();
        sb.soundOnSprite = SpriteNames.IconSoundOn;
        sb.soundOffSprite = SpriteNames.IconSoundOff;

        var music = ToggleRow(window, "row-music", y -= SettingsSwitchStep, "txt-music", SpriteNames.IconMusicOn);
        var mb = music.Node.AddComponent<MusicButton>();
        mb.btnMusic = music;
        mb.btnMusicImage = music.Node.Find("Icon")!.GetComponent<Image>();
        mb.musicOnSprite = SpriteNames.IconMusicOn;
        mb.musicOffSprite = SpriteNames.IconMusicOff;

        var theme = ToggleRow(window, "row-theme", y -= SettingsSwitchStep, "txt-theme", SpriteNames.IconThemeDark);
        var tb = theme.Node.AddComponent<ThemeButton>();
        tb.btnTheme = theme;
        tb.btnThemeImage = theme.Node.Find("Icon")!.GetComponent<Image>();
        tb.nightModeOnSprite = SpriteNames.IconThemeDark;
        tb.nightModeOffSprite = SpriteNames.IconThemeLight;

        var motion = DisplayOptionRow(window, "row-reduce-motion", y -= SettingsSwitchStep, "txt-reduce-motion", DisplayOption.ReduceMotion,
            SpriteNames.IconMotionReduced, SpriteNames.IconMotionFull);
        var text = DisplayOptionRow(window, "row-larger-text", y -= SettingsSwitchStep, "txt-larger-text", DisplayOption.LargerText,
            SpriteNames.IconTextLarger, SpriteNames.IconTextNormal);
        Node[] switchRows = [sound.Node.Parent!, music.Node.Parent!, theme.Node.Parent!, motion, text];

        // The buttons keep a little more air above them than the switches have between them.
        y -= SettingsSwitchStep + 30f;
        var language = Ui.Button(window, "btn-language", new Vector2(0, y), new Vector2(740, 140), ColorTags.Accent2, "txt-language",
            settings.OnSelectLanguageButtonPressed, icon: SpriteNames.IconLanguage, fontSize: 56f);
        var help = Ui.Button(window, "btn-how-to-play", new Vector2(0, y -= SettingsButtonStep), new Vector2(740, 140), ColorTags.Accent2, "txt-help",
            settings.OnHowToPlayButtonPressed, icon: SpriteNames.IconHelp, fontSize: 56f);
        var rate = Ui.Button(window, StoreRating.RateButtonName, new Vector2(0, rateButton ? y -= SettingsButtonStep : y), new Vector2(740, 140), ColorTags.Accent, "txt-rate",
            settings.OnRateButtonPressed, icon: SpriteNames.IconStar, fontSize: 56f);
        if (!rateButton) rate.Node.SetActive(false);
        var versionLabel = version.Length > 0
            ? Ui.Label(window, "Version", null, new Vector2(0, y - 110), new Vector2(600, 48), 32f, ColorTags.TextSecondary, text: "v" + version).Node
            : null;

        // A wide window: the switches on the left, the buttons on the right beside them, the
        // version under the buttons; the window as tall as the switches alone.
        Node[] buttonRows = rateButton ? [language.Node, help.Node, rate.Node] : [language.Node, help.Node];
        TwoWay.On(screen, _ =>
        {
            var wide = new Vector2(SettingsColumnX * 2f + 740f + 160f, 260f + (switches * SettingsSwitchStep));
            Ui.Reshape(window, wide);
            var first = top + ((wide.Y - height) / 2f);
            for (var i = 0; i < switchRows.Length; i++) MenuArrangement.Place(switchRows[i], -SettingsColumnX, first - (i * SettingsSwitchStep));
            // The first button's top lines up with the first switch's.
            for (var i = 0; i < buttonRows.Length; i++) MenuArrangement.Place(buttonRows[i], SettingsColumnX, first - 5f - (i * SettingsButtonStep));
            if (versionLabel != null) MenuArrangement.Place(versionLabel, SettingsColumnX, first - ((switches - 1) * SettingsSwitchStep));
        });
        return screen;
    }

    /// <summary>Where the settings' switch row <paramref name="index"/> sits, counted from the top.</summary>
    private static Node DisplayOptionRow(Node window, string name, float y, string labelTag, DisplayOption option, string onSprite, string offSprite)
    {
        var toggle = ToggleRow(window, name, y, labelTag, onSprite);
        var button = toggle.Node.AddComponent<DisplayOptionButton>();
        button.option = option;
        button.btnOption = toggle;
        button.btnOptionImage = toggle.Node.Find("Icon")!.GetComponent<Image>();
        button.onSprite = onSprite;
        button.offSprite = offSprite;
        return toggle.Node.Parent!;
    }

    /// <summary>A row with a label on the left and a round toggle on the right; returns the toggle.</summary>
    private static Button ToggleRow(Node window, string name, float y, string labelTag, string icon)
    {
        var row = Ui.Image(window, name, SpriteNames.ButtonFlat, new Vector2(0, y), new Vector2(740, 130), ColorTags.PanelAlt, type: ImageType.Sliced).Node;
        Ui.Label(row, "Label", labelTag, new Vector2(-85, 4), new Vector2(510, 100), 56f, ColorTags.TextPrimary, align: TextAlign.Left);
        var toggle = Ui.IconButton(row, "Toggle", new Vector2(280, 0), 112, ColorTags.ToggleOn, icon, () => { });
        toggle.Node.AddComponent<ToggleTint>().OnSprite = icon;
        return toggle;
    }

    public static Node QuitConfirm(World world)
    {
        var (screen, window) = Ui.Dialog(world, ScreenNames.QuitConfirmGame, new Vector2(860, 700), "txt-quit-title");
        var quit = screen.AddComponent<QuitconfirmGame>();
        Ui.Label(window, "Message", "txt-quit-message", new Vector2(0, 60), new Vector2(720, 200), 52f, ColorTags.TextSecondary);
        FocusDefault.On(Ui.Button(window, "btn-stay", new Vector2(-185, -200), new Vector2(330, 150), ColorTags.Accent, "txt-stay", quit.OnStayButtonPressed));
        Ui.Button(window, "btn-quit", new Vector2(185, -200), new Vector2(330, 150), ColorTags.Danger, "txt-quit", quit.OnQuitButtonPressed);
        return screen;
    }

    public static Node RestartConfirm(World world)
    {
        // The buttons are stacked like the pause screen's, so long words keep their size.
        var (screen, window) = Ui.Dialog(world, Tessera.Game.Screens.RestartConfirm.ScreenName, new Vector2(860, 820), "txt-restart-title");
        var confirm = screen.AddComponent<RestartConfirm>();
        Ui.Label(window, "Message", "txt-restart-message", new Vector2(0, 130), new Vector2(720, 130), 52f, ColorTags.TextSecondary);
        Ui.Button(window, "btn-restart", new Vector2(0, -50), new Vector2(620, 150), ColorTags.Danger, "txt-restart", confirm.OnRestartButtonPressed,
            icon: SpriteNames.IconRestart);
        FocusDefault.On(Ui.Button(window, "btn-stay", new Vector2(0, -220), new Vector2(620, 150), ColorTags.Accent, "txt-resume",
            confirm.OnStayButtonPressed, icon: SpriteNames.IconPlay));
        return screen;
    }

    public static Node Shop(World world)
    {
        var (screen, window) = Ui.Dialog(world, ScreenNames.Shop, new Vector2(860, 900), "txt-shop-title");
        var shop = screen.AddComponent<Shop>();
        Ui.CloseButton(window, shop.OnCloseButtonPressed);
        var coin = Ui.Image(window, "Coin", SpriteNames.Coin, new Vector2(0, 165), new Vector2(170, 170), color: Color.White).Node;
        var message = Ui.Label(window, "Message", "txt-shop-message", new Vector2(0, -45), new Vector2(720, 200), 50f, ColorTags.TextSecondary).Node;
        var loadout = shop.loadoutButton = Ui.Button(window, "btn-loadout", new Vector2(0, -285), new Vector2(700, 150), ColorTags.Accent, "txt-shop-loadout",
            shop.OnLoadoutButtonPressed, fontSize: 52f).Node;
        FocusDefault.On(loadout.GetComponent<Button>()!);

        // A wide window: the coin large beside the message and the button, in a shorter window.
        TwoWay.On(screen, _ =>
        {
            Ui.Reshape(window, new Vector2(1400, 680));
            MenuArrangement.Place(coin, -430, -40);
            coin.Size = new Vector2(260, 260);
            MenuArrangement.Place(message, 190, 40);
            MenuArrangement.Place(loadout, 190, -175);
        });
        return screen;
    }

    public static Node PurchaseResult(World world, bool success)
    {
        var name = success ? ScreenNames.PurchaseSuccess : ScreenNames.PurchaseFail;
        var (screen, window) = Ui.Dialog(world, name, new Vector2(820, 640),
            success ? "txt-purchase-success-title" : "txt-purchase-fail-title");
        var result = screen.AddComponent<PurchaseResult>();
        Ui.CloseButton(window, result.OnCloseButtonPressed);
        Ui.Label(window, "Message", success ? "txt-purchase-success" : "txt-purchase-fail", new Vector2(0, 40),
            new Vector2(700, 160), 52f, ColorTags.TextSecondary);
        FocusDefault.On(Ui.Button(window, "btn-ok", new Vector2(0, -190), new Vector2(380, 140), ColorTags.Accent, "txt-ok", result.OnOkButtonPressed));
        return screen;
    }

    public static Node SelectLanguage(World world)
    {
        // The window fits the languages offered on this machine.
        var count = Math.Max(1, LocalizationManager.Instance.LanguageList.Count(l => l.isAvailable));
        var listHeight = (count * 126f) - 14f;
        var (screen, window) = Ui.Dialog(world, ScreenNames.SelectLanguage, new Vector2(900, listHeight + 300), "txt-select-language");
        var list = screen.AddComponent<SelectLanguage>();
        Ui.CloseButton(window, list.OnCloseButtonPressed);
        var content = Ui.Node(window, "Content", new Vector2(0, -70), new Vector2(760, listHeight));
        content.AddComponent<VerticalLayout>().Spacing = LanguageRowGap;
        // A wide window: a long list in two columns, as short as the rows allow.
        var columns = content.AddComponent<ColumnFlow>();
        columns.Columns = count > LanguagesInOneColumn ? 2 : 1;
        columns.RowGap = LanguageRowGap;
        columns.ColumnGap = LanguageColumnGap;
        list.langaugeSelectionContent = content;
        list.LangaugeButtonTemplate = LanguageButtonTemplate;
        TwoWay.On(screen, _ =>
        {
            var grid = ColumnFlow.SizeOf(count, LanguageButtonSize, columns.Columns, LanguageColumnGap, LanguageRowGap);
            Ui.Reshape(window, new Vector2(Math.Max(900f, grid.X + 160f), grid.Y + 300f));
            content.Size = grid;
        });
        return screen;
    }

    private static readonly Vector2 LanguageButtonSize = new(740, 112);
    private const float LanguageRowGap = 14f;
    private const float LanguageColumnGap = 40f;

    // More languages than this go into two columns on a wide window.
    private const int LanguagesInOneColumn = 5;

    private static Node LanguageButtonTemplate(World world)
    {
        var holder = new Node(world, "btn-language");
        var img = holder.AddComponent<Image>();
        img.Sprite = SpriteNames.ButtonFlat;
        img.Type = ImageType.Sliced;
        img.RaycastTarget = true;
        holder.AddComponent<UIImageColor>().UIColorTag = ColorTags.PanelAlt;
        holder.Size = LanguageButtonSize;
        var button = holder.AddComponent<Button>();
        var lb = holder.AddComponent<LanguageButton>();
        lb.btnLanguage = button;
        lb.FlagImage = Ui.Image(holder, "Flag", SpriteNames.Flag("en"), new Vector2(-300, 0), new Vector2(108, 72), color: Color.White);
        lb.txtLanguageName = Ui.Label(holder, "Name", null, new Vector2(20, 4), new Vector2(480, 90), 52f, ColorTags.TextPrimary,
            align: TextAlign.Left);
        var check = Ui.Image(holder, "Check", SpriteNames.CheckMarkBadge, new Vector2(300, 0), new Vector2(76, 76), color: Color.White);
        lb.checkMarkImage = check.Node;
        // The language in use is framed in the check mark's colour, which each theme sets off
        // against its panels; the keyboard's focus ring is drawn outside the button, apart from it.
        var frame = Ui.Image(holder, "Current", SpriteNames.FocusRing, Vector2.Zero, holder.Size, ColorTags.ToggleOn, type: ImageType.Sliced);
        lb.currentFrame = frame.Node;
        frame.Node.SetActive(false);
        return holder;
    }

    public static Node Paused(World world)
    {
        var size = new Vector2(860, 1000);
        var (screen, window) = Ui.Dialog(world, ScreenNames.Paused, size, "txt-paused");
        var paused = screen.AddComponent<PausedScreen>();
        Ui.CloseButton(window, paused.OnCloseButtonPressed);
        // The tutorial's replay sits in the corner opposite the close cross, so the list keeps its shape without it.
        var help = Ui.IconButton(window, "btn-help", new Vector2(-(size.X / 2f) + 90, (size.Y / 2f) - 100), 104, ColorTags.Accent2, SpriteNames.Hand,
            paused.OnHelpButtonPressed);
        help.Node.SetActive(false);
        paused.helpButton = help.Node;
        var resume = FocusDefault.On(Ui.Button(window, "btn-resume", new Vector2(0, 215), new Vector2(620, 150), ColorTags.Accent, "txt-resume",
            paused.OnCloseButtonPressed, icon: SpriteNames.IconPlay)).Node;
        var howToPlay = Ui.Button(window, "btn-how-to-play", new Vector2(0, -295), new Vector2(620, 150), ColorTags.Accent2, "txt-help",
            paused.OnHowToPlayButtonPressed, icon: SpriteNames.IconHelp).Node;
        var restart = Ui.Button(window, "btn-restart", new Vector2(0, 45), new Vector2(620, 150), ColorTags.Accent2, "txt-restart",
            paused.OnResetButtonPressed, icon: SpriteNames.IconRestart).Node;
        var home = Ui.Button(window, "btn-home", new Vector2(0, -125), new Vector2(620, 150), ColorTags.Accent2, "txt-home",
            paused.OnHomeButtonPressed, icon: SpriteNames.IconHome).Node;
        // The keys of the board, for a player without a mouse.
        var keys = Ui.Label(window, "txt-keys", "txt-keys", new Vector2(0, -425), new Vector2(760, 80), 28f, ColorTags.TextSecondary).Node;

        // A wide window: the four buttons two by two, in the order they are read, the keys on one line beneath.
        TwoWay.On(screen, _ =>
        {
            var wide = new Vector2(1480, 740);
            Ui.Reshape(window, wide);
            MenuArrangement.Place(help.Node, -(wide.X / 2f) + 90, (wide.Y / 2f) - 100);
            MenuArrangement.Place(resume, -330, 80);
            MenuArrangement.Place(restart, 330, 80);
            MenuArrangement.Place(home, -330, -100);
            MenuArrangement.Place(howToPlay, 330, -100);
            MenuArrangement.Place(keys, 0, -260);
            keys.Size = new Vector2(1300, 80);
        });
        return screen;
    }

    public static Node Rescue(World world)
    {
        var (screen, window) = Ui.Dialog(world, ScreenNames.Rescue, new Vector2(860, 760), "txt-rescue-title");
        var rescue = screen.AddComponent<Rescue>();
        Ui.CloseButton(window, rescue.OnCloseButtonPressed);
        rescue.txtRescueReason = Ui.Label(window, "txt-reason", "txt-out-moves", new Vector2(0, 140), new Vector2(720, 110), 64f,
            ColorTags.TextPrimary, bold: true);
        var coins = Ui.Button(window, "btn-coins", new Vector2(0, -40), new Vector2(760, 150), ColorTags.Accent, "txt-rescue-coins",
            rescue.OnRescueUsingCoins, icon: SpriteNames.Coin, fontSize: 46f);
        FocusDefault.On(coins);
        // The coin keeps its own gold rather than the label's colour.
        var coin = coins.Node.Find("Icon")!;
        coin.RemoveComponent(coin.GetComponent<UIImageColor>()!);
        var video = Ui.Button(window, "btn-video", new Vector2(0, -215), new Vector2(760, 150), ColorTags.Accent2, "txt-rescue-video",
            rescue.OnRescueUsingWatchVideo, icon: SpriteNames.IconVideo, fontSize: 46f);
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
        var alert = Ui.Image(playScreen, "AlertWindow", SpriteNames.Pixel, Vector2.Zero, Ui.Canvas, ColorTags.Backdrop, raycast: true).Node;
        Arranged.On(alert, canvas => alert.Size = canvas);
        var content = Ui.Node(alert, "Content", new Vector2(0, 110), new Vector2(900, 420));
        content.AddComponent<CanvasGroup>();
        content.AddComponent<PopOnShow>();
        Ui.Panel(content, "Panel", Vector2.Zero, new Vector2(900, 420));
        var badge = Ui.Image(content, "Badge", SpriteNames.Circle, new Vector2(0, 130), new Vector2(170, 170), ColorTags.Danger);
        ui.imgAlert = Ui.Image(badge.Node, "Icon", SpriteNames.IconTimer, Vector2.Zero, new Vector2(96, 96), ColorTags.IconOnAccent);
        Ui.Label(content, "txt-alert", "txt-time-over", new Vector2(0, -70), new Vector2(820, 160), 92f, ColorTags.Title, bold: true);
        ui.alertWindow = alert;
        alert.SetActive(false);
    }
}
