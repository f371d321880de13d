using Farshot.Platform.Ads;

namespace Farshot.Platform;

public sealed partial class Engine
{
    /// <summary>The ads SDK of this device and the queue that delivers its events.</summary>
    public AdsSystem Ads => GetSystem<AdsSystem>() ?? AddSystem(new AdsSystem());
}
