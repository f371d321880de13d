using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Ads;

/// <summary>
/// The desktop's ads SDK. No ad network is reached: loads fill with the game's own house ads after a short
/// real-time wait while the device reports a network, and fail with a message while it does not (--offline).
/// The ads are drawn in the window above everything else (<see cref="TestAdDrawer"/>), each marked "Test ad":
/// the banner as a strip across the top, an interstitial as a window-covering card, a rewarded ad as a card
/// with a countdown that grants the reward when it runs out. A full-screen ad closes with its close control or
/// with Escape, and takes every key and press while it is up; a click on the banner opens its page the same way.
/// </summary>
public sealed class StandInAdsSdk : AdsSdkBase, IInputInterceptor
{
    /// <summary>Real seconds from the start-up call to its completion.</summary>
    public const float InitializationSeconds = 0.25f;

    /// <summary>Real seconds a load takes to fill.</summary>
    public const float LoadSeconds = 0.8f;

    /// <summary>Real seconds a load takes to give up without a network.</summary>
    public const float OfflineFailSeconds = 0.3f;

    /// <summary>Real seconds a rewarded ad must stay up to grant its reward.</summary>
    public const float RewardSeconds = 5f;

    public const string OfflineMessage = "No network connection: the device is offline.";

    private float shownAt;
    private bool holding;
    private bool pressOnClose;

    public StandInAdsSdk(Engine engine) : base(engine, "Stand-in ads")
    {
        engine.Input.AddInterceptor(this);
        engine.RenderWorld.AddSystemLayerDrawer(new TestAdDrawer(this));
        // The house picture takes some 40 ms to paint; done on a worker now, the first ad drawn does not stall a frame.
        _ = Task.Run(() => AdArt.LevelPictureTexture);
    }

    public TestAdLayout Layout => new(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The banner on screen, if any (the newest one that is loaded and not hidden).</summary>
    public BannerAd? DisplayedBanner
    {
        get
        {
            for (var i = Ads.Count - 1; i >= 0; i--)
                if (Ads[i] is BannerAd { IsDisplayed: true } banner) return banner;
            return null;
        }
    }

    /// <summary>Real seconds left before the rewarded ad on screen grants its reward; 0 once granted or when none is up.</summary>
    public float RewardSecondsLeft =>
        Showing is RewardedAd { RewardGranted: false } ? MathF.Max(0f, RewardSeconds - (Engine.Time.RealTime - shownAt)) : 0f;

    protected override void BeginInitialize(Action complete) => Later(InitializationSeconds, complete);

    protected override LoadOutcome? DecideLoad(AdHandle ad, AdRequest request) =>
        Engine.Device.Reachability == NetworkReachability.NotReachable
            ? LoadOutcome.Fail(OfflineMessage, OfflineFailSeconds)
            : LoadOutcome.Fill(LoadSeconds);

    protected override void ShowStarted(AdHandle ad) => Opened();

    protected override void Tick()
    {
        // The game's interface moves below a banner on screen instead of lying under it.
        Engine.Screen.TopInset = DisplayedBanner is not null ? Layout.Banner.Height : 0f;
        // A full-screen ad holds the game, as a phone holds an app that an ad covers.
        if (holding != Showing is not null)
        {
            holding = !holding;
            Engine.ApplicationPaused = holding;
        }
        if (Showing is RewardedAd { RewardGranted: false } && RewardSecondsLeft <= 0f) GrantReward(new Reward("reward", 1));
    }

    // ----- input -----

    public bool CapturesAll => Showing is not null;

    public bool TakesPressAt(Vector2 overlayPoint) => Showing is null && DisplayedBanner is not null && Layout.Banner.Contains(overlayPoint);

    public void Intercept(InterceptedInput input)
    {
        if (Showing is not null)
        {
            if (input.GetKeyDown(Key.Escape))
            {
                CloseShowing();
                return;
            }
            if (input.PressBegan) pressOnClose = Layout.HitsClose(input.Pointer);
            if (input.Released)
            {
                var close = pressOnClose && !input.Canceled && Layout.HitsClose(input.Pointer);
                pressOnClose = false;
                if (close) CloseShowing();
            }
            return;
        }
        // A press that began on the banner: letting go on it opens the banner's page.
        if (input.OwnsPress && input.Released && !input.Canceled && Layout.Banner.Contains(input.Pointer) && DisplayedBanner is { } banner)
        {
            if (OpenBannerPage(banner)) Opened();
        }
    }

    /// <summary>A full-screen ad went up: the pointer is freed so the close control can be reached.</summary>
    private void Opened()
    {
        shownAt = Engine.Time.RealTime;
        pressOnClose = false;
        Engine.Input.ReleasePointer();
    }
}
