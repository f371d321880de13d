using Farshot.Platform.Ads;

namespace Farshot.Game;

/// <summary>The manager's banner, interstitial rotation and rewarded ad, and the SDK events it answers.</summary>
public sealed partial class MobAdsNetwork
{
    // ----- banner -----

    /// <summary>Replaces the banner with a new smart banner at the top and loads it.</summary>
    public void RequestBanner()
    {
        if (Sdk is not { } sdk) return;
        // The old view goes first, because once the field holds the new one nothing here could
        // reach it to destroy it.
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        bannerView = sdk.CreateBanner(BannerID ?? "", AdSize.SmartBanner, AdPosition.Top);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.LoadAd(CreateAdRequest());
        // Set while the load is still running, so a ShowBanner in the meantime has nothing to do.
        // HandleAdLoaded sets the flag again from the wish in force when the banner arrives.
        isBannerCreated = true;
    }

    public void ShowBanner()
    {
        // The wish is stored before the start-up check, so a call made too early still counts when
        // the banner loads.
        statusOfBanner = BannerStatus.Show;
        if (!initialized) return;
        if (bannerView is null)
        {
            RequestBanner();
            return;
        }
        // The flag is true for a banner that is visible or loading, so Show is reached only after
        // HideBanner or a load that ended hidden.
        if (isBannerCreated) return;
        isBannerCreated = true;
        bannerView.Show();
    }

    /// <summary>
    /// Keeps the view, so a later ShowBanner needs no new load. Before start-up only the wish is
    /// stored: the banner is still requested then, and HandleAdLoaded hides it on arrival.
    /// </summary>
    public void HideBanner()
    {
        statusOfBanner = BannerStatus.Hide;
        if (!initialized || !isBannerCreated) return;
        isBannerCreated = false;
        bannerView?.Hide();
    }

    private void HandleAdLoaded(object? sender, EventArgs args)
    {
        Log.Info("HandleAdLoaded event received");
        // RequestBanner loads whatever the wish is, so a Hide is applied here to the view that
        // raised the event, or to the shared one if the sender is no banner.
        if (statusOfBanner == BannerStatus.Hide)
        {
            (sender as IBannerView ?? bannerView)?.Hide();
            isBannerCreated = false;
        }
        else
        {
            isBannerCreated = true;
        }
    }

