/*
 * Keeps a box as its two opposite corners, works out centre and sizes from them on each read, and
 * can wrap a transformed local box.
 */
using System.Numerics;

namespace Farshot.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public Vector3 extents => (max - min) * 0.5f;

    /// <summary>
    /// Faces count as inside, so a box of zero size still contains its own point.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= min.X && point.Y >= min.Y && point.Z >= min.Z &&
        point.X <= max.X && point.Y <= max.Y && point.Z <= max.Z;

    /// <summary>The box around <paramref name="local"/> carried into world space by a transform's matrix.</summary>
    internal static Bounds Transformed(Vector3 localMin, Vector3 localMax, Matrix4x4 toWorld)
    {
        // Starting inverted lets the first corner set both limits.
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose max over min for x, y and z: i = 5 gives (max, min,
            // max).
            var corner = new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y, (i & 4) == 0 ? localMin.Z : localMax.Z);
            var w = Vector3.Transform(corner, toWorld);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return new Bounds(lo, hi);
    }
}
