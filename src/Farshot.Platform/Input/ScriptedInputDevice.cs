using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// Input for tests and the headless host. Immediate calls (<see cref="Press(Key)"/>, <see cref="MoveTo"/>...)
/// change the state the next poll reports; the gesture helpers (<see cref="Drag"/>, <see cref="ClickAt"/>)
/// queue one step per coming poll, so a test steps the host and the gesture plays out frame by frame.
/// Pointer positions are pixels from the bottom-left corner, y up, the same as touches and
/// <see cref="InputSystem.mousePosition"/>. The window is the engine's screen: <see cref="SetWindowSize"/>
/// resizes it at once.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice, ICursorDevice
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> tapped = [];
    private readonly bool[] buttons = new bool[InputCounts.MouseButtons];
    private readonly bool[] buttonTaps = new bool[InputCounts.MouseButtons];
    private readonly Queue<Action> script = new();
    private float wheel;
    private bool cancel;
    private bool focusLost;
    private Screen screen = new();
    private readonly HashSet<GamepadButton> padHeld = [];
    private readonly float[] padAxes = new float[InputCounts.PadAxes];

    /// <summary>The window the pointer moves in: the engine's screen once the device is plugged in.</summary>
    public int WindowWidth => screen.Width;
    public int WindowHeight => screen.Height;

    /// <summary>What the script has asked of the cursor (<see cref="ICursorDevice"/>).</summary>
    public bool CursorVisible { get; private set; } = true;
    public bool CursorLocked { get; private set; }

    /// <summary>Pointer position, pixels from the bottom-left corner, y up.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Gesture steps still waiting for their poll.</summary>
    public int PendingSteps => script.Count;

    internal void Bind(Screen engineScreen) => screen = engineScreen;

    /// <summary>Resizes the window at once (the engine's screen, when the device is plugged in).</summary>
    public void SetWindowSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        screen.Width = width;
        screen.Height = height;
    }

    // ----- keys -----

    public void Press(Key key) => held.Add(key);
    public void Release(Key key) => held.Remove(key);

    /// <summary>Down and up again before the next poll: the game sees one press, then one release a frame later.</summary>
    public void Tap(Key key) => tapped.Add(key);

    // ----- pointer -----

    public void MoveTo(Vector2 position) => Position = position;
    public void MoveBy(Vector2 delta) => Position += delta;

    /// <summary>Moves the pointer onto a point of the interface space (design units, origin centre, y up).</summary>
    public void MoveToInterface(Vector2 point) => MoveTo(InterfaceToTouch(point));

    public void PressMouse(MouseButton button = MouseButton.Left) => buttons[(int)button] = true;
    public void ReleaseMouse(MouseButton button = MouseButton.Left) => buttons[(int)button] = false;

    /// <summary>A click shorter than a frame: down and up before the next poll.</summary>
    public void TapMouse(MouseButton button = MouseButton.Left) => buttonTaps[(int)button] = true;

    public void Scroll(float notches) => wheel += notches;

    /// <summary>The system takes the held left button away (focus lost): the touch ends as cancelled.</summary>
    public void CancelPointer()
    {
        buttons[(int)MouseButton.Left] = false;
        cancel = true;
    }

    /// <summary>The window loses the focus for one poll (another window was clicked), and has it back after.</summary>
    public void LoseFocus() => focusLost = true;

    /// <summary>Converts an interface-space point to pointer pixels for the current window size.</summary>
    public Vector2 InterfaceToTouch(Vector2 point)
    {
        var px = screen.InterfaceToPixels(point);
        return new Vector2(px.X, WindowHeight - px.Y);
    }

    // ----- gamepad -----

    /// <summary>A gamepad is plugged in (from the next poll on).</summary>
    public bool GamepadConnected { get; private set; }

    public string GamepadName { get; private set; } = "Scripted gamepad";

    /// <summary>Plugs a gamepad in, at rest.</summary>
    public void ConnectGamepad(string name = "Scripted gamepad")
    {
        GamepadConnected = true;
        GamepadName = name;
    }

    /// <summary>Pulls the gamepad out: what it held is let go.</summary>
    public void DisconnectGamepad()
    {
        GamepadConnected = false;
        padHeld.Clear();
        Array.Clear(padAxes);
    }

    /// <summary>Holds a button; the triggers are pressed fully.</summary>
    public void PressPad(GamepadButton button)
    {
        if (button == GamepadButton.LeftTrigger) SetPadAxis(GamepadAxis.LeftTrigger, 1f);
        else if (button == GamepadButton.RightTrigger) SetPadAxis(GamepadAxis.RightTrigger, 1f);
        else padHeld.Add(button);
    }

    public void ReleasePad(GamepadButton button)
    {
        if (button == GamepadButton.LeftTrigger) SetPadAxis(GamepadAxis.LeftTrigger, 0f);
        else if (button == GamepadButton.RightTrigger) SetPadAxis(GamepadAxis.RightTrigger, 0f);
        else padHeld.Remove(button);
    }

    /// <summary>A stick's position (-1..1, y up) or a trigger's travel (0..1).</summary>
    public void SetPadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = value;

    /// <summary>Both axes of a stick at once.</summary>
    public void SetPadStick(GamepadStick stick, Vector2 position)
    {
        SetPadAxis(stick == GamepadStick.Left ? GamepadAxis.LeftX : GamepadAxis.RightX, position.X);
        SetPadAxis(stick == GamepadStick.Left ? GamepadAxis.LeftY : GamepadAxis.RightY, position.Y);
    }

    // ----- gestures: one queued step per poll -----

    /// <summary>Queues an action to run just before one coming poll (each queued action takes one poll).</summary>
    public void Then(Action step) => script.Enqueue(step);

    /// <summary>Queues frames that change nothing (the pointer rests).</summary>
    public void Wait(int polls = 1)
    {
        for (var i = 0; i < polls; i++) script.Enqueue(static () => { });
    }

    /// <summary>Queues: press at <paramref name="position"/>; hold for <paramref name="holdPolls"/> polls; release.</summary>
    public void ClickAt(Vector2 position, int holdPolls = 1, MouseButton button = MouseButton.Left)
    {
        script.Enqueue(() => { MoveTo(position); PressMouse(button); });
        for (var i = 1; i < holdPolls; i++) script.Enqueue(static () => { });
        script.Enqueue(() => ReleaseMouse(button));
    }

    /// <summary>
    /// Queues a left-button drag: press at <paramref name="from"/>, move in <paramref name="moves"/> equal steps
    /// (one per poll) to <paramref name="to"/>, optionally rest, then release.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moves, int restPolls = 0, bool release = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(moves, 1);
        script.Enqueue(() => { MoveTo(from); PressMouse(); });
        for (var i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / moves);
            script.Enqueue(() => MoveTo(p));
        }
        for (var i = 0; i < restPolls; i++) script.Enqueue(static () => { });
        if (release) script.Enqueue(() => ReleaseMouse());
    }

    void ICursorDevice.SetCursor(bool visible, bool locked)
    {
        CursorVisible = visible;
        CursorLocked = locked;
    }

    void IInputDevice.Poll(InputFrame frame)
    {
        if (script.Count > 0) script.Dequeue()();
        frame.MousePosition = new Vector2(Position.X, WindowHeight - Position.Y);
        foreach (var k in held) frame.SetKey(k, true);
        foreach (var k in tapped) frame.TapKey(k);
        tapped.Clear();
        for (var i = 0; i < buttons.Length; i++)
        {
            frame.SetMouseButton((MouseButton)i, buttons[i]);
            if (buttonTaps[i]) frame.TapMouseButton((MouseButton)i);
            buttonTaps[i] = false;
        }
        frame.Wheel = wheel;
        wheel = 0f;
        frame.PointerCanceled = cancel;
        cancel = false;
        frame.HasFocus = !focusLost;
        focusLost = false;
        frame.GamepadConnected = GamepadConnected;
        if (!GamepadConnected) return;
        frame.GamepadName = GamepadName;
        foreach (var b in padHeld) frame.SetGamepadButton(b, true);
        for (var i = 0; i < padAxes.Length; i++) frame.SetGamepadAxis((GamepadAxis)i, padAxes[i]);
    }
}
