using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A capsule character for test set-ups, driven by two on-screen sticks: the left one walks it along its own
/// axes, the right one turns it; a camera pivot follows it. It can jump when it stands on something.
/// </summary>
public sealed class CapsuleManController : Component
{
    /// <summary>Upward speed of a jump; it replaces the whole velocity.</summary>
    public static readonly Vector3 JumpVelocity = new(0f, 5f, 0f);

    /// <summary>How far below the capsule's centre the ground test looks.</summary>
    public const float GroundRay = 1.1f;

    public Transform? myTransform;
    public RigidBody? myRigidbody;
    public Transform? playerCameraPivot;
    public float speed = 0.1f;
    public float rotationSpeed = 50f;
    public float cameraRotationSpeed = 2f;
    public Joystick? joystickLeft;
    public Joystick? joystickRight;
    public bool isGrounded;

    protected override void OnStart()
    {
        myTransform = Transform;
        myRigidbody = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (myTransform is null) return;
        var l = joystickLeft?.position ?? Vector2.Zero;
        var r = joystickRight?.position ?? Vector2.Zero;

        // Per frame, not per second: the stick gives a step length.
        if (l != Vector2.Zero) myTransform.Translate(new Vector3(l.X, 0f, l.Y) * speed, Space.Self);
        if (playerCameraPivot is not null) playerCameraPivot.Position = myTransform.Position;

        if (r != Vector2.Zero)
        {
            myTransform.Rotate(Vector3.UnitY, rotationSpeed * Time.DeltaTime * r.X, Space.World);
            if (playerCameraPivot is not null)
                playerCameraPivot.Rotation = Quaternion.Slerp(playerCameraPivot.Rotation, myTransform.Rotation, MathX.Clamp01(cameraRotationSpeed));
        }

        PlayerJumpCheck();
    }

    /// <summary>A jump from the ground: the velocity becomes straight up, whatever it was; nothing in the air.</summary>
    public void PlayerJump()
    {
        if (isGrounded && myRigidbody is not null) myRigidbody.velocity = JumpVelocity;
    }

    /// <summary>Whether something of the default ray layers lies within 1.1 units below the capsule's centre.</summary>
    public void PlayerJumpCheck()
    {
        if (myTransform is null) return;
        isGrounded = Engine.Physics.Raycast(myTransform.Position, -Vector3.UnitY, GroundRay, Layers.DefaultRaycastLayers);
    }
}
