using System.Numerics;

namespace Farshot.Bench;

/// <summary>
/// A closed-form contact test of a box against a triangle, for <see cref="NarrowPairs"/> to time beside the physics
/// library's general one: the thirteen axes that can part them, the axis of least overlap as the normal, and the
/// deepest point of each shape inside the other, as the library's search gives them. Wired into the engine's pair
/// filter in place of the library's test (with the world's seam filter and the library's contact registration) it
/// took the settling bench's step only from 2.55 to 2.37 ms (see performance.md): most of the contact work of a
/// step is not in the test.
/// </summary>
internal static class BoxTriangleTest
{
    /// <summary>An edge axis must part the shapes by this much more than a face axis to be taken: face contacts rest steadier.</summary>
    private const float FaceBias = 1e-4f;

    /// <summary>
    /// A box (centre, rotation, half-extents) against a triangle, all in world space: whether they overlap, and if so
    /// the unit normal from the box towards the triangle, the box's deepest point inside the triangle's side, the
    /// triangle's deepest point inside the box, and the depth along the normal.
    /// </summary>
    internal static bool BoxTriangle(Vector3 centre, Quaternion rotation, Vector3 half, Vector3 w0, Vector3 w1, Vector3 w2,
        out Vector3 normal, out Vector3 boxPoint, out Vector3 trianglePoint, out float depth)
    {
        normal = boxPoint = trianglePoint = default;
        depth = 0f;
        // In the box's frame the box is [-half, half].
        var inverse = Quaternion.Conjugate(rotation);
        Span<Vector3> p = [Vector3.Transform(w0 - centre, inverse), Vector3.Transform(w1 - centre, inverse), Vector3.Transform(w2 - centre, inverse)];
        Span<Vector3> edges = [p[1] - p[0], p[2] - p[1], p[0] - p[2]];
        var faceNormal = Vector3.Cross(edges[0], edges[1]);
        var faceLength = faceNormal.Length();
        if (faceLength < 1e-12f) return false;
        faceNormal /= faceLength;

        var search = new AxisSearch(half, p[0], p[1], p[2]);
        if (!search.Test(Vector3.UnitX, 0, 0f) || !search.Test(Vector3.UnitY, 1, 0f) || !search.Test(Vector3.UnitZ, 2, 0f) || !search.Test(faceNormal, 3, 0f)) return false;
        Span<Vector3> boxAxes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var k = 0; k < 3; k++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(boxAxes[k], edges[j]);
                var length = axis.Length();
                if (length < 1e-6f * edges[j].Length()) continue;
                if (!search.Test(axis / length, 4 + 3 * k + j, FaceBias)) return false;
            }
        var best = search.Best;
        var bestKind = search.Kind;

        var n = search.Axis;
        Vector3 onBox, onTriangle;
        if (bestKind == 3)
        {
            // The triangle's face: the box's corner furthest along the normal, back onto the triangle's plane.
            onBox = Corner(half, n);
            onTriangle = onBox - n * Vector3.Dot(onBox - p[0], n);
        }
        else if (bestKind < 3)
        {
            // A box face: the triangle's corner deepest into the box, out onto that face.
            var deepest = p[0];
            var low = Vector3.Dot(p[0], n);
            for (var i = 1; i < 3; i++)
            {
                var d = Vector3.Dot(p[i], n);
                if (d < low)
                {
                    low = d;
                    deepest = p[i];
                }
            }
            // Kept on the face: a corner that reaches past the face's edges is met where the face ends.
            onBox = Vector3.Clamp(deepest, -half, half);
            onBox[bestKind] = n[bestKind] > 0f ? half[bestKind] : -half[bestKind];
            onTriangle = onBox - n * best;
        }
        else
        {
            // Edge against edge: the closest points of the box's edge furthest along the normal and the triangle's edge.
            var k = (bestKind - 4) / 3;
            var j = (bestKind - 4) % 3;
            var mid = Corner(half, n);
            mid[k] = 0f;
            var boxEdgeStart = mid;
            boxEdgeStart[k] = -half[k];
            var boxEdge = boxAxes[k] * (2f * half[k]);
            ClosestOnSegments(boxEdgeStart, boxEdge, p[j], edges[j], out onBox, out onTriangle);
        }
        var overlapDepth = Vector3.Dot(onBox - onTriangle, n);
        if (overlapDepth < 0f) return false;

        normal = Vector3.Transform(n, rotation);
        boxPoint = centre + Vector3.Transform(onBox, rotation);
        trianglePoint = centre + Vector3.Transform(onTriangle, rotation);
        depth = overlapDepth;
        return true;
    }

    /// <summary>The axis of least overlap found so far: kinds 0–2 the box's faces, 3 the triangle's face, 4 + 3k + j box axis k across triangle edge j.</summary>
    private struct AxisSearch(Vector3 half, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        public float Best = float.MaxValue;
        public Vector3 Axis;
        public int Kind = -1;

        /// <summary>False if the unit axis parts the shapes; else keeps it if it overlaps least, turned to point from the box to the triangle.</summary>
        public bool Test(Vector3 axis, int kind, float bias)
        {
            var r = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);
            var d0 = Vector3.Dot(p0, axis);
            var d1 = Vector3.Dot(p1, axis);
            var d2 = Vector3.Dot(p2, axis);
            var min = MathF.Min(d0, MathF.Min(d1, d2));
            var max = MathF.Max(d0, MathF.Max(d1, d2));
            if (min > r || max < -r) return false;
            // The box leaves backwards along the axis (the triangle on its + side) or forwards.
            var towards = r - min;
            var away = max + r;
            var overlap = MathF.Min(towards, away);
            if (overlap + bias < Best + (Kind >= 4 ? FaceBias : 0f))
            {
                Best = overlap;
                Axis = towards <= away ? axis : -axis;
                Kind = kind;
            }
            return true;
        }
    }

    /// <summary>The box corner furthest along <paramref name="direction"/>.</summary>
    private static Vector3 Corner(Vector3 half, Vector3 direction) => new(
        direction.X >= 0f ? half.X : -half.X,
        direction.Y >= 0f ? half.Y : -half.Y,
        direction.Z >= 0f ? half.Z : -half.Z);

    /// <summary>The closest points of segments a + s·da and b + t·db (s, t in [0, 1]).</summary>
    private static void ClosestOnSegments(Vector3 a, Vector3 da, Vector3 b, Vector3 db, out Vector3 onA, out Vector3 onB)
    {
        var r = a - b;
        var aa = Vector3.Dot(da, da);
        var bb = Vector3.Dot(db, db);
        var ab = Vector3.Dot(da, db);
        var ar = Vector3.Dot(da, r);
        var br = Vector3.Dot(db, r);
        var denominator = aa * bb - ab * ab;
        var s = denominator > 1e-12f ? Math.Clamp((ab * br - ar * bb) / denominator, 0f, 1f) : 0f;
        var t = (ab * s + br) / bb;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-ar / aa, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((ab - ar) / aa, 0f, 1f);
        }
        onA = a + da * s;
        onB = b + db * t;
    }
}
