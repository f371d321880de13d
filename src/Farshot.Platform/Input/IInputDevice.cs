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
    internal readonly bool[] PadHeld = new bool[InputCounts.PadButtons];
    internal readonly float[] PadAxes = new float[InputCounts.PadAxes];

    /// <summary>A gamepad is plugged in; only then are its buttons and axes read.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The gamepad's name, as the system reports it.</summary>
    public string? GamepadName { get; set; }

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

    /// <summary>A gamepad button held (the triggers are set through <see cref="SetGamepadAxis"/>).</summary>
    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if (button is not (GamepadButton.LeftTrigger or GamepadButton.RightTrigger)) PadHeld[(int)button] = held;
    }

    /// <summary>A stick's position (-1..1, y up) or a trigger's travel (0..1); values outside are clamped.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        var trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        PadAxes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, trigger ? 0f : -1f, 1f);
    }

    public bool IsKeyHeld(Key key) => KeysHeld[(int)key];
    public bool IsMouseButtonHeld(MouseButton button) => ButtonsHeld[(int)button];

    internal void Clear()
    {
        Array.Clear(KeysHeld);
        Array.Clear(KeysTapped);
        Array.Clear(ButtonsHeld);
        Array.Clear(ButtonsTapped);
        Array.Clear(PadHeld);
        Array.Clear(PadAxes);
        GamepadConnected = false;
        GamepadName = null;
        Wheel = 0f;
        WindowSize = null;
        PointerCanceled = false;
        HasFocus = true;
    }
}
