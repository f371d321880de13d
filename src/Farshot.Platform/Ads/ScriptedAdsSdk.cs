namespace Farshot.Platform.Ads;

/// <summary>
/// The ads SDK of the headless tests: every load ends as the test scripted it (filled or failed with a message,
/// after a delay of real seconds; unscripted loads fill after <see cref="DefaultLoad"/>), initialisation completes
/// after <see cref="InitializationDelay"/> or when the test says so, and a full-screen ad stays on screen until
/// the test closes it, grants its reward or makes it fail. Every call is recorded (<see cref="AdsSdkBase.Calls"/>).
/// </summary>
public sealed class ScriptedAdsSdk(Engine engine) : AdsSdkBase(engine, "Scripted ads")
{
    private readonly Dictionary<string, Queue<LoadOutcome?>> scripts = new(StringComparer.Ordinal);
    private readonly List<Action> heldInitializations = [];

    /// <summary>Real seconds from <see cref="IAdsSdk.Initialize"/> to its completion callback.</summary>
    public float InitializationDelay { get; set; }

    /// <summary>Initialisation waits for <see cref="CompleteInitialization"/> instead of its delay.</summary>
    public bool HoldInitialization { get; set; }

    /// <summary>
    /// When set, a full-screen ad closes by itself this many real seconds after it went up (flows that only need
    /// ads to come and go); otherwise it stays until the test ends it.
    /// </summary>
    public float? CloseShowsAfter { get; set; }

    /// <summary>How a load ends when nothing is scripted for its unit.</summary>
    public LoadOutcome DefaultLoad { get; set; } = LoadOutcome.Fill();

    /// <summary>How the next loads of a unit end, in order; a null outcome never answers.</summary>
    public void ScriptLoads(string adUnitId, params LoadOutcome?[] outcomes)
    {
        if (!scripts.TryGetValue(adUnitId, out var queue)) scripts[adUnitId] = queue = new Queue<LoadOutcome?>();
        foreach (var o in outcomes) queue.Enqueue(o);
    }

    /// <summary>Runs the held completion callbacks (through the event queue, so in the next delivery).</summary>
    public void CompleteInitialization()
    {
        foreach (var complete in heldInitializations) Later(0f, complete);
        heldInitializations.Clear();
    }

    /// <summary>The viewer closes the ad on screen.</summary>
    public void Close() => CloseShowing();

    /// <summary>The viewer watched the rewarded ad on screen to the end.</summary>
    public void EarnReward(string type = "reward", double amount = 1) => GrantReward(new Reward(type, amount));

    /// <summary>The ad on screen fails to play.</summary>
    public void FailToShow(string message) => FailShowing(message);

    /// <summary>The viewer clicks a displayed banner, opening the advertiser's page; false when it is not displayed.</summary>
    public bool ClickBanner(IBannerView banner) => banner is BannerAd b && OpenBannerPage(b);

    /// <summary>The calls of one operation (such as "LoadAd"), in order.</summary>
    public IEnumerable<AdsCall> CallsOf(string operation, AdFormat? format = null) =>
        Calls.Where(c => c.Operation == operation && (format is null || c.Format == format));

    protected override void ShowStarted(AdHandle ad)
    {
        if (CloseShowsAfter is not { } seconds) return;
        Later(seconds, () =>
        {
            if (Showing == ad) CloseShowing();
        });
    }

    protected override void BeginInitialize(Action complete)
    {
        if (HoldInitialization) heldInitializations.Add(complete);
        else Later(InitializationDelay, complete);
    }

    protected override LoadOutcome? DecideLoad(AdHandle ad, AdRequest request) =>
        scripts.TryGetValue(ad.AdUnitId, out var queue) && queue.Count > 0 ? queue.Dequeue() : DefaultLoad;
}
