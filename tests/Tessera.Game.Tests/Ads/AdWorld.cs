using System.Globalization;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine;
using Tessera.Game.Ads;
using Tessera.Game.Board;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Ads;

/// <summary>
/// The real game with the scripted advert network and remote settings: the test decides what the
/// settings server answers, when the network has started, and what its adverts report.
/// </summary>
public sealed class AdWorld
{
    /// <summary>Every format on, no spacing and no games needed: the gate opens at once.</summary>
    public static readonly (string Key, object Value)[] AllOn =
    [
        ("AdsEnabled", true),
        ("BannerAdsEnabled", true),
        ("InterstitialAdsEnabled", true),
        ("RewardVideoAdsEnabled", true),
        ("MinutesPerAd", 0),
        ("GamesPlayedBeforeAds", 0),
    ];

    public AdWorld(MemoryPreferences? preferences = null, bool playedBefore = true, int gamesPlayed = 0)
    {
        preferences ??= new MemoryPreferences();
        if (playedBefore) preferences.SetInt(MainScreen.PrefsFirstPlay, 1);
        preferences.SetInt(GameController.PrefsGamesPlayed, gamesPlayed);
        Game = new TestGame(preferences);
        Ads.IsDebugBuild = false;
    }

    public TestGame Game { get; }
    public World World => Game.World;
    public ScriptedAdNetwork Network => (ScriptedAdNetwork)World.AdNetwork;
    public ScriptedRemoteConfig Remote => (ScriptedRemoteConfig)World.RemoteConfig;
    public FixedClock Clock => (FixedClock)World.Clock;
    public AdController Ads => AdController.Instance;
    public RemoteConfigController Settings => RemoteConfigController.Instance;
    public IEnumerable<string> Log => Game.Log.Lines;

    /// <summary>The server answers with fresh values.</summary>
    public void Answer(params (string Key, object Value)[] values) => Remote.Answer(RemoteConfigOrigin.Remote, Values(values));

    /// <summary>Fresh settings, the network started and the controller's check passed: adverts are ready to go.</summary>
    public static AdWorld Ready(params (string Key, object Value)[] settings)
    {
        var w = new AdWorld();
        w.Answer(settings.Length == 0 ? AllOn : settings);
        w.Network.CompleteInitialization();
        w.World.Advance(AdController.InitializedCheckSeconds + 0.05f);
        return w;
    }

    public static Dictionary<string, RemoteValue> Values(params (string Key, object Value)[] values) =>
        values.ToDictionary(v => v.Key, v => v.Value switch
        {
            bool b => RemoteValue.Of(b),
            int i => RemoteValue.Of(i),
            double d => RemoteValue.Of(d),
            string s => RemoteValue.Of(s),
            _ => RemoteValue.Unsupported,
        });

    public int Coins => Tessera.Game.Economy.CurrencyManager.Instance.GetCoinBalance();

    /// <summary>Moves the local date (the spacing of adverts counts in it), not the game's clocks.</summary>
    public void MinutesLater(double minutes) => Clock.Now = Clock.Now.AddMinutes(minutes);

    public static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}
