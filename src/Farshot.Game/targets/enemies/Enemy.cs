using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A figure that wanders over the ground: every 100 to 499 frames it picks a random point of the square
/// −200..199 (world x and z) and either walks toward it or stands still, turning toward it in both cases, and
/// falls when the ground is gone from under it. Health and death belong to the other components it carries.
/// </summary>
public sealed class Enemy : Component
{
    public const float FallAcceleration = -90f, TurnRate = 5f;

    public float GravityMult = 1f;
    public float Slip = 10f;
    public float Speed = 3f;
    public float DistanceToGround = 0.1f;
    public float fallvelocity;
    public Vector3 moveDirection;
    public Vector3 targetPosition;
    public int timethink;
    public int state;
    public bool isGrounded;

    private CharacterMotor? controller;
    private readonly List<RaycastHit> probe = [];

    protected override void OnStart()
    {
        controller = GetComponent<CharacterMotor>();
        // It moves itself; the motor's own walking would fight it.
        if (controller is not null) controller.useMotor = false;
    }

    protected override void OnFrame()
    {
        if (timethink > 0) timethink--;
        else
        {
            targetPosition = new Vector3(Random.Range(-200, 200), 0f, Random.Range(-200, 200));
            timethink = Random.Range(100, 500);
            state = Random.Range(0, 2);
        }

        isGrounded = GroundChecking();
        var position = Transform.Position;
        targetPosition.Y = position.Y;
        var dt = Time.DeltaTime;
        var toTarget = MathX.SafeNormalize(targetPosition - position);
        if (toTarget != Vector3.Zero)
            Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(toTarget), dt * TurnRate);

        if (state == 0) moveDirection = MathX.Lerp(moveDirection, toTarget, dt * Slip);
        else if (state == 1) moveDirection = Vector3.Zero;
        moveDirection.Y = fallvelocity;
        controller?.Move(moveDirection * Speed * dt);
        if (!isGrounded) fallvelocity += GravityMult * FallAcceleration * dt;
    }

    /// <summary>
    /// On the ground: the controller says so, or a short ray from the middle of the collider's bounds straight
    /// down meets a collider other than the figure's own (a ray starting inside it would always meet that one).
    /// </summary>
    public bool GroundChecking()
    {
        var collider = GetComponent<Collider>();
        if (collider is null) return false;
        if (controller is { isGrounded: true }) return true;
        Engine.Physics.RaycastAll(collider.bounds.center, -Vector3.UnitY, probe, DistanceToGround + 0.1f);
        foreach (var hit in probe)
            if (!hit.collider.Transform.IsChildOf(Transform)) return true;
        return false;
    }
}
