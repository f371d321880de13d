namespace Farshot.Platform;

/// <summary>
/// A coarser version of a renderer's mesh, drawn from <see cref="Distance"/> metres on (from the eye to the
/// nearest point of the mesh's world box). Distances are as seen
/// through a camera of <see cref="ReferenceFieldOfView"/> degrees: a narrower camera (a scope) scales them up,
/// so what it magnifies keeps its detail.
/// </summary>
public readonly record struct MeshLod(Mesh Mesh, float Distance)
{
    /// <summary>The vertical field of view the switch distances are given for.</summary>
    public const float ReferenceFieldOfView = 60f;

    /// <summary>The screen height (pixels) <see cref="FacetDistance"/> plans for.</summary>
    public const int ReferenceScreenHeight = 1080;

    /// <summary>
    /// The distance from which a round outline of <paramref name="radius"/> metres drawn with
    /// <paramref name="segments"/> straight sides strays from the true circle by at most
    /// <paramref name="pixels"/> pixels on a <see cref="ReferenceScreenHeight"/>-pixel screen at the reference
    /// field of view: where a mesh with that many segments looks as round as a finer one.
    /// </summary>
    public static float FacetDistance(float radius, int segments, float pixels = 1f)
    {
        if (radius <= 0f || float.IsNaN(radius)) throw new ArgumentOutOfRangeException(nameof(radius), "The radius must be positive.");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A round outline needs at least 3 segments.");
        if (pixels <= 0f || float.IsNaN(pixels)) throw new ArgumentOutOfRangeException(nameof(pixels), "The pixel error must be positive.");
        var sagitta = radius * (1f - MathF.Cos(MathF.PI / segments));
        var pixelsPerMetreAtOne = ReferenceScreenHeight / (2f * MathF.Tan(ReferenceFieldOfView * 0.5f * MathX.Deg2Rad));
        return sagitta * pixelsPerMetreAtOne / pixels;
    }
}
