using Farshot.Platform;
using Raylib_cs;
using Key = Farshot.Platform.Key;
using GamepadButton = Farshot.Platform.GamepadButton;
using GamepadAxis = Farshot.Platform.GamepadAxis;
using PointerButton = Farshot.Platform.MouseButton;
using RaylibButton = Raylib_cs.MouseButton;

namespace Farshot.Backends;

/// <summary>
/// The window's keyboard, mouse and first gamepad. Poll it once per frame after Raylib has read the window's events
/// (<c>EndDrawing</c> does), before the engine's frame. It must be the only reader of Raylib's key queue.
/// </summary>
/// <remarks>
/// Raylib keeps a key's state per event poll, so a key pressed and let go between two polls would never show
/// as down; its queue of pressed keys still holds it, and such a key is reported as a tap (down this frame,
/// up the next). Mouse buttons have no such queue; on X11 the server's raw button events, counted on a
/// connection of the device's own (<see cref="X11ButtonWatch"/>), show a press and release that fell between
/// two polls, and those are reported as a tap too.
/// </remarks>
public sealed class RaylibInputDevice : IInputDevice, ICursorDevice
{
    private static readonly (Key Key, KeyboardKey Code)[] Keys = BuildKeys();
    private static readonly Dictionary<int, Key> ByCode = Keys.ToDictionary(static k => (int)k.Code, static k => k.Key);
    private static readonly (PointerButton Button, RaylibButton Code)[] Buttons =
    [
        (PointerButton.Left, RaylibButton.Left),
        (PointerButton.Right, RaylibButton.Right),
        (PointerButton.Middle, RaylibButton.Middle),
    ];

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Code)[] PadButtons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>Raylib numbers up to four pads; the first one plugged in is the player's.</summary>
    private const int PadSlots = 4;

    private bool leftHeld;

    // The server's own button counts (X11), which see a click shorter than a poll; none where there is no X.
    private readonly X11ButtonWatch? clicks = X11ButtonWatch.Open();
    private readonly bool[] heldBefore = new bool[3];
    private readonly int[] pendingPresses = new int[3], pendingReleases = new int[3];

    private static int XButton(PointerButton button) => button switch
    {
        PointerButton.Left => 1,
        PointerButton.Middle => 2,
        _ => 3,
    };
    private bool focused = true;

    /// <summary>The Raylib key that stands for a key of ours (<see cref="KeyboardKey.Null"/> for none).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, code) in Keys)
            if (k == key) return code;
        return KeyboardKey.Null;
    }

    public static Key FromRaylib(KeyboardKey code) => ByCode.GetValueOrDefault((int)code, Key.None);

    /// <summary>A locked cursor is Raylib's disabled cursor: hidden, held in the window, still reporting movement.</summary>
    public void SetCursor(bool visible, bool locked)
    {
        if (locked)
        {
            Raylib.DisableCursor();
            return;
        }
        Raylib.EnableCursor();
        if (!visible) Raylib.HideCursor();
    }

    public void Poll(InputFrame frame)
    {
        foreach (var (key, code) in Keys) frame.SetKey(key, Raylib.IsKeyDown(code));
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (ByCode.TryGetValue(code, out var key) && !frame.IsKeyHeld(key)) frame.TapKey(key);

        // A press and release the server saw between two polls count as a tap only for a window that has the
        // focus and the pointer (the raw counts are the whole screen's).
        var ours = Raylib.IsWindowFocused() && (Raylib.IsCursorHidden() || Raylib.IsCursorOnScreen());
        foreach (var (button, code) in Buttons)
        {
            var held = Raylib.IsMouseButtonDown(code);
            frame.SetMouseButton(button, held);
            var b = (int)button;
            var (pressed, released) = clicks?.Take(XButton(button)) ?? (0, 0);
            // The server's events and the window library's reach us on two connections, not always in the same
            // poll: a press counted here may show in the library only at the next poll, so it is kept until the
            // library shows it, or until its release has come too.
            pendingPresses[b] += pressed;
            pendingReleases[b] += released;
            var wasHeld = heldBefore[b];
            heldBefore[b] = held;
            if (held || wasHeld || !ours || pendingPresses[b] == 0)
            {
                // The library sees this press (or its release) itself, or it is not this window's.
                pendingPresses[b] = pendingReleases[b] = 0;
                if (!held && Raylib.IsMouseButtonPressed(code)) frame.TapMouseButton(button);
                continue;
            }
            if (Raylib.IsMouseButtonPressed(code) || pendingReleases[b] > 0)
            {
                frame.TapMouseButton(button);
                pendingPresses[b] = pendingReleases[b] = 0;
            }
        }

        frame.MousePosition = Raylib.GetMousePosition();
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.WindowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // Losing the focus takes a held press away: it ends as cancelled rather than as a release that clicks.
        var nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused && leftHeld) frame.PointerCanceled = true;
        focused = nowFocused;
        frame.HasFocus = nowFocused;
        leftHeld = frame.IsMouseButtonHeld(PointerButton.Left);
        PollGamepad(frame);
    }

    private static unsafe void PollGamepad(InputFrame frame)
    {
        var slot = -1;
        for (var i = 0; i < PadSlots && slot < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) slot = i;
        if (slot < 0) return;
        frame.GamepadConnected = true;
        var name = Raylib.GetGamepadName(slot);
        frame.GamepadName = name is null ? null : new string((sbyte*)name);
        foreach (var (button, code) in PadButtons) frame.SetGamepadButton(button, Raylib.IsGamepadButtonDown(slot, code));
        // Raylib's sticks point y down, and its triggers rest at -1.
        frame.SetGamepadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.LeftX));
        frame.SetGamepadAxis(GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.LeftY));
        frame.SetGamepadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.RightX));
        frame.SetGamepadAxis(GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.RightY));
        frame.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        frame.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(slot, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.BackQuote, KeyboardKey.Grave),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadPeriod, KeyboardKey.KpDecimal), (Key.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        return [.. list];
    }
}
