namespace Farshot.Platform;

public sealed partial class Engine
{
    /// <summary>The interface space's widgets, their draw list and the pointer routing.</summary>
    public InterfaceSystem Interface => GetSystem<InterfaceSystem>() ?? AddPlatformSystems<InterfaceSystem>();
}
