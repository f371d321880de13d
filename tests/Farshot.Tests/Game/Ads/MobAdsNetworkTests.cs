/*
 * Drives the ads manager through AdsRun, whose scripted SDK records the calls it gets, and checks
 * start-up, consent, interstitials, banner, rewarded ads and the store page. Settings, manager
 * fields and load outcomes have to be in place before Started, which initialises the SDK and steps
 * two frames so that the first loads finish. The extra steps after a show, close or failure let
 * the SDK's events reach the manager. Its current ads are static fields, so tests keep an earlier
 * ad in a local to compare it with the one that replaced it.
 */
using System.Diagnostics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Tests.Game.Ads;

public sealed class MobAdsNetworkTests
{
    // ----- start-up -----

    [Fact]
    public void Start_up_loads_interstitial_0_the_top_smart_banner_and_the_rewarded_ad_then_sets_the_counter_to_0()
    {
        var run = AdsRun.Open().Started();
        // The whole call list is compared in order, so an additional call, or a load issued before
        // its Create, fails the test as well.
        Assert.Equal(["Initialize", "SetiOSAppPauseOnBackground True", "Create Interstitial interstitial-0", "LoadAd Interstitial interstitial-0",
            "Create Banner banner-unit SmartBanner Top", "LoadAd Banner banner-unit", "Create Rewarded rewarded-unit", "LoadAd Rewarded rewarded-unit"],
            run.Sdk.Calls.Select(c => c.ToString()));
        Assert.Equal(0, run.Manager.interstitialCounter);
        Assert.True(run.Sdk.PauseOnBackground);
        // Lines starting with "Ads:" are filtered out; what remains shows the load events arriving
        // in the order of the requests.
        Assert.Equal(["Package Name IS :org.example.test", "HandleInterstitialLoaded event received", "HandleAdLoaded event received", "RewardedAdLoaded event received"],
            run.Log.Texts.Where(t => !t.StartsWith("Ads:", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_empty_package_name_is_reported_as_an_error()
    {
        // The settings callback runs before the scene opens, so the manager meets the empty name
        // in its first frame and reports it without InitializeAds being called.
        var run = AdsRun.Open(settings: s => s.PackageName = "");
        Assert.Contains(run.Log.Errors, l => l.Text == "Enter a valid package name in inspector view!");
        Assert.False(run.Log.Contains("Package Name IS"));
    }

    [Fact]
    public void With_ads_switched_off_start_up_does_nothing_at_all()
    {
        var run = AdsRun.Open(settings: s => s.AdsEnabled = false);
        run.Manager.InitializeAds();
        // Six seconds outlast the 5 s retry, so a retry left pending would show up as a call.
        run.Run(6f);
        Assert.Empty(run.Sdk.Calls);
        Assert.False(run.Manager.initialized);
        Assert.False(run.Manager.initializedCalled);
    }

    [Fact]
    public void Offline_start_up_retries_every_5_real_seconds_with_one_retry_pending_even_when_the_clock_is_frozen()
    {
        var run = AdsRun.Open(online: false);
        // With the clock frozen only real time moves on, so a retry timed by game time would never
        // come.
        run.Engine.Time.TimeScale = 0f;
        run.Manager.InitializeAds();
        // The repeated requests must join the pending one; three separate retries would later
        // start the SDK three times.
        run.Manager.InitializeAds();
        run.Manager.InitializeAds();
        Assert.True(run.Manager.initializedCalled);
        // This spans the retry at 5 s, which finds the network still down and has to schedule the
        // next one for 10 s.
        run.Run(7f);
        Assert.Empty(run.Sdk.Calls);
        Assert.True(run.Manager.initializedCalled);

        // Online from 7 s: the retry due at 10 s starts the SDK, exactly once.
        run.Online = true;
        // 7 + 2.9 = 9.9 s, just short of the retry; the 0.2 s after it cross the 10 s mark. Coming
        // online does not start the SDK by itself.
        run.Run(2.9f);
        Assert.Empty(run.Sdk.CallsOf("Initialize"));
        run.Run(0.2f);
        Assert.Single(run.Sdk.CallsOf("Initialize"));
        // Eleven more seconds pass the 15 s and 20 s marks, where a retry still alive would start
        // the SDK again.
        run.Run(11f);
        Assert.Single(run.Sdk.CallsOf("Initialize"));
        Assert.True(run.Manager.initialized);
        // initializedCalled marks a start-up that is still waiting, so it falls back to false once
        // initialized is true.
        Assert.False(run.Manager.initializedCalled);
    }

    [Fact]
    public void Once_initialised_a_later_start_up_request_does_nothing()
    {
        var run = AdsRun.Open().Started();
        var calls = run.Sdk.Calls.Count;
        run.Manager.InitializeAds();
        run.Step(2);
        Assert.Equal(calls, run.Sdk.Calls.Count);
    }

    // ----- one manager across scene loads -----

    [Fact]
    public void A_manager_in_a_later_scene_destroys_its_object_at_once_and_the_first_keeps_its_ads()
    {
        var run = AdsRun.Open().Started();
        var first = run.Manager;
        var banner = MobAdsNetwork.bannerView;
        var interstitial = MobAdsNetwork.interstitial;
        // Both scenes create a manager of their own, so these three loads bring three more; each
        // has to give way to the first.
        run.Load("B");
        run.Load("A");
        run.Load("B");

        Assert.Same(first, MobAdsNetwork.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(run.Engine.FindObjectsOfType<MobAdsNetwork>());
        Assert.Same(banner, MobAdsNetwork.bannerView);
        Assert.Same(interstitial, MobAdsNetwork.interstitial);
        // The package name is logged once per launch: the later managers were gone before they got
        // as far as that line.
        Assert.Equal(1, run.Log.Count("Package Name IS :"));
        Assert.True(((BannerAd)banner!).IsDisplayed);
    }

    // ----- requests and consent -----

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Every_request_carries_the_keyword_game_and_npa_unless_consent_is_1(int? consent, bool npa)
    {
        var run = AdsRun.Open(consent: consent).Started();
        // The three loads are the interstitial, the banner and the rewarded ad of the start-up.
        var loads = run.Sdk.CallsOf("LoadAd").ToList();
        Assert.Equal(3, loads.Count);
        foreach (var load in loads)
        {
            Assert.Equal(["game"], load.Request!.Keywords);
            // Only a stored 1 leaves the extras empty. A missing value (null in the rows), 0 and 2
            // all add npa = "1", so anything but a clear 1 counts as no consent.
            Assert.Equal(npa, load.Request.Extras.TryGetValue("npa", out var value));
            if (npa) Assert.Equal("1", value);
            else Assert.Empty(load.Request.Extras);
        }
        // Each load gets a request of its own, so none is shared between ads.
        Assert.Equal(3, loads.Select(l => l.Request).Distinct().Count());
    }

    [Fact]
    public void Consent_stored_later_reaches_the_next_request()
    {
        var run = AdsRun.Open().Started();
        Assert.True(run.Manager.CreateAdRequest().Extras.ContainsKey("npa"));
        run.Engine.Prefs.SetInt("ConsentSet", 1);
        // The stored value is read whenever a request is built, so a changed consent needs no
        // restart of the ads.
        Assert.Empty(run.Manager.CreateAdRequest().Extras);
    }

    // ----- interstitial rotation -----

    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(2, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(3, new[] { 0, 1, 2, 0, 1 })]
    public void Each_closed_interstitial_loads_the_next_unit_wrapping_to_the_first(int units, int[] expected)
    {
        var run = AdsRun.Open(units).Started();
        // Start-up has already loaded the first expected unit, so the loop runs once less than the
        // list is long. With 3 units the four closes load 1, 2, 0 and 1.
        for (var i = 0; i < expected.Length - 1; i++)
        {
            run.Manager.ShowInterstitial();
            Assert.NotNull(run.Sdk.Showing);
            run.Step();
            run.Sdk.Close();
            run.Step(2);
        }
        Assert.Equal(expected.Select(i => "interstitial-" + i), run.InterstitialUnits());
        Assert.Equal(expected.Length - 1, run.Log.Count("HandleInterstitialOpened event received"));
        Assert.Equal(expected.Length - 1, run.Log.Count("HandleInterstitialClosed event received"));
    }

    [Theory]
    // gap, real seconds from the close to the next request → shown
    [InlineData(90f, 89.9f, false)]
    [InlineData(90f, 90.1f, true)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(30f, 29.9f, false)]
    public void No_interstitial_comes_within_the_gap_after_the_last_one_closed(float gap, float after, bool shown)
    {
        var run = AdsRun.Open(settings: s => s.InterstitialGapSeconds = gap).Started();
        // With a gap above 0 the first interstitial also needs a level played; without this line
        // nothing would open and there would be no close to measure from.
        run.Manager.levelPlayed = true;
        run.Manager.ShowInterstitial();
        Assert.NotNull(run.Sdk.Showing);
        run.Step();
        run.Sdk.Close();
        run.Step(2);
        // The two frames stepped since the close already count toward the wait, so they are taken
        // off: 89.9 s stays inside a 90 s gap and 90.1 s is past it.
        run.Run(after - 2f / 60f);

        var shows = run.Sdk.CallsOf("Show", AdFormat.Interstitial).Count();
        run.Manager.ShowInterstitial();
        Assert.Equal(shown ? shows + 1 : shows, run.Sdk.CallsOf("Show", AdFormat.Interstitial).Count());
        // A dropped request says so in one line and touches nothing else (no load, the rotation stays).
        Assert.Equal(shown || gap == 0f ? 0 : 1, run.Log.Count("Interstitial request dropped"));
    }

    [Theory]
    [InlineData(90f, false)]
    [InlineData(0f, true)]
    public void Before_the_first_level_of_a_launch_no_interstitial_is_shown_unless_the_gap_is_0(float gap, bool shown)
    {
        var run = AdsRun.Open(settings: s => s.InterstitialGapSeconds = gap).Started();
        // Counted before the request, because a refused one must leave the loaded unit in place
        // and not move the rotation on.
        var units = run.InterstitialUnits().Count();
        run.Manager.ShowInterstitial();
        Assert.Equal(shown, run.Sdk.Showing is not null);
        Assert.Equal(units, run.InterstitialUnits().Count());
        if (shown) return;
        // The flag alone lifts the refusal; the same unit that was held back can now be shown
        // without a new load.
        run.Manager.levelPlayed = true;
        run.Manager.ShowInterstitial();
        Assert.NotNull(run.Sdk.Showing);
    }

    [Fact]
    public void Rewarded_ads_come_on_demand_inside_the_gap()
    {
        var run = AdsRun.Open(settings: s => s.InterstitialGapSeconds = 90f).Started();
        run.Manager.levelPlayed = true;
        run.Manager.ShowInterstitial();
        run.Step();
        run.Sdk.Close();
        run.Step(2);
        // An interstitial has just closed, so another would be dropped here; an ad the player asks
        // for is not bound by the gap.
        run.Manager.ShowRewardedAd();
        Assert.NotNull(run.Sdk.Showing);
    }

    [Theory]
    [InlineData(5, "interstitial-1")]
    [InlineData(3, "interstitial-1")]
    [InlineData(-1, "interstitial-1")]
    [InlineData(2, "interstitial-2")]
    public void An_index_outside_the_units_moves_the_rotation_on_instead(int id, string loaded)
    {
        var run = AdsRun.Open(3).Started();
        // Valid indices are 0 to 2 and start-up has used 0. The values 5, 3 and −1 fall outside
        // and load the next unit, 1, while 2 is taken as given.
        run.Manager.LoadInterstitial(id);
        Assert.Equal(loaded, run.InterstitialUnits().Last());
        Assert.True(run.Current(AdFormat.Interstitial).LoadCount == 1);
        // Only one interstitial may be alive, so the previous one has to be destroyed when a new
        // one is made.
        Assert.True(run.Sdk.Ads.Count(a => a is InterstitialAd && !a.IsDestroyed) == 1);
    }

    [Fact]
    public void Without_interstitial_units_no_interstitial_is_ever_asked_for()
    {
        var run = AdsRun.Open(0).Started();
        // None of the three calls may index into the empty list of units; the banner checked below
        // shows that the rest of the start-up went through.
        run.Manager.ShowInterstitial();
        run.Manager.LoadInterstitial();
        run.Manager.LoadInterstitial(0);
        run.Step(2);
        Assert.Empty(run.InterstitialUnits());
        Assert.Equal(1, run.Created(AdFormat.Banner));
    }

    [Fact]
    public void Showing_with_nothing_loaded_only_advances_the_rotation_and_a_failed_load_stays_unloaded()
    {
        var run = AdsRun.Open(3);
        // Scripted before Started, because the start-up itself makes the first load of this unit.
        run.Sdk.ScriptLoads("interstitial-0", LoadOutcome.Fail("No fill"));
        run.Started();
        Assert.True(run.Log.Contains("HandleInterstitialFailedToLoad event received with message: No fill"));
        // The failed unit is not tried again: the request shows nothing, destroys that ad and
        // creates the next unit.
        run.Manager.ShowInterstitial();
        Assert.Null(run.Sdk.Showing);
        Assert.Equal(["interstitial-0", "interstitial-1"], run.InterstitialUnits());
        Assert.True(run.Sdk.Ads.First(a => a.AdUnitId == "interstitial-0").IsDestroyed);

        // Offline nothing moves.
        run.Online = false;
        run.Sdk.ScriptLoads("interstitial-1");
        run.Manager.ShowInterstitial();
        Assert.Equal(["interstitial-0", "interstitial-1"], run.InterstitialUnits());
    }

    [Fact]
    public void Before_start_up_a_request_for_an_interstitial_does_nothing()
    {
        var run = AdsRun.Open();
        run.Manager.ShowInterstitial();
        run.Step(2);
        Assert.Empty(run.Sdk.Calls);
    }

    // ----- banner -----

    [Fact]
    public void Show_banner_before_start_up_only_records_show_and_the_banner_comes_with_the_start_up()
    {
        // The manager starts out wanting its banner hidden, so the Show status below can only come
        // from the ShowBanner call.
        var run = AdsRun.Open(manager: m => m.statusOfBanner = BannerStatus.Hide);
        run.Manager.ShowBanner();
        Assert.Equal(BannerStatus.Show, run.Manager.statusOfBanner);
        Assert.Empty(run.Sdk.Calls);
        Assert.False(MobAdsNetwork.isBannerCreated);
        run.Started();
        Assert.True(MobAdsNetwork.isBannerCreated);
        Assert.True(((BannerAd)MobAdsNetwork.bannerView!).IsDisplayed);
    }

    [Fact]
    public void A_banner_wanted_hidden_is_hidden_as_soon_as_it_loads()
    {
        var run = AdsRun.Open();
        run.Manager.HideBanner();
        Assert.Empty(run.Sdk.Calls);
        run.Started();
        // isBannerCreated is false although bannerView exists: the flag follows whether the banner
        // is shown, not whether there is one.
        Assert.False(MobAdsNetwork.isBannerCreated);
        Assert.False(((BannerAd)MobAdsNetwork.bannerView!).IsDisplayed);
        Assert.Single(run.Sdk.CallsOf("Hide", AdFormat.Banner));
    }

    [Fact]
    public void Hide_and_show_after_start_up_reach_the_banner_once_each()
    {
        var run = AdsRun.Open().Started();
        var banner = (BannerAd)MobAdsNetwork.bannerView!;
        run.Manager.HideBanner();
        // The second call in each pair must stop in the manager, so the SDK sees one Hide and one
        // Show.
        run.Manager.HideBanner();
        Assert.False(banner.IsDisplayed);
        Assert.False(MobAdsNetwork.isBannerCreated);
        run.Manager.ShowBanner();
        run.Manager.ShowBanner();
        Assert.True(banner.IsDisplayed);
        Assert.Single(run.Sdk.CallsOf("Hide", AdFormat.Banner));
        Assert.Single(run.Sdk.CallsOf("Show", AdFormat.Banner));
    }

    [Fact]
    public void Show_banner_without_a_banner_requests_one_and_a_new_request_replaces_the_old_banner()
    {
        // With bannerUsed off the start-up leaves the banner out, so ShowBanner finds none and has
        // to request it.
        var run = AdsRun.Open(manager: m => m.bannerUsed = false).Started();
        Assert.Null(MobAdsNetwork.bannerView);
        run.Manager.ShowBanner();
        var first = (BannerAd)MobAdsNetwork.bannerView!;
        run.Manager.RequestBanner();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, MobAdsNetwork.bannerView);
        run.Step();
        // The first banner was replaced before a frame could finish its load, so only the second
        // one's load event may be logged.
        Assert.Equal(1, run.Log.Count("HandleAdLoaded event received"));
    }

    [Fact]
    public void Banner_failures_and_its_page_are_only_logged()
    {
        var run = AdsRun.Open();
        // Outcomes are used up in order: the start-up's load fails, and the load from
        // RequestBanner below is filled.
        run.Sdk.ScriptLoads(AdsRun.BannerUnit, LoadOutcome.Fail("Network error"), LoadOutcome.Fill());
        run.Started();
        Assert.True(run.Log.Contains("HandleFailedToReceiveAd event received with message: Network error"));
        run.Manager.RequestBanner();
        run.Step();
        Assert.True(run.Sdk.ClickBanner(MobAdsNetwork.bannerView!));
        run.Step();
        run.Sdk.Close();
        run.Step();
        Assert.True(run.Log.Contains("HandleAdOpened event received"));
        Assert.True(run.Log.Contains("HandleAdClosed event received"));
    }

    // ----- rewarded ads -----

    public enum RewardedCase { Earned, ClosedEarly, FailedToShow, NotReadyOnline, NotReadyOffline, NeverStarted }

    [Theory]
    [InlineData(RewardedCase.Earned, "success", true, null)]
    [InlineData(RewardedCase.ClosedEarly, "", true, null)]
    [InlineData(RewardedCase.FailedToShow, "fail", true, "RewardedAdFailedToShow event received with message: Playback failed")]
    [InlineData(RewardedCase.NotReadyOnline, "fail", true, "Rewarded ad is not ready yet")]
    [InlineData(RewardedCase.NotReadyOffline, "fail", false, "Rewarded ad is not ready yet")]
    [InlineData(RewardedCase.NeverStarted, "fail", false, null)]
    public void A_rewarded_request_runs_the_right_callback_and_reloads_when_it_can(RewardedCase c, string callbacks, bool reloads, string? line)
    {
        var run = AdsRun.Open();
        // With a null outcome the rewarded ad has not become ready by the time it is asked for.
        if (c is RewardedCase.NotReadyOnline or RewardedCase.NotReadyOffline) run.Sdk.ScriptLoads(AdsRun.RewardedUnit, [null]);
        if (c != RewardedCase.NeverStarted) run.Started();
        // The network goes only after the start-up, so the manager is initialised but cannot load
        // a replacement.
        if (c == RewardedCase.NotReadyOffline) run.Online = false;
        // Taken after the start-up's own load, so the difference checked below is the reload
        // alone.
        var created = run.Created(AdFormat.Rewarded);
        var ran = new List<string>();

        run.Manager.ShowRewardedAd(() => ran.Add("success"), () => ran.Add("fail"));
        run.Step();
        // The remaining cases have no ad on screen, so there is nothing for the SDK to answer.
        switch (c)
        {
            case RewardedCase.Earned:
                run.Sdk.EarnReward();
                run.Sdk.Close();
                break;
            case RewardedCase.ClosedEarly:
                run.Sdk.Close();
                break;
            case RewardedCase.FailedToShow:
                run.Sdk.FailToShow("Playback failed");
                break;
        }
        run.Step(2);

        // Closing early runs neither callback, so a caller cannot rely on getting one of the two.
        Assert.Equal(callbacks, string.Join(",", ran));
        Assert.Equal(created + (reloads ? 1 : 0), run.Created(AdFormat.Rewarded));
        if (line is not null) Assert.Equal(1, run.Log.Count(line));
        // With callbacks, a request before start-up runs fail without a log line; the overload
        // without callbacks does log one at that point.
        if (c == RewardedCase.NeverStarted) Assert.False(run.Log.Contains("Rewarded ad is not ready yet"));
        if (c is RewardedCase.Earned or RewardedCase.ClosedEarly)
        {
            Assert.True(run.Log.Contains("RewardedAdOpening event received"));
            Assert.True(run.Log.Contains("RewardedAdClosed event received"));
        }
    }

    [Fact]
    public void A_replaced_rewarded_ad_no_longer_reaches_the_manager_after_it_closed()
    {
        var run = AdsRun.Open().Started();
        var successes = 0;
        run.Manager.ShowRewardedAd(() => successes++, null);
        run.Step();
        run.Sdk.Close();
        run.Step(2);
        // The first rewarded ad created is the one just shown; after its close the manager must
        // hold another that is already loaded.
        var old = (RewardedAd)run.Sdk.Ads.First(a => a is RewardedAd);
        Assert.NotSame(old, MobAdsNetwork.rewardedAd);
        Assert.True(MobAdsNetwork.rewardedAd!.IsLoaded());
        Assert.Equal(0, successes);
    }

    [Fact]
    public void Showing_a_rewarded_ad_without_callbacks_shows_it_or_says_it_is_not_ready()
    {
        var run = AdsRun.Open();
        // Before start-up there is no rewarded ad, so the call must cope with that and only log.
        run.Manager.ShowRewardedAd();
        Assert.Equal(1, run.Log.Count("Rewarded ad is not ready yet"));
        run.Started();
        run.Manager.ShowRewardedAd();
        Assert.Same(MobAdsNetwork.rewardedAd, run.Sdk.Showing);
    }

    // ----- store page -----

    [Theory]
    [InlineData(true, true, "", "market://details?id=org.example.test")]
    [InlineData(false, true, "https://store.example.org/farshot", "https://store.example.org/farshot")]
    [InlineData(false, false, "https://store.example.org/farshot", null)]
    [InlineData(false, true, "", null)]
    public void Rate_us_opens_the_store_page_or_else_its_web_page(bool storeHandler, bool browser, string web, string? opened)
    {
        var run = AdsRun.Open(settings: s => s.StoreWebUrl = web);
        var started = new List<string>();
        // The market scheme gets its own answer and any other scheme the browser's, so store and
        // web can be switched separately.
        run.Engine.Device.SchemeHandlerProbe = scheme => scheme == "market" ? storeHandler : browser;
        run.Engine.Device.StartProcess = (ProcessStartInfo info) => started.Add(info.ArgumentList.Single());
        // The store address comes first. Without a handler for it the web page is used, which
        // needs both a browser and a web address; if either is missing, RateUs returns false and
        // starts nothing.
        Assert.Equal(opened is not null, run.Manager.RateUs());
        Assert.Equal(opened is null ? [] : [opened], started);
        Assert.True(run.Log.Contains("Rate us: "));
    }

    [Fact]
    public void Rate_us_with_an_empty_package_name_still_opens_the_store_scheme()
    {
        var run = AdsRun.Open(settings: s => s.PackageName = "");
        var started = new List<string>();
        run.Engine.Device.SchemeHandlerProbe = _ => true;
        run.Engine.Device.StartProcess = (ProcessStartInfo info) => started.Add(info.ArgumentList.Single());
        run.Manager.RateUs();
        // The package name is appended as it is, so an empty one leaves the address ending in
        // "id=".
        Assert.Equal(["market://details?id="], started);
    }
}
