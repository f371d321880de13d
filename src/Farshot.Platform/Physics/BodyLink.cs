using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Farshot.Platform;

internal enum BodyKind
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>
/// Ties one physics-library body to what it stands for: a <see cref="RigidBody"/> and the colliders under
/// it, or a single collider with no rigid body above it. The body follows <see cref="Transform"/>'s pose
/// (static and kinematic), or writes it (dynamic).
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(JBody body, Transform transform, RigidBody? owner, BodyKind kind)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
        Kind = kind;
    }

    public readonly JBody Body;
    public readonly Transform Transform;
    public readonly RigidBody? Owner;
    public readonly List<Collider> Colliders = new(1);
    public BodyKind Kind;

    /// <summary>The transform version the body's pose was last taken from or written to.</summary>
    public int PoseVersion;

    /// <summary>Slot in the world's list of links.</summary>
    public int Index;

    /// <summary>Some collider sits on another object than <see cref="Transform"/>'s, so its relative pose must be watched.</summary>
    public bool HasOffsetColliders;

    public float SmallestHalfExtent = float.PositiveInfinity;

    /// <summary>Kinematic bodies: the pose at the end of the last physics step, and whether the transform moved since.</summary>
    public Vector3 StepPosition;
    public Quaternion StepRotation = Quaternion.Identity;
    public bool KinematicMoved;
    public bool KinematicHasVelocity;

    /// <summary>Kinematic bodies: placed outside their broad-phase leaves since the last step (ray casts test them apart).</summary>
    public bool BoundsStale;

    /// <summary>A static body that is only triggers, placed since the last step (it stays stale while it keeps moving).</summary>
    public bool MovedTrigger;

    /// <summary>Already among the links the current pose sync visits.</summary>
    public bool SyncQueued;

    /// <summary>The transforms this link is registered on: its own and those of colliders on other objects.</summary>
    private readonly List<Transform> watched = new(1);

    /// <summary>The collider that owns the shape with this id (contacts name shapes by id only).</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        if (Colliders.Count == 1) return Colliders[0];
        foreach (var c in Colliders)
            foreach (var s in c.Shapes)
                if (s.ShapeId == shapeId) return c;
        return null;
    }

    public void Refresh()
    {
        HasOffsetColliders = false;
        SmallestHalfExtent = float.PositiveInfinity;
        Unwatch();
        Watch(Transform);
        foreach (var c in Colliders)
        {
            if (c.Transform != Transform)
            {
                HasOffsetColliders = true;
                Watch(c.Transform);
            }
            if (c.isTrigger) continue;
            SmallestHalfExtent = MathF.Min(SmallestHalfExtent, c.SmallestHalfExtent(c.BuiltFrame.AbsScale));
        }
    }

    /// <summary>Registers the link on a transform it follows, so a move of that transform brings it into the next pose sync.</summary>
    private void Watch(Transform t)
    {
        if (watched.Contains(t)) return;
        watched.Add(t);
        (t.BodyLinks ??= new List<BodyLink>(1)).Add(this);
    }

    /// <summary>Leaves every transform it followed (the link is rebuilt or goes away).</summary>
    public void Unwatch()
    {
        foreach (var t in watched) t.BodyLinks!.Remove(this);
        watched.Clear();
    }
}
