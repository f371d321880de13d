namespace Farshot.Platform.Ads;

/// <summary>One call the game made of the SDK, as recorded for tests; <see cref="At"/> is the engine's real time of the call.</summary>
public sealed record AdsCall(string Operation, AdFormat? Format = null, string? AdUnitId = null, AdRequest? Request = null, string? Detail = null)
{
    public float At { get; init; }

    public override string ToString() =>
        $"{Operation}{(Format is { } f ? " " + f : "")}{(AdUnitId is null ? "" : " " + AdUnitId)}{(Detail is null ? "" : " " + Detail)}";
}

/// <summary>How one ad load ends: filled or failed with a message, after a delay of real seconds.</summary>
public readonly record struct LoadOutcome(bool Filled, string Message, float Delay)
{
    public static LoadOutcome Fill(float delay = 0f) => new(true, "", delay);
    public static LoadOutcome Fail(string message, float delay = 0f) => new(false, message, delay);
}

/// <summary>
/// What every SDK of ours shares: the ads it made and their states, the one full-screen ad on screen, the record
/// of calls, and the rule that every event goes through the engine's ad event queue (<see cref="AdsSystem"/>).
/// An SDK decides when initialisation completes, how each load ends and what ends a show; this class turns
/// those decisions into state changes and events in the right order, and drops the answers of loads that a
/// newer load or a destruction has overtaken.
/// </summary>
public abstract class AdsSdkBase : IAdsSdk
{
    private readonly List<AdsCall> calls = [];
    private readonly List<AdHandle> ads = [];
    private int depth;

    protected AdsSdkBase(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; }

    /// <summary>Every call of the game, in order.</summary>
    public IReadOnlyList<AdsCall> Calls => calls;

    /// <summary>Every ad made, in order.</summary>
    public IReadOnlyList<AdHandle> Ads => ads;

    /// <summary>True while one of the game's calls is running (an event handler must never see it).</summary>
    public bool InCall => depth > 0;

    /// <summary>The completion callback of an initialisation has run.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The value last given to <see cref="SetiOSAppPauseOnBackground"/>.</summary>
    public bool PauseOnBackground { get; private set; }

    /// <summary>The full-screen ad on screen (an interstitial, a rewarded ad or a banner's opened page), if any.</summary>
    public AdHandle? Showing { get; private set; }

