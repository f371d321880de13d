using System.Numerics;

namespace Farshot.Platform;

public enum ScrollMovement
{
    /// <summary>The content stops at its edges: it never uncovers the viewport more than it must.</summary>
    Clamped,

    /// <summary>The content goes wherever it is dragged or thrown.</summary>
    Unrestricted,
}

/// <summary>
/// A viewport (this rectangle) over a larger <see cref="content"/> rectangle that the pointer drags. Once a
/// press has travelled <see cref="DragThresholdPixels"/> it becomes a drag (also when it started on a button
/// inside the content, which then does not click); on release the content glides on with the drag's
/// <see cref="velocity"/>, which decays by <see cref="decelerationRate"/> each second until it stops.
/// Positions are the content's <see cref="InterfaceRect.anchoredPosition"/>, in its parent's units; the content
/// should be a direct child of the scroll view's object.
/// </summary>
public sealed class ScrollView : InterfaceRect
{
    public const float DragThresholdPixels = 8f;

    /// <summary>Below this speed (window pixels per second) a glide stops.</summary>
    public const float StopSpeedPixels = 1f;

    public InterfaceRect? content;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Clamped;
    public bool inertia = true;

    /// <summary>Share of the glide's speed left after one second (0..1).</summary>
    public float decelerationRate = 0.135f;

    /// <summary>The content's speed in its parent's units per second (real time).</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    /// <summary>Drag events, in order: begin once the press travels, drag on each frame the pointer moves, end on release.</summary>
    public Action<PointerEvent>? onBeginDrag;
    public Action<PointerEvent>? onDrag;
    public Action<PointerEvent>? onEndDrag;

    private bool pressed;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private PointerEvent lastEvent;

    internal override bool IsPointerTarget => true;

    /// <summary>Scroll position per axis: 0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var (centre, max) = Bounds();
            var offset = content.anchoredPosition - centre;
            return new Vector2(Normalized(offset.X, max.X), Normalized(offset.Y, max.Y));
        }
        set
        {
            if (content is null) return;
            var (centre, max) = Bounds();
            var p = content.anchoredPosition;
            if (max.X > 0f) p.X = centre.X + max.X - value.X * 2f * max.X;
            if (max.Y > 0f) p.Y = centre.Y + max.Y - value.Y * 2f * max.Y;
            content.anchoredPosition = p;
        }
    }

    private static float Normalized(float offset, float max) => max > 0f ? Math.Clamp((max - offset) / (2f * max), 0f, 1f) : 0f;

    /// <summary>Centre of the viewport and how far the content may move from it, in the content's parent's units.</summary>
    private (Vector2 Centre, Vector2 Max) Bounds()
    {
        var parent = content!.Transform.Parent;
        Vector2 viewport, centre;
        if (parent is null || parent == Transform)
        {
            viewport = size;
            centre = Vector2.Zero;
        }
        else
        {
            var s = parent.LossyScale;
            var world = WorldSize;
            viewport = new Vector2(SafeDivide(world.X, s.X), SafeDivide(world.Y, s.Y));
            var c = parent.InverseTransformPoint(Transform.Position);
            centre = new Vector2(c.X, c.Y);
        }
        var scale = content.Transform.LocalScale;
        var contentSize = new Vector2(content.size.X * MathF.Abs(scale.X), content.size.Y * MathF.Abs(scale.Y));
        return (centre, Vector2.Max(Vector2.Zero, (contentSize - viewport) * 0.5f));
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-9f ? 0f : a / MathF.Abs(b);

    private Vector2 Limit(Vector2 p)
    {
        if (movementType != ScrollMovement.Clamped) return p;
        var (centre, max) = Bounds();
        return centre + Vector2.Clamp(p - centre, -max, max);
    }

    private Vector2 Mask(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);

    /// <summary>A pointer movement in window pixels as a movement of the content.</summary>
    private Vector2 PixelsToContent(Vector2 pixels)
    {
        var world = pixels / Engine.Screen.PixelsPerUnit;
        var s = content!.Transform.Parent?.LossyScale ?? Vector3.One;
        return Mask(new Vector2(SafeDivide(world.X, s.X), SafeDivide(world.Y, s.Y)));
    }

    private float ContentSpeedInPixels(Vector2 v)
    {
        var s = content!.Transform.Parent?.LossyScale ?? Vector3.One;
        return new Vector2(v.X * MathF.Abs(s.X), v.Y * MathF.Abs(s.Y)).Length() * Engine.Screen.PixelsPerUnit;
    }

    internal override void PointerDown(in PointerEvent e)
    {
        pressed = true;
        isDragging = false;
        velocity = Vector2.Zero;
        lastEvent = e;
    }

    internal override void PointerMove(in PointerEvent e)
    {
        lastEvent = e;
        if (!pressed || content is null) return;
        var began = false;
        if (!isDragging)
        {
            if (Vector2.Distance(e.position, e.pressPosition) <= DragThresholdPixels) return;
            isDragging = true;
            began = true;
            pointerStart = e.pressPosition;
            contentStart = content.anchoredPosition;
            Raise(onBeginDrag, e);
            if (content is null || !isDragging) return;
        }

        var before = content.anchoredPosition;
        if (began || e.delta != Vector2.Zero)
        {
            content.anchoredPosition = Limit(contentStart + PixelsToContent(e.position - pointerStart));
            Raise(onDrag, e);
        }
        // Track the drag's speed, smoothed over a few frames so the glide starts with the throw's speed.
        var dt = Engine.Time.RealDeltaTime;
        if (dt > 0f && content is not null)
        {
            var frameVelocity = (content.anchoredPosition - before) / dt;
            velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1f, dt * 10f));
        }
    }

    internal override void PointerUp(in PointerEvent e, bool inside) => EndPress(e);

    internal override void PointerCancel() => EndPress(lastEvent);

    private void EndPress(in PointerEvent e)
    {
        pressed = false;
        if (!isDragging) return;
        isDragging = false;
        if (!inertia) velocity = Vector2.Zero;
        Raise(onEndDrag, e);
    }

    private void Raise(Action<PointerEvent>? handler, PointerEvent e)
    {
        if (handler is not null) Engine.Guard(this, _ => handler(e));
    }

    /// <summary>The free glide after a throw; runs each frame after the late steps, on real time.</summary>
    internal void StepGlide(float dt)
    {
        if (content is null || isDragging || dt <= 0f) return;
        if (!inertia)
        {
            velocity = Vector2.Zero;
            return;
        }
        var v = Mask(velocity);
        if (v == Vector2.Zero)
        {
            velocity = Vector2.Zero;
            return;
        }
        v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 0.9999f), dt);
        if (ContentSpeedInPixels(v) < StopSpeedPixels)
        {
            velocity = Vector2.Zero;
            return;
        }
        var wanted = content.anchoredPosition + v * dt;
        var placed = Limit(wanted);
        if (placed.X != wanted.X) v.X = 0f;
        if (placed.Y != wanted.Y) v.Y = 0f;
        content.anchoredPosition = placed;
        velocity = v;
    }
}
