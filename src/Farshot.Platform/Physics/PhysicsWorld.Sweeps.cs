using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> overlapBuffer = [];

    /// <summary>
    /// Sweeps an upright capsule from <paramref name="center"/> along the unit <paramref name="direction"/>. On a hit,
    /// <paramref name="surfaceNormal"/> faces the capsule, or is zero when the capsule already overlaps something.
    /// </summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float distance,
        DynamicTree.SweepCastFilterPre filter, out float hitDistance, out Vector3 surfaceNormal)
    {
        SyncPoses();
        var reach = new Vector3(radius, radius + halfLength, radius);
        var end = center + direction * distance;
        RefitStaleKinematics(new JBoundingBox(Vector3.Min(center, end) - reach, Vector3.Max(center, end) + reach));
        var orientation = JQuaternion.Identity;
        JVector position = center;
        JVector dir = direction;
        if (!world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, position, dir, distance, filter, null,
                out _, out _, out _, out var normal, out var lambda))
        {
            hitDistance = distance;
            surfaceNormal = default;
            return false;
        }
        hitDistance = MathF.Max(0f, lambda);
        surfaceNormal = normal.LengthSquared() > 1e-12f ? -Vector3.Normalize(normal) : Vector3.Zero;
        return true;
    }

    /// <summary>
    /// The way out for an upright capsule that overlaps, or comes closer than <paramref name="margin"/> to, a shape
    /// the filter accepts: the push (a unit direction and a distance) that clears the worst of them by the margin,
    /// or false when the capsule is clear of everything.
    /// </summary>
    internal bool WorstOverlap(Vector3 center, float radius, float halfLength, float margin, DynamicTree.SweepCastFilterPre filter,
        out Vector3 pushDirection, out float pushDistance)
    {
        SyncPoses();
        pushDirection = default;
        pushDistance = 0f;
        var reach = new Vector3(radius + margin, radius + halfLength + margin, radius + margin);
        var box = new JBoundingBox(center - reach, center + reach);
        RefitStaleKinematics(box);
        overlapBuffer.Clear();
        world.DynamicTree.Query(overlapBuffer, box);
        var capsule = new SupportPrimitives.Capsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        JVector position = center;
        foreach (var proxy in overlapBuffer)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } body || !filter(proxy)) continue;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Collision(capsule, shape, identity, orientation, position, bodyPosition,
                    out _, out _, out var normal, out var penetration)) continue;
            var need = penetration + margin;
            if (need <= pushDistance || need <= 1e-6f) continue;
            pushDistance = need;
            pushDirection = -(Vector3)normal;
        }
        overlapBuffer.Clear();
        return pushDistance > 0f;
    }
}
