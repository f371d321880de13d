using System.Numerics;
using Farshot.Platform.Assets;
using Jitter2.Collision.Shapes;

namespace Farshot.Platform;

/// <summary>
/// A triangle mesh for terrain and large props. It is always static: it makes a body of its own at its
/// object's pose (moving the object moves it) and never joins a rigid body. Rays hit its triangles from
/// either side.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? meshValue;

    public MeshData? mesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            ShapeChanged();
        }
    }

    internal override OwnBody OwnBody => OwnBody.Static;

    /// <summary>
    /// Builds the physics triangles of a mesh ahead, on any thread, so a collider that later takes the mesh
    /// (on its own unscaled, unmoved body, the way terrain is placed) goes live without building them. The
    /// first call also starts running the physics library's paths for adding and removing static triangles on a
    /// scratch world in the background, so they are compiled and optimised before a load needs them.
    /// </summary>
    public static void Prepare(MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.TriangleCount == 0) return;
        var triangles = CollisionMeshes.Get(mesh, Vector3.Zero, ShapeFrame.Identity);
        if (triangles is not null) PhysicsWarmUp.Start(triangles);
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (meshValue is null || meshValue.TriangleCount == 0) return;
        var triangles = CollisionMeshes.Get(meshValue, center, frame);
        if (triangles is null) return;
        into.EnsureCapacity(into.Count + triangles.Indices.Length);
        for (var i = 0; i < triangles.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, triangles, i));
    }

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        var b = meshValue?.Bounds ?? default;
        min = b.Min + center;
        max = b.Max + center;
    }

    internal override float SmallestHalfExtent(Vector3 absScale) => float.PositiveInfinity;
}
