using System.Numerics;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Assets;

public class SkirtTests
{
    [Fact]
    public void Every_open_edge_of_a_terrain_chunk_gets_a_two_sided_strip_hanging_straight_down()
    {
        var chunk = MeshBuilder.Terrain((x, z) => 0.1f * x + 0.05f * z, (_, _, _) => Platform.Color.White, 0f, 0f, 30f, 20f, 3, 2).Single();
        var skirted = MeshBuilder.WithSkirt(chunk, 2f);

        // A 3 x 2 grid has 10 border edges; each gets two vertices and four triangles.
        Assert.Equal(chunk.VertexCount + 20, skirted.VertexCount);
        Assert.Equal(chunk.TriangleCount + 40, skirted.TriangleCount);
        var added = skirted.Positions.Skip(chunk.VertexCount).ToList();
        foreach (var low in added)
        {
            // Each new vertex sits 2 m under a border vertex of the surface.
            var top = low + new Vector3(0f, 2f, 0f);
            Assert.Contains(chunk.Positions, p => Vector3.Distance(p, top) < 1e-4f);
            Assert.True(low.X is 0f or 30f || low.Z is 0f or 20f, $"{low} is not under the border");
        }
        // The surface itself is kept as it was.
        Assert.Equal(chunk.Indices, skirted.Indices.Take(chunk.Indices.Length));
    }

    [Fact]
    public void A_closed_mesh_has_no_open_edge_and_stays_as_it_is()
    {
        // A tetrahedron: every edge is shared by two faces.
        var closed = new MeshData(
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero],
            [Platform.Color.White, Platform.Color.White, Platform.Color.White, Platform.Color.White],
            [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3]);
        Assert.Equal(closed.TriangleCount, MeshBuilder.WithSkirt(closed, 1f).TriangleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.WithSkirt(closed, 0f));
    }
}
