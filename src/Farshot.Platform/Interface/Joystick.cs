using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// An on-screen stick. Press inside its rectangle and drag: <see cref="position"/> is the knob's offset from
/// the centre divided by <see cref="radius"/>, at most 1 long; (0, 0) at rest and as soon as the finger lifts.
/// </summary>
public sealed class Joystick : InterfaceRect
{
    /// <summary>Knob travel in local units; 0 means half the smaller side of the rectangle.</summary>
    public float radius;

    public Color backgroundColor = new(1f, 1f, 1f, 0.25f);
    public Texture? backgroundTexture;
    public Color knobColor = new(1f, 1f, 1f, 0.8f);
    public Texture? knobTexture;

    /// <summary>Knob size as a share of the rectangle's size.</summary>
    public float knobScale = 0.4f;

    public Vector2 position { get; private set; }

    public bool isHeld { get; private set; }

    internal override bool IsPointerTarget => true;

    private float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            var local = radius > 0f ? radius : MathF.Min(size.X, size.Y) * 0.5f;
            return local * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    private void Follow(Vector2 point)
    {
        var r = WorldRadius;
        if (r <= 0f)
        {
            position = Vector2.Zero;
            return;
        }
        var v = (point - WorldCenter) / r;
        var len = v.Length();
        position = len > 1f ? v / len : v;
    }

    internal override void PointerDown(in PointerEvent e)
    {
        isHeld = true;
        Follow(e.interfacePosition);
    }

    internal override void PointerMove(in PointerEvent e) => Follow(e.interfacePosition);

    internal override void PointerUp(in PointerEvent e, bool inside) => PointerCancel();

    internal override void PointerCancel()
    {
        isHeld = false;
        position = Vector2.Zero;
    }

    internal override void AppendDrawItems(InterfaceDrawList list, in InterfaceLook look)
    {
        var centre = WorldCenter;
        var worldSize = WorldSize;
        list.AddQuad(centre, worldSize, 0f, backgroundColor * look.Tint, backgroundTexture, 1f);
        list.AddQuad(centre + position * WorldRadius, worldSize * knobScale, 0f, knobColor * look.Tint, knobTexture, 1f);
    }
}
