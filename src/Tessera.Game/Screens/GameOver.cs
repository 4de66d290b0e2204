using System.Globalization;
using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Ads;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.History;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The grade of a final score, from the plainest to the best.</summary>
public enum Grade { C, B, A, S }

/// <summary>
/// The game-over screen: final score, best score of the mode, grade and coin reward. It credits
/// the reward, records a new best, reports the result, and sends the player home or into a new
/// game of the same mode.
/// </summary>
/// <remarks>
/// The play screen ends a game by activating this screen through the stack and then calling
/// <see cref="SetLevelScore"/> with the final score, in that order: showing the screen is what
/// reads the games played (for the replay button) and clears the effects of the last S grade.
/// </remarks>
public sealed class GameOver : Component
{
    public const string PlacementName = "GameOver";
    public const string GameOverEvent = "game_over";
    private const string InitAdsInvoke = nameof(InitAds);

    /// <summary>Where the three effects of an S grade sit on the grade picture, in this order.</summary>
    public static readonly Vector3[] GradeFxPositions = [new(89, 95, 0), new(-55, 35, 0), new(66, -125, 0)];
    private static readonly string[] GradeFxPrefixes = ["One-", "Two-", "Three-"];

    public Button? btnReplay;
    public Text? txtBestScore;
    public Text? txtCoinReward;
    public Text? txtScore;
    public Image? imgGrade;
    public Text? txtTitle;

    /// <summary>How the score stands among the mode's games; the statistics screen the button beside it opens.</summary>
    public Text? txtStanding;
    public Node? statisticsScreen;
    public Func<World, Node>? gradeFxTemplate;
    public string imgGradeC = SpriteNames.GradeC;
    public string imgGradeB = SpriteNames.GradeB;
    public string imgGradeA = SpriteNames.GradeA;
    public string imgGradeS = SpriteNames.GradeS;

    public readonly List<Node> _gradeFxGameObjs = [];

    /// <summary>Shown in place of the score's label when the score sets a new best.</summary>
    public Node? newBestBadge;
    public Node? lblScore;

    /// <summary>True when the last score handed over set a new best.</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>Grades compare whole scores: B from 100000, A from 500000, S only above 1000000.</summary>
    public static Grade GradeFor(int score) => score switch
    {
        > 1_000_000 => Grade.S,
        >= 500_000 => Grade.A,
        >= 100_000 => Grade.B,
        _ => Grade.C,
    };

    public static string TitleFor(Grade grade) => grade switch
    {
        Grade.S => "SUPER",
        Grade.A => "AWESOME",
        Grade.B => "BOLD",
        _ => "CASUAL",
    };

    /// <summary>The language tag of a grade's title; its English text is the title itself.</summary>
    public static string TitleTagFor(Grade grade) => "txt-grade-" + grade.ToString().ToLowerInvariant();

    /// <summary>NOTE: the reward bands are not the grade bands: 1000000 itself is an A and earns 250.</summary>
    public static int CoinRewardFor(int score) => score switch
    {
        >= 1_500_001 => 500,
        >= 1_000_000 => 250,
        >= 500_000 => 200,
        >= 300_000 => 150,
        >= 200_000 => 100,
        >= 100_000 => 75,
        _ => 50,
    };

    protected override void OnEnable()
    {
        ClearGradeFx();
        ShowNewBest(false);
        btnReplay?.Node.SetActive(GamesPlayed() > 1);
        CancelInvoke(InitAdsInvoke);
        Invoke(InitAdsInvoke, InitAds, 0.1f);
        // The input opens again, but not yet: a key or tap of the last moves would press a button here.
        WorldManagers.Of<InputManager>(World).HoldForArrival();
    }

    protected override void OnDisable() => WorldManagers.OrNull<AdController>(World)?.HideBanner();

