using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// An invisible screen area that turns finger drags into look input: while it is on screen, the input axes
/// "Mouse X" and "Mouse Y" report its drag of the frame (pixels moved, y up, times <see cref="sensitivity"/>)
/// instead of the mouse's movement, and 0 while nobody drags it.
/// </summary>
public sealed class TouchPad : InterfaceRect
{
    /// <summary>Axis units per pixel of drag.</summary>
    public float sensitivity = 0.05f;

    /// <summary>A click on the pad that does not drag captures the pointer for mouse-look (<see cref="InputSystem.CapturePointer"/>).</summary>
    public bool clickCapturesPointer = true;

    /// <summary>Covers the whole window, whatever its rectangle says (the design area may not reach the window's sides).</summary>
    public bool fillsWindow;

    /// <summary>This frame's axes: the drag in pixels times <see cref="sensitivity"/>.</summary>
    public Vector2 axes { get; private set; }

    public bool isDragging { get; private set; }

    internal override bool IsPointerTarget => true;

    public override bool ContainsPoint(Vector2 point) => fillsWindow || base.ContainsPoint(point);

    internal override void PointerDown(in PointerEvent e)
    {
        isDragging = true;
        axes = Vector2.Zero;
    }

    internal override void PointerMove(in PointerEvent e) => axes = e.delta * sensitivity;

    internal override void PointerUp(in PointerEvent e, bool inside) => PointerCancel();

    internal override void PointerCancel()
    {
        isDragging = false;
        axes = Vector2.Zero;
    }
}
