using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Platform;

/// <summary>
/// A capsule standing along its object's local y axis: <see cref="height"/> is the full height, caps
/// included (never less than twice the radius); the radius scales with the larger of the x and z scales.
/// </summary>
public class CapsuleCollider : Collider
{
    private float radiusValue = 0.5f;
    private float heightValue = 2f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Scaled radius and the length of the straight part between the caps.</summary>
    internal void Scaled(Vector3 absScale, out float r, out float straight)
    {
        r = Positive(radiusValue * MathF.Max(absScale.X, absScale.Z));
        var h = MathF.Abs(heightValue) * absScale.Y;
        straight = MathF.Max(0f, h - 2f * r);
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        Scaled(frame.AbsScale, out var r, out var straight);
        if (straight <= 1e-5f)
            into.Add(Placed(new ColliderSphereShape(this, r), () => new SphereShape(r), center, frame));
        else
            into.Add(Placed(new ColliderCapsuleShape(this, r, straight), () => new CapsuleShape(r, straight), center, frame));
    }

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        var r = MathF.Abs(radiusValue);
        var halfHeight = MathF.Max(MathF.Abs(heightValue) * 0.5f, r);
        var half = new Vector3(r, halfHeight, r);
        min = center - half;
        max = center + half;
    }

    internal override float SmallestHalfExtent(Vector3 absScale)
    {
        Scaled(absScale, out var r, out _);
        return r;
    }
}
