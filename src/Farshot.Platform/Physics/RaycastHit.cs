using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// One place where a ray met a collider. The hit object is the collider's rigid body's object when the
/// collider belongs to a rigid body, else the collider's own object.
/// </summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, RigidBody? rigidbody)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
        this.rigidbody = rigidbody;
    }

    /// <summary>
    /// A record of a place without a collider (what a ray that met nothing reports as "here"): its
    /// <see cref="collider"/> is null, as in a default record.
    /// </summary>
    public static RaycastHit At(Vector3 point, Vector3 normal = default, float distance = 0f) => new(point, normal, distance, null!, null);

    /// <summary>Where the ray met the surface (the ray's origin when it starts inside a solid).</summary>
    public Vector3 point { get; }

    /// <summary>Unit surface normal on the side the ray came from; for a ray starting inside a solid, the reversed ray direction.</summary>
    public Vector3 normal { get; }

    /// <summary>From the ray's origin to <see cref="point"/>; 0 for a ray starting inside a solid.</summary>
    public float distance { get; }

    public Collider collider { get; }

    /// <summary>The rigid body the collider belonged to when it was hit, if any.</summary>
    public RigidBody? rigidbody { get; }

    /// <summary>The hit object: the rigid body's object, else the collider's.</summary>
    public SceneObject sceneObject => rigidbody?.SceneObject ?? collider.SceneObject;

    public Transform transform => sceneObject.Transform;

    public override string ToString() => $"{collider} at {point} (distance {distance})";
}