    private void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args);

    private void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    private void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    // ----- interstitial rotation -----

    /// <summary>Loads the interstitial unit <paramref name="id"/>; an index outside the list moves the rotation on instead.</summary>
    public void LoadInterstitial(int id)
    {
        var ids = InterstitialIds ?? [];
        if (ids.Length == 0 || Sdk is not { } sdk) return;
        // With three units, id 3 while the counter is 0 moves the counter to 1 and loads unit 1.
        // The empty list has already returned, so the rotation has an index to find. A valid id
        // leaves the counter alone.
        if (id >= ids.Length || id < 0)
        {
            LoadInterstitial();
            return;
        }
        interstitial?.Destroy();
        interstitial = sdk.CreateInterstitial(ids[id]);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.LoadAd(CreateAdRequest());
    }

    /// <summary>Loads the next unit of the rotation, wrapping to the first.</summary>
    public void LoadInterstitial()
    {
        var count = InterstitialIds?.Length ?? 0;
        if (count == 0) return;
        // With three units and the counter at 0 after start-up, successive calls load units 1, 2,
        // 0, 1. With a single unit, 1 is not below 1, so unit 0 is loaded again.
        interstitialCounter += 1;
        if (interstitialCounter < count)
        {
            LoadInterstitial(interstitialCounter);
        }
        else
        {
            interstitialCounter = 0;
            LoadInterstitial(0);
        }
    }

    /// <summary>
    /// Shows the loaded interstitial; without one, loads the next unit (when online and started) and shows nothing.
    /// A request before the launch's first level was played, or within the settings' gap of real time after the
    /// last interstitial closed, is dropped with one line; a gap of 0 lets every request through.
    /// </summary>
    public void ShowInterstitial()
    {
        var gap = GameSettings.Of(Engine).InterstitialGapSeconds;
        if (gap > 0f && !levelPlayed)
        {
            Log.Info("Interstitial request dropped: no level has been played in this launch yet.");
            return;
        }
        if (gap > 0f && lastInterstitialClosed is { } closed && Time.RealTime - closed < gap)
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Interstitial request dropped: {Time.RealTime - closed:0.#} s since the last one closed, under the {gap:0.#} s gap."));
            return;
        }
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            return;
        }
        if (Reachable && initialized) LoadInterstitial();
    }

    private void HandleInterstitialLoaded(object? sender, EventArgs args) =>
        Log.Info("HandleInterstitialLoaded event received");

    private void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args);
        // Nothing is reloaded here, so a failing unit cannot set off a chain of requests. The next
        // ShowInterstitial finds no loaded ad and moves the rotation on.
        Unsubscribe(sender as IInterstitialAd ?? interstitial);
    }

    private void HandleInterstitialOpened(object? sender, EventArgs args) =>
        Log.Info("HandleInterstitialOpened event received");

    private void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        lastInterstitialClosed = Time.RealTime;
        Unsubscribe(sender as IInterstitialAd ?? interstitial);
        LoadInterstitial();
    }

    /// <summary>
    /// Mirrors the subscriptions in LoadInterstitial(int): a handler added there must be removed
    /// here too, or it stays attached.
    /// </summary>
    private void Unsubscribe(IInterstitialAd? ad)
    {
        if (ad is null) return;
        ad.OnAdLoaded -= HandleInterstitialLoaded;
        ad.OnAdFailedToLoad -= HandleInterstitialFailedToLoad;
        ad.OnAdOpening -= HandleInterstitialOpened;
        ad.OnAdClosed -= HandleInterstitialClosed;
    }

    // ----- rewarded ad -----

    /// <summary>Makes a new rewarded ad (it replaces the shared one) and loads it.</summary>
    public void CreateAndLoadRewardedAd()
    {
        if (Sdk is not { } sdk) return;
        rewardedAd = AdRequests.LoadRewarded(Engine, sdk, RewardedVideoId ?? "", ad =>
        {
            ad.OnAdLoaded += HandleRewardedAdLoaded;
            ad.OnAdOpening += HandleRewardedAdOpening;
            ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
            ad.OnUserEarnedReward += OnSuccess;
            ad.OnAdClosed += HandleRewardedAdClosed;
        });
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else Log.Info("Rewarded ad is not ready yet");
    }

    /// <summary>
    /// Shows the rewarded ad; <paramref name="Success"/> runs when the viewer earns the reward. When no ad is
    /// ready, <paramref name="Fail"/> runs at once (and a new ad is asked for when that can work).
    /// </summary>
    public void ShowRewardedAd(Action? Success, Action? Fail)
    {
        // Stored before Show because the event handlers read these fields when they fire. A later
        // call with callbacks replaces both.
        successAction = Success;
        failAction = Fail;
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        // Read before the request below, which fills the field and would hide whether an unloaded
        // ad was there.
        var existedUnloaded = rewardedAd is not null;
        if (Reachable && initialized && rewardedAdUsed) CreateAndLoadRewardedAd();
        failAction?.Invoke();
        if (existedUnloaded) Log.Info("Rewarded ad is not ready yet");
    }

    private void OnSuccess(object? sender, Reward reward) => successAction?.Invoke();

    private void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("RewardedAdLoaded event received");

    private void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("RewardedAdOpening event received");

    private void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        // The handlers come off first, since RemoveRewardedEvents works on the shared field and
        // CreateAndLoadRewardedAd puts the replacement there.
        RemoveRewardedEvents();
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdFailedToShow event received with message: " + args.Message);
    }

    /// <summary>
    /// Closing runs neither callback itself: success comes only from the reward event, so a viewer
    /// who leaves without earning it triggers nothing but the reload.
    /// </summary>
    private void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        RemoveRewardedEvents();
        CreateAndLoadRewardedAd();
        Log.Info("RewardedAdClosed event received");
    }

    public void RemoveRewardedEvents()
    {
        if (rewardedAd is null) return;
        rewardedAd.OnAdLoaded -= HandleRewardedAdLoaded;
        rewardedAd.OnAdOpening -= HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward -= OnSuccess;
        rewardedAd.OnAdClosed -= HandleRewardedAdClosed;
    }
}
