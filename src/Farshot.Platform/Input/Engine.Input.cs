namespace Farshot.Platform;

public sealed partial class Engine
{
    /// <summary>Keys, mouse, touch, named axes and buttons of this frame.</summary>
    public InputSystem Input => GetSystem<InputSystem>() ?? AddPlatformSystems<InputSystem>();

    /// <summary>
    /// Input, interface, overlay and audio come into being together, the first time any of them is asked for:
    /// usually while a scene is built. Adding a system while the frame walks its systems (a click handler or
    /// a contact callback touching audio for the first time) would break that walk.
    /// </summary>
    private T AddPlatformSystems<T>() where T : EngineSystem
    {
        if (GetSystem<InputSystem>() is null) AddSystem(new InputSystem());
        if (GetSystem<InterfaceSystem>() is null) AddSystem(new InterfaceSystem());
        if (GetSystem<OverlaySystem>() is null) AddSystem(new OverlaySystem());
        if (GetSystem<AudioSystem>() is null) AddSystem(new AudioSystem());
        return GetSystem<T>()!;
    }
}
