using Farshot.Backends;
using Farshot.Platform;

namespace Farshot;

public sealed partial class DesktopHost
{
    /// <summary>Plugs the window's keyboard and mouse, the audio device and the real font metrics into the engine.</summary>
    private void ConnectDevices()
    {
        engine.Input.Device = new RaylibInputDevice();
        engine.Audio.Backend = RaylibAudioOutput.Open(engine.Log);
        engine.Overlay.TextMeasurer = renderer.MeasureText;
    }

    /// <summary>Closes the audio device (by swapping in silence) and lets go of the window's devices.</summary>
    private void DisconnectDevices()
    {
        engine.Audio.Backend = new SilentAudioBackend(engine.Log);
        engine.Overlay.TextMeasurer = null;
    }
}
