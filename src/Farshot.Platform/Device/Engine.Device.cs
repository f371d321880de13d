namespace Farshot.Platform;

public sealed partial class Engine
{
    private DeviceServices? device;

    /// <summary>Network reachability, opening web addresses, quitting and the screen size.</summary>
    public DeviceServices Device => device ??= new DeviceServices(this);
}
