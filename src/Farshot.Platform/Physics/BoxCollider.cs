/*
 * Stores a box's size, reports each change through ShapeChanged, and derives from it the scaled
 * physics shape, the unscaled local box and the smallest half extent.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Platform;

/// <summary>A box of full <see cref="size"/> around <see cref="Collider.center"/>, in its object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = sizeValue * frame.AbsScale;
        var full = new Jitter2.LinearMath.JVector(Positive(s.X), Positive(s.Y), Positive(s.Z));
        into.Add(Placed(new ColliderBoxShape(this, full), () => new BoxShape(full), center, frame));
    }

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        // Abs keeps min at or below max for negative sizes: -2 gives a half of 1.
        var half = Vector3.Abs(sizeValue) * 0.5f;
        min = center - half;
        max = center + half;
    }

    internal override float SmallestHalfExtent(Vector3 absScale)
    {
        // Size (4, 1, 2) at scale 1 yields 0.5; BodyLink.Refresh keeps the minimum over its
        // non-trigger colliders.
        var s = Vector3.Abs(sizeValue) * absScale;
        return MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.5f;
    }
}
