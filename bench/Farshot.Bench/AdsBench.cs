using BenchmarkDotNet.Attributes;
using Farshot.Ads;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Bench;

/// <summary>
/// What the stand-in ads cost: making the house picture (once per process, on the first ad drawn), one frame of
/// the system layer with the banner and a full-screen card up, and a load's round trip through the ad event
/// queue (load, delivery in the next frame).
/// </summary>
[MemoryDiagnoser]
public class AdsBench
{
    private Engine engine = null!;
    private readonly List<OverlayCommand> commands = [];
    private IInterstitialAd interstitial = null!;
    private AdRequest request = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Device.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        var sdk = new StandInAdsSdk(engine);
        engine.Ads.Sdk = sdk;
        request = new AdRequest.Builder().AddKeyword("game").Build();
        sdk.CreateBanner("b", AdSize.SmartBanner, AdPosition.Top).LoadAd(request);
        var card = sdk.CreateRewardedAd("r");
        card.LoadAd(request);
        for (var i = 0; i < 90; i++) engine.Frame(1f / 60f);
        card.Show();
        engine.Frame(1f / 60f);
        interstitial = new ScriptedAdsSdk(engine).CreateInterstitial("i");
    }

    [Benchmark]
    public int HousePicture() => AdArt.LevelPicture(512, 288).Width;

    [Benchmark]
    public int SystemLayerWithBannerAndCard()
    {
        commands.Clear();
        engine.RenderWorld.CollectSystemLayer(commands);
        return commands.Count;
    }

    [Benchmark]
    public bool LoadAndDeliver()
    {
        interstitial.LoadAd(request);
        engine.Ads.DeliverDue();
        engine.Frame(1f / 60f);
        return interstitial.IsLoaded();
    }
}
