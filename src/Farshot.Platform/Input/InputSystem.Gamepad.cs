using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The first gamepad: its buttons with this frame's presses and releases, its sticks and triggers, whether it
/// was plugged in or out this frame, and a menu's step from the d-pad or the left stick. B is a back key, like
/// Escape. While something above the game takes the input (a test ad), the pad reads as let go, and its B
/// reaches that thing as Escape.
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>A trigger counts as pressed past this much of its travel, and as let go below the lower mark.</summary>
    public const float TriggerPress = 0.5f, TriggerRelease = 0.35f;

    /// <summary>The left stick steps a menu when pushed past this, and again only once back under the lower mark.</summary>
    public const float NavigatePush = 0.6f, NavigateRearm = 0.3f;

    /// <summary>A held d-pad or stick steps again after this long, then at this interval (real seconds).</summary>
    public const float NavigateRepeatDelay = 0.45f, NavigateRepeatInterval = 0.15f;

    private readonly bool[] pad = new bool[InputCounts.PadButtons];
    private readonly bool[] padBefore = new bool[InputCounts.PadButtons];
    private readonly bool[] padSuppressed = new bool[InputCounts.PadButtons];
    private readonly float[] padAxes = new float[InputCounts.PadAxes];
    private bool padConnected;
    private bool padConnectedBefore;
    private bool rawPadBack;
    private bool rawPadBackBefore;
    private Vector2 navigation;
    private Vector2 navigationHeld;
    private float navigationTimer;

    /// <summary>A gamepad is plugged in.</summary>
    public bool gamepadConnected => padConnected;

    /// <summary>The gamepad was plugged in this frame.</summary>
    public bool gamepadConnectedThisFrame => padConnected && !padConnectedBefore;

    /// <summary>The gamepad was pulled out (or lost) this frame.</summary>
    public bool gamepadLostThisFrame => !padConnected && padConnectedBefore;

    /// <summary>The gamepad's name, as the system reports it; null without one.</summary>
    public string? gamepadName { get; private set; }

    public bool GetGamepadButton(GamepadButton button) => pad[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => pad[(int)button] && !padBefore[(int)button];
    public bool GetGamepadButtonUp(GamepadButton button) => !pad[(int)button] && padBefore[(int)button];

    /// <summary>A stick axis (-1..1, y up) or a trigger's travel (0..1), as the pad reports it.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => padAxes[(int)axis];

    /// <summary>
    /// A stick's position outside a round dead zone of <paramref name="deadZone"/> (0..1), stretched so the
    /// zone's edge is 0 and the rim 1: small wobbles of a worn stick do nothing, and the full range stays.
    /// </summary>
    public Vector2 GetGamepadStick(GamepadStick stick, float deadZone)
    {
        var raw = stick == GamepadStick.Left
            ? new Vector2(padAxes[(int)GamepadAxis.LeftX], padAxes[(int)GamepadAxis.LeftY])
            : new Vector2(padAxes[(int)GamepadAxis.RightX], padAxes[(int)GamepadAxis.RightY]);
        return DeadZone(raw, deadZone);
    }

    /// <summary>The round dead zone of <see cref="GetGamepadStick"/>.</summary>
    public static Vector2 DeadZone(Vector2 raw, float deadZone)
    {
        deadZone = Math.Clamp(deadZone, 0f, 0.95f);
        var length = raw.Length();
        if (length <= deadZone || length == 0f) return Vector2.Zero;
        var stretched = MathF.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw / length * stretched;
    }

    /// <summary>
    /// A menu step this frame: a unit vector along x or y (y up) when the d-pad is pressed or the left stick
    /// pushed, and again while held after a short delay; zero otherwise.
    /// </summary>
    public Vector2 gamepadNavigation => navigation;

    /// <summary>Reads this poll's pad into the raw arrays, before what is above the game may take it.</summary>
    private void PollGamepad(InputFrame raw)
    {
        padConnectedBefore = padConnected;
        Array.Copy(pad, padBefore, pad.Length);
        padConnected = raw.GamepadConnected;
        if (padConnected != padConnectedBefore || (padConnected && raw.GamepadName != gamepadName))
        {
            if (padConnected) Engine.Log.Info($"Gamepad connected: {raw.GamepadName ?? "unnamed"}.");
            else Engine.Log.Info($"Gamepad disconnected: {gamepadName ?? "unnamed"}.");
        }
        gamepadName = padConnected ? raw.GamepadName : null;
        for (var i = 0; i < pad.Length; i++) pad[i] = padConnected && raw.PadHeld[i];
        for (var i = 0; i < padAxes.Length; i++) padAxes[i] = padConnected ? raw.PadAxes[i] : 0f;
        TriggerButton(GamepadButton.LeftTrigger, GamepadAxis.LeftTrigger);
        TriggerButton(GamepadButton.RightTrigger, GamepadAxis.RightTrigger);
        rawPadBackBefore = rawPadBack;
        rawPadBack = pad[(int)GamepadButton.B];
    }

    private void TriggerButton(GamepadButton button, GamepadAxis axis)
    {
        var travel = padAxes[(int)axis];
        pad[(int)button] = travel >= (padBefore[(int)button] ? TriggerRelease : TriggerPress);
    }

    /// <summary>After the interceptors: hides what they took, then works out the menu step.</summary>
    private void FinishGamepad()
    {
        if (InputCaptured)
            for (var i = 0; i < pad.Length; i++) padSuppressed[i] |= pad[i];
        for (var i = 0; i < pad.Length; i++)
            if (padSuppressed[i])
            {
                if (!pad[i]) padSuppressed[i] = false;
                pad[i] = false;
            }
        if (InputCaptured) Array.Clear(padAxes);
        UpdateNavigation();
    }

    private void UpdateNavigation()
    {
        navigation = Vector2.Zero;
        var held = Vector2.Zero;
        if (GetGamepadButton(GamepadButton.DPadUp)) held = Vector2.UnitY;
        else if (GetGamepadButton(GamepadButton.DPadDown)) held = -Vector2.UnitY;
        else if (GetGamepadButton(GamepadButton.DPadLeft)) held = -Vector2.UnitX;
        else if (GetGamepadButton(GamepadButton.DPadRight)) held = Vector2.UnitX;
        else
        {
            var stick = new Vector2(padAxes[(int)GamepadAxis.LeftX], padAxes[(int)GamepadAxis.LeftY]);
            var reach = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
            // Past the push mark it points where it leans most; between the marks it keeps the step it had.
            if (reach >= NavigatePush)
                held = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
            else if (reach > NavigateRearm && navigationHeld != Vector2.Zero)
                held = navigationHeld;
        }

        if (held == Vector2.Zero)
        {
            navigationHeld = Vector2.Zero;
            return;
        }
        if (held != navigationHeld)
        {
            navigationHeld = held;
            navigationTimer = NavigateRepeatDelay;
            navigation = held;
            return;
        }
        navigationTimer -= Engine.Time.RealDeltaTime;
        if (navigationTimer <= 0f)
        {
            navigationTimer += NavigateRepeatInterval;
            navigation = held;
        }
    }
}
