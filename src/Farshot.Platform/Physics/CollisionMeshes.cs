using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Farshot.Platform.Assets;
using Jitter2.Collision.Shapes;

namespace Farshot.Platform;

/// <summary>
/// The physics triangles of each mesh, built once and shared by every mesh collider (and every scene load)
/// that places the same mesh the same way. Building them (vertex welding, neighbour search) costs tens of
/// milliseconds for a terrain; the large static meshes of a world are the same on every load.
/// </summary>
/// <remarks>
/// An entry remembers the positions and indices it was built from and is rebuilt when they differ, so a mesh
/// whose arrays were written in place is never served stale. Entries go with their mesh (a weak table).
/// Safe to call from any thread: a worker may prepare what the main thread later uses.
/// </remarks>
internal static class CollisionMeshes
{
    private sealed class Entry(Vector3[] positions, int[] indices, Vector3 center, ShapeFrame frame, TriangleMesh? triangles)
    {
        public readonly Vector3[] Positions = positions;
        public readonly int[] Indices = indices;
        public readonly Vector3 Center = center;
        public readonly ShapeFrame Frame = frame;

        /// <summary>Null when every triangle was degenerate (the mesh makes no shapes).</summary>
        public readonly TriangleMesh? Triangles = triangles;

        public bool Matches(MeshData mesh, Vector3 center, in ShapeFrame frame) =>
            Center == center && Frame == frame &&
            MemoryMarshal.AsBytes(Positions.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(mesh.Positions.AsSpan())) &&
            Indices.AsSpan().SequenceEqual(mesh.Indices);
    }

    private static readonly ConditionalWeakTable<MeshData, Entry> Table = new();
    private static readonly Lock Gate = new();

    /// <summary>
    /// The mesh's triangles with its vertices shifted by <paramref name="center"/> and placed by
    /// <paramref name="frame"/>, or null when the mesh has no usable triangle.
    /// </summary>
    public static TriangleMesh? Get(MeshData mesh, Vector3 center, in ShapeFrame frame)
    {
        lock (Gate)
            if (Table.TryGetValue(mesh, out var cached) && cached.Matches(mesh, center, frame)) return cached.Triangles;
        // Built outside the lock so a worker preparing one mesh never holds up the main thread using another.
        var entry = Build(mesh, center, frame);
        lock (Gate) Table.AddOrUpdate(mesh, entry);
        return entry.Triangles;
    }

    private static Entry Build(MeshData mesh, Vector3 center, ShapeFrame frame)
    {
        var positions = mesh.Positions.ToArray();
        var indices = mesh.Indices.ToArray();
        var placed = new Vector3[positions.Length];
        for (var i = 0; i < positions.Length; i++) placed[i] = frame.Place(positions[i] + center);
        TriangleMesh? triangles;
        try
        {
            triangles = TriangleMesh.Create<Vector3>(placed, indices, true);
        }
        catch (TriangleMesh.DegenerateTriangleException)
        {
            triangles = null;
        }
        return new Entry(positions, indices, center, frame, triangles);
    }
}
