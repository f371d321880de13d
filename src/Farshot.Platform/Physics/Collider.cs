using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Platform;

/// <summary>
/// Where a collider's shapes sit in the frame of the body they join: the collider object's origin and
/// rotation relative to the body's object, and the collider object's world scale.
/// </summary>
internal readonly record struct ShapeFrame(Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public static readonly ShapeFrame Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public Vector3 AbsScale => Vector3.Abs(Scale);

    /// <summary>Places a point given in the collider's local space (unscaled) into the body frame.</summary>
    public Vector3 Place(Vector3 local) => Offset + Vector3.Transform(local * Scale, Rotation);

    public bool IsAtOrigin(Vector3 localCenter) =>
        Place(localCenter).LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(Rotation.W) - 1f) < 1e-6f;

    public bool NearlyEquals(in ShapeFrame other) =>
        Vector3.DistanceSquared(Offset, other.Offset) < 1e-10f &&
        MathF.Abs(MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) - 1f) < 1e-6f &&
        Vector3.DistanceSquared(Scale, other.Scale) < 1e-10f;
}

/// <summary>Colliders that always make a body of their own instead of joining a rigid body above them.</summary>
internal enum OwnBody
{
    None,
    Static,
    Kinematic,
}

/// <summary>
/// A solid shape attached to a scene object. It belongs to the nearest rigid body on its object or above it
/// (becoming one of that body's shapes, placed by its object's pose relative to the body's object);
/// with no rigid body above it, it is static. Its object's layer and tag apply to it, and it takes part
/// in collisions and ray casts only while its object is active and the collider is enabled.
/// </summary>
/// <remarks>Data members use the game's lower-case vocabulary (<c>center</c>, <c>isTrigger</c>); operations are PascalCase.</remarks>
public abstract class Collider : Component
{
    private Vector3 centerValue;
    private bool isTriggerValue;

    internal BodyLink? Link;
    internal readonly List<RigidBodyShape> Shapes = [];
    internal ShapeFrame BuiltFrame;
    internal int FrameVersion;
    internal int Id;

    /// <summary>Offset of the shape from its object's origin, in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger takes part in ray casts but never collides and raises no contacts.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            if (Link is null) return;
            var physics = Engine.Physics;
            // Fresh shapes drop the contacts the collider had as a solid (or gains as one).
            physics.Rebuild(this);
        }
    }

    /// <summary>The rigid body this collider is a shape of, if any.</summary>
    public RigidBody? attachedRigidbody => Link?.Owner;

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            LocalBox(out var min, out var max);
            return Bounds.Transformed(min, max, Transform.LocalToWorldMatrix);
        }
    }

    internal virtual OwnBody OwnBody => OwnBody.None;

    /// <summary>Makes the physics shapes for this collider, placed in its body's frame.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>The collider's box in its object's local space (unscaled, centre included).</summary>
    internal abstract void LocalBox(out Vector3 min, out Vector3 max);

    /// <summary>Half the collider's thinnest dimension once scaled; decides when a fast body needs swept collision.</summary>
    internal abstract float SmallestHalfExtent(Vector3 absScale);

    /// <summary>Wraps a primitive so it sits at <paramref name="localCenter"/> in the body frame.</summary>
    internal RigidBodyShape Placed(RigidBodyShape owned, Func<RigidBodyShape> bare, Vector3 localCenter, in ShapeFrame frame)
    {
        if (frame.IsAtOrigin(localCenter)) return owned;
        JVector translation = frame.Place(localCenter);
        var rotation = JMatrix.CreateFromQuaternion(frame.Rotation);
        return new ColliderTransformedShape(this, bare(), translation, rotation);
    }

    /// <summary>Called by a setter whose value changes the shape.</summary>
    protected void ShapeChanged()
    {
        if (Link is not null) Engine.Physics.Rebuild(this);
    }

    protected internal override void OnEnabled() => Engine.Physics.AddCollider(this);

    protected internal override void OnDisabled() => Engine.Physics.RemoveCollider(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
