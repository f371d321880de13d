using System.Numerics;
using Farshot.Ads;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Tests.Ads;

/// <summary>
/// The desktop's stand-in SDK on the headless host: timed loads that need a network, the ads it draws in the
/// system layer, and the input it takes while they are up.
/// </summary>
public sealed class StandInAdsSdkTests
{
    private readonly HeadlessHost host = new();
    private readonly StandInAdsSdk sdk;
    /// <summary>
    /// Handlers append here in firing order, so comparing the whole list checks the order and the
    /// absence of extra events at once.
    /// </summary>
    private readonly List<string> events = [];
    private bool online = true;

    public StandInAdsSdkTests()
    {
        // The lambda captures the field rather than its value, so a test can change online after
        // construction and the next probe sees it.
        host.Engine.Device.ReachabilityProbe = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        host.Engine.Input.Script.SetWindowSize(1280, 720);
        sdk = new StandInAdsSdk(host.Engine);
        host.Engine.Ads.Sdk = sdk;
    }

    private ScriptedInputDevice Device => host.Engine.Input.Script;

    private static AdRequest Request() => new AdRequest.Builder().AddKeyword("game").Build();

    /// <summary>
    /// Collects into a new list on each call, so the result shows the system layer as it stands
    /// now, and an empty list means nothing is drawn there.
    /// </summary>
    private List<OverlayCommand> Drawn()
    {
        var commands = new List<OverlayCommand>();
        host.Engine.RenderWorld.CollectSystemLayer(commands);
        return commands;
    }

    private IEnumerable<string> Texts() => Drawn().OfType<OverlayLabel>().Select(l => l.Text);

    /// <summary>
    /// Loading is timed, so the ad is ready only after the host has run. The cast goes through
    /// object so that it compiles for any class T; an ad that is not an AdHandle throws here.
    /// </summary>
    private T Loaded<T>(T ad) where T : class
    {
        ((AdHandle)(object)ad).LoadAd(Request());
        // The extra 0.05 s ends the run past the load time instead of on it, where frame rounding
        // could leave the load pending.
        host.Run(StandInAdsSdk.LoadSeconds + 0.05f);
        return ad;
    }

    /// <summary>
    /// Handlers are attached before loading, and none listens for the load itself, so events is
    /// still empty when the loaded ad is returned.
    /// </summary>
    private IRewardedAd Rewarded()
    {
        var ad = sdk.CreateRewardedAd("r1");
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnUserEarnedReward += (_, _) => events.Add("reward");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        return Loaded(ad);
    }

    /// <summary>Overlay pixels (top-left origin) to the scripted device's bottom-left pixels.</summary>
    private static Vector2 ToDevice(Vector2 overlay) => new(overlay.X, 720f - overlay.Y);

