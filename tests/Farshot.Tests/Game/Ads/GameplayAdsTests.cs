using Farshot.Game;
using Farshot.Platform.Ads;
using Farshot.Tests.Game.Level;

namespace Farshot.Tests.Game.Ads;

/// <summary>The gameplay screen's interstitial requests reaching the ads manager that came from the main menu.</summary>
public sealed class GameplayAdsTests
{
    [Fact]
    public void Half_a_real_second_after_the_win_panel_an_interstitial_covers_it_and_its_close_loads_the_next_unit()
    {
        var run = GameplayRun.Open(1, online: true);
        run.Sdk.CloseShowsAfter = null;
        Assert.Equal(AdState.Loaded, ((AdHandle)MobAdsNetwork.interstitial!).State);
        Assert.True(((BannerAd)MobAdsNetwork.bannerView!).IsDisplayed);

        run.State.Counter = 3;
        var panelAt = run.RealTimeWhen(() => run.Shown("LevelComplete"));
        var shownAt = run.RealTimeWhen(() => run.Sdk.Showing is InterstitialAd);
        Assert.Equal(0.5f, shownAt - panelAt, 1);
        Assert.Single(run.Ads.RequestedAt);

        run.Sdk.Close();
        run.Step(2);
        Assert.True(run.Engine.Log.Contains("HandleInterstitialClosed event received"));
        var ids = GameSettings.Of(run.Engine).InterstitialIds;
        Assert.Equal([ids[0], ids[1]], run.Sdk.CallsOf("Create", AdFormat.Interstitial).Select(c => c.AdUnitId));
    }

    [Fact]
    public void A_replay_keeps_the_manager_and_its_banner()
    {
        var run = GameplayRun.Open(1, online: true);
        var manager = MobAdsNetwork.instance;
        var banner = MobAdsNetwork.bannerView;
        run.Script.btnPause();
        run.Run(1f);
        run.Script.btnReplay();
        run.Run(5f);
        Assert.Same(manager, MobAdsNetwork.instance);
        Assert.Same(banner, MobAdsNetwork.bannerView);
        Assert.True(((BannerAd)banner!).IsDisplayed);
    }
}
