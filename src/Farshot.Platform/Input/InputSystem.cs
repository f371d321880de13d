using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// This frame's input: keys, mouse, the one touch the left button stands for, named axes and buttons.
/// Polled in the frame's first step; everything read later in the frame sees the same state.
/// Pointer presses go to the interface widgets first: a press a widget takes is not "Fire1". "Mouse X"/"Mouse Y"
/// report the mouse's movement only while the pointer is captured (mouse-look), else a touch pad's drags, else 0.
/// </summary>
public sealed partial class InputSystem : EngineSystem
{
    private readonly InputFrame frame = new();
    private readonly bool[] keys = new bool[InputCounts.Keys];
    private readonly bool[] keysBefore = new bool[InputCounts.Keys];
    private readonly bool[] buttons = new bool[InputCounts.MouseButtons];
    private readonly bool[] buttonsBefore = new bool[InputCounts.MouseButtons];
    private IInputDevice device = new ScriptedInputDevice();
    private bool polledOnce;
    private bool suppressLeft;
    private Vector2 lastTouchPosition;
    private Touch touch;
    private bool hasTouch;
    private bool touchBegun;
    private bool cursorVisibleValue = true;
    private bool cursorLockedValue;
    private bool cursorDirty;

    public override int Order => -1000;

    /// <summary>The device read each frame; a scripted one until the host plugs in a real one.</summary>
    public IInputDevice Device
    {
        get => device;
        set
        {
            device = value ?? throw new ArgumentNullException(nameof(value));
            if (device is ScriptedInputDevice script) script.Bind(Engine.Screen);
            cursorDirty = true;
        }
    }

    protected override void Attached()
    {
        if (device is ScriptedInputDevice script) script.Bind(Engine.Screen);
    }

    /// <summary>The pointer cursor shows over the window (applied at the next poll).</summary>
    public bool cursorVisible
    {
        get => cursorVisibleValue;
        set
        {
            cursorDirty |= cursorVisibleValue != value;
            cursorVisibleValue = value;
        }
    }

    /// <summary>The cursor is held at the window's centre; the mouse still moves (<see cref="mouseDelta"/>).</summary>
    public bool cursorLocked
    {
        get => cursorLockedValue;
        set
        {
            cursorDirty |= cursorLockedValue != value;
            cursorLockedValue = value;
        }
    }

    /// <summary>The scripted device, for tests and the headless host.</summary>
    public ScriptedInputDevice Script =>
        device as ScriptedInputDevice ?? throw new InvalidOperationException($"The input device is a {device.GetType().Name}, not a script.");

    /// <summary>Pointer position, pixels from the window's bottom-left corner, y up.</summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Pointer movement since the last frame, pixels, y up.</summary>
    public Vector2 mouseDelta { get; private set; }

    /// <summary>Wheel notches turned this frame.</summary>
    public float mouseScrollDelta { get; private set; }

    /// <summary>"Mouse X"/"Mouse Y" per pixel of mouse movement while the pointer is captured.</summary>
    public float mouseAxisScale { get; set; } = 0.1f;

    /// <summary>Fingers on the screen this frame: 1 while the left button is down and in the frame it is let go.</summary>
    public int touchCount => hasTouch ? 1 : 0;

    /// <summary>The current left-button press was taken by an interface widget.</summary>
    public bool pointerTakenByInterface { get; private set; }

    /// <summary>The device's back key (Escape, or a gamepad's B) is held.</summary>
    public bool backKey => GetKey(Key.Escape) || GetGamepadButton(GamepadButton.B);

