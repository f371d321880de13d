using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// A straight line between two points, drawn unlit as a strip that always faces the camera (the bullet's debug
/// ray). Points are world positions, or positions in the object's own space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineDrawer : Component
{
    private Vector3 a;
    private Vector3 b;

    public Color Color { get; set; } = Color.Red;

    /// <summary>Width of the strip in world units.</summary>
    public float Width { get; set; } = 0.02f;

    public bool UseWorldSpace { get; set; } = true;

    protected internal override void OnEnabled() => Engine.RenderWorld.Add(this);
    protected internal override void OnDisabled() => Engine.RenderWorld.Remove(this);

    /// <summary>Sets point 0 or point 1.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        switch (index)
        {
            case 0: a = position; break;
            case 1: b = position; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1.");
        }
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => a,
        1 => b,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A line has points 0 and 1."),
    };

    public void SetPositions(Vector3 from, Vector3 to)
    {
        a = from;
        b = to;
    }

    /// <summary>The two points in world space, wherever they were given.</summary>
    public (Vector3 From, Vector3 To) WorldPoints =>
        UseWorldSpace ? (a, b) : (Transform.TransformPoint(a), Transform.TransformPoint(b));
}
