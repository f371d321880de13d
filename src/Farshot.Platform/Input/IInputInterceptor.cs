using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// Something above the game that takes input before the game sees it (the stand-in ads: a window-covering ad
/// takes every key and press, a banner strip the presses that begin on it). What it takes never reaches the
/// game: keys and buttons read as up until they are let go, a press the game was holding is cancelled (no
/// click), and the mouse does not look around. Register with <see cref="InputSystem.AddInterceptor"/>.
/// </summary>
public interface IInputInterceptor
{
    /// <summary>Takes every key, button, press and mouse movement while true.</summary>
    bool CapturesAll { get; }

    /// <summary>Whether a press that begins at this point (overlay pixels, top-left origin) is its own.</summary>
    bool TakesPressAt(Vector2 overlayPoint);

    /// <summary>This frame's input as the device gave it; called in the input step while it captures or holds the press.</summary>
    void Intercept(InterceptedInput input);
}

/// <summary>The raw input of one frame, as handed to an <see cref="IInputInterceptor"/>.</summary>
public sealed class InterceptedInput
{
    internal readonly bool[] KeysNow = new bool[InputCounts.Keys];
    internal readonly bool[] KeysBefore = new bool[InputCounts.Keys];

    /// <summary>Pointer position, overlay pixels from the window's top-left.</summary>
    public Vector2 Pointer { get; internal set; }

    /// <summary>The left button went down this frame.</summary>
    public bool PressBegan { get; internal set; }

    /// <summary>The left button is down.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>The left button was let go this frame (or the press was lost with the window's focus: <see cref="Canceled"/>).</summary>
    public bool Released { get; internal set; }

    public bool Canceled { get; internal set; }

    /// <summary>The press of this frame belongs to the interceptor being called (it began on it, or it captures all).</summary>
    public bool OwnsPress { get; internal set; }

    public bool GetKeyDown(Key key) => KeysNow[(int)key] && !KeysBefore[(int)key];
    public bool GetKey(Key key) => KeysNow[(int)key];
}
