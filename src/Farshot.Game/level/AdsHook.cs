namespace Farshot.Game;

/// <summary>Something that can put an interstitial ad on screen (the ads manager, once it exists).</summary>
public interface IInterstitialSource
{
    void ShowInterstitial();
}

/// <summary>
/// Where the gameplay screen asks for interstitials. The ads manager registers its single instance here when
/// it takes that role; until one has, a request is dropped, so the screens never depend on ads being there.
/// </summary>
public static class AdsHook
{
    public static IInterstitialSource? Interstitials { get; set; }

    /// <summary>Asks the registered source for an interstitial; false (and nothing else) when none is registered.</summary>
    public static bool ShowInterstitial()
    {
        if (Interstitials is not { } source) return false;
        source.ShowInterstitial();
        return true;
    }

    /// <summary>Forgets the registered source, as a fresh launch would (tests only).</summary>
    internal static void ResetForTests() => Interstitials = null;
}
