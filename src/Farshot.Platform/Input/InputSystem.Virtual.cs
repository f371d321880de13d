using System.Numerics;

namespace Farshot.Platform;

/// <summary>The named axes and buttons, computed once per frame from the keys, the mouse and the widgets.</summary>
public sealed partial class InputSystem
{
    /// <summary>A key axis eases toward its keys' target at this many units per second...</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>...and falls back to 0 at this many units per second once the keys are let go.</summary>
    public const float AxisGravity = 3f;

    private sealed class KeyAxis(Key negative, Key positive, Key altNegative, Key altPositive)
    {
        public float Value;
        public float Raw;

        public void Update(InputSystem input, float dt)
        {
            var target = 0f;
            if (input.GetKey(positive) || input.GetKey(altPositive)) target += 1f;
            if (input.GetKey(negative) || input.GetKey(altNegative)) target -= 1f;
            Raw = target;
            if (target != 0f)
            {
                // Reversing snaps through zero so a change of direction answers at once.
                if (Value != 0f && MathF.Sign(Value) != MathF.Sign(target)) Value = 0f;
                Value = MathX.MoveTowards(Value, target, AxisSensitivity * dt);
            }
            else
            {
                Value = MathX.MoveTowards(Value, 0f, AxisGravity * dt);
            }
        }
    }

    private readonly KeyAxis horizontal = new(Key.A, Key.D, Key.LeftArrow, Key.RightArrow);
    private readonly KeyAxis vertical = new(Key.S, Key.W, Key.DownArrow, Key.UpArrow);
    private float lookX;
    private float lookY;

    private enum VirtualButton { Fire1, Fire2, Jump }

    private readonly bool[] virtualButtons = new bool[3];
    private readonly bool[] virtualButtonsBefore = new bool[3];

    public float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => horizontal.Value,
        "Vertical" => vertical.Value,
        "Mouse X" => lookX,
        "Mouse Y" => lookY,
        "Mouse ScrollWheel" => mouseScrollDelta,
        _ => throw UnknownAxis(axisName),
    };

    /// <summary>The axis without smoothing: -1, 0 or 1 for key axes.</summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => horizontal.Raw,
        "Vertical" => vertical.Raw,
        _ => GetAxis(axisName),
    };

    public bool GetButton(string buttonName) => virtualButtons[ButtonIndex(buttonName)];

    public bool GetButtonDown(string buttonName)
    {
        var i = ButtonIndex(buttonName);
        return virtualButtons[i] && !virtualButtonsBefore[i];
    }

    public bool GetButtonUp(string buttonName)
    {
        var i = ButtonIndex(buttonName);
        return !virtualButtons[i] && virtualButtonsBefore[i];
    }

    private static int ButtonIndex(string name) => name switch
    {
        "Fire1" => (int)VirtualButton.Fire1,
        "Fire2" => (int)VirtualButton.Fire2,
        "Jump" => (int)VirtualButton.Jump,
        _ => throw new ArgumentException($"Input button \"{name}\" is not set up (known: Fire1, Fire2, Jump).", nameof(name)),
    };

    private static ArgumentException UnknownAxis(string name) =>
        new($"Input axis \"{name}\" is not set up (known: Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel).", nameof(name));

    private void UpdateVirtualInputs(PointerRouting routing)
    {
        var dt = MathF.Min(Engine.Time.RealDeltaTime, Engine.Time.MaximumDeltaTime);
        horizontal.Update(this, dt);
        vertical.Update(this, dt);

        // A free pointer's movement is never look input: it is only the cursor travelling over the window.
        var look = captured ? mouseDelta * mouseAxisScale : routing.PadLive ? routing.PadAxes : Vector2.Zero;
        lookX = look.X;
        lookY = look.Y;

        Array.Copy(virtualButtons, virtualButtonsBefore, virtualButtons.Length);
        var mouseFire = GetMouseButton(MouseButton.Left) && (captured || !pointerTakenByInterface);
        virtualButtons[(int)VirtualButton.Fire1] = GetKey(Key.LeftControl) || mouseFire;
        virtualButtons[(int)VirtualButton.Fire2] = GetMouseButton(MouseButton.Right);
        virtualButtons[(int)VirtualButton.Jump] = GetKey(Key.Space);
    }
}

/// <summary>What the interface did with this frame's pointer: whether a widget holds the press, and the touch pad's axes.</summary>
internal readonly record struct PointerRouting(bool PressTaken, bool PadLive, Vector2 PadAxes);
