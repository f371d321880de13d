namespace Farshot.Platform.Ads;

/// <summary>
/// One ad made by an SDK built on <see cref="AdsSdkBase"/>: its unit, its state and what it last loaded with.
/// Its events are raised only from the engine's ad event queue, never from the call that caused them.
/// </summary>
public abstract class AdHandle
{
    private protected AdHandle(AdsSdkBase sdk, AdFormat format, string adUnitId)
    {
        Sdk = sdk;
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdsSdkBase Sdk { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public AdState State { get; internal set; }

    /// <summary>The request of the latest load; null before the first.</summary>
    public AdRequest? LastRequest { get; internal set; }

    /// <summary>How many loads were asked of this ad.</summary>
    public int LoadCount { get; internal set; }

    public bool IsDestroyed => State == AdState.Destroyed;

    /// <summary>Bumped by every load and by destruction, so a load's late answer is recognised and dropped.</summary>
    internal int LoadGeneration;

    // Every format reports these four; the interfaces name them per format, as the SDK does.
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void LoadAd(AdRequest request) => Sdk.Load(this, request);
    public void Destroy() => Sdk.Destroy(this);

    public override string ToString() => $"{Format} {AdUnitId} ({State})";
}

/// <summary>A banner placed at a screen edge; displayed from its load until hidden or destroyed.</summary>
public sealed class BannerAd : AdHandle, IBannerView
{
    internal BannerAd(AdsSdkBase sdk, string adUnitId, AdSize size, AdPosition position)
        : base(sdk, AdFormat.Banner, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>Not hidden (a banner is displayed on load unless hidden).</summary>
    public bool Visible { get; internal set; } = true;

    /// <summary>Loaded, not hidden, not destroyed: on screen.</summary>
    public bool IsDisplayed => State == AdState.Loaded && Visible;

    /// <summary>The advertiser's page opened from this banner is on screen.</summary>
    public bool PageOpen { get; internal set; }


    public void Show() => Sdk.SetBannerVisible(this, true);
    public void Hide() => Sdk.SetBannerVisible(this, false);

}

/// <summary>A full-screen ad between screens.</summary>
public sealed class InterstitialAd : AdHandle, IInterstitialAd
{
    internal InterstitialAd(AdsSdkBase sdk, string adUnitId) : base(sdk, AdFormat.Interstitial, adUnitId) { }


    public bool IsLoaded() => Sdk.IsLoaded(this);
    public void Show() => Sdk.Show(this);

}

/// <summary>A full-screen ad that grants a reward when watched to the end.</summary>
public sealed class RewardedAd : AdHandle, IRewardedAd
{
    internal RewardedAd(AdsSdkBase sdk, string adUnitId) : base(sdk, AdFormat.Rewarded, adUnitId) { }

    /// <summary>The reward of the current (or last) show has been granted.</summary>
    public bool RewardGranted { get; internal set; }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public bool IsLoaded() => Sdk.IsLoaded(this);
    public void Show() => Sdk.Show(this);

    internal void RaiseFailedToShow(string message) => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message));
    internal void RaiseEarnedReward(Reward reward) => OnUserEarnedReward?.Invoke(this, reward);
}
