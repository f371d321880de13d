using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Platform;

public sealed partial class PhysicsWorld
{
    private int[] stack = new int[128];
    private readonly List<RaycastHit> hitBuffer = [];
    private readonly Dictionary<Collider, int> hitIndex = [];

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        if (!Prepare(ref direction, maxDistance)) return false;
        var best = new Best { Distance = maxDistance };
        Traverse(origin, direction, maxDistance, layerMask, ref best, null);
        if (best.Collider is null) return false;
        hit = new RaycastHit(origin + direction * best.Distance, best.Normal, best.Distance, best.Collider, best.Collider.attachedRigidbody);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastLayers) =>
        Raycast(start, end - start, out hit, Vector3.Distance(start, end), layerMask);

    /// <summary>
    /// Every collider on the ray within <paramref name="maxDistance"/>, each once (at its nearest point), in the
    /// order the search met them, which is not by distance.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        RaycastAll(origin, direction, hitBuffer, maxDistance, layerMask);
        var result = hitBuffer.ToArray();
        hitBuffer.Clear();
        return result;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int)"/>, into a list the caller keeps (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Prepare(ref direction, maxDistance)) return 0;
        var unused = new Best();
        hitIndex.Clear();
        Traverse(origin, direction, maxDistance, layerMask, ref unused, results);
        hitIndex.Clear();
        return results.Count;
    }

    private bool Prepare(ref Vector3 direction, float maxDistance)
    {
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        direction /= length;
        SyncPoses();
        return true;
    }

    private struct Best
    {
        public float Distance;
        public Vector3 Normal;
        public Collider? Collider;
    }

    /// <summary>
    /// Walks the broad-phase tree along the segment. With <paramref name="all"/> null it keeps the nearest hit and
    /// shortens the segment as it goes; otherwise it records every collider met.
    /// </summary>
    private void Traverse(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, ref Best best, List<RaycastHit>? all)
    {
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var walk = new SegmentWalk(this, origin, dir, inv, maxDistance, layerMask, best, all);
        PhysicsLibrary.Walk(world, ref stack, ref walk);
        best = walk.Best;
        var limit = walk.Limit;
        foreach (var link in staleKinematics)
        {
            if (link.Body.Tag != link) continue;
            foreach (var shape in link.Body.Shapes)
            {
                var box = shape.WorldBoundingBox;
                if (SegmentMeetsBox(box.Min, box.Max, origin, dir, inv, limit)) Consider(shape, origin, dir, ref limit, layerMask, ref best, all);
            }
        }
    }

    /// <summary>The segment's walk of the broad-phase tree: into the boxes it meets, testing each leaf's shape.</summary>
    private struct SegmentWalk(PhysicsWorld physics, Vector3 origin, Vector3 dir, Vector3 inv, float limit, int layerMask, Best best, List<RaycastHit>? all)
        : PhysicsLibrary.ITreeWalker
    {
        public Best Best = best;
        public float Limit = limit;

        public readonly bool Enters(in JVector min, in JVector max) => SegmentMeetsBox(min, max, origin, dir, inv, Limit);

        public void Leaf(IDynamicTreeProxy? proxy)
        {
            if (proxy is not RigidBodyShape shape) return;
            // A kinematic body placed outside its leaf since the last step is tested apart, where it now is.
            if (shape.RigidBody?.Tag is BodyLink { BoundsStale: true }) return;
            physics.Consider(shape, origin, dir, ref Limit, layerMask, ref Best, all);
        }
    }

    /// <summary>Tests one shape the search reached, keeping the nearest hit or recording each collider met.</summary>
    private void Consider(RigidBodyShape shape, Vector3 origin, Vector3 dir, ref float limit, int layerMask, ref Best best, List<RaycastHit>? all)
    {
        if (shape is not IColliderShape { Owner: var collider }) return;
        if ((layerMask & (1 << collider.SceneObject.Layer)) == 0) return;
        if (!CastShape(shape, origin, dir, limit, out var distance, out var normal)) return;
        if (all is null)
        {
            if (distance > best.Distance && best.Collider is not null) return;
            best.Distance = distance;
            best.Normal = normal;
            best.Collider = collider;
            limit = distance;
            return;
        }
        var hit = new RaycastHit(origin + dir * distance, normal, distance, collider, collider.attachedRigidbody);
        if (collider.Shapes.Count == 1)
        {
            all.Add(hit);
        }
        else if (hitIndex.TryGetValue(collider, out var at))
        {
            if (distance < all[at].distance) all[at] = hit;
        }
        else
        {
            hitIndex[collider] = all.Count;
            all.Add(hit);
        }
    }

    /// <summary>Slab test of the segment [0, limit] along the ray against a box.</summary>
    private static bool SegmentMeetsBox(JVector min, JVector max, Vector3 o, Vector3 d, Vector3 inv, float limit)
    {
        var enter = 0f;
        var exit = limit;
        if (!Slab(min.X, max.X, o.X, d.X, inv.X, ref enter, ref exit)) return false;
        if (!Slab(min.Y, max.Y, o.Y, d.Y, inv.Y, ref enter, ref exit)) return false;
        return Slab(min.Z, max.Z, o.Z, d.Z, inv.Z, ref enter, ref exit);
    }

    private static bool Slab(float min, float max, float o, float d, float inv, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }

    /// <summary>Exact test of one shape. Triangles are tested from both sides; a ray starting inside a solid hits at 0.</summary>
    private static bool CastShape(RigidBodyShape shape, Vector3 origin, Vector3 dir, float limit, out float distance, out Vector3 normal)
    {
        if (shape is TriangleShape triangle)
        {
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return RayTriangle(origin, dir, a, b, c, limit, out distance, out normal);
        }
        if (!shape.RayCast(origin, dir, out var n, out var lambda) || lambda > limit)
        {
            distance = 0f;
            normal = default;
            return false;
        }
        distance = MathF.Max(0f, lambda);
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>
    /// Two-sided ray/triangle test with edges included (with a hair of slack), so a ray along the seam
    /// between two triangles still hits one of them. The normal faces the side the ray came from.
    /// </summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float limit, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var invDet = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * invDet;
        const float slack = 1e-5f;
        if (u < -slack || u > 1f + slack) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * invDet;
        if (v < -slack || u + v > 1f + slack) return false;
        var t = Vector3.Dot(e2, q) * invDet;
        if (t < 0f || t > limit) return false;
        distance = t;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        normal = Vector3.Dot(n, d) > 0f ? -n : n;
        return true;
    }
}
