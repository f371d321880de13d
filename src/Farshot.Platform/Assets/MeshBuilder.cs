using System.Numerics;

namespace Farshot.Platform.Assets;

/// <summary>
/// Procedural meshes in world conventions: +x right, +y up, +z forward, metres, centred on the
/// origin unless said otherwise. Texture coordinates put (0, 0) at the top-left of the image as
/// seen from in front of the face (u to the right, v down). Vertex colours default to white.
/// </summary>
public static partial class MeshBuilder
{
    /// <summary>An axis-aligned box of full <paramref name="size"/>, each face with its own vertices (hard edges).</summary>
    public static MeshData Box(Vector3 size, Color? color = null)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        var c = color ?? Color.White;
        var half = size * 0.5f;
        var w = new MeshWriter();
        AddFace(w, Vector3.UnitX, Vector3.UnitY, half, c);
        AddFace(w, -Vector3.UnitX, Vector3.UnitY, half, c);
        AddFace(w, Vector3.UnitZ, Vector3.UnitY, half, c);
        AddFace(w, -Vector3.UnitZ, Vector3.UnitY, half, c);
        AddFace(w, Vector3.UnitY, Vector3.UnitZ, half, c);
        AddFace(w, -Vector3.UnitY, Vector3.UnitZ, half, c);
        return w.ToMesh("Box");
    }

    /// <summary>A flat rectangle in the xz plane facing +y (ground patches, table tops).</summary>
    public static MeshData Plane(Vector2 size, Color? color = null)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        var w = new MeshWriter();
        AddFace(w, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, size.X * 0.5f, size.Y * 0.5f, color ?? Color.White);
        return w.ToMesh("Plane");
    }

    /// <summary>A flat rectangle in the xy plane facing -z, toward a camera that looks along +z (signs, billboards).</summary>
    public static MeshData Quad(Vector2 size, Color? color = null)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        var w = new MeshWriter();
        AddFace(w, Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, size.X * 0.5f, size.Y * 0.5f, color ?? Color.White);
        return w.ToMesh("Quad");
    }

    /// <summary>A flat round fan in the xz plane facing +y (target faces, shadows, puddles).</summary>
    public static MeshData Disc(float radius, int segments, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        MeshWriter.CheckVertexBudget("Disc", segments + 1L);
        var c = color ?? Color.White;
        var w = new MeshWriter();
        int centre = w.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), c);
        for (int j = 0; j < segments; j++)
        {
            var (cos, sin) = Around(j, segments);
            w.AddVertex(new Vector3(radius * cos, 0, radius * sin), Vector3.UnitY, new Vector2(0.5f + 0.5f * cos, 0.5f - 0.5f * sin), c);
        }
        for (int j = 0; j < segments; j++)
        {
            int here = centre + 1 + j;
            int next = centre + 1 + (j + 1) % segments;
            // Going from angle j to j + 1 turns from +x toward +z, which faces down; reverse it.
            w.AddTriangle(centre, next, here);
        }
        return w.ToMesh("Disc");
    }

    /// <summary>One face of a box centred on the origin: the face's plane sits at half the box along <paramref name="normal"/>.</summary>
    private static void AddFace(MeshWriter w, Vector3 normal, Vector3 up, Vector3 half, Color color)
    {
        var right = Vector3.Cross(normal, up);
        var down = Vector3.Cross(normal, right);
        float depth = Math.Abs(Vector3.Dot(half, normal));
        float halfRight = Math.Abs(Vector3.Dot(half, right));
        float halfDown = Math.Abs(Vector3.Dot(half, down));
        AddFace(w, normal * depth, normal, up, halfRight, halfDown, color);
    }

    /// <summary>
    /// A rectangle facing <paramref name="normal"/> with <paramref name="up"/> as its top. Seen from
    /// the front, "right" is Cross(normal, up) in our left-handed world; corners go top-left,
    /// top-right, bottom-right, bottom-left, which is clockwise from the front.
    /// </summary>
    private static void AddFace(MeshWriter w, Vector3 centre, Vector3 normal, Vector3 up, float halfRight, float halfDown, Color color)
    {
        var right = Vector3.Cross(normal, up) * halfRight;
        var down = Vector3.Cross(normal, Vector3.Cross(normal, up)) * halfDown;
        int a = w.AddVertex(centre - right - down, normal, new Vector2(0, 0), color);
        int b = w.AddVertex(centre + right - down, normal, new Vector2(1, 0), color);
        int c = w.AddVertex(centre + right + down, normal, new Vector2(1, 1), color);
        int d = w.AddVertex(centre - right + down, normal, new Vector2(0, 1), color);
        w.AddQuad(a, b, c, d);
    }

    /// <summary>Cosine and sine of step <paramref name="j"/> of <paramref name="segments"/> around a circle; the last step lands exactly on the first.</summary>
    internal static (float Cos, float Sin) Around(int j, int segments, float offset = 0f)
    {
        if (offset == 0f && j % segments == 0)
            return (1f, 0f);
        float angle = offset + MathF.Tau * j / segments;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    internal static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive finite number.");
    }

    internal static void RequireAtLeast(int value, int min, string name)
    {
        if (value < min)
            throw new ArgumentOutOfRangeException(name, value, $"Must be at least {min}.");
    }
}
