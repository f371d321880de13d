using System.Numerics;

namespace Farshot.Platform.Assets;

/// <summary>Axis-aligned box around a mesh's positions.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public MeshBounds Union(MeshBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

/// <summary>
/// A triangle-list mesh as plain arrays, ready to upload or to hand to physics.
/// Front faces wind so that <c>Cross(b - a, c - a)</c> points out of the surface.
/// </summary>
/// <remarks>
/// The arrays may hold any number of vertices (physics colliders have no index limit), but the
/// renderer indexes with 16 bits: check <see cref="FitsRenderer"/> or use <see cref="SplitIntoChunks"/>.
/// The builders in <see cref="MeshBuilder"/> refuse to exceed <see cref="MaxRenderVertices"/>.
/// </remarks>
public sealed class MeshData
{
    /// <summary>The most vertices one renderer mesh can address with 16-bit indices.</summary>
    public const int MaxRenderVertices = 65535;

    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (normals.Length != n || uvs.Length != n || colors.Length != n)
            throw new ArgumentException($"Vertex arrays differ in length: {n} positions, {normals.Length} normals, {uvs.Length} uvs, {colors.Length} colours.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, got {indices.Length}.", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)n)
                throw new ArgumentException($"Index {i} is outside the {n} vertices.", nameof(indices));
        }
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>True when the renderer can draw this mesh as one piece.</summary>
    public bool FitsRenderer => VertexCount <= MaxRenderVertices;

    /// <summary>Box around the positions (computed on each read, since the arrays can be edited); zero for an empty mesh.</summary>
    public MeshBounds Bounds
    {
        get
        {
            if (Positions.Length == 0)
                return default;
            var min = Positions[0];
            var max = Positions[0];
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return new MeshBounds(min, max);
        }
    }

    /// <summary>
    /// A copy moved by <paramref name="matrix"/>. Normals go through the inverse transpose so
    /// non-uniform scales keep them perpendicular; a mirroring matrix also flips the winding so
    /// the front faces stay on the outside.
    /// </summary>
    public MeshData Transformed(Matrix4x4 matrix)
    {
        var positions = new Vector3[VertexCount];
        var normals = new Vector3[VertexCount];
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(Positions[i], matrix);
            normals[i] = SafeNormalize(Vector3.TransformNormal(Normals[i], normalMatrix), Normals[i]);
        }
        var indices = (int[])Indices.Clone();
        if (matrix.GetDeterminant() < 0)
        {
            for (int t = 0; t < indices.Length; t += 3)
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        return new MeshData(positions, normals, (Vector2[])Uvs.Clone(), (Color[])Colors.Clone(), indices);
    }

    /// <summary>A copy whose vertex colours are multiplied by <paramref name="tint"/>.</summary>
    public MeshData Tinted(Color tint)
    {
        var colors = new Color[VertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = Colors[i] * tint;
        return new MeshData((Vector3[])Positions.Clone(), (Vector3[])Normals.Clone(), (Vector2[])Uvs.Clone(), colors, (int[])Indices.Clone());
    }

    /// <summary>
    /// One mesh holding all of <paramref name="meshes"/>. Throws when the result would not fit the
    /// renderer; combine fewer parts, or build the arrays yourself and <see cref="SplitIntoChunks"/>.
    /// </summary>
    public static MeshData Combine(params MeshData[] meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        long vertexTotal = 0;
        int indexTotal = 0;
        foreach (var m in meshes)
        {
            vertexTotal += m.VertexCount;
            indexTotal += m.Indices.Length;
        }
        if (vertexTotal > MaxRenderVertices)
            throw new ArgumentException($"Combining gives {vertexTotal} vertices, more than the renderer's {MaxRenderVertices}.", nameof(meshes));

        int n = (int)vertexTotal;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = new Color[n];
        var indices = new int[indexTotal];
        int v = 0, k = 0;
        foreach (var m in meshes)
        {
            m.Positions.CopyTo(positions, v);
            m.Normals.CopyTo(normals, v);
            m.Uvs.CopyTo(uvs, v);
            m.Colors.CopyTo(colors, v);
            foreach (int i in m.Indices)
                indices[k++] = i + v;
            v += m.VertexCount;
        }
        return new MeshData(positions, normals, uvs, colors, indices);
    }

    /// <summary>
    /// Replaces the normals with area-weighted averages of the faces around each vertex
    /// (vertices are shared by index, so duplicated seam vertices keep hard edges); a vertex no
    /// triangle uses keeps its normal. Returns this mesh.
    /// </summary>
    public MeshData RecalculateNormals()
    {
        var sums = new Vector3[VertexCount];
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            // Unnormalised, so bigger faces weigh more.
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (int i = 0; i < sums.Length; i++)
            Normals[i] = SafeNormalize(sums[i], Normals[i]);
        return this;
    }

    /// <summary>
    /// Splits the triangles, in order, into meshes of at most <paramref name="maxVertices"/> vertices
    /// each. A mesh that already fits comes back alone, unchanged.
    /// </summary>
    public IReadOnlyList<MeshData> SplitIntoChunks(int maxVertices = MaxRenderVertices)
    {
        if (maxVertices < 3)
            throw new ArgumentOutOfRangeException(nameof(maxVertices), maxVertices, "A chunk needs room for at least one triangle.");
        if (VertexCount <= maxVertices)
            return [this];

        var chunks = new List<MeshData>();
        var remap = new Dictionary<int, int>();
        var writer = new MeshWriter(maxVertices);
        Span<int> local = stackalloc int[3];
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int fresh = 0;
            for (int j = 0; j < 3; j++)
            {
                if (!remap.ContainsKey(Indices[t + j]))
                    fresh++;
            }
            if (writer.VertexCount + fresh > maxVertices)
            {
                chunks.Add(writer.ToMesh("chunk"));
                writer = new MeshWriter(maxVertices);
                remap.Clear();
            }
            for (int j = 0; j < 3; j++)
            {
                int source = Indices[t + j];
                if (!remap.TryGetValue(source, out int target))
                {
                    target = writer.AddVertex(Positions[source], Normals[source], Uvs[source], Colors[source]);
                    remap[source] = target;
                }
                local[j] = target;
            }
            writer.AddTriangle(local[0], local[1], local[2]);
        }
        if (writer.VertexCount > 0)
            chunks.Add(writer.ToMesh("chunk"));
        return chunks;
    }

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : fallback;
    }
}
