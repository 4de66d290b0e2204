using System.Globalization;
using System.Text;
using Tessera.Engine.Logging;
using Tessera.Engine.Services;
using Tessera.Game.Core;

namespace Tessera.Game.Ads;

/// <summary>
/// The settings that steer the adverts and the length of a timed game. Every one has a default
/// here; one fetch at start may bring fresh values, which replace them. Values kept from an
/// earlier run are never applied, so until the server answers adverts stay off.
/// </summary>
/// <remarks>The keys of the remote answer are the names of the properties.</remarks>
public sealed class RemoteConfigController : Singleton<RemoteConfigController>
{
    // Neutral deployment values of the forms an advertising service hands out: a publisher account
    // and a unit number, device hashes, mediation unit hashes.
    public const string DefaultBannerAdUnitId = "0000000000000000/1000000001";
    public const string DefaultInterstitialAdUnitId = "0000000000000000/1000000002";
    public const string DefaultRewardVideoAdUnitId = "0000000000000000/1000000003";
    public const string DefaultIPhoneBannerAdUnitId = "0000000000000000/2000000001";
    public const string DefaultIPhoneInterstitialAdUnitId = "0000000000000000/2000000002";
    public const string DefaultIPhoneRewardVideoAdUnitId = "0000000000000000/2000000003";
    public const string DefaultAndroidTestDevice = "00000000000000000000000000000A11";
    public const string DefaultIPhoneTestDevice = "00000000000000000000000000000b22";
    public const string DefaultAndroidMediationAdUnitId = "0000000000000000000000000000a001";
    public const string DefaultIPhoneMediationAdUnitId = "0000000000000000000000000000b001";

    public string EnvName { get; set; } = "N/A";
    /// <summary>
    /// Without an initialiser this is false, as are the other switches, which is what keeps adverts
    /// off until an answer is applied.
    /// </summary>
    public bool AdsEnabled { get; set; }
    public bool DebugAds { get; set; }
    public int MinutesPerAd { get; set; } = 5;
    public int MinutesPerBannerAd { get; set; } = 10;
    public int GamesPlayedBeforeAds { get; set; } = 2;
    /// <summary>
    /// Takes the timer's own constant, so a game without a remote length and the timer's default
    /// cannot drift apart.
    /// </summary>
    public int GameLengthInSeconds { get; set; } = Board.Timer.DefaultGameLengthInSeconds;
    public bool BannerAdsEnabled { get; set; }
    public bool InterstitialAdsEnabled { get; set; }
    public bool RewardVideoAdsEnabled { get; set; }
    /// <summary>
    /// A fresh answer puts a new list here instead of editing this one, so code that kept a
    /// reference to the old list does not see the change.
    /// </summary>
    public List<string> AndroidTestDevices { get; set; } = [DefaultAndroidTestDevice];
    public List<string> IPhoneTestDevices { get; set; } = [DefaultIPhoneTestDevice];
    public string AndroidBannerAdUnitId { get; set; } = DefaultBannerAdUnitId;
    public string AndroidInterstitialAdUnitId { get; set; } = DefaultInterstitialAdUnitId;
    public string AndroidRewardVideoAdUnitId { get; set; } = DefaultRewardVideoAdUnitId;
    public string IPhoneBannerAdUnitId { get; set; } = DefaultIPhoneBannerAdUnitId;
    public string IPhoneInterstitialAdUnitId { get; set; } = DefaultIPhoneInterstitialAdUnitId;
    public string IPhoneRewardVideoAdUnitId { get; set; } = DefaultIPhoneRewardVideoAdUnitId;
    public string AndroidMediationFullscreenAdUnitID { get; set; } = DefaultAndroidMediationAdUnitId;
    public string IPhoneMediationFullscreenAdUnitID { get; set; } = DefaultIPhoneMediationAdUnitId;

    /// <summary>
    /// The one handler list behind both public events: subscribing through the static or the
    /// instance event ends up here.
    /// </summary>
    private event EventHandler? _fetched;
    /// <summary>
    /// Null until OnAwake. It is kept so that OnDestroy unsubscribes from the very object that was
    /// subscribed to.
    /// </summary>
    private IRemoteConfigService? _service;

    /// <summary>Raised after fresh values have been applied.</summary>
    public static event EventHandler? OnRemoteConfigFetched
    {
        // Instance is looked up at each add and each remove, so a handler comes off only if both
        // calls reach the same controller.
        add => Instance._fetched += value;
        remove => Instance._fetched -= value;
    }

    /// <summary>The same event on this instance, for a component that holds its world's controller.</summary>
    public event EventHandler? RemoteConfigFetched
    {
        add => _fetched += value;
        remove => _fetched -= value;
    }

