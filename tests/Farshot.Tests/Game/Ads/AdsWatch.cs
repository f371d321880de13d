using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Tests.Game.Ads;

/// <summary>
/// The ads as the screens' tests see them: a scripted SDK whose full-screen ads close by themselves, a network
/// switch, and what the screens asked of the ads manager, read from the SDK's record of calls.
/// </summary>
internal sealed class AdsWatch
{
    private readonly Engine engine;
    private bool online;

    public AdsWatch(Engine engine, bool online)
    {
        this.engine = engine;
        this.online = online;
        Sdk = new ScriptedAdsSdk(engine) { CloseShowsAfter = 0.1f };
        // The screens' own schedule of requests: every request reaches the manager's SDK (the gap has tests of its own).
        GameSettings.Of(engine).InterstitialGapSeconds = 0f;
        engine.Ads.Sdk = Sdk;
        engine.Device.ReachabilityProbe = () => this.online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public ScriptedAdsSdk Sdk { get; }

    /// <summary>The device's network; a change is seen at once.</summary>
    public bool Online
    {
        get => online;
        set
        {
            online = value;
            engine.Device.RefreshReachability();
        }
    }

    /// <summary>
    /// A manager as if it had come from the main menu: on an object kept across loads, started while the network
    /// was up (so its interstitial is loaded); then the network is back to what the test asked for.
    /// </summary>
    public MobAdsNetwork StartManager()
    {
        var wanted = online;
        Online = true;
        var manager = engine.CreateObject("MobAdsNetwork").AddComponent<MobAdsNetwork>();
        manager.InitializeAds();
        for (var i = 0; i < 3; i++) engine.Frame(1f / 60f);
        Online = wanted;
        return manager;
    }

    /// <summary>Real times at which a screen asked for an interstitial (each request asks the SDK whether one is loaded).</summary>
    public List<float> RequestedAt => Sdk.CallsOf("IsLoaded", AdFormat.Interstitial).Select(c => c.At).ToList();

    /// <summary>How often the SDK was asked to start.</summary>
    public int Initialized => Sdk.CallsOf("Initialize").Count();
}
