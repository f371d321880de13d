namespace Farshot.Platform.Ads;

/// <summary>Banner sizes. A smart banner spans the screen's width at a height that suits the screen.</summary>
public enum AdSize
{
    SmartBanner,
    Banner,
    LargeBanner,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>The three kinds of ad an SDK serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>Where an ad stands in its life.</summary>
public enum AdState
{
    /// <summary>Made, never loaded.</summary>
    Created,
    Loading,
    Loaded,
    FailedToLoad,
    /// <summary>A full-screen ad on screen.</summary>
    Showing,
    /// <summary>A full-screen ad that was shown and closed (or failed to show); it needs a new load.</summary>
    Used,
    Destroyed,
}

/// <summary>Why a load failed. Its text form is the message, which the game writes to its log.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>Why a full-screen ad could not be shown.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

/// <summary>What a rewarded ad grants when the viewer has watched it to the end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
    public override string ToString() => $"{Amount} {Type}";
}

/// <summary>Handed to the completion callback of <see cref="IAdsSdk.Initialize"/>.</summary>
public sealed class InitializationStatus(string sdkName)
{
    public string SdkName { get; } = sdkName;
}