    private static Vector2 Centre(PixelRect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    [Theory]
    [InlineData(true, "loaded")]
    [InlineData(false, "failed: " + StandInAdsSdk.OfflineMessage)]
    public void A_load_fills_after_a_short_wait_online_and_fails_with_a_message_offline(bool reachable, string expected)
    {
        online = reachable;
        var ad = sdk.CreateInterstitial("i1");
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => events.Add("failed: " + e);
        ad.LoadAd(Request());
        // 0.2 s falls inside the wait, so neither outcome may be reported yet; the offline failure
        // is delayed as well. The second run brings the total to LoadSeconds + 0.2.
        host.Run(0.2f);
        Assert.Empty(events);
        host.Run(StandInAdsSdk.LoadSeconds);
        Assert.Equal([expected], events);
    }

    [Fact]
    public void The_banner_is_a_strip_across_the_top_marked_test_ad_with_the_house_picture_and_title()
    {
        var banner = sdk.CreateBanner("b1", AdSize.SmartBanner, AdPosition.Top);
        Assert.Empty(Drawn());
        Loaded(banner);
        var drawn = Drawn();
        // The strip has to be the first command: anything emitted ahead of it would be taken for
        // the strip here.
        var strip = Assert.IsType<OverlayRect>(drawn[0]).Rect;
        Assert.Equal(new PixelRect(0f, 0f, 1280f, 56f), strip);
        // Comparing the picture's bottom edge with the strip's height is enough because the strip
        // starts at y = 0.
        Assert.Contains(drawn.OfType<OverlayTexture>(), t => t.Texture == AdArt.LevelPictureTexture && t.Rect.Y + t.Rect.Height <= strip.Height);
        Assert.Contains(AdArt.TestAdLabel, Texts());
        Assert.Contains(AdArt.Title, Texts());
        banner.Hide();
        Assert.Empty(Drawn());
    }

    [Fact]
    public void The_interface_moves_below_a_banner_on_screen_and_back_when_it_hides()
    {
        var screen = host.Engine.Screen;
        var banner = Loaded(sdk.CreateBanner("b1", AdSize.SmartBanner, AdPosition.Top));
        host.Step();
        Assert.Equal(56f, screen.TopInset);
        // The top edge of the design area (where the timer and the pause button sit) starts under the strip.
        Assert.Equal(56f, screen.DesignAreaPixels.Y, 3);
        // Interface y runs upward from the centre, so plus half the design height is the top edge
        // and lands at pixel 56, while minus half lands on the window's bottom at 720. The design
        // area thus shrinks to 664 pixels instead of sliding off the window.
        Assert.Equal(56f, screen.InterfaceToPixels(new Vector2(0f, Screen.DesignHeight / 2f)).Y, 3);
        Assert.Equal(720f, screen.InterfaceToPixels(new Vector2(0f, -Screen.DesignHeight / 2f)).Y, 3);
        // A press maps back to the same interface point, so buttons stay where they are drawn.
        var p = new Vector2(1.2f, 1.4f);
        Assert.Equal(p, screen.PixelsToInterface(screen.InterfaceToPixels(p)));
        banner.Hide();
        host.Step();
        Assert.Equal(0f, screen.TopInset);
        Assert.InRange(screen.DesignAreaPixels.Y, 0f, 0.5f);
    }

    [Fact]
    public void An_interstitial_covers_the_window_and_takes_every_press_until_its_close_control_is_clicked()
    {
        var clicks = 0;
        var button = host.Engine.CreateObject("Button");
        // The sprite is large enough to lie under the window's centre, where the clicks below
        // land.
        button.AddComponent<Sprite>(s => s.size = new Vector2(5f, 3f));
        button.AddComponent<UiButton>().onClick = () => clicks++;
        var ad = Loaded(sdk.CreateInterstitial("i1"));
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.Show();
        host.Step();

        var drawn = Drawn();
        Assert.Contains(drawn.OfType<OverlayRect>(), r => r.Rect == sdk.Layout.Window);
        Assert.Contains(AdArt.TestAdLabel, Texts());
        Assert.Contains("\u00D7", Texts());

        // A click in the middle of the window lands on the ad, not on the button behind it; nor do keys get through.
        Device.ClickAt(ToDevice(new Vector2(640f, 360f)));
        Device.Tap(Key.Space);
        host.Step(3);
        Assert.Equal(0, clicks);
        Assert.False(host.Engine.Input.GetKey(Key.Space));
        Assert.NotNull(sdk.Showing);

        Device.ClickAt(ToDevice(Centre(sdk.Layout.Close)));
        host.Step(3);
        Assert.Null(sdk.Showing);
        Assert.Equal(["closed"], events);
        Assert.Equal(0, clicks);
        Assert.Empty(Drawn());

        // The same click now counts, which proves the earlier zero came from the ad and not from a
        // button that was off target.
        Device.ClickAt(ToDevice(new Vector2(640f, 360f)));
        host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Escape_closes_a_full_screen_ad_and_never_reaches_the_game()
    {
        var ad = Loaded(sdk.CreateInterstitial("i1"));
        ad.Show();
        host.Step();
        Device.Tap(Key.Escape);
        host.Step();
        Assert.Null(sdk.Showing);
        // Checked on the frame that closes the ad and again on the next, because a key press
        // passed on one frame late would also act on the game.
        Assert.False(host.Engine.Input.backKeyDown);
        host.Step();
        Assert.False(host.Engine.Input.backKeyDown);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_grants_its_reward_when_the_countdown_ends_and_stays_until_closed()
    {
        var ad = Rewarded();
        ad.Show();
        host.Step();
        // The label rounds up: one frame into the countdown it still shows the full number, and
        // with about 1.5 s left it reads 2.
        Assert.Contains($"Reward in {(int)StandInAdsSdk.RewardSeconds} s", Texts());
        host.Run(StandInAdsSdk.RewardSeconds - 1.5f);
        Assert.Contains("Reward in 2 s", Texts());
        Assert.Equal(["opening"], events);
        host.Run(1.6f);
        Assert.Equal(["opening", "reward"], events);
        Assert.Contains(Texts(), t => t.StartsWith("Reward granted", StringComparison.Ordinal));
        Assert.NotNull(sdk.Showing);
        Device.Tap(Key.Escape);
        host.Step();
        Assert.Equal(["opening", "reward", "closed"], events);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_its_countdown_ends_grants_nothing()
    {
        var ad = Rewarded();
        ad.Show();
        host.Run(2f);
        Device.ClickAt(ToDevice(Centre(sdk.Layout.Close)));
        host.Step(3);
        // Runs a full countdown after the close, so a timer left running would add "reward" to the
        // list.
        host.Run(StandInAdsSdk.RewardSeconds);
        Assert.Equal(["opening", "closed"], events);
    }

    [Fact]
    public void A_press_on_the_banner_is_the_banners_and_opens_its_page_while_presses_below_reach_the_game()
    {
        var banner = Loaded(sdk.CreateBanner("b1", AdSize.SmartBanner, AdPosition.Top));
        var seen = new List<string>();
        banner.OnAdOpening += (_, _) => seen.Add("opening");
        banner.OnAdClosed += (_, _) => seen.Add("closed");

        // Overlay y 400 is below the 56 pixel strip and y 20 is inside it; ToDevice turns them
        // into 320 and 700.
        Device.ClickAt(ToDevice(new Vector2(640f, 400f)));
        host.Step();
        Assert.True(host.Engine.Input.GetMouseButton(MouseButton.Left));
        host.Step(2);
        Assert.Null(sdk.Showing);

        Device.ClickAt(ToDevice(new Vector2(640f, 20f)));
        host.Step();
        Assert.False(host.Engine.Input.GetMouseButton(MouseButton.Left));
        host.Step(2);
        // While its page is open the banner itself is what Showing returns, and Escape closes it
        // as it does a full-screen ad.
        Assert.Same(banner, sdk.Showing);
        Assert.Contains("The advertiser's page would open here.", Texts());
        Device.Tap(Key.Escape);
        host.Step();
        Assert.Equal(["opening", "closed"], seen);
        Assert.Null(sdk.Showing);
    }

    [Fact]
    public void A_press_the_game_was_holding_when_an_ad_went_up_is_cancelled_not_clicked()
    {
        var clicks = 0;
        var button = host.Engine.CreateObject("Button");
        button.AddComponent<Sprite>(s => s.size = new Vector2(5f, 3f));
        button.AddComponent<UiButton>().onClick = () => clicks++;
        var ad = Loaded(sdk.CreateInterstitial("i1"));

        Device.MoveTo(ToDevice(new Vector2(640f, 360f)));
        Device.PressMouse();
        host.Step(2);
        // Confirms that the button holds the press before the ad goes up; without this, zero
        // clicks would prove nothing.
        Assert.True(host.Engine.Input.pointerTakenByInterface);
        ad.Show();
        host.Step(2);
        Device.ReleaseMouse();
        host.Step(2);
        Assert.Equal(0, clicks);
        Assert.NotNull(sdk.Showing);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_card_and_its_close_control_fit_inside_the_window(int width, int height)
    {
        var layout = new TestAdLayout(width, height);
        var card = layout.Card;
        var close = layout.Close;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height);
        Assert.True(close.X >= card.X && close.X + close.Width <= card.X + card.Width && close.Y >= card.Y);
        Assert.True(close.Width >= 24f);
    }

    [Fact]
    public void A_full_screen_ad_gives_a_captured_pointer_back_so_its_close_control_can_be_reached()
    {
        var ad = Loaded(sdk.CreateInterstitial("i1"));
        host.Engine.Input.CapturePointer();
        // Lets a frame pass with the pointer captured, so the release seen later is the ad's
        // doing.
        host.Step();
        ad.Show();
        host.Step();
        Assert.False(host.Engine.Input.pointerCaptured);
        Assert.True(Device.CursorVisible);
        Assert.False(Device.CursorLocked);
    }

    [Fact]
    public void A_full_screen_ad_holds_the_game_until_it_closes()
    {
        var ad = Loaded(sdk.CreateInterstitial("i1"));
        var time = host.Engine.Time.Time;
        ad.Show();
        host.Step();
        Assert.True(host.Engine.ApplicationPaused);
        host.Run(1f);
        // Agreement to one decimal forgives a frame of drift but not the full second that was just
        // run.
        Assert.Equal(time, host.Engine.Time.Time, 1);
        Device.Tap(Key.Escape);
        host.Step();
        host.Step();
        Assert.False(host.Engine.ApplicationPaused);
        host.Run(0.5f);
        // Asks for 0.4 of the 0.5 s run, leaving slack for frames spent on resuming.
        Assert.True(host.Engine.Time.Time > time + 0.4f);
    }
}
