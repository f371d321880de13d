using System.Numerics;

namespace Farshot.Platform.Assets;

/// <summary>
/// Signed distances to 2D shapes (negative inside). Images are drawn from these: a pixel's
/// coverage is how far its centre lies inside the edge, which anti-aliases every shape the same way.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>A box of half extents <paramref name="half"/> with corners rounded by <paramref name="cornerRadius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float cornerRadius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
    }

    /// <summary>A line from a to b with round ends, <paramref name="halfWidth"/> either side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float lengthSquared = ba.LengthSquared();
        float h = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / lengthSquared, 0f, 1f) : 0f;
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A line from a to b with square ends (no overshoot), for crisp reticle lines.</summary>
    public static float Bar(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var axis = b - a;
        float length = axis.Length();
        if (length <= 0)
            return Vector2.Distance(p, a) - halfWidth;
        var along = axis / length;
        var local = p - (a + b) * 0.5f;
        var q = new Vector2(MathF.Abs(Vector2.Dot(local, along)), MathF.Abs(along.X * local.Y - along.Y * local.X));
        return RoundedBox(q, Vector2.Zero, new Vector2(length * 0.5f, halfWidth), 0f);
    }

    /// <summary>
    /// Part of a ring from angle <paramref name="start"/> turning by <paramref name="sweep"/> radians
    /// (angles as atan2 of the image's x and y), with round ends.
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float start, float sweep, float halfWidth)
    {
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) - start;
        angle -= MathF.Floor(angle / MathF.Tau) * MathF.Tau;
        if (angle <= sweep)
            return MathF.Abs(d.Length() - radius) - halfWidth;
        var a = centre + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        var b = centre + radius * new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
    }

    /// <summary>Any simple polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float shape, float hole) => MathF.Max(shape, -hole);

    /// <summary>Coverage of a pixel whose centre is <paramref name="distance"/> pixels from an edge, ramped over <paramref name="softness"/> pixels.</summary>
    public static float Coverage(float distance, float softness = 1f) => Math.Clamp(0.5f - distance / softness, 0f, 1f);
}
