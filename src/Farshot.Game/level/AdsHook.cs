using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Something that can put an interstitial ad on screen (the ads manager, once it exists).</summary>
public interface IInterstitialSource
{
    void ShowInterstitial();
}

/// <summary>What the main menu asks of the ads manager: start the ads once consent is given, and open the store page.</summary>
public interface IMenuAdsSource
{
    void InitializeAds();
    void RateUs();
}

/// <summary>
/// Where the screens reach the ads manager. The manager registers its single instance here when it takes that
/// role; until one has, an interstitial or a start-up request is dropped, so the screens never depend on ads
/// being there. Rate us still works without it: the store page is opened directly.
/// </summary>
public static class AdsHook
{
    /// <summary>The store page of the app: this followed by the configured package name.</summary>
    public const string StorePrefix = "market://details?id=";

    public static IInterstitialSource? Interstitials { get; set; }

    public static IMenuAdsSource? Menu { get; set; }

    /// <summary>Asks the registered source for an interstitial; false (and nothing else) when none is registered.</summary>
    public static bool ShowInterstitial()
    {
        if (Interstitials is not { } source) return false;
        source.ShowInterstitial();
        return true;
    }

    /// <summary>Asks the registered manager to start the ads; false when none is registered.</summary>
    public static bool InitializeAds()
    {
        if (Menu is not { } source) return false;
        source.InitializeAds();
        return true;
    }

    /// <summary>Opens the store page through the manager, or, without one, through the device.</summary>
    public static void RateUs(Engine engine)
    {
        if (Menu is { } source)
        {
            source.RateUs();
            return;
        }
        engine.Device.OpenUrl(StorePrefix + GameSettings.Of(engine).PackageName);
    }

    /// <summary>Forgets the registered sources, as a fresh launch would (tests only).</summary>
    internal static void ResetForTests()
    {
        Interstitials = null;
        Menu = null;
    }
}
