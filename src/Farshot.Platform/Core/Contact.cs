using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// What a component learns when its object starts touching another. Built fresh for each call and
/// not kept by the engine: the physics world's own records never leave the physics layer.
/// </summary>
public sealed class Contact
{
    public Contact(SceneObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Component? thisCollider, Component? otherCollider)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>The object on the other side: the other collider's body's object, else the collider's own object.</summary>
    public SceneObject Other { get; }
    public Vector3 Point { get; }
    /// <summary>Contact normal pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
    public Component? ThisCollider { get; }
    public Component? OtherCollider { get; }
}
