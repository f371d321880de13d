using System.Numerics;

namespace Farshot.Platform.Assets;

public static partial class MeshBuilder
{
    /// <summary>Profile turns sharper than this get a hard edge in <see cref="Lathe"/>.</summary>
    public const float DefaultCreaseAngle = 40f;

    /// <summary>
    /// Turns <paramref name="profile"/> (radius, y) points, listed from bottom to top, about the
    /// y axis. Start and end at radius 0 for a closed solid (a bottle with its base and lip);
    /// turns sharper than <paramref name="creaseAngle"/> degrees get hard edges.
    /// </summary>
    public static MeshData Lathe(IReadOnlyList<Vector2> profile, int segments, Color? color = null, float creaseAngle = DefaultCreaseAngle)
    {
        var rows = ProfileRows(profile, creaseAngle);
        return Revolve("Lathe", rows, segments, color ?? Color.White);
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static MeshData Sphere(float radius, int segments, int rings, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(rings, 2, nameof(rings));
        var rows = new List<ProfileRow>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            // Exact zeros at the poles keep the pole vertices on the axis.
            float sin = i == 0 || i == rings ? 0f : MathF.Sin(theta);
            float cos = MathF.Cos(theta);
            rows.Add(new ProfileRow(new Vector2(radius * sin, -radius * cos), new Vector2(sin, -cos), 1f - (float)i / rings));
        }
        return Revolve("Sphere", rows, segments, color ?? Color.White);
    }