    // ----- the game's calls -----

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        using var _ = Enter(new AdsCall("Initialize"));
        BeginInitialize(() =>
        {
            Initialized = true;
            onComplete(new InitializationStatus(Name));
        });
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
        using var _ = Enter(new AdsCall("SetiOSAppPauseOnBackground", Detail: pause.ToString()));
        PauseOnBackground = pause;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        using var _ = Enter(new AdsCall("Create", AdFormat.Banner, adUnitId, Detail: $"{size} {position}"));
        return Made(new BannerAd(this, adUnitId ?? "", size, position));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        using var _ = Enter(new AdsCall("Create", AdFormat.Interstitial, adUnitId));
        return Made(new InterstitialAd(this, adUnitId ?? ""));
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        using var _ = Enter(new AdsCall("Create", AdFormat.Rewarded, adUnitId));
        return Made(new RewardedAd(this, adUnitId ?? ""));
    }

    internal void Load(AdHandle ad, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var _ = Enter(new AdsCall("LoadAd", ad.Format, ad.AdUnitId, request));
        if (ad.IsDestroyed || ad.State == AdState.Showing)
        {
            Engine.Log.Warning($"Ads: {ad} cannot load now; the load is ignored.");
            return;
        }
        ad.LastRequest = request;
        ad.LoadCount++;
        ad.State = AdState.Loading;
        var generation = ++ad.LoadGeneration;
        if (DecideLoad(ad, request) is not { } outcome) return;
        Later(outcome.Delay, () =>
        {
            if (ad.LoadGeneration != generation || ad.State != AdState.Loading) return;
            if (outcome.Filled)
            {
                ad.State = AdState.Loaded;
                ad.RaiseLoaded();
            }
            else
            {
                ad.State = AdState.FailedToLoad;
                ad.RaiseFailedToLoad(outcome.Message);
            }
        });
    }

    internal bool IsLoaded(AdHandle ad)
    {
        using var _ = Enter(new AdsCall("IsLoaded", ad.Format, ad.AdUnitId));
        return ad.State == AdState.Loaded;
    }

    internal void Show(AdHandle ad)
    {
        using var _ = Enter(new AdsCall("Show", ad.Format, ad.AdUnitId));
        var problem = ad.State != AdState.Loaded ? "The ad has not loaded."
            : Showing is not null ? "Another ad is on screen."
            : null;
        if (problem is not null)
        {
            if (ad is RewardedAd failed)
            {
                Later(0f, () =>
                {
                    if (!failed.IsDestroyed) failed.RaiseFailedToShow(problem);
                });
            }
            else
            {
                Engine.Log.Warning($"Ads: {ad} not shown: {problem}");
            }
            return;
        }
        ad.State = AdState.Showing;
        if (ad is RewardedAd rewarded) rewarded.RewardGranted = false;
        Showing = ad;
        Later(0f, () =>
        {
            if (!ad.IsDestroyed) ad.RaiseOpening();
        });
        ShowStarted(ad);
    }

    internal void SetBannerVisible(BannerAd banner, bool visible)
    {
        using var _ = Enter(new AdsCall(visible ? "Show" : "Hide", AdFormat.Banner, banner.AdUnitId));
        if (!banner.IsDestroyed) banner.Visible = visible;
    }

    internal void Destroy(AdHandle ad)
    {
        using var _ = Enter(new AdsCall("Destroy", ad.Format, ad.AdUnitId));
        if (ad.IsDestroyed) return;
        ad.State = AdState.Destroyed;
        ad.LoadGeneration++;
        if (ad is BannerAd banner) banner.PageOpen = false;
        if (Showing == ad) Showing = null;
    }

    // ----- what each SDK decides -----

    /// <summary>Start up; call <paramref name="complete"/> through <see cref="Later"/> when ready.</summary>
    protected abstract void BeginInitialize(Action complete);

    /// <summary>How this load ends; null when it never answers.</summary>
    protected abstract LoadOutcome? DecideLoad(AdHandle ad, AdRequest request);

    /// <summary>A full-screen ad has just gone on screen (its opening event is queued).</summary>
    protected virtual void ShowStarted(AdHandle ad) { }

    /// <summary>Once a frame, in the input step, just before the due events are delivered (countdowns).</summary>
    protected virtual void Tick() { }

    internal void RunTick() => Tick();

    // ----- what ends a show -----

    /// <summary>The viewer closed the ad on screen: it leaves the screen now, its closed event follows.</summary>
    protected void CloseShowing()
    {
        if (Showing is not { } ad) return;
        Showing = null;
        if (ad is BannerAd banner) banner.PageOpen = false;
        else ad.State = AdState.Used;
        Later(0f, () =>
        {
            if (!ad.IsDestroyed) ad.RaiseClosed();
        });
    }

    /// <summary>The rewarded ad on screen was watched to the end: its reward event is queued (once per show).</summary>
    protected void GrantReward(Reward reward)
    {
        if (Showing is not RewardedAd ad || ad.RewardGranted) return;
        ad.RewardGranted = true;
        Later(0f, () =>
        {
            if (!ad.IsDestroyed) ad.RaiseEarnedReward(reward);
        });
    }

    /// <summary>
    /// The ad on screen could not be played after all: it leaves the screen; a rewarded ad reports failed-to-show,
    /// an interstitial (which has no such event) reports closed.
    /// </summary>
    protected void FailShowing(string message)
    {
        if (Showing is not { } ad || ad is BannerAd) return;
        Showing = null;
        ad.State = AdState.Used;
        Later(0f, () =>
        {
            if (ad.IsDestroyed) return;
            if (ad is RewardedAd rewarded) rewarded.RaiseFailedToShow(message);
            else ad.RaiseClosed();
        });
    }

    /// <summary>A click on a displayed banner opens the advertiser's page over the game.</summary>
    protected bool OpenBannerPage(BannerAd banner)
    {
        if (!banner.IsDisplayed || Showing is not null) return false;
        banner.PageOpen = true;
        Showing = banner;
        Later(0f, () =>
        {
            if (!banner.IsDestroyed) banner.RaiseOpening();
        });
        return true;
    }

    /// <summary>Queues an event (or any SDK-side step) for the engine's ad event queue.</summary>
    protected void Later(float delaySeconds, Action action) => Engine.Ads.Post(action, delaySeconds);

    private T Made<T>(T ad) where T : AdHandle
    {
        ads.Add(ad);
        return ad;
    }

    // A long session keeps only its recent calls.
    private const int MaxRecordedCalls = 4096;

    private CallScope Enter(AdsCall call)
    {
        if (calls.Count >= MaxRecordedCalls) calls.RemoveRange(0, MaxRecordedCalls / 2);
        calls.Add(call with { At = Engine.Time.RealTime });
        depth++;
        return new CallScope(this);
    }

    private readonly struct CallScope(AdsSdkBase sdk) : IDisposable
    {
        public void Dispose() => sdk.depth--;
    }
}
