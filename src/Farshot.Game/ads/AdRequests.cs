using Farshot.Platform;
using Farshot.Platform.Ads;

namespace Farshot.Game;

/// <summary>
/// How the game asks for ads: one request for every format, and one rewarded-ad loader shared by the ads manager
/// and the screens' rewarded video, so the two can never again differ in what they send.
/// </summary>
public static class AdRequests
{
    /// <summary>A fresh request: the keyword "game", and non-personalised ads unless "ConsentSet" is 1.</summary>
    public static AdRequest Create(Engine engine)
    {
        var builder = new AdRequest.Builder().AddKeyword("game");
        if (StoredProgress.Of(engine).ConsentSet != 1) builder.AddExtra("npa", "1");
        return builder.Build();
    }

    /// <summary>Makes a rewarded ad for <paramref name="unitId"/>, lets the caller subscribe to it, and loads it.</summary>
    public static IRewardedAd LoadRewarded(Engine engine, IAdsSdk sdk, string unitId, Action<IRewardedAd> subscribe)
    {
        var ad = sdk.CreateRewardedAd(unitId);
        subscribe(ad);
        ad.LoadAd(Create(engine));
        return ad;
    }
}