    /// <summary>
    /// Fills the screen for a final score and applies it: best score, coins, report.
    /// <paramref name="bestBeforeGame"/> is the best as it stood when the game began (a mode
    /// without an end has stored its rising best already); without it the stored best is taken.
    /// </summary>
    public void SetLevelScore(int score, int? bestBeforeGame = null)
    {
        SetLevelGrade(score);
        var reward = CoinRewardFor(score);

        var prefs = World.Preferences;
        var key = ScoreManager.BestScoreKey(GameController.gameMode);
        var earlier = bestBeforeGame ?? (prefs.HasKey(key) ? prefs.GetInt(key, 0) : 0);
        ShowNewBest(score > 0 && score > earlier);
        // A stored best that is not an integer reads as this score, like a missing one.
        var best = prefs.GetInt(key, score);
        if (score >= best)
        {
            prefs.SetInt(key, score);
            best = score;
        }

        ShowStanding(score);
        SetDigits(txtScore, score);
        SetDigits(txtBestScore, best);
        SetDigits(txtCoinReward, reward);

        WorldManagers.Of<CurrencyManager>(World).AddCoinBalance(reward);
        World.Analytics.LogEvent(GameOverEvent, new Dictionary<string, object>
        {
            ["level_name"] = PlacementName,
            ["score"] = score,
        });
    }

    // The game is recorded as it ends, just after this screen takes its score: the history
    // still holds only the games before it.
    private void ShowStanding(int score)
    {
        if (txtStanding == null) return;
        var history = WorldManagers.OrNull<GameRecorder>(World)?.History;
        var localization = WorldManagers.OrNull<LocalizationManager>(World);
        if (history == null || localization == null || history.State == HistoryState.Unreadable)
        {
            txtStanding.Content = "";
            return;
        }
        var mode = GameController.gameMode;
        string Say(string tag) => localization.GetLocalizedTextForTag(tag) ?? "";
        txtStanding.Content = GameOverStanding.Text(Say, localization.getCurrentLanguageCode(), score, history.Summary(mode), history.RankOf(mode, score),
            Say(ModeTemplates.NameTag(mode)));
    }

    public void OnStatisticsButtonPressed() => Statistics.Open(statisticsScreen);

    private void ShowNewBest(bool isNewBest)
    {
        IsNewBest = isNewBest;
        lblScore?.SetActive(!isNewBest);
        newBestBadge?.SetActive(isNewBest);
    }

    public void SetLevelGrade(int score)
    {
        var grade = GradeFor(score);
        // The effects of an earlier S grade never outlive the grade they belong to.
        ClearGradeFx();
        if (grade == Grade.S && gradeFxTemplate != null && imgGrade != null)
        {
            for (var i = 0; i < GradeFxPositions.Length; i++)
            {
                var fx = gradeFxTemplate(World);
                fx.Name = GradeFxPrefixes[i] + fx.Name;
                fx.SetParent(imgGrade.Node);
                fx.LocalPosition = GradeFxPositions[i];
                _gradeFxGameObjs.Add(fx);
            }
        }
        if (txtTitle != null)
        {
            txtTitle.Content = TitleFor(grade);
            txtTitle.SetTag(TitleTagFor(grade));
        }
        if (imgGrade != null) imgGrade.Sprite = SpriteFor(grade);
    }

    public string SpriteFor(Grade grade) => grade switch
    {
        Grade.S => imgGradeS,
        Grade.A => imgGradeA,
        Grade.B => imgGradeB,
        _ => imgGradeC,
    };

    /// <summary>Offers an interstitial advert, or the banner when none is shown.</summary>
    public void InitAds()
    {
        var ads = WorldManagers.Of<AdController>(World);
        if (!ads.ShowInterstitial()) ads.ShowBanner();
    }

    public void OnHomeButtonPressed()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        StackManager.Instance.mainMenu?.Activate();
        Node.Deactivate();
    }

    public void OnReplayButtonPressed()
    {
        if (!WorldManagers.Of<InputManager>(World).canInput()) return;
        WorldManagers.Of<AudioManager>(World).PlayButtonClickSound();
        StackManager.Instance.ActivateGamePlay();
        Node.Deactivate();
    }

    private void ClearGradeFx()
    {
        foreach (var fx in _gradeFxGameObjs) fx.Destroy();
        _gradeFxGameObjs.Clear();
    }

    /// <summary>Games finished so far, this one included; a stored value that is not an integer reads as none.</summary>
    private static int GamesPlayed() => GameController.GamesPlayed();

    private static void SetDigits(Text? text, int value)
    {
        if (text != null) text.Content = value.ToString("0", CultureInfo.InvariantCulture);
    }
}

