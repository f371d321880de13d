using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// A rectangle of the interface space: centred on its object's world x/y, <see cref="size"/> in the object's
/// local units, so the object's lossy scale (a scale tween, a scaled parent) scales it. A plain one draws
/// nothing; it serves as a layout box (a scroll view's content, a page). Widgets derive from it.
/// </summary>
public class InterfaceRect : Component
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Draws above rectangles of lower order within the same canvas; ties keep the hierarchy order.</summary>
    public int sortingOrder;

    internal bool Registered;

    /// <summary>The object's local x/y: its position inside its parent.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Centre in interface units (the object's world x/y).</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Size in interface units: the effective size times the object's lossy scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            var e = EffectiveSize;
            return new Vector2(e.X * MathF.Abs(s.X), e.Y * MathF.Abs(s.Y));
        }
    }

    /// <summary>Turn of the rectangle in the interface plane, degrees, counter-clockwise on screen.</summary>
    public float WorldRotationDegrees
    {
        get
        {
            var r = Transform.Right;
            return MathF.Abs(r.X) < 1e-6f && MathF.Abs(r.Y) < 1e-6f ? 0f : MathF.Atan2(r.Y, r.X) * (180f / MathF.PI);
        }
    }

    protected virtual Vector2 EffectiveSize => size;

    /// <summary>Whether an interface-space point lies on the rectangle (edges included, rotation respected).</summary>
    public virtual bool ContainsPoint(Vector2 point)
    {
        var half = WorldSize * 0.5f;
        var d = point - WorldCenter;
        var angle = WorldRotationDegrees;
        if (angle != 0f)
        {
            var (sin, cos) = MathF.SinCos(-angle * (MathF.PI / 180f));
            d = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    /// <summary>Takes pointer presses (buttons, pads, sticks, scroll views, graphics marked as targets).</summary>
    internal virtual bool IsPointerTarget => false;

    /// <summary>A press held here turns into a drag of the scroll view above once the pointer travels.</summary>
    internal virtual bool PassesDragsToScrollView => false;

    internal virtual void AppendDrawItems(InterfaceDrawList list, in InterfaceLook look) { }

    internal virtual void PointerDown(in PointerEvent e) { }
    internal virtual void PointerMove(in PointerEvent e) { }
    internal virtual void PointerUp(in PointerEvent e, bool inside) { }
    internal virtual void PointerCancel() { }

    protected internal sealed override void OnEnabled() => Engine.Interface.Register(this);
    protected internal sealed override void OnDisabled() => Engine.Interface.Unregister(this);
}

/// <summary>How a widget's press state changes the look of the rectangles under it (a held button darkens and shrinks).</summary>
internal readonly record struct InterfaceLook(Color Tint, float Scale, Vector2 Pivot)
{
    public static readonly InterfaceLook Normal = new(Color.White, 1f, Vector2.Zero);

    public Vector2 Place(Vector2 p) => Scale == 1f ? p : Pivot + (p - Pivot) * Scale;
}
