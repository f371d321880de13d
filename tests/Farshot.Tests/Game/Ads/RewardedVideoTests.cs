/*
 * Drives the rewarded video in a simulated game and checks when its ad is requested, how often it
 * can be shown and what a completed view logs. Tests open a run, advance game time with Run or
 * Step, then read the recorded SDK calls and the log. The ad is reached through a static member
 * that a second screen shares, while activeScene is read from the component found in the running
 * scene. A view goes in order: ShowRewardedAd, a step, EarnReward and Close, then another step
 * before the log is read.
 */
using Farshot.Game;
using Farshot.Platform.Ads;
using Farshot.Tests.Game.Level;

namespace Farshot.Tests.Game.Ads;

public sealed class RewardedVideoTests
{
    private static RewardedVideo Video(AdsRun run) => run.Engine.FindObjectOfType<RewardedVideo>()!;

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_first_screen_loads_one_ad_a_game_second_after_it_starts_with_the_ads_managers_request(int consent, bool npa)
    {
        var run = AdsRun.Open(consent: consent);
        // 0.9 s stays short of the one-second delay and the next 0.2 s brings the total to 1.1 s,
        // so the two checks bracket the load.
        run.Run(0.9f);
        Assert.Equal(0, run.Created(AdFormat.Rewarded));
        run.Run(0.2f);
        var load = Assert.Single(run.Sdk.CallsOf("LoadAd", AdFormat.Rewarded));
        Assert.Equal(AdsRun.VideoUnit, load.AdUnitId);
        Assert.Equal(["game"], load.Request!.Keywords);
        // Without consent the request asks for non-personalised ads, as every request of the ads manager does.
        if (npa) Assert.Equal("1", load.Request.Extras["npa"]);
        else Assert.Empty(load.Request.Extras);
        Assert.Equal(AdsRun.VideoUnit, RewardedVideo.adUnitId);
        Assert.Equal(AdsRun.VideoUnit, RewardedVideo.RewardedInterstitialFinal);
    }

    [Fact]
    public void Two_screens_share_one_ad_only_the_first_loads_and_a_view_logs_the_screen_that_showed_it()
    {
        var run = AdsRun.Open();
        run.Run(1.1f);
        var ad = RewardedVideo.rewardedAd;
        Assert.True(ad!.IsLoaded());
        run.Load("B");
        // Two more seconds outlast the load delay, so a second ad requested by the new screen
        // would already show in the count.
        run.Run(2f);
        Assert.Equal(1, run.Created(AdFormat.Rewarded));
        Assert.Same(ad, RewardedVideo.rewardedAd);
        Assert.Equal(RewardedVideo.ActiveScene.Gameplay, Video(run).activeScene);

        Video(run).ShowRewardedAd();
        Assert.Same(ad, run.Sdk.Showing);
        run.Step();
        run.Sdk.EarnReward();
        run.Sdk.Close();
        run.Step();
        Assert.Equal(1, run.Log.Count("onSuccess: GP"));
        Assert.False(run.Log.Contains("onSuccess: MM"));
        Assert.Equal(["RewardedAdLoaded event received", "RewardedAdOpening event received", "onSuccess: GP", "RewardedAdClosed event received"],
            run.Log.Texts.Where(t => t.StartsWith("Rewarded", StringComparison.Ordinal) || t.StartsWith("onSuccess", StringComparison.Ordinal)));
    }

    [Fact]
    public void Before_its_load_and_after_its_one_use_the_ad_is_not_ready()
    {
        var run = AdsRun.Open();
        // Tried at 0 s and again at 0.5 s, both ahead of the load, which gives the two log lines
        // counted below.
        Video(run).ShowRewardedAd();
        run.Run(0.5f);
        Video(run).ShowRewardedAd();
        Assert.Equal(2, run.Log.Count("Rewarded ad is not ready yet"));

        run.Run(1f);
        Video(run).ShowRewardedAd();
        run.Step();
        run.Sdk.FailToShow("Playback failed");
        run.Step();
        Assert.True(run.Log.Contains("RewardedAdFailedToShow event received with message: Playback failed"));
        // A failed showing uses the ad up as well: five seconds on, no second ad has been created
        // and the third attempt is refused.
        run.Run(5f);
        Video(run).ShowRewardedAd();
        Assert.Equal(3, run.Log.Count("Rewarded ad is not ready yet"));
        Assert.Equal(1, run.Created(AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(RewardedVideo.ActiveScene.MainMenu, "onSuccess: MM")]
    [InlineData(RewardedVideo.ActiveScene.Selection, "onSuccess: SS")]
    [InlineData(RewardedVideo.ActiveScene.Level, "onSuccess: LS")]
    [InlineData(RewardedVideo.ActiveScene.Gameplay, "onSuccess: GP")]
    [InlineData((RewardedVideo.ActiveScene)7, null)]
    public void A_completed_view_logs_one_line_naming_the_screen(RewardedVideo.ActiveScene screen, string? line)
    {
        var run = AdsRun.Open();
        var video = Video(run);
        video.activeScene = screen;
        // Lines logged while the game opened are skipped, so only what OnSuccess writes is
        // compared; for the value 7 that is nothing.
        var before = run.Log.Lines.Count;
        video.OnSuccess();
        var written = run.Log.Texts.Skip(before).ToList();
        Assert.Equal(line is null ? [] : [line], written);
    }

    [Fact]
    public void With_ads_switched_off_nothing_is_loaded()
    {
        var run = AdsRun.Open(settings: s => s.AdsEnabled = false);
        run.Run(2f);
        // The whole call record must be empty, so an SDK call of another kind would fail this too.
        Assert.Empty(run.Sdk.Calls);
    }

    [Fact]
    public void A_completed_view_on_the_gameplay_screen_changes_nothing_else()
    {
        var run = GameplayRun.Open(1);
        run.Sdk.CloseShowsAfter = null;
        run.Run(1.2f);
        // Read after 1.2 s of play, once the ad has loaded, so changes made during start-up are
        // not blamed on the view.
        var counter = run.State.Counter;
        var clip = run.Controller.gun!.Clip;
        run.Engine.FindObjectOfType<RewardedVideo>()!.ShowRewardedAd();
        run.Step();
        run.Sdk.EarnReward();
        run.Sdk.Close();
        run.Step();
        Assert.True(run.Engine.Log.Contains("onSuccess: GP"));
        Assert.Equal(counter, run.State.Counter);
        Assert.Equal(clip, run.Controller.gun!.Clip);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }
}
