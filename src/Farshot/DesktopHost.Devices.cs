namespace Farshot;

public sealed partial class DesktopHost
{
    /// <summary>Plugs the window's keyboard, mouse and audio device into the engine.</summary>
    private void ConnectDevices()
    {
    }

    private void DisconnectDevices()
    {
    }
}
