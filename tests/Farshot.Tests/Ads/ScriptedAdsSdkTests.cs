/*
 * Drives a scripted ads SDK through a headless engine and checks when its callbacks arrive, in
 * what order and with what outcome. A test makes calls on an ad or plays the network's and the
 * user's part through the SDK (script a load, earn a reward, close), then advances the host so
 * that queued events are delivered. The interstitial and rewarded helpers wire an ad's events to
 * one shared list, where an entry reads frame, colon, event. An assertion made before the host
 * advances therefore shows what a call did by itself, and one made afterwards shows what the queue
 * delivered.
 */
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Tests.Ads;

/// <summary>The SDK contract every ads SDK of ours keeps, shown through the scripted one.</summary>
public sealed class ScriptedAdsSdkTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so host, SDK and event list
    /// start fresh and the first step is frame 1.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ScriptedAdsSdk sdk;
    private readonly List<string> events = [];

    public ScriptedAdsSdkTests()
    {
        sdk = new ScriptedAdsSdk(host.Engine);
        host.Engine.Ads.Sdk = sdk;
    }

    private IInterstitialAd Interstitial(string unit = "i1")
    {
        var ad = sdk.CreateInterstitial(unit);
        ad.OnAdLoaded += (_, _) => Record("loaded");
        ad.OnAdFailedToLoad += (_, e) => Record("failed: " + e);
        ad.OnAdOpening += (_, _) => Record("opening");
        ad.OnAdClosed += (_, _) => Record("closed");
        return ad;
    }

    /// <summary>
    /// Unlike the interstitial helper, this also records rewards and failures to show. The reward's
    /// own text puts the amount first: EarnReward("coins", 5) is recorded as "reward 5 coins".
    /// </summary>
    private IRewardedAd Rewarded(string unit = "r1")
    {
        var ad = sdk.CreateRewardedAd(unit);
        ad.OnAdLoaded += (_, _) => Record("loaded");
        ad.OnAdFailedToLoad += (_, e) => Record("failed: " + e);
        ad.OnAdOpening += (_, _) => Record("opening");
        ad.OnAdFailedToShow += (_, e) => Record("failed to show: " + e.Message);
        ad.OnUserEarnedReward += (_, r) => Record("reward " + r);
        ad.OnAdClosed += (_, _) => Record("closed");
        return ad;
    }

    private static AdRequest Request() => new AdRequest.Builder().AddKeyword("game").Build();

    // Every handler checks that it runs from the frame's queue, never from inside one of the game's calls.
    private void Record(string e)
    {
        Assert.False(sdk.InCall, $"\"{e}\" was delivered inside an SDK call");
        // The frame number in front lets a test tell events of one frame ("2:opening", "2:closed")
        // from events of successive frames.
        events.Add($"{host.Engine.Time.FrameCount}:{e}");
    }

    [Fact]
    public void No_event_is_delivered_inside_the_call_that_caused_it_even_without_delay()
    {
        sdk.DefaultLoad = LoadOutcome.Fill(0f);
        var ad = Interstitial();
        var initialised = false;
        sdk.Initialize(_ => initialised = true);
        ad.LoadAd(Request());
        Assert.False(initialised);
        Assert.Empty(events);
        Assert.False(ad.IsLoaded());

        host.Step();
        Assert.True(initialised);
        Assert.Equal(["1:loaded"], events);
        Assert.True(ad.IsLoaded());

        ad.Show();
        Assert.Single(events);
        host.Step();
        // Closing is queued like the rest: the list stays at two entries until the next step adds
        // "3:closed".
        sdk.Close();
        Assert.Equal(2, events.Count);
        host.Step();
        Assert.Equal(["1:loaded", "2:opening", "3:closed"], events);
        // Showing uses up the fill, so the ad needs another load before it can show again.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_reload_from_inside_a_handler_answers_in_a_later_frame_so_instant_failures_cannot_spin()
    {
        sdk.DefaultLoad = LoadOutcome.Fail("no fill");
        var ad = sdk.CreateInterstitial("i1");
        var failures = new List<int>();
        ad.OnAdFailedToLoad += (_, _) =>
        {
            failures.Add(host.Engine.Time.FrameCount);
            // The handler asks again at once. If the answer came in the same frame, this would
            // loop without end; instead three steps give exactly one failure each.
            ad.LoadAd(Request());
        };
        ad.LoadAd(Request());
        host.Step(3);
        Assert.Equal([1, 2, 3], failures);
    }

    [Fact]
    public void Loads_end_as_scripted_per_unit_after_real_seconds_that_a_frozen_clock_does_not_hold_back()
    {
        host.Engine.Time.TimeScale = 0f;
        // Outcomes are used up in order, one per load: the first load fails after 1 s, the second
        // fills after 0.5 s. The runs below stop just short of each delay (0.9 s, 0.45 s) and then
        // pass it (1.1 s, 0.55 s).
        sdk.ScriptLoads("i1", LoadOutcome.Fail("No fill.", 1f), LoadOutcome.Fill(0.5f));
        var ad = Interstitial("i1");
        ad.LoadAd(Request());
        host.Run(0.9f);
        Assert.Empty(events);
        host.Run(0.2f);
        Assert.Single(events);
        Assert.EndsWith("failed: No fill.", events[0]);

        ad.LoadAd(Request());
        host.Run(0.45f);
        Assert.Single(events);
        host.Run(0.1f);
        Assert.EndsWith("loaded", events[1]);
    }

    [Fact]
    public void A_load_overtaken_by_a_newer_one_or_by_destruction_never_answers()
    {
        sdk.ScriptLoads("i1", LoadOutcome.Fill(1f), LoadOutcome.Fill(2f));
        var ad = Interstitial("i1");
        ad.LoadAd(Request());
        host.Run(0.5f);
        ad.LoadAd(Request());
        // At 1.5 s the first load's 1 s is long past, yet nothing was reported. The second load
        // began at 0.5 s and takes 2 s, so it answers at 2.5 s, within the next run, which ends at
        // 2.6 s.
        host.Run(1.0f);
        Assert.Empty(events);
        host.Run(1.1f);
        Assert.Single(events);

        var gone = Interstitial("i2");
        gone.LoadAd(Request());
        gone.Destroy();
        host.Step(3);
        Assert.Single(events);
        Assert.Equal(AdState.Destroyed, ((AdHandle)gone).State);
    }

    [Fact]
    public void A_rewarded_show_reports_opening_reward_and_closed_in_that_order_and_one_reward_a_show()
    {
        var ad = Rewarded();
        ad.LoadAd(Request());
        host.Step();
        ad.Show();
        sdk.EarnReward("coins", 5);
        // The second reward of the same show is dropped. All four calls fall between two frames,
        // so a single step delivers their events together, still in order.
        sdk.EarnReward("coins", 5);
        sdk.Close();
        host.Step();
        Assert.Equal(["1:loaded", "2:opening", "2:reward 5 coins", "2:closed"], events);
        Assert.Null(sdk.Showing);
    }

    [Theory]
    [InlineData(false, "failed to show: The ad has not loaded.")]
    [InlineData(true, "failed to show: Playback failed.")]
    public void A_rewarded_ad_that_cannot_play_reports_failed_to_show(bool loaded, string expected)
    {
        var ad = Rewarded();
        if (loaded)
        {
            ad.LoadAd(Request());
            host.Step();
            events.Clear();
        }
        ad.Show();
        if (loaded) sdk.FailToShow("Playback failed.");
        host.Step();
        // The filter passes over an opening event that may come before the failure. Splitting into
        // at most two parts cuts off only the frame number and keeps the colon inside the message.
        Assert.Equal(expected, Assert.Single(events, e => !e.EndsWith("opening")).Split(':', 2)[1]);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Only_one_full_screen_ad_is_up_at_a_time()
    {
        var first = Interstitial("i1");
        var second = Rewarded("r1");
        first.LoadAd(Request());
        second.LoadAd(Request());
        host.Step();
        first.Show();
        second.Show();
        host.Step();
        Assert.Same(first, sdk.Showing);
        Assert.Contains(events, e => e.EndsWith("failed to show: Another ad is on screen."));
        // A show refused because another ad is up does not use up the fill, unlike a failed
        // playback.
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void A_banner_is_displayed_from_its_load_until_hidden_and_a_click_opens_its_page()
    {
        var banner = sdk.CreateBanner("b1", AdSize.SmartBanner, AdPosition.Top);
        var seen = new List<string>();
        banner.OnAdOpening += (_, _) => seen.Add("opening");
        banner.OnAdClosed += (_, _) => seen.Add("closed");
        var handle = (BannerAd)banner;
        Assert.False(handle.IsDisplayed);
        banner.LoadAd(Request());
        host.Step();
        Assert.True(handle.IsDisplayed);
        banner.Hide();
        Assert.False(handle.IsDisplayed);
        // A hidden banner cannot be clicked. Show brings it back without another load, and closing
        // the page it opened leaves it displayed.
        Assert.False(sdk.ClickBanner(banner));
        banner.Show();
        Assert.True(sdk.ClickBanner(banner));
        Assert.Same(banner, sdk.Showing);
        sdk.Close();
        host.Step();
        Assert.Equal(["opening", "closed"], seen);
        Assert.True(handle.IsDisplayed);
    }

    [Fact]
    public void Every_call_is_recorded_with_its_unit_and_request()
    {
        var request = new AdRequest.Builder().AddKeyword("game").AddExtra("npa", "1").Build();
        sdk.SetiOSAppPauseOnBackground(true);
        var ad = sdk.CreateRewardedAd("r7");
        ad.LoadAd(request);
        ad.IsLoaded();
        Assert.Equal(["SetiOSAppPauseOnBackground True", "Create Rewarded r7", "LoadAd Rewarded r7", "IsLoaded Rewarded r7"],
            sdk.Calls.Select(c => c.ToString()));
        Assert.Same(request, sdk.CallsOf("LoadAd").Single().Request);
        Assert.Equal("1", request.Extras["npa"]);
        Assert.Equal(["game"], request.Keywords);
        Assert.True(sdk.PauseOnBackground);
    }

    [Fact]
    public void Initialisation_can_be_held_until_the_test_completes_it()
    {
        sdk.HoldInitialization = true;
        var done = 0;
        sdk.Initialize(_ => done++);
        host.Step(5);
        Assert.Equal(0, done);
        sdk.CompleteInitialization();
        // Completing a held initialisation only queues the callback, which runs once in the next
        // frame.
        Assert.Equal(0, done);
        host.Step();
        Assert.Equal(1, done);
        Assert.True(sdk.Initialized);
    }
}
