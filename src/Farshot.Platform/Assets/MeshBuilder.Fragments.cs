using System.Numerics;

namespace Farshot.Platform.Assets;

public static partial class MeshBuilder
{
    /// <summary>
    /// Breaks the <see cref="Lathe"/> of <paramref name="profile"/> into <paramref name="wedges"/> ×
    /// <paramref name="bands"/> pieces of a shell <paramref name="thickness"/> thick (glass is
    /// hollow): angular wedges times bands of equal length along the profile, every other band
    /// turned half a wedge so the cracks do not line up. Each piece is closed (outer skin, inner
    /// skin and the broken edges) and its mesh is expressed relative to its centre, the mean of
    /// its outer-skin vertices; place a piece at that centre to put it back in the whole.
    /// </summary>
    public static IReadOnlyList<(MeshData Mesh, Vector3 Centre)> LatheFragments(
        IReadOnlyList<Vector2> profile, int segments, int wedges, int bands, float thickness,
        Color? color = null, float creaseAngle = DefaultCreaseAngle)
    {
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(wedges, 1, nameof(wedges));
        RequireAtLeast(bands, 1, nameof(bands));
        RequirePositive(thickness, nameof(thickness));
        var c = color ?? Color.White;
        var rows = ProfileRows(profile, creaseAngle);
        var arc = new float[rows.Count];
        for (int k = 1; k < rows.Count; k++)
            arc[k] = arc[k - 1] + Vector2.Distance(rows[k].Point, rows[k - 1].Point);
        float total = arc[^1];

        int columnsPerWedge = Math.Max(1, (segments + wedges - 1) / wedges);
        int around = columnsPerWedge * wedges;
        var pieces = new List<(MeshData, Vector3)>(wedges * bands);
        for (int b = 0; b < bands; b++)
        {
            var bandRows = BandRows(rows, arc, total * b / bands, total * (b + 1) / bands, b == 0, b == bands - 1);
            float offset = wedges > 1 && b % 2 == 1 ? MathF.PI / wedges : 0f;
            for (int w = 0; w < wedges; w++)
                pieces.Add(ShellPiece(bandRows, w * columnsPerWedge, columnsPerWedge, around, offset, thickness, wedges > 1, c));
        }
        return pieces;
    }

    /// <summary>The rows between arc lengths <paramref name="from"/> and <paramref name="to"/>, with rows cut in at both ends.</summary>
    private static List<ProfileRow> BandRows(List<ProfileRow> rows, float[] arc, float from, float to, bool first, bool last)
    {
        var band = new List<ProfileRow> { first ? rows[0] : RowAt(rows, arc, from) };
        for (int k = 0; k < rows.Count; k++)
        {
            if (arc[k] > from && arc[k] < to)
                band.Add(rows[k]);
        }
        band.Add(last ? rows[^1] : RowAt(rows, arc, to));
        return band;
    }

    private static ProfileRow RowAt(List<ProfileRow> rows, float[] arc, float s)
    {
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            if (arc[k + 1] > arc[k] && s <= arc[k + 1])
            {
                float t = Math.Clamp((s - arc[k]) / (arc[k + 1] - arc[k]), 0f, 1f);
                var a = rows[k];
                var b = rows[k + 1];
                return new ProfileRow(Vector2.Lerp(a.Point, b.Point, t), Vector2.Normalize(Vector2.Lerp(a.Normal, b.Normal, t)), a.V + (b.V - a.V) * t);
            }
        }
        return rows[^1];
    }

    /// <summary>
    /// One closed piece: the outer skin over the rows and columns [first, first + count] of
    /// <paramref name="around"/>, the inner skin pushed in along the normals, and walls on the four
    /// borders. The walls run each border edge the opposite way to the skin beside it, which is
    /// what makes the piece watertight and outward-facing.
    /// </summary>
    private static (MeshData, Vector3) ShellPiece(List<ProfileRow> rows, int first, int count, int around, float offset, float thickness, bool sideWalls, Color color)
    {
        int rowCount = rows.Count;
        int columns = count + 1;
        var outer = new Vector3[rowCount, columns];
        var inner = new Vector3[rowCount, columns];
        var normals = new Vector3[rowCount, columns];
        var uvs = new Vector2[rowCount, columns];
        var centre = Vector3.Zero;
        for (int k = 0; k < rowCount; k++)
        {
            for (int j = 0; j < columns; j++)
            {
                var (cos, sin) = Around(first + j, around, offset);
                var row = rows[k];
                var n = Vector3.Normalize(new Vector3(row.Normal.X * cos, row.Normal.Y, row.Normal.X * sin));
                outer[k, j] = new Vector3(row.Point.X * cos, row.Point.Y, row.Point.X * sin);
                inner[k, j] = outer[k, j] - n * thickness;
                normals[k, j] = n;
                uvs[k, j] = new Vector2((float)(first + j) / around, row.V);
                centre += outer[k, j];
            }
        }
        centre /= rowCount * columns;

        var w = new MeshWriter();
        int outerBase = w.VertexCount;
        for (int k = 0; k < rowCount; k++)
            for (int j = 0; j < columns; j++)
                w.AddVertex(outer[k, j] - centre, normals[k, j], uvs[k, j], color);
        int innerBase = w.VertexCount;
        for (int k = 0; k < rowCount; k++)
            for (int j = 0; j < columns; j++)
                w.AddVertex(inner[k, j] - centre, -normals[k, j], uvs[k, j], color);

        for (int k = 0; k + 1 < rowCount; k++)
        {
            for (int j = 0; j < count; j++)
            {
                int a = k * columns + j, b = (k + 1) * columns + j;
                w.AddQuadSkippingDegenerate(outerBase + a, outerBase + b, outerBase + b + 1, outerBase + a + 1);
                w.AddQuadSkippingDegenerate(innerBase + a, innerBase + a + 1, innerBase + b + 1, innerBase + b);
            }
        }

        void Wall((int K, int J) p, (int K, int J) q)
        {
            // Outer edge p -> q, then back along the inner skin.
            var corners = new[] { outer[p.K, p.J], outer[q.K, q.J], inner[q.K, q.J], inner[p.K, p.J] };
            var n = MeshData.SafeNormalize(
                Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]) + Vector3.Cross(corners[2] - corners[0], corners[3] - corners[0]),
                normals[p.K, p.J]);
            int i0 = w.VertexCount;
            foreach (var corner in corners)
                w.AddVertex(corner - centre, n, uvs[p.K, p.J], color);
            w.AddQuadSkippingDegenerate(i0, i0 + 1, i0 + 2, i0 + 3);
        }

        int top = rowCount - 1;
        for (int j = 0; j < count; j++)
        {
            Wall((0, j), (0, j + 1));
            Wall((top, j + 1), (top, j));
        }
        if (sideWalls)
        {
            for (int k = 0; k < top; k++)
            {
                Wall((k + 1, 0), (k, 0));
                Wall((k, count), (k + 1, count));
            }
        }
        return (w.ToMesh("Lathe fragment"), centre);
    }
}
