using Farshot.Platform.Assets;

namespace Farshot.Platform;

/// <summary>
/// A drawable mesh: the plain <see cref="MeshData"/> plus an identity and a version, so a renderer can upload
/// it once and again only after it changed. The GPU copy lives in the renderer, never here, which keeps
/// meshes usable on the headless host.
/// </summary>
public sealed class Mesh
{
    private static int nextId;
    private MeshData data;
    private MeshBounds bounds;

    public Mesh(MeshData data, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        bounds = data.Bounds;
    }

    public string Name { get; }
    public int Id { get; }

    /// <summary>Bumped by <see cref="Replace"/> and <see cref="MarkChanged"/>; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    public MeshData Data => data;

    /// <summary>Box around the positions in the mesh's own space, as of the last change.</summary>
    public MeshBounds Bounds => bounds;

    public int VertexCount => data.VertexCount;
    public int TriangleCount => data.TriangleCount;

    public void Replace(MeshData newData)
    {
        ArgumentNullException.ThrowIfNull(newData);
        data = newData;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays of <see cref="Data"/> in place.</summary>
    public void MarkChanged()
    {
        bounds = data.Bounds;
        Version++;
    }

    public override string ToString() => Name;
}
