using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Tests.Game.Ads;

/// <summary>
/// Two small scenes ("A" and "B"), each with an ads manager on its own object and a rewarded video, on a
/// scripted ads SDK; the network is switched with <see cref="Online"/>.
/// </summary>
internal sealed class AdsRun
{
    public const string BannerUnit = "banner-unit";
    public const string RewardedUnit = "rewarded-unit";
    public const string VideoUnit = "video-unit";

    private AdsRun(HeadlessHost host, ScriptedAdsSdk sdk, GameSettings settings)
    {
        Host = host;
        Sdk = sdk;
        Settings = settings;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public ScriptedAdsSdk Sdk { get; }
    public GameSettings Settings { get; }
    public MobAdsNetwork Manager => MobAdsNetwork.instance ?? throw new InvalidOperationException("No manager.");
    public Log Log => Engine.Log;

    public bool Online
    {
        get => !Engine.Device.Offline;
        set => Engine.Device.Offline = !value;
    }

    public static AdsRun Open(int interstitialUnits = 3, bool online = true, Action<MobAdsNetwork>? manager = null,
        Action<GameSettings>? settings = null, int? consent = null)
    {
        var host = new HeadlessHost();
        var engine = host.Engine;
        engine.Device.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        engine.Device.Offline = !online;
        if (consent is { } c) engine.Prefs.SetInt("ConsentSet", c);
        var s = new GameSettings
        {
            BannerId = BannerUnit,
            RewardedId = RewardedUnit,
            RewardedVideoId = VideoUnit,
            PackageName = "org.example.test",
            InterstitialIds = Enumerable.Range(0, interstitialUnits).Select(i => "interstitial-" + i).ToArray(),
            // The rotation's tests show one ad after another; the gap has tests of its own.
            InterstitialGapSeconds = 0f,
        };
        settings?.Invoke(s);
        s.AttachTo(engine);
        var sdk = new ScriptedAdsSdk(engine);
        engine.Ads.Sdk = sdk;
        foreach (var (name, screen) in new[] { ("A", RewardedVideo.ActiveScene.MainMenu), ("B", RewardedVideo.ActiveScene.Gameplay) })
            engine.Scenes.Register(name, e =>
            {
                e.CreateObject("MobAdsNetwork").AddComponent<MobAdsNetwork>(m => manager?.Invoke(m));
                e.CreateObject("Screen " + name).AddComponent<RewardedVideo>(r => r.activeScene = screen);
            });
        host.Open("A");
        host.Step();
        return new AdsRun(host, sdk, s);
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Starts the ads and lets the start-up and the first loads complete.</summary>
    public AdsRun Started()
    {
        Manager.InitializeAds();
        Step(2);
        Assert.True(Manager.initialized);
        return this;
    }

    /// <summary>The interstitial units created so far, in order.</summary>
    public List<string?> InterstitialUnits() => Sdk.CallsOf("Create", AdFormat.Interstitial).Select(c => c.AdUnitId).ToList();

    public int Created(AdFormat format) => Sdk.CallsOf("Create", format).Count();

    public AdHandle Current(AdFormat format) => Sdk.Ads.Last(a => a.Format == format);

    /// <summary>Loads the scene "B" (or another registered one) and runs its first frame.</summary>
    public void Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Step();
    }
}
