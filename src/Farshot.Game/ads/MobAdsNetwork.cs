using System.Collections;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Game;

/// <summary>
/// The game's single ads manager: starts the ads SDK once asked (after the privacy policy is accepted), keeps
/// one banner, one interstitial and one rewarded ad loaded, shows interstitials when the screens ask, shows
/// rewarded ads with success and failure callbacks, and opens the game's store page. The first manager keeps
/// its object across scene loads; any later one destroys its own object at once.
/// The ad handles live in the engine's shared state, so whichever screen is up reaches the same ads.
/// </summary>
public sealed partial class MobAdsNetwork : Component
{
    /// <summary>Real seconds between start-up attempts while the network is unreachable.</summary>
    public const float RetrySeconds = 5f;

    public const string StoreAddressPrefix = "market://details?id=";

    public BannerStatus statusOfBanner = BannerStatus.Show;

    // Unit identifiers and the store package: scene-set, else the deployment settings when the manager is created.
    public string? BannerID;
    public string? RewardedVideoId;
    public string? PackageName;
    public string[]? InterstitialIds;

    /// <summary>The interstitial unit last asked for by the rotation; 0 after start-up.</summary>
    public int interstitialCounter = -1;

    public static IBannerView? bannerView
    {
        get => GameState.Current.Banner;
        set => GameState.Current.Banner = value;
    }

    public static IInterstitialAd? interstitial
    {
        get => GameState.Current.Interstitial;
        set => GameState.Current.Interstitial = value;
    }

    public static IRewardedAd? rewardedAd
    {
        get => GameState.Current.ManagerRewarded;
        set => GameState.Current.ManagerRewarded = value;
    }

    public bool initialized;

    /// <summary>A start-up retry is waiting.</summary>
    public bool initializedCalled;

    public bool bannerUsed = true;
    public bool intersitialUsed = true;
    public bool rewardedAdUsed = true;

    public static MobAdsNetwork? instance
    {
        get => GameState.Current.AdsManager;
        set => GameState.Current.AdsManager = value;
    }

    /// <summary>The banner is on screen (or on its way there).</summary>
    public static bool isBannerCreated
    {
        get => GameState.Current.BannerCreated;
        set => GameState.Current.BannerCreated = value;
    }

    public Action? successAction;
    public Action? failAction;

    /// <summary>A level has been played in this launch: interstitials may come from now on.</summary>
    public bool levelPlayed;

    /// <summary>Real time at which the last interstitial closed; none yet in this launch.</summary>
    public float? lastInterstitialClosed;

    /// <summary>
    /// Starts the ads as soon as the manager starts: for a scene without the main menu's privacy step (the ads
    /// bench). The main menu leaves it off and calls <see cref="InitializeAds"/> once the policy is accepted.
    /// </summary>
    public bool InitializeOnStart;

    /// <summary>The device's ads SDK, or none.</summary>
    private IAdsSdk? Sdk => Engine.Ads.Sdk;

    private bool Reachable =>
        Engine.Device.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    protected override void OnCreate()
    {
        // One manager per running game; a manager of an engine that has gone (a finished test) is no rival.
        if (instance is not null && !instance.IsDestroyed && instance.Engine == Engine)
        {
            Engine.DestroyImmediate(SceneObject);
            return;
        }
        Engine.KeepAcrossLoads(SceneObject);
        instance = this;
        GameState.Of(Engine).Events.OutcomeShown += OnOutcomeShown;
        var settings = GameSettings.Of(Engine);
        BannerID ??= settings.BannerId;
        RewardedVideoId ??= settings.RewardedId;
        PackageName ??= settings.PackageName;
        InterstitialIds ??= [.. settings.InterstitialIds];
    }

    protected override void OnStart()
    {
        if (instance is { initialized: true }) return;
        if (PackageName == "") Log.Error("Enter a valid package name in inspector view!");
        else Log.Info("Package Name IS :" + PackageName);
        if (InitializeOnStart) InitializeAds();
    }

    protected override void OnDestroyed()
    {
        GameState.Of(Engine).Events.OutcomeShown -= OnOutcomeShown;
        if (instance == this) instance = null;
    }

    // The panel of a level's end has arrived: the interstitial follows it after the screen's own wait, which runs
    // on the screen so that a Replay or Menu meanwhile ends it; the gap rule still decides whether it shows.
    private void OnOutcomeShown()
    {
        if (GameState.Of(Engine).GamePlay is { IsDestroyed: false } screen) screen.StartRoutine(screen.ShowAd());
    }

    // ----- start-up -----

    /// <summary>Starts the SDK when the network is reachable, else tries again every 5 s of real time.</summary>
    public void InitializeAds()
    {
        if (initialized) return;
        if (!GameSettings.Of(Engine).AdsEnabled || Sdk is not { } sdk) return;
        if (Reachable)
        {
            sdk.Initialize(_ => OnInitializationComplete());
            sdk.SetiOSAppPauseOnBackground(true);
            return;
        }
        StartRoutine(RetryInitialize());
    }

    /// <summary>One retry waits at a time; a second request while one waits ends at once.</summary>
    public IEnumerator RetryInitialize()
    {
        if (initializedCalled)
        {
            yield return Wait.RealSeconds(0f);
            yield break;
        }
        initializedCalled = true;
        yield return Wait.RealSeconds(RetrySeconds);
        initializedCalled = false;
        InitializeAds();
    }

    private void OnInitializationComplete()
    {
        if (IsDestroyed) return;
        initialized = true;
        if (intersitialUsed) LoadInterstitial(0);
        if (bannerUsed) RequestBanner();
        if (rewardedAdUsed) CreateAndLoadRewardedAd();
        interstitialCounter = 0;
    }

    /// <summary>A fresh request: the keyword "game", and non-personalised ads unless "ConsentSet" is 1.</summary>
    public AdRequest CreateAdRequest() => AdRequests.Create(Engine);

    // ----- store page -----

    /// <summary>
    /// Opens the game's page in the app store. Where nothing on the device opens the store's own addresses (a
    /// desktop, usually), the store's web page from the settings is opened instead, when one is set and a
    /// browser is there. False when neither could be opened (<see cref="StoreAddress"/> says what to show).
    /// </summary>
    public bool RateUs()
    {
        var store = StoreAddressPrefix + PackageName;
        var device = Engine.Device;
        if (device.CanOpenUrl(store) && device.OpenUrl(store))
        {
            Log.Info($"Rate us: opened the store page {store}.");
            return true;
        }
        var web = GameSettings.Of(Engine).StoreWebUrl?.Trim();
        if (string.IsNullOrEmpty(web))
        {
            Log.Warning($"Rate us: nothing here opens {store}, and no store web page is set (storeWebUrl).");
            return false;
        }
        if (device.CanOpenUrl(web) && device.OpenUrl(web))
        {
            Log.Info($"Rate us: nothing here opens {store}; opened the store's web page {web}.");
            return true;
        }
        Log.Warning($"Rate us: neither {store} nor the store's web page {web} could be opened.");
        return false;
    }

    /// <summary>The store address to show a player whose device opened none: the web page when one is set, else the store's own.</summary>
    public string StoreAddress
    {
        get
        {
            var web = GameSettings.Of(Engine).StoreWebUrl?.Trim();
            return string.IsNullOrEmpty(web) ? StoreAddressPrefix + PackageName : web;
        }
    }
}
