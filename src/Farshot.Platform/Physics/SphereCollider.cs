/*
 * Builds a sphere shape from a local radius and centre; the built shape and the smallest half
 * extent share one scaled radius, while the local box stays unscaled.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Farshot.Platform;

/// <summary>A sphere around <see cref="Collider.center"/>; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Radius 0.5 under scale (1, 3, 2) passes 0.5 × 3 = 1.5 to Positive.
    /// </summary>
    private float ScaledRadius(Vector3 absScale) => Positive(radiusValue * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var r = ScaledRadius(frame.AbsScale);
        into.Add(Placed(new ColliderSphereShape(this, r), () => new SphereShape(r), center, frame));
    }

    internal override void LocalBox(out Vector3 min, out Vector3 max)
    {
        // The absolute value keeps min at or below max when the radius is negative: -0.5 still
        // spans center ± 0.5.
        var r = new Vector3(MathF.Abs(radiusValue));
        min = center - r;
        max = center + r;
    }

    internal override float SmallestHalfExtent(Vector3 absScale) => ScaledRadius(absScale);
}
