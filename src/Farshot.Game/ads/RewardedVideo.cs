using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Game;

/// <summary>
/// A screen's own rewarded video, apart from the ads manager: the first one started in the running game loads one
/// rewarded ad a second later, and every screen's component shows that same ad. A completed view only writes a
/// log line naming the screen; it grants nothing, and nothing loads the ad again once it has been used.
/// </summary>
public sealed class RewardedVideo : Component
{
    public enum ActiveScene
    {
        MainMenu = 0,
        Selection = 1,
        Level = 2,
        Gameplay = 3,
    }

    /// <summary>Game seconds from the first start to the load.</summary>
    public const float LoadDelaySeconds = 1f;

    public ActiveScene activeScene;

    public static string? RewardedInterstitialFinal
    {
        get => GameState.Current.RewardedInterstitialFinal;
        set => GameState.Current.RewardedInterstitialFinal = value;
    }

    public static string? adUnitId
    {
        get => GameState.Current.RewardedUnitId;
        set => GameState.Current.RewardedUnitId = value;
    }

    public static IRewardedAd? rewardedAd
    {
        get => GameState.Current.ScreenRewarded;
        set => GameState.Current.ScreenRewarded = value;
    }

    public static bool FirstTimeFlag
    {
        get => GameState.Current.RewardedFirstTime;
        set => GameState.Current.RewardedFirstTime = value;
    }

    // The screen whose component last showed the shared ad: its reward line names that screen.
    private static RewardedVideo? shownBy
    {
        get => GameState.Current.RewardedShownBy;
        set => GameState.Current.RewardedShownBy = value;
    }

    protected override void OnStart()
    {
        if (FirstTimeFlag) return;
        FirstTimeFlag = true;
        RewardedInterstitialFinal = GameSettings.Of(Engine).RewardedVideoId;
        Invoke(CreateAndLoadRewardedAd, LoadDelaySeconds);
    }

    public void CreateAndLoadRewardedAd()
    {
        // Ads switched off, or no SDK on this device: there is nothing to load.
        if (!GameSettings.Of(Engine).AdsEnabled || Engine.Ads.Sdk is not { } sdk) return;
        adUnitId = RewardedInterstitialFinal ?? "";
        rewardedAd = AdRequests.LoadRewarded(Engine, sdk, adUnitId, ad =>
        {
            ad.OnAdLoaded += (_, _) => Log.Info("RewardedAdLoaded event received");
            ad.OnAdOpening += (_, _) => Log.Info("RewardedAdOpening event received");
            ad.OnAdFailedToShow += (_, e) => Log.Info("RewardedAdFailedToShow event received with message: " + e.Message);
            ad.OnUserEarnedReward += (_, _) => (shownBy ?? this).OnSuccess();
            ad.OnAdClosed += (_, _) => Log.Info("RewardedAdClosed event received");
        });
    }

    /// <summary>For an interface control: shows the shared ad when it has loaded.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            shownBy = this;
            rewardedAd.Show();
        }
        else
        {
            Log.Info("Rewarded ad is not ready yet");
        }
    }

    public void OnSuccess()
    {
        var line = activeScene switch
        {
            ActiveScene.MainMenu => "onSuccess: MM",
            ActiveScene.Selection => "onSuccess: SS",
            ActiveScene.Level => "onSuccess: LS",
            ActiveScene.Gameplay => "onSuccess: GP",
            _ => null,
        };
        if (line is not null) Log.Info(line);
    }
}