    /// <summary>A cylinder along y, centred on the origin, with optional flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, int segments, bool caps = true, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        float h = height * 0.5f;
        Vector2[] profile = caps
            ? [new(0, -h), new(radius, -h), new(radius, h), new(0, h)]
            : [new(radius, -h), new(radius, h)];
        return Lathe(profile, segments, color);
    }

    /// <summary>A capsule along y, centred, <paramref name="height"/> tall in total (at least two radii).</summary>
    public static MeshData Capsule(float radius, float height, int segments, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        if (height < 2f * radius)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A capsule of radius {radius} is at least {2f * radius} tall.");
        RequireAtLeast(segments, 3, nameof(segments));
        int capRings = Math.Max(2, segments / 4);
        float straight = height * 0.5f - radius;
        var rows = new List<ProfileRow>(2 * capRings + 2);
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / capRings;
            float sin = i == 0 ? 0f : MathF.Sin(theta);
            float cos = i == capRings ? 0f : MathF.Cos(theta);
            rows.Add(new ProfileRow(new Vector2(radius * sin, -straight - radius * cos), new Vector2(sin, -cos), 0));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f * i / capRings;
            float radial = i == capRings ? 0f : MathF.Cos(theta);
            float axial = i == 0 ? 0f : MathF.Sin(theta);
            rows.Add(new ProfileRow(new Vector2(radius * radial, straight + radius * axial), new Vector2(radial, axial), 0));
        }
        return Revolve("Capsule", WithArcLengthV(rows), segments, color ?? Color.White);
    }

    /// <summary>A cone along y, centred: base disc at -height/2, apex at +height/2.</summary>
    public static MeshData Cone(float radius, float height, int segments, Color? color = null)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        float h = height * 0.5f;
        return Lathe([new(0, -h), new(radius, -h), new(0, h)], segments, color);
    }

    /// <summary>One ring of a turned surface: a profile point, its outward normal in the (radius, y) plane and its v coordinate.</summary>
    internal readonly record struct ProfileRow(Vector2 Point, Vector2 Normal, float V);

    /// <summary>
    /// Rows for a free profile: normals from the profile's segments, averaged across gentle turns
    /// and doubled (one row each side) at sharp ones. An end on the axis gets an axial normal when
    /// its segment is close to flat, so sphere-like tips shade round and cone tips stay pointed.
    /// </summary>
    internal static List<ProfileRow> ProfileRows(IReadOnlyList<Vector2> profile, float creaseAngle)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var points = new List<Vector2>(profile.Count);
        foreach (var p in profile)
        {
            if (p.X < 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"Profile point {p} needs a finite, non-negative radius.", nameof(profile));
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-14f)
                points.Add(p);
        }
        if (points.Count < 2)
            throw new ArgumentException("A profile needs at least two distinct points.", nameof(profile));

        int n = points.Count;
        var segmentNormals = new Vector2[n - 1];
        for (int k = 0; k < n - 1; k++)
        {
            var d = points[k + 1] - points[k];
            segmentNormals[k] = Vector2.Normalize(new Vector2(d.Y, -d.X));
        }
        float creaseCos = MathF.Cos(creaseAngle * MathF.PI / 180f);
        var rows = new List<ProfileRow>(n + 4);
        for (int k = 0; k < n; k++)
        {
            if (k == 0 || k == n - 1)
            {
                var normal = segmentNormals[k == 0 ? 0 : n - 2];
                if (points[k].X == 0f)
                {
                    var axial = new Vector2(0, MathF.Sign(normal.Y));
                    if (normal.Y != 0 && Vector2.Dot(normal, axial) >= creaseCos)
                        normal = axial;
                }
                rows.Add(new ProfileRow(points[k], normal, 0));
                continue;
            }
            var below = segmentNormals[k - 1];
            var above = segmentNormals[k];
            if (Vector2.Dot(below, above) >= creaseCos)
            {
                rows.Add(new ProfileRow(points[k], Vector2.Normalize(below + above), 0));
            }
            else
            {
                rows.Add(new ProfileRow(points[k], below, 0));
                rows.Add(new ProfileRow(points[k], above, 0));
            }
        }
        return WithArcLengthV(rows);
    }

    /// <summary>Sets v from the distance along the profile: 1 at the bottom, 0 at the top (images run top-down).</summary>
    internal static List<ProfileRow> WithArcLengthV(List<ProfileRow> rows)
    {
        var s = new float[rows.Count];
        for (int k = 1; k < rows.Count; k++)
            s[k] = s[k - 1] + Vector2.Distance(rows[k].Point, rows[k - 1].Point);
        float total = s[^1] > 0 ? s[^1] : 1f;
        for (int k = 0; k < rows.Count; k++)
            rows[k] = rows[k] with { V = 1f - s[k] / total };
        return rows;
    }

    /// <summary>
    /// Sweeps the rows about y. With rows going up the outside and the angle turning from +x
    /// toward +z, the quad (row k, row k+1, next column of row k+1, next column of row k) faces
    /// out. Triangles that collapse (on the axis, or between the two rows of a hard edge) are left out.
    /// </summary>
    private static MeshData Revolve(string shape, List<ProfileRow> rows, int segments, Color color)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        int columns = segments + 1;
        MeshWriter.CheckVertexBudget(shape, (long)rows.Count * columns);
        var w = new MeshWriter();
        var ring = new (float Cos, float Sin)[columns];
        for (int j = 0; j < columns; j++)
            ring[j] = Around(j, segments);
        foreach (var row in rows)
        {
            for (int j = 0; j < columns; j++)
            {
                var (cos, sin) = ring[j];
                var position = new Vector3(row.Point.X * cos, row.Point.Y, row.Point.X * sin);
                var normal = Vector3.Normalize(new Vector3(row.Normal.X * cos, row.Normal.Y, row.Normal.X * sin));
                w.AddVertex(position, normal, new Vector2((float)j / segments, row.V), color);
            }
        }
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = k * columns + j;
                int b = (k + 1) * columns + j;
                w.AddQuadSkippingDegenerate(a, b, b + 1, a + 1);
            }
        }
        return w.ToMesh(shape);
    }

    internal static bool IsDegenerate(Vector3 a, Vector3 b, Vector3 c) =>
        Vector3.Cross(b - a, c - a).LengthSquared() <= 1e-20f;
}