    /// <summary>The back key went down this frame.</summary>
    public bool backKeyDown => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.B);

    public bool anyKey => Array.IndexOf(keys, true) >= 0 || Array.IndexOf(buttons, true) >= 0 || Array.IndexOf(pad, true) >= 0;

    /// <summary>A key, mouse button or gamepad button went down in this frame.</summary>
    public bool anyKeyDown
    {
        get
        {
            for (var i = 0; i < keys.Length; i++)
                if (keys[i] && !keysBefore[i]) return true;
            for (var i = 0; i < buttons.Length; i++)
                if (buttons[i] && !buttonsBefore[i]) return true;
            for (var i = 0; i < pad.Length; i++)
                if (pad[i] && !padBefore[i]) return true;
            return false;
        }
    }

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There {(touchCount == 1 ? "is 1 touch" : $"are {touchCount} touches")} this frame.");
        return touch;
    }

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !keysBefore[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && keysBefore[(int)key];

    public bool GetMouseButton(MouseButton button) => buttons[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => buttons[(int)button] && !buttonsBefore[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => !buttons[(int)button] && buttonsBefore[(int)button];
    public bool GetMouseButton(int button) => GetMouseButton(CheckButton(button));
    public bool GetMouseButtonDown(int button) => GetMouseButtonDown(CheckButton(button));
    public bool GetMouseButtonUp(int button) => GetMouseButtonUp(CheckButton(button));

    private static MouseButton CheckButton(int button) =>
        button is >= 0 and < InputCounts.MouseButtons
            ? (MouseButton)button
            : throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (left), 1 (right) and 2 (middle).");

    public override void PollInput()
    {
        if (cursorDirty && device is ICursorDevice cursor)
        {
            cursor.SetCursor(cursorVisibleValue, cursorLockedValue);
            cursorDirty = false;
            // Locking or freeing the cursor moves it to the window's centre: that jump is not the player's movement.
            skipDelta = true;
        }
        frame.Clear();
        device.Poll(frame);
        var screen = Engine.Screen;
        if (frame.WindowSize is { Width: > 0, Height: > 0 } size)
        {
            screen.Width = size.Width;
            screen.Height = size.Height;
        }

        Array.Copy(keys, keysBefore, keys.Length);
        Array.Copy(buttons, buttonsBefore, buttons.Length);
        for (var i = 1; i < keys.Length; i++) keys[i] = frame.KeysHeld[i] || frame.KeysTapped[i];
        for (var i = 0; i < buttons.Length; i++) buttons[i] = frame.ButtonsHeld[i] || frame.ButtonsTapped[i];

        PollGamepad(frame);
        // What something above the game (a test ad) takes never reaches the game; a press it takes away is cancelled.
        var takenAway = Intercept(frame);
        FinishGamepad();

        // A cancelled press ends now, and a button the device still reports held stays ignored until let go.
        const int left = (int)MouseButton.Left;
        var canceled = frame.PointerCanceled && buttonsBefore[left] || takenAway;
        if (suppressLeft)
        {
            if (!frame.ButtonsHeld[left]) suppressLeft = false;
            buttons[left] = false;
        }
        if (canceled)
        {
            suppressLeft = frame.ButtonsHeld[left];
            buttons[left] = false;
        }

        var position = new Vector2(frame.MousePosition.X, screen.Height - frame.MousePosition.Y);
        mouseDelta = polledOnce && !skipDelta ? CapturedDelta(position - mousePosition) : Vector2.Zero;
        skipDelta = false;
        mousePosition = position;
        mouseScrollDelta = InputCaptured ? 0f : frame.Wheel;
        polledOnce = true;

        ReleaseOnKeysAndFocus();
        UpdateTouch(canceled);
        var routing = Engine.GetSystem<InterfaceSystem>()?.RoutePointer(this) ?? default;
        if (GetMouseButtonDown(MouseButton.Left)) pointerTakenByInterface = !captured && routing.PressTaken;
        // While the pointer is captured the left button fires; it presses nothing in the world.
        RoutePointerToColliders(routing.PressTaken || captured);
        UpdateCapture(routing);
        UpdateVirtualInputs(routing);
    }

    private void UpdateTouch(bool canceled)
    {
        // A captured pointer's button is the trigger, not a finger on the screen.
        if (captured)
        {
            hasTouch = false;
            touchBegun = false;
            lastTouchPosition = mousePosition;
            return;
        }
        var down = GetMouseButtonDown(MouseButton.Left);
        var held = GetMouseButton(MouseButton.Left);
        var up = GetMouseButtonUp(MouseButton.Left);
        var p = mousePosition;
        // A press that began as the trigger of a captured pointer never becomes a touch, even once released.
        if (down)
        {
            touch = new Touch(0, p, Vector2.Zero, TouchPhase.Began);
            hasTouch = true;
            touchBegun = true;
        }
        else if (held && touchBegun)
        {
            var d = p - lastTouchPosition;
            touch = new Touch(0, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            hasTouch = true;
        }
        else if (up && touchBegun)
        {
            touch = new Touch(0, p, p - lastTouchPosition, canceled ? TouchPhase.Canceled : TouchPhase.Ended);
            hasTouch = true;
            touchBegun = false;
        }
        else
        {
            hasTouch = false;
        }
        lastTouchPosition = p;
    }
}
