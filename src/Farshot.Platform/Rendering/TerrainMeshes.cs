using System.Numerics;
using Farshot.Platform.Assets;

namespace Farshot.Platform;

/// <summary>A height field to draw: chunks, each with coarser versions for the distance.</summary>
public static class TerrainMeshes
{
    /// <summary>
    /// The chunks <see cref="MeshBuilder.Terrain"/> makes, each with versions on grids twice and four times as
    /// coarse (same footprints, so a chunk is the same ground at every level) taken from <paramref name="halfFrom"/>
    /// and <paramref name="quarterFrom"/> metres on, with skirts of <paramref name="skirtDepth"/> hiding the cracks
    /// where chunks of different levels meet. Chunk <c>i</c> is named <paramref name="name"/>(i), its coarser
    /// versions after it with their cell size, e.g. "Terrain 3 (10 m)".
    /// </summary>
    public static (Mesh Mesh, MeshLod[] Lods)[] Chunked(
        Func<float, float, float> height,
        Func<float, float, Vector3, Color> color,
        float minX, float minZ, float sizeX, float sizeZ,
        int cellsX, int cellsZ, int chunkCells,
        float halfFrom, float quarterFrom, float skirtDepth,
        Func<int, string> name)
    {
        ArgumentNullException.ThrowIfNull(name);
        IReadOnlyList<MeshData> Grid(int factor) => MeshBuilder.Terrain(height, color, minX, minZ, sizeX, sizeZ,
            cellsX / factor, cellsZ / factor, chunkCells / factor);
        var fine = Grid(1);
        var half = Grid(2);
        var quarter = Grid(4);
        var cell = sizeX / cellsX;
        MeshLod Coarser(MeshData data, int i, int factor, float from) =>
            new(new Mesh(MeshBuilder.WithSkirt(data, skirtDepth), string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name(i)} ({cell * factor:0.#} m)")), from);
        return [.. fine.Select((data, i) => (new Mesh(data, name(i)), new[] { Coarser(half[i], i, 2, halfFrom), Coarser(quarter[i], i, 4, quarterFrom) }))];
    }
}
