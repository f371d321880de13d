namespace Farshot.Platform.Ads;

/// <summary>
/// The ads SDK as the game sees it: start-up, and the three kinds of ad it creates. Every event of an SDK
/// reaches the game on the engine's thread in the frame's input step (see <see cref="AdsSystem"/>), never inside
/// the call that caused it: a load with no delay still reports in a later frame.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once it is ready to load ads.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Whether the app pauses while a full-screen ad covers it on iOS; other platforms record it only.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>What every ad format reports and takes: its unit, the load and its outcome, the viewer leaving and coming back.</summary>
public interface IAdUnitHandle
{
    string AdUnitId { get; }
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    void LoadAd(AdRequest request);
    void Destroy();
}

/// <summary>
/// A banner: once loaded it is displayed where it was placed until hidden or destroyed. Opening and closed
/// report the viewer leaving the game for the advertiser's page and coming back.
/// </summary>
public interface IBannerView : IAdUnitHandle
{
    void Show();
    void Hide();
}

/// <summary>A full-screen ad shown between screens; one load serves one show.</summary>
public interface IInterstitialAd : IAdUnitHandle
{
    bool IsLoaded();
    void Show();
}

/// <summary>A full-screen ad that grants a reward when watched to the end; one load serves one show.</summary>
public interface IRewardedAd : IAdUnitHandle
{
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<Reward>? OnUserEarnedReward;
    bool IsLoaded();
    void Show();
}
