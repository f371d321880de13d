using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The rig's look controller: turns look input into eased yaw and pitch within limits, sways the scope
/// while zoomed (damped by holding the breath), adds the shot's pitch kick, and bobs and rolls the view
/// camera with the body's speed. It also hands move, jump and boost input to the character motor.
/// </summary>
public sealed class FPSController : Component
{
    private static readonly Vector3 LeftAxis = new(-1f, 0f, 0f);

    public CharacterMotor? motor;

    /// <summary>Look input of the current frame; the input component writes it and nothing here clears it.</summary>
    public Vector2 mouseDirection;

    public Camera? FPSCamera;
    public SceneObject? FPSmain;
    public Camera? GunView;
    public float sensitivityXMult = 1f;
    public float sensitivityYMult = 1f;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float delayMouse = 3f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public bool Noise;
    public float rotationX;
    public float rotationY;
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.Identity;
    public float noisedeltaX;
    public float noisedeltaY;
    public float stunY;
    public float breathHolderValtarget = 1f;
    public float breathHolderVal = 1f;
    public Vector3 direction;
    public Vector3 rotationDif;
    public Vector3 lastRotation;
    public Vector3 localCameraPositionTemp;
    public Quaternion localCameraRotationTemp = Quaternion.Identity;
    public Vector3 localCameraRotationOffset;

    /// <summary>The object whose rotation the look drives.</summary>
    private Transform Driven => FPSmain is { IsDestroyed: false } main ? main.Transform : Transform;

    protected override void OnStart()
    {
        FPSCamera ??= SceneObject.GetComponentInChildren<Camera>();
        if (FPSCamera is not null)
        {
            localCameraPositionTemp = FPSCamera.Transform.LocalPosition;
            localCameraRotationTemp = FPSCamera.Transform.LocalRotation;
        }
        motor = GetComponent<CharacterMotor>();
        if (GetComponent<RigidBody>() is { } body) body.freezeRotation = true;
        originalRotation = Driven.LocalRotation;
    }

    public void Aim(Vector2 direction) => mouseDirection = direction;

    /// <summary>Sets the motor's move input: short inputs are softened (squared), long ones capped at unit length, and turned by the rig's yaw.</summary>
    public void Move(Vector3 directionVector)
    {
        direction = directionVector;
        if (directionVector != Vector3.Zero)
        {
            var length = directionVector.Length();
            var m = MathF.Min(1f, length);
            directionVector = directionVector / length * (m * m);
        }
        var yaw = MathX.Euler(0f, Driven.EulerAngles.Y, 0f);
        if (motor is not null) motor.inputMoveDirection = Vector3.Transform(directionVector, yaw);
    }

    public void Jump(bool jump)
    {
        if (motor is not null) motor.inputJump = jump;
    }

    public void Boost(float mult)
    {
        if (motor is not null) motor.boostMults = mult;
    }

    public void Holdbreath(float val) => breathHolderValtarget = val;

    public void Stun(float val) => stunY = val;

    public void CameraForceRotation(Vector3 axis) => localCameraRotationOffset = axis;

    /// <summary>Switches the weapon-view camera on or off, when the rig has one.</summary>
    public void HideGun(bool visible)
    {
        if (GunView is not null) GunView.Enabled = visible;
    }

    /// <summary>Brings an angle within one turn of zero, then into [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }

    protected override void OnFrame()
    {
        var scale = Time.TimeScale;

        if (motor is not null) motor.boostMults += (1f - motor.boostMults) * Time.FrameDeltaTime;

        stunY += (0f - stunY) / 20f;

        if (Noise)
        {
            var t = Time.Time;
            var rx = Random.Range(-10, 10);
            var ry = Random.Range(-10, 10);
            noisedeltaX += scale * ((noiseX * (MathF.Cos(t) * rx / 5f) - noisedeltaX) / 100f);
            noisedeltaY += scale * ((noiseY * (MathF.Sin(t) * ry / 5f) - noisedeltaY) / 100f);
        }
        else
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }

        // Input is added unscaled, so what the player does while the game is frozen is caught up afterwards.
        rotationXtemp += noisedeltaX * breathHolderVal + mouseDirection.X * sensitivityX * sensitivityXMult;
        rotationYtemp += noisedeltaY * breathHolderVal + mouseDirection.Y * sensitivityY * sensitivityYMult;

        rotationX += (rotationXtemp - rotationX) / delayMouse * scale;
        rotationY += (rotationYtemp - rotationY) / delayMouse * scale;

        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        var yaw = MathX.AngleAxis(rotationX, Vector3.UnitY);
        var pitch = MathX.AngleAxis(rotationY + stunY, LeftAxis);
        Driven.LocalRotation = originalRotation * yaw * pitch;

        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;

        if (FPSCamera is not null)
        {
            var e = FPSCamera.Transform.EulerAngles;
            rotationDif = e - lastRotation;
            lastRotation = e;
        }
    }

    protected override void OnPhysicsStep()
    {
        var step = Time.FixedDeltaTime;
        var s = motor is null ? 0f : motor.velocity.Length() * 0.5f;
        float a, f;
        if (s > 3f) { a = 2f; f = 1.8f; }
        else if (s > 1f) { a = 1f; f = 1f; }
        else { a = 1f; f = 0f; }

        localCameraRotationOffset = MathX.Lerp(localCameraRotationOffset, Vector3.Zero, step * 3f);

        if (FPSCamera is null) return;
        var cam = FPSCamera.Transform;
        var T = Time.FixedTime;
        var target = localCameraPositionTemp + new Vector3(a * MathF.Sin(f * T * 5f) * 0.2f, a * MathF.Cos(f * T * 10f) * 0.3f, 0f);
        cam.LocalPosition = MathX.Lerp(cam.LocalPosition, target, step * 3f);
        var rest = MathX.Euler(MathX.ToEuler(localCameraRotationTemp) + localCameraRotationOffset);
        cam.LocalRotation = MathX.Slerp(cam.LocalRotation, rest, step * 3f);
    }
}
