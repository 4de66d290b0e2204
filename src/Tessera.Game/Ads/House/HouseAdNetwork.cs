using Tessera.Engine;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Shapes;

namespace Tessera.Game.Ads.House;

/// <summary>How the house network behaves; the tests make it fail or hurry.</summary>
public sealed record HouseAdSettings
{
    /// <summary>Real seconds the network takes to start.</summary>
    public float InitializeSeconds { get; init; } = 0.2f;

    /// <summary>Real seconds an advert takes to load.</summary>
    public float LoadSeconds { get; init; } = 0.6f;

    /// <summary>Every load fails, as when a network has nothing to show.</summary>
    public bool FailLoads { get; init; }

    /// <summary>An interstitial's close button appears after this many real seconds.</summary>
    public float InterstitialCloseSeconds { get; init; } = 3f;

    /// <summary>The rewarded "video" plays this long before it pays.</summary>
    public float VideoSeconds { get; init; } = 5f;

    public double RewardAmount { get; init; } = 25;
    public string RewardType { get; init; } = "coins";
}

/// <summary>One advert of the house network: a mode or a powerup of the game itself.</summary>
public sealed record HouseCreative(string Icon, string HeadlineTag, string NameTag, string DescriptionTag, Color Accent);

/// <summary>
/// The game's own advert network. Its banner, interstitial and rewarded "video" promote the game's
/// modes and powerups, drawn inside the window above everything else, with the calls and
/// notifications of a real advertising network so one could take its place.
/// </summary>
public sealed class HouseAdNetwork : IAdvertNetwork
{
    public const string LayerName = "HouseAdverts";
    public const int LayerSortOrder = 2000;
    private const string InitializeInvoke = "Initialize";

    private readonly World _world;
    private HouseRewardedVideo? _video;
    private Node? _layer;
    private IRandomSource? _random;

    public HouseAdNetwork(World world, HouseAdSettings? settings = null)
    {
        _world = world;
        Settings = settings ?? new HouseAdSettings();
    }

    public HouseAdSettings Settings { get; }
    public World World => _world;
    public bool Initialized => _video != null;
    public string? MediationAdUnitId { get; private set; }

    public IRewardedVideoAd? RewardedVideo => _video;

    public void Initialize(Action onComplete) =>
        _world.Scheduler.Invoke(this, InitializeInvoke, () =>
        {
            _video ??= new HouseRewardedVideo(this);
            onComplete();
        }, Settings.InitializeSeconds, realTime: true);

    public void InitializeMediation(string fullscreenAdUnitId) => MediationAdUnitId = fullscreenAdUnitId;

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this);

    public void ShowMediationTestSuite(AdRequest request) => HouseAdViews.TestSuite(this, request);

    /// <summary>The layer every house advert is drawn in, above the game's own screens.</summary>
    internal Node Layer()
    {
        if (_layer is { IsDestroyed: false }) return _layer;
        _layer = _world.CreateNode(LayerName);
        _layer.Size = new System.Numerics.Vector2(World.CanvasWidth, World.CanvasHeight);
        _layer.AddComponent<Canvas>().SortOrder = LayerSortOrder;
        return _layer;
    }

    /// <summary>A creative picked at random: one of the modes or one of the powerups.</summary>
    internal HouseCreative PickCreative()
    {
        // A generator of its own, made at the first advert: adverts never shift the game's own
        // random choices, and a run without adverts draws nothing at all for them.
        _random ??= _world.Random.Fork();
        var all = Creatives;
        return all[_random.Range(0, all.Count)];
    }

    public static IReadOnlyList<HouseCreative> Creatives { get; } = BuildCreatives();

    private static List<HouseCreative> BuildCreatives()
    {
        var list = new List<HouseCreative>
        {
            Mode("classic", SpriteNames.IconStar, 0x6C63FF),
            Mode("timed", SpriteNames.IconTimer, 0x119C9C),
            Mode("blast", SpriteNames.IconBomb, 0xF0445F),
            Mode("advance", SpriteNames.IconTrophy, 0x1B9D6E),
            Mode("challenge", SpriteNames.IconCrown, 0xE39B17),
        };
        foreach (var id in Enum.GetValues<ShapeInfo.Powerups>())
        {
            var n = ((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new HouseCreative(SpriteNames.Powerup((int)id), HouseAdTexts.PowerupHeadline, "powerup-name-" + n, "powerup-desc-" + n,
                Color.FromHex(0x6C63FF)));
        }
        return list;
    }

    private static HouseCreative Mode(string key, string icon, uint accent) =>
        new(icon, HouseAdTexts.ModeHeadline, "txt-mode-" + key, "txt-mode-" + key + "-desc", Color.FromHex(accent));
}

/// <summary>The language tags of the house adverts' own texts.</summary>
public static class HouseAdTexts
{
    public const string AdLabel = "txt-ad-label";
    public const string ModeHeadline = "txt-ad-try-mode";
    public const string PowerupHeadline = "txt-ad-try-powerup";
    public const string RewardIn = "txt-ad-reward-in";
    public const string SecondsPlaceholder = "{seconds}";
    public const string RewardEarned = "txt-ad-reward-earned";
    public const string CloseForfeits = "txt-ad-close-forfeits";
    public const string Collect = "txt-collect";
}

/// <summary>The names of the house adverts' generated pictures.</summary>
public static class HouseAdArt
{
    public const string Rays = SpriteNames.AdvertRays;
}