    protected override void OnAwake()
    {
        _service = World.RemoteConfig;
        // Subscribed before the fetch starts, so that an answer raised during the FetchConfigs
        // call itself would still be heard.
        _service.FetchCompleted += ApplyRemoteSettings;
        _service.FetchConfigs(new Dictionary<string, object>(), new Dictionary<string, object>());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The service's event holds a reference to this controller; left subscribed, a destroyed
        // controller would still be called with later answers. The null check covers destruction
        // before OnAwake has run.
        if (_service != null) _service.FetchCompleted -= ApplyRemoteSettings;
    }

    private void ApplyRemoteSettings(object? sender, RemoteConfigResponse response)
    {
        switch (response.Origin)
        {
            case RemoteConfigOrigin.Cached:
                World.Log.Info("No settings loaded this session; using cached values from a previous session.");
                return;
            case RemoteConfigOrigin.Default:
                World.Log.Info("No settings loaded this session; using default values.");
                return;
            case RemoteConfigOrigin.Remote:
                break;
            default:
                return;
        }

        var config = response.Config;
        EnvName = ReadString(config, nameof(EnvName), EnvName);
        AdsEnabled = ReadBool(config, nameof(AdsEnabled));
        DebugAds = ReadBool(config, nameof(DebugAds));
        MinutesPerAd = ReadInt(config, nameof(MinutesPerAd), MinutesPerAd);
        MinutesPerBannerAd = ReadInt(config, nameof(MinutesPerBannerAd), MinutesPerBannerAd);
        GamesPlayedBeforeAds = ReadInt(config, nameof(GamesPlayedBeforeAds), GamesPlayedBeforeAds);
        GameLengthInSeconds = ReadGameLength(config, GameLengthInSeconds);
        BannerAdsEnabled = ReadBool(config, nameof(BannerAdsEnabled));
        InterstitialAdsEnabled = ReadBool(config, nameof(InterstitialAdsEnabled));
        RewardVideoAdsEnabled = ReadBool(config, nameof(RewardVideoAdsEnabled));
        AndroidTestDevices = ReadDeviceList(config, nameof(AndroidTestDevices), AndroidTestDevices);
        IPhoneTestDevices = ReadDeviceList(config, nameof(IPhoneTestDevices), IPhoneTestDevices);
        AndroidBannerAdUnitId = ReadString(config, nameof(AndroidBannerAdUnitId), AndroidBannerAdUnitId);
        AndroidInterstitialAdUnitId = ReadString(config, nameof(AndroidInterstitialAdUnitId), AndroidInterstitialAdUnitId);
        AndroidRewardVideoAdUnitId = ReadString(config, nameof(AndroidRewardVideoAdUnitId), AndroidRewardVideoAdUnitId);
        IPhoneBannerAdUnitId = ReadString(config, nameof(IPhoneBannerAdUnitId), IPhoneBannerAdUnitId);
        IPhoneInterstitialAdUnitId = ReadString(config, nameof(IPhoneInterstitialAdUnitId), IPhoneInterstitialAdUnitId);
        IPhoneRewardVideoAdUnitId = ReadString(config, nameof(IPhoneRewardVideoAdUnitId), IPhoneRewardVideoAdUnitId);
        AndroidMediationFullscreenAdUnitID = ReadString(config, nameof(AndroidMediationFullscreenAdUnitID), AndroidMediationFullscreenAdUnitID);
        IPhoneMediationFullscreenAdUnitID = ReadString(config, nameof(IPhoneMediationFullscreenAdUnitID), IPhoneMediationFullscreenAdUnitID);

        World.Log.Info(SettingsLine());
        _fetched?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Every setting on one line, in a fixed order.</summary>
    public string SettingsLine()
    {
        // EnvName is written directly and so needs its own OneLine call; the settings below get
        // theirs inside Format.
        var b = new StringBuilder("New settings loaded this session; EnvName=").Append(OneLine(EnvName));
        void Add(string name, object value) => b.Append(' ').Append(name).Append('=').Append(Format(value));
        Add(nameof(AdsEnabled), AdsEnabled);
        Add(nameof(DebugAds), DebugAds);
        Add(nameof(MinutesPerAd), MinutesPerAd);
        Add(nameof(MinutesPerBannerAd), MinutesPerBannerAd);
        Add(nameof(GamesPlayedBeforeAds), GamesPlayedBeforeAds);
        Add(nameof(GameLengthInSeconds), GameLengthInSeconds);
        Add(nameof(BannerAdsEnabled), BannerAdsEnabled);
        Add(nameof(AndroidTestDevices), AndroidTestDevices);
        Add(nameof(IPhoneTestDevices), IPhoneTestDevices);
        Add(nameof(InterstitialAdsEnabled), InterstitialAdsEnabled);
        Add(nameof(RewardVideoAdsEnabled), RewardVideoAdsEnabled);
        Add(nameof(AndroidBannerAdUnitId), AndroidBannerAdUnitId);
        Add(nameof(IPhoneBannerAdUnitId), IPhoneBannerAdUnitId);
        Add(nameof(AndroidInterstitialAdUnitId), AndroidInterstitialAdUnitId);
        Add(nameof(IPhoneInterstitialAdUnitId), IPhoneInterstitialAdUnitId);
        Add(nameof(AndroidRewardVideoAdUnitId), AndroidRewardVideoAdUnitId);
        Add(nameof(IPhoneRewardVideoAdUnitId), IPhoneRewardVideoAdUnitId);
        Add(nameof(AndroidMediationFullscreenAdUnitID), AndroidMediationFullscreenAdUnitID);
        Add(nameof(IPhoneMediationFullscreenAdUnitID), IPhoneMediationFullscreenAdUnitID);
        return b.ToString();
    }

    /// <summary>
    /// Turns a boxed setting into log text, with the escape applied to the finished result, joined
    /// lists included. A string is a sequence of char, not of string, so it skips the list arm and
    /// reaches the last one. A list of a1 and b2 gives "a1,b2".
    /// </summary>
    private static string Format(object value) => OneLine(value switch
    {
        bool v => v ? "True" : "False",
        int v => v.ToString(CultureInfo.InvariantCulture),
        IEnumerable<string> list => string.Join(",", list),
        _ => value.ToString() ?? "",
    });

    // The texts come from the server: no answer may add lines of its own to the log a player sends in.
    private static string OneLine(string text) => LogText.OneLine(text);

    // ---- typed reads: a value of another kind counts as missing, and says so ----------------------

    private bool TryRead(RemoteConfigValues config, string key, RemoteValueKind kind, out RemoteValue value)
    {
        // An absent key is normal and returns false silently; only a value of the wrong kind is
        // logged.
        if (!config.TryGet(key, out value)) return false;
        // On a mismatch the out value is still filled in, so callers must test the result before
        // using it.
        if (value.Kind == kind) return true;
        World.Log.Info("Remote setting " + key + " is not a " + KindName(kind) + "; it counts as missing.");
        return false;
    }

    /// <summary>
    /// Wording for the log message in TryRead only; the last arm serves the string kind.
    /// </summary>
    private static string KindName(RemoteValueKind kind) => kind switch
    {
        RemoteValueKind.Bool => "boolean",
        RemoteValueKind.Number => "whole number",
        _ => "string",
    };

    /// <summary>
    /// The &amp;&amp; reads v.Bool only after a successful read, so missing, wrong kind and a real
    /// false all give false.
    /// </summary>
    private bool ReadBool(RemoteConfigValues config, string key) =>
        TryRead(config, key, RemoteValueKind.Bool, out var v) && v.Bool;

    private int ReadInt(RemoteConfigValues config, string key, int current)
    {
        // With a current value of 5, an answer of 7 gives 7, while 2.5 or 3000000000 is logged
        // below and gives 5. The range test comes before the cast, so the cast cannot overflow.
        if (!TryRead(config, key, RemoteValueKind.Number, out var v)) return current;
        // A fraction or a number beyond an int is not a whole number of minutes, games or seconds.
        if (Math.Floor(v.Number) == v.Number && v.Number is >= int.MinValue and <= int.MaxValue) return (int)v.Number;
        World.Log.Info("Remote setting " + key + " is not a whole number; it counts as missing.");
        return current;
    }

    /// <summary>The shortest and longest countdown a timed game takes from the settings.</summary>
    public const int MinGameLengthInSeconds = 10;
    public const int MaxGameLengthInSeconds = 3600;

    // Nought or less would end every timed game at once and pay its coins; a huge one would not
    // fit the clock's label. Either counts as missing.
    private int ReadGameLength(RemoteConfigValues config, int current)
    {
        var seconds = ReadInt(config, nameof(GameLengthInSeconds), current);
        if (seconds is >= MinGameLengthInSeconds and <= MaxGameLengthInSeconds || seconds == current) return seconds;
        World.Log.Info($"Remote setting {nameof(GameLengthInSeconds)} {seconds} is outside {MinGameLengthInSeconds} to {MaxGameLengthInSeconds} seconds; it counts as missing.");
        return current;
    }

    /// <summary>
    /// Any value of the string kind is taken whatever its text; only a missing key or another kind
    /// keeps the current one.
    /// </summary>
    private string ReadString(RemoteConfigValues config, string key, string current) =>
        TryRead(config, key, RemoteValueKind.String, out var v) ? v.String : current;

    /// <summary>A comma-separated list; one with no id in it leaves the list as it was.</summary>
    private List<string> ReadDeviceList(RemoteConfigValues config, string key, List<string> current)
    {
        // A missing or mistyped value becomes empty text, which splits into no ids and so takes
        // the same path as a list without ids.
        var text = TryRead(config, key, RemoteValueKind.String, out var v) ? v.String : "";
        // Trimming happens before empty entries are dropped, so " a1, ,b2" yields a1 and b2, and
        // text of only commas and spaces yields nothing.
        var ids = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();
        return ids.Count > 0 ? ids : current;
    }
}
