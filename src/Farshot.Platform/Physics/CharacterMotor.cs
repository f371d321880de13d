using System.Numerics;
using Jitter2.Collision;

namespace Farshot.Platform;

/// <summary>
/// A character's capsule, moved by <see cref="Move"/>: swept through the world, it slides along what it meets,
/// climbs slopes up to <see cref="slopeLimit"/> and ledges up to <see cref="stepOffset"/>, and never enters walls
/// or the ground. The capsule stands upright (world y) and is itself a collider: rays hit it and, being
/// kinematic, it walks into dynamic bodies and shoves them aside. It ignores colliders on its own object and below it.
/// The walking motor on top of the mover is in CharacterMotor.Walking.cs.
/// </summary>
/// <remarks>Data members use the game's lower-case vocabulary (<c>isGrounded</c>, <c>velocity</c>); operations are PascalCase.</remarks>
public sealed partial class CharacterMotor : CapsuleCollider
{
    private const int SlideIterations = 4;
    private readonly DynamicTree.SweepCastFilterPre filter;

    public CharacterMotor() => filter = Blocks;

    /// <summary>Highest ledge the character walks up onto.</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope, in degrees; steeper surfaces act as walls.</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>The gap the capsule keeps from surfaces, so sweeps never start inside them.</summary>
    public float skinWidth { get; set; } = 0.02f;

    /// <summary>The last move ended on walkable ground.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>Distance covered by the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    internal override OwnBody OwnBody => OwnBody.Kinematic;

    /// <summary>What the capsule cannot pass: solid colliders outside its own object tree, except dynamic bodies, which it shoves instead.</summary>
    private bool Blocks(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c } && c != this && !c.isTrigger && c.Link is { Kind: not BodyKind.Dynamic }
        && !c.Transform.IsChildOf(Transform);

    /// <summary>Moves the capsule by a world-space vector, as far as the world lets it.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !IsFinite(motion)) return CollisionFlags.None;
        var physics = Engine.Physics;
        Capsule(out var start, out var r, out var half);
        var skin = MathF.Max(skinWidth, 1e-4f);
        var wasGrounded = isGrounded;
        if (TryRepeatRest(physics, start, motion, r, half, skin, wasGrounded, out var restingAt, out var restingFlags))
            return Finish(start, restingAt, restingFlags);
        var c = start;
        var plain = Depenetrate(physics, ref c, r, half, skin) == Vector3.Zero;
        descendPlain = true;
        var flags = CollisionFlags.None;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (horizontal.LengthSquared() > 1e-14f)
        {
            var before = c;
            var plainFlags = Slide(physics, ref c, horizontal, r, half, skin, vertical: false);
            flags |= plainFlags;
            if ((plainFlags & CollisionFlags.Sides) != 0 && wasGrounded && stepOffset > 0f)
                TryStepUp(physics, before, ref c, ref flags, horizontal, r, half, skin);
        }

        var down = -motion.Y;
        if (motion.Y > 0f)
        {
            flags |= Slide(physics, ref c, new Vector3(0f, motion.Y, 0f), r, half, skin, vertical: true);
        }
        else if (down > 0f || wasGrounded)
        {
            // While walking on the ground, follow it down slopes and steps instead of bouncing off into the air.
            var snap = wasGrounded ? stepOffset : 0f;
            flags |= Descend(physics, ref c, down, snap, r, half, skin);
        }

