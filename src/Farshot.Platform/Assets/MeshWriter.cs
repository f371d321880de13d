using System.Numerics;

namespace Farshot.Platform.Assets;

/// <summary>Growable vertex and index lists the builders fill before freezing them into a <see cref="MeshData"/>.</summary>
internal sealed class MeshWriter
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private readonly int _maxVertices;

    public MeshWriter(int maxVertices = MeshData.MaxRenderVertices) => _maxVertices = maxVertices;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds (a, b, c); the caller orders them so Cross(b - a, c - a) faces out.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d as (a, b, c) and (a, c, d).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Like <see cref="AddQuad"/>, but drops a half whose corners collapse (on an axis, across a hard edge).</summary>
    public void AddQuadSkippingDegenerate(int a, int b, int c, int d)
    {
        if (!MeshBuilder.IsDegenerate(_positions[a], _positions[b], _positions[c]))
            AddTriangle(a, b, c);
        if (!MeshBuilder.IsDegenerate(_positions[a], _positions[c], _positions[d]))
            AddTriangle(a, c, d);
    }

    /// <summary>Throws before building when <paramref name="vertices"/> would not fit one renderer mesh.</summary>
    public static void CheckVertexBudget(string shape, long vertices)
    {
        if (vertices > MeshData.MaxRenderVertices)
            throw new ArgumentException($"{shape} would need {vertices} vertices; one mesh holds at most {MeshData.MaxRenderVertices}. Use fewer segments.");
    }

    public MeshData ToMesh(string shape)
    {
        if (_positions.Count > _maxVertices)
            throw new ArgumentException($"{shape} needs {_positions.Count} vertices; one mesh holds at most {_maxVertices}.");
        return new MeshData([.. _positions], [.. _normals], [.. _uvs], [.. _colors], [.. _indices]);
    }
}
