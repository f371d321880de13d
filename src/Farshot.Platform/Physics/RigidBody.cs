using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Farshot.Platform;

/// <summary>
/// Puts its object under physics. A dynamic body is moved by gravity, forces and collisions and writes its
/// object's world pose after every physics step; a kinematic one follows its object's transform and pushes
/// dynamic bodies out of its way. The colliders on the object and below it (down to the next rigid body)
/// are its shapes.
/// </summary>
/// <remarks>Data members use the game's lower-case vocabulary (<c>mass</c>, <c>velocity</c>); operations are PascalCase.</remarks>
public sealed class RigidBody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool isKinematicValue;
    private bool freezeRotationValue;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    internal BodyLink? Link;

    // Forces of the Force and Acceleration modes wait for the next physics step.
    internal Vector3 PendingForce, PendingAcceleration, PendingTorque, PendingAngularAcceleration;
    internal bool HasPending;

    /// <summary>Mass in kilograms (&gt; 0); the shapes' inertia is scaled to it.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a positive number.");
            massValue = value;
            if (Link is not null) Engine.Physics.UpdateMass(Link);
        }
    }

    /// <summary>Linear damping per second: each step divides the velocity by (1 + drag × step).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = MathF.Max(0f, value);
            if (Link is not null) Engine.Physics.UpdateDamping(Link);
        }
    }

    /// <summary>Angular damping per second, as <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = MathF.Max(0f, value);
            if (Link is not null) Engine.Physics.UpdateDamping(Link);
        }
    }

    /// <summary>The body falls with the physics world's gravity.</summary>
    public bool useGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by its transform only; switching back to dynamic hands it to physics again.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value) return;
            isKinematicValue = value;
            if (Link is not null) Engine.Physics.UpdateMotion(Link);
        }
    }

    /// <summary>Physics never turns the body (forces and contacts only move it).</summary>
    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            freezeRotationValue = value;
            if (Link is not null)
            {
                Link.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
                Engine.Physics.Changed = true;
            }
        }
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => Link is null ? storedVelocity : (Vector3)Link.Body.Velocity;
        set
        {
            if (Link is null) storedVelocity = value;
            else if (Link.Kind == BodyKind.Dynamic)
            {
                Link.Body.Velocity = value;
                Engine.Physics.Changed = true;
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second (axis × rate).</summary>
    public Vector3 angularVelocity
    {
        get => Link is null ? storedAngularVelocity : (Vector3)Link.Body.AngularVelocity;
        set
        {
            if (Link is null) storedAngularVelocity = value;
            else if (Link.Kind == BodyKind.Dynamic && !freezeRotationValue)
            {
                Link.Body.AngularVelocity = value;
                Engine.Physics.Changed = true;
            }
        }
    }

    /// <summary>The body's position in the physics world (its object's position, as of the last physics sync).</summary>
    public Vector3 position => Link is null ? Transform.Position : (Vector3)Link.Body.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                QueuePending();
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                QueuePending();
                break;
            case ForceMode.Impulse:
                velocity += force / massValue;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }
        SetActivation(true);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue || freezeRotationValue || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                QueuePending();
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                QueuePending();
                break;
            case ForceMode.Impulse:
                angularVelocity += InverseInertiaTimes(torque);
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }
        SetActivation(true);
    }

    /// <summary>A force at a world point: the push of <see cref="AddForce"/> plus the turn it gives about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - position, force), mode);
    }

    /// <summary>Puts the body to sleep at the start of the next physics step (a push or contact wakes it).</summary>
    public void Sleep() => SetActivation(false);

    public void WakeUp() => SetActivation(true);

    /// <summary>The library takes a wake-up or a sleep at its next step: it must take one even if every body sleeps.</summary>
    private void SetActivation(bool active)
    {
        if (Link is null) return;
        Link.Body.SetActivationState(active);
        Engine.Physics.Changed = true;
    }

    public bool IsSleeping() => Link is { Kind: BodyKind.Dynamic } link && !link.Body.IsActive;

    /// <summary>World inverse inertia applied to a vector (a torque becomes an angular velocity change).</summary>
    internal Vector3 InverseInertiaTimes(Vector3 torque)
    {
        if (Link is null) return torque / massValue;
        var body = Link.Body;
        var orientation = body.Orientation;
        JVector local = JVector.ConjugatedTransform(torque, orientation);
        var inv = body.InverseInertia;
        var scaled = JVector.Transform(local, inv);
        return JVector.Transform(scaled, orientation);
    }

    private void QueuePending()
    {
        if (HasPending) return;
        HasPending = true;
        Engine.Physics.QueueForces(this);
    }

    internal void TakeStoredVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = storedVelocity;
        angular = storedAngularVelocity;
    }

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        storedVelocity = linear;
        storedAngularVelocity = angular;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnabled() => Engine.Physics.AddBody(this);

    protected internal override void OnDisabled() => Engine.Physics.RemoveBody(this);
}