        RememberRest(physics, start, motion, r, half, skin, wasGrounded, c, flags, plain && descendPlain);
        return Finish(start, c, flags);
    }

    private CollisionFlags Finish(Vector3 start, Vector3 c, CollisionFlags flags)
    {
        Transform.Position += c - start;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.DeltaTime;
        velocity = dt > 0f ? (c - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>The last descent took one probe and moved nothing else (see CharacterMotor.Rest.cs).</summary>
    private bool descendPlain;

    private void TryStepUp(PhysicsWorld physics, Vector3 before, ref Vector3 c, ref CollisionFlags flags, Vector3 horizontal, float r, float half, float skin)
    {
        var stepped = before;
        var lift = stepOffset;
        if (physics.SweepCapsule(stepped, r, half, Vector3.UnitY, lift + skin, filter, out var upHit, out var upNormal) && upNormal != Vector3.Zero)
            lift = MathF.Max(0f, upHit - skin);
        if (lift <= 1e-4f) return;
        stepped.Y += lift;
        var stepFlags = Slide(physics, ref stepped, horizontal, r, half, skin, vertical: false);
        if (!physics.SweepCapsule(stepped, r, half, -Vector3.UnitY, lift + skin, filter, out var downHit, out var groundNormal) || !Walkable(groundNormal)) return;
        stepped.Y -= MathF.Max(0f, downHit - skin);
        static float Planar(Vector3 v) => new Vector2(v.X, v.Z).Length();
        if (Planar(stepped - before) <= Planar(c - before) + 1e-4f) return;
        c = stepped;
        flags = (flags & ~CollisionFlags.Sides) | (stepFlags & ~CollisionFlags.Sides) | CollisionFlags.Below;
    }

    /// <summary>Moves down by <paramref name="fall"/>, or further by up to <paramref name="snap"/> when walkable ground is that close.</summary>
    private CollisionFlags Descend(PhysicsWorld physics, ref Vector3 c, float fall, float snap, float r, float half, float skin)
    {
        var reach = fall + snap;
        if (reach <= 0f)
        {
            // Standing still: a short probe keeps the ground under the character known.
            reach = skin * 2f;
            snap = reach;
        }
        if (!physics.SweepCapsule(c, r, half, -Vector3.UnitY, reach + skin, filter, out var hitDistance, out var normal))
        {
            c.Y -= fall;
            return CollisionFlags.None;
        }
        if (normal == Vector3.Zero)
        {
            descendPlain = false;
            // Overlapping: pushed up out of it means standing on it.
            return Depenetrate(physics, ref c, r, half, skin).Y > 0f ? CollisionFlags.Below : CollisionFlags.None;
        }
        if (Walkable(normal))
        {
            c.Y -= MathF.Max(0f, hitDistance - skin);
            return CollisionFlags.Below;
        }
        // Too steep to stand on: slide down it.
        descendPlain = false;
        return fall > 0f ? Slide(physics, ref c, new Vector3(0f, -fall, 0f), r, half, skin, vertical: true) : CollisionFlags.Sides;
    }

    /// <summary>Collide-and-slide: sweep, stop a skin short of the surface, carry on along it with what is left.</summary>
    private CollisionFlags Slide(PhysicsWorld physics, ref Vector3 c, Vector3 motion, float r, float half, float skin, bool vertical)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        for (var i = 0; i < SlideIterations; i++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!physics.SweepCapsule(c, r, half, dir, dist + skin, filter, out var hitDistance, out var n))
            {
                c += remaining;
                break;
            }
            if (n == Vector3.Zero)
            {
                // Something moved into the capsule: get out first, then try again.
                if (Depenetrate(physics, ref c, r, half, skin) == Vector3.Zero) break;
                continue;
            }
            var travel = MathF.Max(0f, hitDistance - skin);
            c += dir * travel;
            flags |= Classify(n);
            remaining = dir * (dist - travel);
            if (vertical || Walkable(n))
            {
                remaining -= n * Vector3.Dot(remaining, n);
            }
            else
            {
                // A wall: slide along it horizontally, never up it.
                var wall = new Vector3(n.X, 0f, n.Z);
                if (wall.LengthSquared() > 1e-10f)
                {
                    wall = Vector3.Normalize(wall);
                    remaining -= wall * Vector3.Dot(remaining, wall);
                }
                remaining.Y = MathF.Min(remaining.Y, 0f);
            }
            if (Vector3.Dot(remaining, motion) <= 0f) break;
        }
        return flags;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps, to a skin's distance; returns how far it moved.</summary>
    private Vector3 Depenetrate(PhysicsWorld physics, ref Vector3 c, float r, float half, float skin)
    {
        var start = c;
        for (var i = 0; i < 4 && physics.WorstOverlap(c, r, half, skin, filter, out var push, out var distance); i++) c += push * distance;
        return c - start;
    }

    private bool Walkable(Vector3 n) => n.Y >= MathF.Cos(slopeLimit * (MathF.PI / 180f)) - 1e-4f;

    private CollisionFlags Classify(Vector3 n)
    {
        if (Walkable(n)) return CollisionFlags.Below;
        return n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
    }

    /// <summary>World centre, radius and half the straight part of the capsule.</summary>
    private void Capsule(out Vector3 worldCenter, out float r, out float half)
    {
        var t = Transform;
        worldCenter = t.TransformPoint(center);
        Scaled(Vector3.Abs(t.LossyScale), out r, out var straight);
        half = straight * 0.5f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
