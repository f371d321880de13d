namespace Farshot.Platform;

/// <summary>
/// The buttons of a gamepad, by place: A is the bottom face button, B the right, X the left, Y the top. The
/// triggers read as buttons once pressed past half way (their travel is <see cref="GamepadAxis"/>).
/// </summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftTrigger, RightTrigger,
}

/// <summary>A gamepad's analogue inputs: the sticks from -1 to 1 (x right, y up), the triggers from 0 (rest) to 1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

public enum GamepadStick { Left, Right }
