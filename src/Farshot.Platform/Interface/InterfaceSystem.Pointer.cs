/*
 * Routes a frame's first touch to interface widgets. A touch that begins is hit-tested and the
 * widget found becomes the owner; later phases go to that owner, even outside its rectangle, until
 * release, cancellation or hiding ends the press. A long enough drag can hand ownership to a
 * scroll view above. Unregister also clears the shared owner field.
 */
using System.Numerics;

namespace Farshot.Platform;

/// <summary>Routing of the left-button touch to the widget it landed on, in the frame's input step.</summary>
public sealed partial class InterfaceSystem
{
    private InterfaceRect? owner;
    /// <summary>
    /// Changes only when a touch begins, so it outlasts the release that clears owner.
    /// </summary>
    private bool pressTaken;
    private Vector2 pressPosition;

    /// <summary>The widget holding the current press, if any.</summary>
    public InterfaceRect? PressOwner => owner;

    internal PointerRouting RoutePointer(InputSystem input)
    {
        if (input.touchCount > 0) Route(input.GetTouch(0));

        var padLive = false;
        for (var i = 0; i < registered.Count; i++)
            if (registered[i] is TouchPad pad && IsShown(pad))
            {
                padLive = true;
                break;
            }
        var axes = owner is TouchPad held ? held.axes : Vector2.Zero;
        return new PointerRouting(pressTaken, padLive, axes);
    }

    private void Route(Touch touch)
    {
        var point = Engine.Screen.TouchToInterface(touch.position);
        if (touch.phase == TouchPhase.Began)
        {
            pressPosition = touch.position;
            owner?.PointerCancel();
            owner = HitTest(point);
            pressTaken = owner is not null;
            owner?.PointerDown(new PointerEvent(touch.position, Vector2.Zero, pressPosition, point));
            return;
        }
        if (owner is null) return;
        var e = new PointerEvent(touch.position, touch.deltaPosition, pressPosition, point);
        if (!IsShown(owner) || touch.phase == TouchPhase.Canceled)
        {
            var lost = owner;
            owner = null;
            lost.PointerCancel();
            return;
        }
        if (touch.phase == TouchPhase.Ended)
        {
            // Cleared before the callback, so if that disables the widget, Unregister finds no
            // owner to cancel.
            var released = owner;
            owner = null;
            released.PointerUp(e, released.ContainsPoint(point));
            return;
        }
        if (owner.PassesDragsToScrollView && Vector2.Distance(touch.position, pressPosition) > ScrollView.DragThresholdPixels)
        {
            var view = ScrollViewAbove(owner);
            if (view is not null)
            {
                owner.PointerCancel();
                owner = view;
                // Replays the press at its starting point; the PointerMove below then begins the
                // drag at once, so a press at x 100 now at 110 counts all 10 pixels.
                view.PointerDown(e with { position = pressPosition, delta = Vector2.Zero });
            }
        }
        owner.PointerMove(e);
    }

    private static ScrollView? ScrollViewAbove(InterfaceRect r)
    {
        for (var t = r.Transform.Parent; t is not null; t = t.Parent)
        {
            var view = t.SceneObject.GetComponent<ScrollView>();
            // A hidden view, or one with both axes off, is passed over so an outer one can take
            // the drag.
            if (view is not null && (view.horizontal || view.vertical) && IsShown(view)) return view;
        }
        return null;
    }
}
