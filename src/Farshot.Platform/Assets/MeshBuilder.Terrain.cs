using System.Numerics;

namespace Farshot.Platform.Assets;

public static partial class MeshBuilder
{
    /// <summary>Default cells along each side of one terrain chunk (129 × 129 vertices).</summary>
    public const int DefaultTerrainChunkCells = 128;

    /// <summary>Largest chunk side whose vertex grid still fits one renderer mesh.</summary>
    public const int MaxTerrainChunkCells = 254;

    /// <summary>
    /// A height-field over the rectangle [minX, minX + sizeX] × [minZ, minZ + sizeZ], cut into
    /// chunks of at most <paramref name="chunkCells"/> × <paramref name="chunkCells"/> cells, each its
    /// own mesh. Neighbouring chunks share their edge vertices' positions, normals and colours, so
    /// there are no seams. Normals are smooth, from central differences of
    /// <paramref name="height"/> (sampled one cell beyond the edges too); colours come from
    /// <paramref name="color"/> given (x, z, normal). Texture coordinates span the whole terrain
    /// once: (0, 0) at (minX, maxZ), (1, 1) at (maxX, minZ).
    /// </summary>
    public static IReadOnlyList<MeshData> Terrain(
        Func<float, float, float> height,
        Func<float, float, Vector3, Color> color,
        float minX, float minZ, float sizeX, float sizeZ,
        int cellsX, int cellsZ,
        int chunkCells = DefaultTerrainChunkCells)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentNullException.ThrowIfNull(color);
        RequirePositive(sizeX, nameof(sizeX));
        RequirePositive(sizeZ, nameof(sizeZ));
        RequireAtLeast(cellsX, 1, nameof(cellsX));
        RequireAtLeast(cellsZ, 1, nameof(cellsZ));
        if (chunkCells < 1 || chunkCells > MaxTerrainChunkCells)
            throw new ArgumentOutOfRangeException(nameof(chunkCells), chunkCells, $"A chunk side is 1..{MaxTerrainChunkCells} cells, so its vertices fit one mesh.");

        float dx = sizeX / cellsX;
        float dz = sizeZ / cellsZ;
        // Grid index times step, not a running sum, so chunks sharing an edge compute identical floats.
        float X(int i) => i == cellsX ? minX + sizeX : minX + i * dx;
        float Z(int j) => j == cellsZ ? minZ + sizeZ : minZ + j * dz;

        // Heights on the grid plus a one-cell ring outside it, for the edge normals.
        int stride = cellsX + 3;
        var heights = new float[stride * (cellsZ + 3)];
        for (int j = -1; j <= cellsZ + 1; j++)
        {
            for (int i = -1; i <= cellsX + 1; i++)
                heights[(j + 1) * stride + i + 1] = height(X(i), Z(j));
        }
        float H(int i, int j) => heights[(j + 1) * stride + i + 1];

        var chunks = new List<MeshData>();
        for (int j0 = 0; j0 < cellsZ; j0 += chunkCells)
        {
            int j1 = Math.Min(j0 + chunkCells, cellsZ);
            for (int i0 = 0; i0 < cellsX; i0 += chunkCells)
            {
                int i1 = Math.Min(i0 + chunkCells, cellsX);
                int columns = i1 - i0 + 1;
                var w = new MeshWriter();
                for (int j = j0; j <= j1; j++)
                {
                    float z = Z(j);
                    for (int i = i0; i <= i1; i++)
                    {
                        float x = X(i);
                        var normal = Vector3.Normalize(new Vector3(
                            -(H(i + 1, j) - H(i - 1, j)) / (2f * dx),
                            1f,
                            -(H(i, j + 1) - H(i, j - 1)) / (2f * dz)));
                        var uv = new Vector2((float)i / cellsX, 1f - (float)j / cellsZ);
                        w.AddVertex(new Vector3(x, H(i, j), z), normal, uv, color(x, z, normal));
                    }
                }
                for (int j = 0; j < j1 - j0; j++)
                {
                    for (int i = 0; i < i1 - i0; i++)
                    {
                        int p00 = j * columns + i;
                        int p10 = p00 + 1;
                        int p01 = p00 + columns;
                        int p11 = p01 + 1;
                        // Toward +z, then across +x: Cross gives +y.
                        w.AddQuad(p00, p01, p11, p10);
                    }
                }
                chunks.Add(w.ToMesh("Terrain chunk"));
            }
        }
        return chunks;
    }
}
