/*
 * Checks generated meshes by their geometry: facing, normals, index limits, terrain tiling, bottle
 * fragments, and merging and splitting. Shape tests take a name and look its builder up in a
 * shared table, so a new entry there is covered by both of them. Triangle returns corners in index
 * order, and the cross product of two edges then gives the side a face shows and twice its area.
 * Fragments get a stricter test, which also proves that the surface has no holes.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Assets;

public class MeshBuilderTests
{
    /// <summary>A plain bottle: flat base, body, shoulder, neck, flat lip.</summary>
    internal static readonly Vector2[] Bottle =
    [
        new(0, 0), new(0.035f, 0), new(0.037f, 0.01f), new(0.037f, 0.16f),
        new(0.03f, 0.2f), new(0.014f, 0.23f), new(0.013f, 0.3f), new(0, 0.3f),
    ];

    /// <summary>
    /// Heights stay within 2 of zero and the slope is at most 0.6 along x and 0.4 along z, gentle
    /// enough for vertex normals to stay near their faces on a coarse grid.
    /// </summary>
    private static float Hills(float x, float z) => 2f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f);

    /// <summary>
    /// A null Facing means outward is measured from the centre of the bounds, which suits only
    /// shapes whose faces all look away from that point. Flat shapes and terrain have no inside, so
    /// they name a direction. The mirrored sphere has a negative scale, which turns triangles
    /// inside out unless their winding is reversed. The terrain's 16 by 16 cells in chunks of 8
    /// make four chunks, and index 3 is the last.
    /// </summary>
    private static readonly Dictionary<string, (Func<MeshData> Build, Vector3? Facing)> Shapes = new()
    {
        ["box"] = (() => MeshBuilder.Box(new Vector3(1, 2, 3)), null),
        ["sphere"] = (() => MeshBuilder.Sphere(0.5f, 16, 8), null),
        ["cylinder"] = (() => MeshBuilder.Cylinder(0.3f, 1f, 12), null),
        ["open cylinder"] = (() => MeshBuilder.Cylinder(0.3f, 1f, 12, caps: false), null),
        ["capsule"] = (() => MeshBuilder.Capsule(0.25f, 1.2f, 12), null),
        ["capsule, no straight part"] = (() => MeshBuilder.Capsule(0.25f, 0.5f, 8), null),
        ["cone"] = (() => MeshBuilder.Cone(0.4f, 1f, 10), null),
        ["lathe bottle"] = (() => MeshBuilder.Lathe(Bottle, 16), null),
        ["mirrored, squashed sphere"] = (() => MeshBuilder.Sphere(0.5f, 16, 8).Transformed(Matrix4x4.CreateScale(-2f, 1f, 0.5f) * Matrix4x4.CreateTranslation(3, 0, 0)), null),
        ["plane"] = (() => MeshBuilder.Plane(new Vector2(2, 3)), Vector3.UnitY),
        ["quad"] = (() => MeshBuilder.Quad(new Vector2(2, 1)), -Vector3.UnitZ),
        ["disc"] = (() => MeshBuilder.Disc(1f, 12), Vector3.UnitY),
        ["terrain"] = (() => MeshBuilder.Terrain(Hills, (_, _, _) => Color.White, -10, -10, 20, 20, 16, 16, chunkCells: 8)[3], Vector3.UnitY),
    };

    public static TheoryData<string> ShapeNames => [.. Shapes.Keys];

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Every_front_face_points_outward(string shape)
    {
        var (build, facing) = Shapes[shape];
        var mesh = build();
        var centre = mesh.Bounds.Center;
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            var cross = Vector3.Cross(b - a, c - a);
            // Checked before the direction, because a triangle without area has no facing and
            // would be reported as facing inward.
            Assert.True(cross.Length() > 1e-9f, $"{shape}: triangle {t} is degenerate");
            var outward = facing ?? (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(cross, outward) > 0, $"{shape}: triangle {t} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void Vertex_normals_are_unit_length_and_on_the_front_of_their_faces(string shape)
    {
        var mesh = Shapes[shape].Build();
        foreach (var n in mesh.Normals)
            Assert.Equal(1f, n.Length(), 1e-4f);
        // Smooth normals lean away from flat faces on coarse shapes, so a dot product above 0.2,
        // or an angle up to about 78 degrees, is accepted.
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t * 3 + k]], face) > 0.2f, $"{shape}: triangle {t} corner {k}");
        }
    }

    public static TheoryData<string> OversizedBuilds => ["sphere", "lathe", "disc", "combine", "terrain chunk"];

    [Theory]
    [MemberData(nameof(OversizedBuilds))]
    public void Builders_refuse_meshes_past_the_16_bit_index_limit(string build)
    {
        // The switch only picks a delegate; the building happens inside ThrowsAny, which also
        // accepts types derived from ArgumentException. The terrain case has 255 cells a side, so
        // a full chunk needs 256 x 256 = 65536 grid points, one more than the largest 16-bit
        // value.
        Action act = build switch
        {
            "sphere" => () => MeshBuilder.Sphere(1f, 400, 200),
            "lathe" => () => MeshBuilder.Lathe(Bottle, 20000),
            "disc" => () => MeshBuilder.Disc(1f, 70000),
            "combine" => () => MeshData.Combine(MeshBuilder.Sphere(1f, 200, 199), MeshBuilder.Sphere(1f, 200, 199)),
            _ => () => MeshBuilder.Terrain((_, _) => 0, (_, _, _) => Color.White, 0, 0, 1, 1, 300, 300, chunkCells: 255),
        };
        Assert.ThrowsAny<ArgumentException>(act);
    }

    [Fact]
    public void Terrain_chunks_follow_the_height_function_and_cover_the_area_without_gaps()
    {
        const float minX = -150, minZ = -50, sizeX = 300, sizeZ = 200;
        const int cellsX = 300, cellsZ = 200;
        var chunks = MeshBuilder.Terrain(Hills, (_, _, _) => Color.White, minX, minZ, sizeX, sizeZ, cellsX, cellsZ);

        Assert.Equal(6, chunks.Count);
        // Holds exact float pairs, so vertices on a shared chunk edge merge only if both chunks
        // compute identical coordinates. The expected count is 301 x 201 = 60501.
        var grid = new HashSet<(float, float)>();
        double area = 0;
        foreach (var chunk in chunks)
        {
            Assert.True(chunk.VertexCount <= MeshData.MaxRenderVertices);
            foreach (var p in chunk.Positions)
            {
                Assert.Equal(Hills(p.X, p.Z), p.Y, 1e-5f);
                Assert.InRange(p.X, minX, minX + sizeX);
                Assert.InRange(p.Z, minZ, minZ + sizeZ);
                grid.Add((p.X, p.Z));
            }
            for (int t = 0; t < chunk.TriangleCount; t++)
            {
                var (a, b, c) = Triangle(chunk, t);
                // Half the cross product's Y is the triangle's area seen from above, so slopes do
                // not alter it and a flipped triangle would subtract. The sum should be 300 x 200
                // = 60000.
                area += Vector3.Cross(b - a, c - a).Y / 2.0;
            }
        }
        // Every grid point exists once (shared chunk edges coincide exactly) and the triangles tile the rectangle.
        Assert.Equal((cellsX + 1) * (cellsZ + 1), grid.Count);
        Assert.Equal(sizeX * sizeZ, area, 1e-3 * sizeX * sizeZ);
    }

    [Fact]
    public void Terrain_normals_come_from_the_height_slope_even_at_the_edges_and_feed_the_colour()
    {
        // A plane has the same slope everywhere, so one normal is expected at each vertex, borders
        // included. The colour callback stores the normal it receives in the colour, which lets
        // the test compare the two. Five cells in chunks of two make three chunks a side, hence
        // nine.
        var chunks = MeshBuilder.Terrain((x, z) => 0.5f * x + 0.25f * z, (_, _, n) => new Color(n.X, n.Y, n.Z), 0, 0, 10, 10, 5, 5, chunkCells: 2);
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1f, -0.25f));
        Assert.Equal(9, chunks.Count);
        foreach (var chunk in chunks)
        {
            for (int i = 0; i < chunk.VertexCount; i++)
            {
                Assert.True(Vector3.Distance(expected, chunk.Normals[i]) < 1e-4f, $"normal {chunk.Normals[i]}");
                Assert.True(Vector3.Distance(chunk.Normals[i], new Vector3(chunk.Colors[i].R, chunk.Colors[i].G, chunk.Colors[i].B)) < 1e-6f);
            }
        }
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(3, 3)]
    [InlineData(1, 6)]
    public void Lathe_fragments_are_closed_pieces_that_together_fill_the_whole(int wedges, int bands)
    {
        const float thickness = 0.004f;
        var pieces = MeshBuilder.LatheFragments(Bottle, 16, wedges, bands, thickness);
        var whole = MeshBuilder.Lathe(Bottle, 16).Bounds;

        Assert.Equal(wedges * bands, pieces.Count);
        MeshBounds? union = null;
        foreach (var (mesh, centre) in pieces)
        {
            AssertClosedAndOutward(mesh);
            // Each piece is built around its own centre, so adding the centre puts its bounds back
            // in the bottle's space.
            var placed = new MeshBounds(mesh.Bounds.Min + centre, mesh.Bounds.Max + centre);
            union = union?.Union(placed) ?? placed;
        }
        // The inner skin can reach past the axis by the wall's thickness, never more.
        Assert.True(Vector3.Distance(whole.Min, union!.Value.Min) <= thickness * 1.8f, $"{whole.Min} vs {union.Value.Min}");
        // The factor 1.8 is just above the square root of 3, about 1.73, so a corner that is off
        // by the full thickness on all three axes still passes.
        Assert.True(Vector3.Distance(whole.Max, union.Value.Max) <= thickness * 1.8f, $"{whole.Max} vs {union.Value.Max}");
    }

    [Fact]
    public void Combine_offsets_indices_so_each_part_keeps_its_triangles()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var ball = MeshBuilder.Sphere(0.5f, 8, 4).Transformed(Matrix4x4.CreateTranslation(5, 0, 0));
        var both = MeshData.Combine(box, ball);

        Assert.Equal(box.VertexCount + ball.VertexCount, both.VertexCount);
        Assert.Equal(box.TriangleCount + ball.TriangleCount, both.TriangleCount);
        // The ball's last triangle keeps its positions only if its indices were shifted by the
        // box's vertex count; unshifted they would pick other vertices.
        Assert.Equal(Triangle(ball, ball.TriangleCount - 1), Triangle(both, both.TriangleCount - 1));
        Assert.Equal(Triangle(box, 0), Triangle(both, 0));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), both.Bounds.Min);
        Assert.Equal(5.5f, both.Bounds.Max.X, 1e-5f);
    }

    [Fact]
    public void Split_into_chunks_keeps_every_triangle_within_the_vertex_limit()
    {
        var sphere = MeshBuilder.Sphere(1f, 32, 16);
        var chunks = sphere.SplitIntoChunks(100);

        Assert.True(chunks.Count > 1);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, 100));
        // Compares corner positions, not index numbers, since chunks number their vertices anew.
        // Equal lists mean that no triangle was lost, repeated, reordered or rewound.
        var original = Enumerable.Range(0, sphere.TriangleCount).Select(t => Triangle(sphere, t)).ToList();
        var split = chunks.SelectMany(c => Enumerable.Range(0, c.TriangleCount).Select(t => Triangle(c, t))).ToList();
        Assert.Equal(original, split);
    }

    [Fact]
    public void Recalculated_normals_match_a_sphere_s_own()
    {
        var sphere = MeshBuilder.Sphere(1f, 24, 12);
        // Cloned because the mesh's own array is cleared next and then filled again; without the
        // copy the comparison would be of the array with itself.
        var analytic = (Vector3[])sphere.Normals.Clone();
        Array.Clear(sphere.Normals);
        sphere.RecalculateNormals();
        // Only vertices that a triangle uses are compared, as others have no face to take a normal
        // from. The 0.97 limit allows about 14 degrees.
        foreach (int i in sphere.Indices.Distinct())
            Assert.True(Vector3.Dot(analytic[i], sphere.Normals[i]) > 0.97f, $"vertex {i}");
    }

    private static (Vector3, Vector3, Vector3) Triangle(MeshData m, int t) =>
        (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);

    /// <summary>Welded by position, every edge is walked once each way, and the enclosed volume is positive.</summary>
    private static void AssertClosedAndOutward(MeshData mesh)
    {
        // Rounds to steps of 0.00001, so vertices duplicated for separate normals count as one
        // point.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        double volume = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Triangle(mesh, t);
            // Adds the signed volume of the tetrahedron from the origin to each triangle. For a
            // closed mesh the sum is the enclosed volume wherever the origin lies, and it is
            // positive when the faces point outward.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            var keys = new[] { Key(a), Key(b), Key(c) };
            for (int k = 0; k < 3; k++)
            {
                var edge = (keys[k], keys[(k + 1) % 3]);
                // An edge whose ends weld into one point is skipped, as it has no direction to
                // match.
                if (edge.Item1 != edge.Item2)
                    edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        // Neighbouring faces walk a shared edge in opposite directions, so a hole or a flipped
        // face leaves the counts unequal. Counts are compared with each other, not with one, so an
        // edge shared by four faces passes if both directions balance.
        foreach (var ((from, to), count) in edges)
            Assert.True(edges.GetValueOrDefault((to, from)) == count, $"edge {from}->{to} has no matching reverse");
        Assert.True(volume > 0, $"volume {volume}");
    }
}
