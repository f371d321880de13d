using Farshot.Game;
using Farshot.Platform.Ads;
using Farshot.Tests.Game.Level;

namespace Farshot.Tests.Game.Ads;

/// <summary>The gameplay screen's interstitial requests reaching the ads manager that sits on the screen.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GameplayAdsTests
{
    [Fact]
    public void The_screen_starts_the_ads_and_half_a_real_second_after_the_win_panel_an_interstitial_covers_it()
    {
        var run = GameplayRun.Open(1, online: true, withAds: true);
        run.Run(0.2f);
        Assert.True(MobAdsNetwork.instance!.initialized);
        Assert.True(MobAdsNetwork.interstitial!.IsLoaded());
        Assert.True(((BannerAd)MobAdsNetwork.bannerView!).IsDisplayed);

        run.State.Counter = 3;
        var panelAt = run.RealTimeWhen(() => run.Shown("LevelComplete"));
        var shownAt = run.RealTimeWhen(() => run.Sdk.Showing is InterstitialAd);
        Assert.Equal(0.5f, shownAt - panelAt, 1);
        Assert.Empty(run.Ads.RequestedAt);

        run.Sdk.Close();
        run.Step(2);
        Assert.True(run.Engine.Log.Contains("HandleInterstitialClosed event received"));
        Assert.Equal(["interstitial", "interstitial"], run.Sdk.CallsOf("Create", AdFormat.Interstitial).Select(_ => "interstitial"));
    }

    [Fact]
    public void Offline_the_screen_keeps_trying_to_start_the_ads_and_a_request_shows_nothing()
    {
        var run = GameplayRun.Open(1, online: false, withAds: true);
        run.State.Counter = 3;
        run.Run(3f);
        Assert.True(run.Shown("LevelComplete"));
        Assert.Null(run.Sdk.Showing);
        Assert.Empty(run.Sdk.CallsOf("Initialize"));
        Assert.Empty(run.Sdk.CallsOf("Create", AdFormat.Interstitial));
        Assert.True(MobAdsNetwork.instance!.initializedCalled);
    }
}
