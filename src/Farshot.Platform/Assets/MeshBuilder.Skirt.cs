using System.Numerics;

namespace Farshot.Platform.Assets;

public static partial class MeshBuilder
{
    /// <summary>
    /// <paramref name="surface"/> with a skirt: every open edge (an edge of only one triangle: a terrain chunk's
    /// border) gets a strip hanging <paramref name="depth"/> straight down, facing both ways, coloured and lit
    /// like the edge. Where a coarser chunk meets a finer neighbour their borders part by a few centimetres;
    /// the skirt fills that slit so the sky never shows through.
    /// </summary>
    public static MeshData WithSkirt(MeshData surface, float depth)
    {
        ArgumentNullException.ThrowIfNull(surface);
        RequirePositive(depth, nameof(depth));
        var indices = surface.Indices;
        // An edge used by one triangle is open; keyed by its ends, smaller index first.
        var uses = new Dictionary<(int, int), int>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = indices[t + k];
                var b = indices[t + (k + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                uses[key] = uses.TryGetValue(key, out var count) ? count + 1 : 1;
            }
        }
        var open = uses.Where(e => e.Value == 1).Select(e => e.Key).ToList();
        var p = surface.Positions;
        var n = surface.Normals;
        var uv = surface.Uvs;
        var c = surface.Colors;
        var w = new MeshWriter();
        for (var i = 0; i < surface.VertexCount; i++) w.AddVertex(p[i], n[i], uv[i], c[i]);
        for (var t = 0; t < indices.Length; t += 3) w.AddTriangle(indices[t], indices[t + 1], indices[t + 2]);
        var drop = new Vector3(0f, depth, 0f);
        foreach (var (a, b) in open)
        {
            var lowA = w.AddVertex(p[a] - drop, n[a], uv[a], c[a]);
            var lowB = w.AddVertex(p[b] - drop, n[b], uv[b], c[b]);
            w.AddTriangle(a, b, lowB);
            w.AddTriangle(a, lowB, lowA);
            w.AddTriangle(a, lowB, b);
            w.AddTriangle(a, lowA, lowB);
        }
        return w.ToMesh("skirted surface");
    }
}
