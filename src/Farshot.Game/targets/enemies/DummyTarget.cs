using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A practice dummy that puts itself back: once its movable part has been knocked out of its rest rotation,
/// it returns to its rest pose 5 × the time scale seconds later (about 5 s of real time, in slow motion too).
/// </summary>
public sealed class DummyTarget : Component
{
    public const float ResetSeconds = 5f;

    /// <summary>Rotations closer than this (degrees) count as equal: a resting body's settling stays well inside it.</summary>
    public const float RotationTolerance = 0.5f;

    public SceneObject? Target;
    public Vector3 positionTemp;
    public Quaternion rotationTemp = Quaternion.Identity;
    public float timeTemp;
    public bool hited;

    protected override void OnStart()
    {
        if (Target is not null)
        {
            positionTemp = Target.Transform.Position;
            rotationTemp = Target.Transform.Rotation;
        }
        timeTemp = Time.Time;
    }

    protected override void OnFrame()
    {
        if (Target is not { IsDestroyed: false } target) return;
        var now = Time.Time;
        if (!hited)
        {
            if (MathX.Angle(target.Transform.Rotation, rotationTemp) > RotationTolerance)
            {
                hited = true;
                timeTemp = now;
            }
            return;
        }
        if (now <= timeTemp + ResetSeconds * Time.TimeScale) return;
        target.Transform.SetPositionAndRotation(positionTemp, rotationTemp);
        // A body put back keeps its velocity; a dummy that stands up again should stand still.
        if (target.GetComponent<RigidBody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        hited = false;
    }
}
