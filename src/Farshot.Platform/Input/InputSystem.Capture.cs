using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// Pointer capture, for mouse-look: a click on a live touch pad (the open game view) hides the cursor and
/// holds it in the window; while captured the mouse's movement is the look input, the left button fires and
/// no touch is made from it. Escape, losing the window's focus, the touch pad leaving the screen (a panel
/// over the view) or <see cref="ReleasePointer"/> give the pointer back.
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>A press that travels further than this many pixels before it is let go is a drag, not a capturing click.</summary>
    public const float CaptureClickSlop = 6f;

    private bool captured;
    private bool skipDelta;
    private bool pressOnCapturingPad;
    private Vector2 pressStart;
    private bool pressMoved;
    private bool padWasLive;
    private bool recaptureAsked;

    /// <summary>The pointer is captured: hidden, held in the window, its movement is look input.</summary>
    public bool pointerCaptured => captured;

    /// <summary>Raised after the pointer is captured (true) or released (false).</summary>
    public event Action<bool>? PointerCaptureChanged;

    /// <summary>Hides the cursor, holds it in the window and turns mouse movement into look input.</summary>
    public void CapturePointer()
    {
        if (captured) return;
        captured = true;
        cursorVisible = false;
        cursorLocked = true;
        PointerCaptureChanged?.Invoke(true);
    }

    /// <summary>
    /// Gives the pointer back: the cursor shows and moves freely, the left button is a touch again. Call it
    /// whenever something takes the view away from the player (a panel, a camera that takes over). A left
    /// button still held stays ignored until it is let go, so it neither keeps firing nor lands on a widget.
    /// </summary>
    public void ReleasePointer()
    {
        if (!captured) return;
        captured = false;
        cursorVisible = true;
        cursorLocked = false;
        if (buttons[(int)MouseButton.Left]) suppressLeft = true;
        PointerCaptureChanged?.Invoke(false);
    }

    /// <summary>
    /// Asks for the pointer back after something that took the view away (a camera that took over) gives it back
    /// to a player who had it captured. It is captured at the first input step with the left button up, and only
    /// if an open view is there to look with and the window has the focus; Escape or a lost focus in between
    /// drop the request.
    /// </summary>
    public void RecapturePointer() => recaptureAsked = true;

    /// <summary>Releases for the reasons the input itself sees: Escape and a lost focus.</summary>
    private void ReleaseOnKeysAndFocus()
    {
        if (recaptureAsked && (!frame.HasFocus || GetKeyDown(Key.Escape))) recaptureAsked = false;
        if (!captured) return;
        if (!frame.HasFocus || GetKeyDown(Key.Escape)) ReleasePointer();
    }

    /// <summary>After routing: a click that stayed put on a capturing touch pad captures; the pad leaving the screen releases.</summary>
    private void UpdateCapture(in PointerRouting routing)
    {
        var padLeft = padWasLive && !routing.PadLive;
        padWasLive = routing.PadLive;
        if (captured)
        {
            recaptureAsked = false;
            if (padLeft) ReleasePointer();
            return;
        }
        // A press still held waits: captured mid-press, it would fire on nothing or leave a touch unfinished.
        if (recaptureAsked && !buttons[(int)MouseButton.Left])
        {
            recaptureAsked = false;
            if (routing.PadLive) CapturePointer();
            return;
        }
        if (touchCount == 0) return;
        var t = touch;
        if (t.phase == TouchPhase.Began)
        {
            pressStart = t.position;
            pressMoved = false;
            pressOnCapturingPad = Engine.GetSystem<InterfaceSystem>()?.PressOwner is TouchPad { clickCapturesPointer: true };
            return;
        }
        if (Vector2.Distance(t.position, pressStart) > CaptureClickSlop) pressMoved = true;
        if (t.phase == TouchPhase.Ended && pressOnCapturingPad && !pressMoved && frame.HasFocus) CapturePointer();
        if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) pressOnCapturingPad = false;
    }
}
