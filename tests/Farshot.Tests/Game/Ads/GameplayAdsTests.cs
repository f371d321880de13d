/*
 * Plays the gameplay screen up to its win panel with an ads manager already running, and checks
 * when the interstitial is requested and what survives a Replay. Setting State.Counter to 3 brings
 * the panel; RealTimeWhen runs the game until a condition holds and returns that real time.
 * CloseShowsAfter is set to null first, so that a shown ad stays open until the test closes it.
 */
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
        // Times are seen only at frame ends, so the half second is compared to one decimal.
        Assert.Equal(0.5f, shownAt - panelAt, 1);
        Assert.Single(run.Ads.RequestedAt);

        run.Sdk.Close();
        run.Step(2);
        Assert.True(run.Engine.Log.Contains("HandleInterstitialClosed event received"));
        var ids = GameSettings.Of(run.Engine).InterstitialIds;
        Assert.Equal([ids[0], ids[1]], run.Sdk.CallsOf("Create", AdFormat.Interstitial).Select(c => c.AdUnitId));
    }

    // The manager outlives the screen, so the wait for the level-end interstitial must not: a Replay pressed in
    // the half second after the panel arrived starts the next level without one.
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.7f, 1)]
    public void A_replay_inside_the_half_second_after_the_panel_leaves_the_interstitial_out(float after, int shown)
    {
        var run = GameplayRun.Open(1, online: true);
        run.Sdk.CloseShowsAfter = null;
        run.State.Counter = 3;
        var panelAt = run.RealTimeWhen(() => run.Shown("LevelComplete"));
        // Used only to wait. Replay at 0.2 s comes before the request due at 0.5 s and cancels it;
        // at 0.7 s the ad is already up and stays.
        run.RealTimeWhen(() => run.Engine.Time.RealTime >= panelAt + after);

        run.Script.btnReplay();
        run.Run(2f);

        Assert.Equal(shown, run.Ads.RequestedAt.Count);
        Assert.Equal(shown == 1, run.Sdk.Showing is InterstitialAd);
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
        // Compared by reference, so a manager or banner rebuilt with the same settings would fail.
        Assert.Same(manager, MobAdsNetwork.instance);
        Assert.Same(banner, MobAdsNetwork.bannerView);
        Assert.True(((BannerAd)banner!).IsDisplayed);
    }
}
