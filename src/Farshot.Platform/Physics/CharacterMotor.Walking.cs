using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The walking motor: each frame it turns the move input into a velocity (capped by the forward, sideways and
/// backwards speeds, times the speed multiplier), accelerates toward it, applies gravity and jumps, and moves
/// the capsule. A character that moves itself with <see cref="Move"/> (a walker with its own fall) turns it off
/// with <see cref="useMotor"/>.
/// </summary>
public sealed partial class CharacterMotor
{
    private Vector3 planarVelocity;
    private float verticalSpeed;

    /// <summary>Run the walking motor each frame; false leaves the capsule to <see cref="Move"/> calls alone.</summary>
    public bool useMotor { get; set; } = true;

    /// <summary>Input is obeyed; without control the character coasts to a stop and still falls.</summary>
    public bool canControl { get; set; } = true;

    /// <summary>Wanted direction of travel in world space; a length below 1 walks slower, above 1 counts as 1.</summary>
    public Vector3 inputMoveDirection { get; set; }

    /// <summary>Jump while held, whenever the character stands on the ground.</summary>
    public bool inputJump { get; set; }

    /// <summary>Multiplies the maximum speeds (1 is normal; a boost sets more and lets it decay).</summary>
    public float boostMults { get; set; } = 1f;

    /// <summary>Another name for <see cref="boostMults"/>.</summary>
    public float speedMultiplier
    {
        get => boostMults;
        set => boostMults = value;
    }

    public float maxForwardSpeed { get; set; } = 6f;
    public float maxSidewaysSpeed { get; set; } = 5f;
    public float maxBackwardsSpeed { get; set; } = 4f;

    /// <summary>Speed change per second on the ground and in the air.</summary>
    public float maxGroundAcceleration { get; set; } = 30f;
    public float maxAirAcceleration { get; set; } = 20f;

    /// <summary>Downward acceleration of the walking motor, units per second squared.</summary>
    public float gravity { get; set; } = 10f;

    public float maxFallSpeed { get; set; } = 20f;

    public bool canJump { get; set; } = true;

    /// <summary>Height of a jump from level ground.</summary>
    public float jumpHeight { get; set; } = 1f;

    /// <summary>The velocity the motor is driving at (what it wants; <see cref="velocity"/> is what the last move achieved).</summary>
    public Vector3 movementVelocity => new(planarVelocity.X, verticalSpeed, planarVelocity.Z);

    protected internal override void OnFrame()
    {
        if (!useMotor) return;
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var desired = canControl ? DesiredVelocity() : Vector3.Zero;
        var acceleration = isGrounded ? maxGroundAcceleration : maxAirAcceleration;
        planarVelocity = MoveTowards(planarVelocity, desired, acceleration * dt);
        if (isGrounded && verticalSpeed < 0f) verticalSpeed = 0f;
        if (canControl && canJump && inputJump && isGrounded && gravity > 0f)
            verticalSpeed = MathF.Sqrt(2f * gravity * MathF.Max(0f, jumpHeight));
        verticalSpeed = MathF.Max(verticalSpeed - gravity * dt, -maxFallSpeed);

        var flags = Move(new Vector3(planarVelocity.X, verticalSpeed, planarVelocity.Z) * dt);

        if ((flags & CollisionFlags.Above) != 0 && verticalSpeed > 0f) verticalSpeed = 0f;
        if ((flags & CollisionFlags.Below) != 0 && verticalSpeed < 0f) verticalSpeed = 0f;
        // Pushing into a wall should not build up speed that bursts out when the wall ends.
        if ((flags & CollisionFlags.Sides) != 0) planarVelocity = new Vector3(velocity.X, 0f, velocity.Z);
    }

    /// <summary>
    /// The horizontal velocity the input asks for. The top speed in a direction lies on an ellipse through the
    /// forward (or backwards) and sideways speeds, judged against the character's heading.
    /// </summary>
    private Vector3 DesiredVelocity()
    {
        var input = new Vector3(inputMoveDirection.X, 0f, inputMoveDirection.Z);
        var length = input.Length();
        if (length < 1e-6f) return Vector3.Zero;
        var dir = input / length;
        var amount = MathF.Min(1f, length);

        var forward = Transform.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-10f)
        {
            var right = Transform.Right;
            flat = new Vector2(-right.Z, right.X);
        }
        flat = Vector2.Normalize(flat);
        var along = dir.X * flat.X + dir.Z * flat.Y;
        var across = dir.X * flat.Y - dir.Z * flat.X;

        var ahead = along >= 0f ? maxForwardSpeed : maxBackwardsSpeed;
        if (ahead <= 0f || maxSidewaysSpeed <= 0f) return Vector3.Zero;
        var a = along / ahead;
        var b = across / maxSidewaysSpeed;
        var speed = 1f / MathF.Sqrt(a * a + b * b);
        return dir * (speed * amount * boostMults);
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var delta = target - current;
        var d = delta.Length();
        return d <= maxStep || d < 1e-9f ? target : current + delta / d * maxStep;
    }
}
