using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// Where the input model gets its raw state from: the desktop's keyboard and mouse, or a script in tests.
/// The input system calls <see cref="Poll"/> once per frame, in the frame's first step.
/// </summary>
public interface IInputDevice
{
    /// <summary>Writes the device's state since the previous poll into <paramref name="frame"/> (cleared beforehand).</summary>
    void Poll(InputFrame frame);
}

/// <summary>A device with a pointer cursor the game can hide and hold at the window's centre.</summary>
public interface ICursorDevice
{
    void SetCursor(bool visible, bool locked);
}

/// <summary>
/// What a device reports for one poll: which keys and buttons are down now, which were pressed and let go
/// again since the last poll (a click shorter than a frame), the pointer position, the wheel and the window size.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] KeysHeld = new bool[InputCounts.Keys];
    internal readonly bool[] KeysTapped = new bool[InputCounts.Keys];
    internal readonly bool[] ButtonsHeld = new bool[InputCounts.MouseButtons];
    internal readonly bool[] ButtonsTapped = new bool[InputCounts.MouseButtons];

    /// <summary>Pointer position in window pixels, origin top-left, y down (the way windows report it).</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel notches turned since the last poll; positive away from the user.</summary>
    public float Wheel { get; set; }

    /// <summary>Window size in pixels, when the device knows it; the input system passes it to the screen.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>The left button's press was taken away by the system (focus lost): it ends as cancelled.</summary>
    public bool PointerCanceled { get; set; }

    /// <summary>The window has the keyboard and mouse focus; losing it releases a captured pointer.</summary>
    public bool HasFocus { get; set; } = true;

    public void SetKey(Key key, bool held)
    {
        if (key != Key.None) KeysHeld[(int)key] = held;
    }

    /// <summary>The key went down and up again since the last poll.</summary>
    public void TapKey(Key key)
    {
        if (key != Key.None) KeysTapped[(int)key] = true;
    }

    public void SetMouseButton(MouseButton button, bool held) => ButtonsHeld[(int)button] = held;

    /// <summary>The button went down and up again since the last poll.</summary>
    public void TapMouseButton(MouseButton button) => ButtonsTapped[(int)button] = true;

    public bool IsKeyHeld(Key key) => KeysHeld[(int)key];
    public bool IsMouseButtonHeld(MouseButton button) => ButtonsHeld[(int)button];

    internal void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysTapped);
        Array.Clear(ButtonsHeld);
        Array.Clear(ButtonsTapped);
        Wheel = 0f;
        WindowSize = null;
        PointerCanceled = false;
        HasFocus = true;
    }
}
