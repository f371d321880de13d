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

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        if (meshValue is null || meshValue.TriangleCount == 0) return;
        var source = meshValue.Positions;
        var placed = new Vector3[source.Length];
        var offset = center;
        for (var i = 0; i < source.Length; i++) placed[i] = frame.Place(source[i] + offset);
        TriangleMesh triangles;
        try
        {
            triangles = TriangleMesh.Create<Vector3>(placed, meshValue.Indices, true);
        }
        catch (TriangleMesh.DegenerateTriangleException)
        {
            return;
        }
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
