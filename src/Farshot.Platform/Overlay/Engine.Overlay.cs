namespace Farshot.Platform;

public sealed partial class Engine
{
    /// <summary>The immediate-mode overlay components draw on in their overlay step.</summary>
    public OverlaySystem Overlay => GetSystem<OverlaySystem>() ?? AddPlatformSystems<OverlaySystem>();
}
