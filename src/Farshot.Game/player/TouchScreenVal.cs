using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A rectangular touch region drawn on the overlay: a button, a virtual stick or a drag pad, depending on
/// which of its operations the owner polls. Its rectangles are overlay pixels (origin top-left, y down);
/// touches arrive with the origin at the bottom-left and are flipped on the way in.
/// </summary>
public sealed class TouchScreenVal
{
    public TouchPosition Position = TouchPosition.Middle;

    /// <summary>Offset from the anchor and size of the region.</summary>
    public PixelRect ButtonArea;

    /// <summary>The region's screen rectangle, placed by <see cref="Initial()"/>.</summary>
    public PixelRect AreaTouch;

    public Vector2 controllerPositionTemp;
    public Vector2 controllerPositionNext;
    public Texture? ImgBG;
    public Texture? ImgButton;
    public Texture? imgbob;
    public bool IsPressed;
    public Vector2 buttonPosition;
    public Vector2 buttonPositionInitial;

    public TouchScreenVal(PixelRect area, TouchPosition position)
    {
        ButtonArea = area;
        Position = position;
        Initial();
    }

    public TouchScreenVal()
    {
        Position = TouchPosition.Middle;
        Initial();
    }

    /// <summary>Places the region for the current screen (left as it is when no engine runs on this thread).</summary>
    public void Initial()
    {
        if (Engine.CurrentOrNull is { } engine) Initial(engine.Screen.Width, engine.Screen.Height);
    }

    /// <summary>Places the region on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Initial(int width, int height)
    {
        var ba = ButtonArea;
        var halfW = width / 2;
        var halfH = height / 2;
        (float X, float Y)? corner = Position switch
        {
            TouchPosition.Top => (ba.X + (halfW - ba.Width * 0.5f), ba.Y),
            TouchPosition.Middle => (ba.X + (halfW - ba.Width * 0.5f), ba.Y + (halfH - ba.Height * 0.5f)),
            TouchPosition.Bottom => (ba.X + (halfW - ba.Width * 0.5f), ba.Y + (height - ba.Height)),
            TouchPosition.TopLeft => (ba.X, ba.Y),
            TouchPosition.TopRight => (ba.X + (width - ba.Width), ba.Y),
            TouchPosition.MiddleLeft => (ba.X, ba.Y + (halfH - ba.Height * 0.5f)),
            TouchPosition.MiddleRight => (ba.X + (width - ba.Width), ba.Y + (halfH - ba.Height * 0.5f)),
            TouchPosition.BottomLeft => (ba.X, ba.Y + (height - ba.Height)),
            TouchPosition.BottomRight => (ba.X + (width - ba.Width), ba.Y + (height - ba.Height)),
            _ => null,
        };
        if (corner is { } c) AreaTouch = new PixelRect(c.X, c.Y, ba.Width, ba.Height);
        buttonPositionInitial = new Vector2(AreaTouch.X + AreaTouch.Width * 0.5f, AreaTouch.Y + AreaTouch.Height * 0.5f);
    }

    /// <summary>True when a finger begins or rests inside the region this frame.</summary>
    public bool OnTouchPress() => OnTouchPress(CurrentTouches(), ScreenHeight);

    /// <summary>True when a finger ends or is cancelled inside the region this frame.</summary>
    public bool OnTouchRelease() => OnTouchRelease(CurrentTouches(), ScreenHeight);

    /// <summary>Unit direction from where the finger went down to where it is now (a virtual stick), y up.</summary>
    public Vector2 OnTouchDirection(bool fixdrag) => OnTouchDirection(fixdrag, CurrentTouches(), ScreenHeight);

    /// <summary>Finger movement in pixels since the reference point (a drag pad), y down.</summary>
    public Vector2 OnDragDirection(bool fixdrag) => OnDragDirection(fixdrag, CurrentTouches(), ScreenHeight);

    internal bool OnTouchPress(IReadOnlyList<Touch> touches, int screenHeight) =>
        PollPhases(touches, screenHeight, TouchPhase.Began, TouchPhase.Stationary);

    internal bool OnTouchRelease(IReadOnlyList<Touch> touches, int screenHeight) =>
        PollPhases(touches, screenHeight, TouchPhase.Ended, TouchPhase.Canceled);

    private bool PollPhases(IReadOnlyList<Touch> touches, int screenHeight, TouchPhase a, TouchPhase b)
    {
        buttonPosition = buttonPositionInitial;
        var result = false;
        foreach (var t in touches)
        {
            if (t.phase == a || t.phase == b)
            {
                if (!Inside(t, screenHeight)) continue;
                result = true;
                IsPressed = true;
            }
            else
            {
                // Any finger in another phase lifts the button, wherever that finger is.
                IsPressed = false;
            }
        }
        return result;
    }

    internal Vector2 OnTouchDirection(bool fixdrag, IReadOnlyList<Touch> touches, int screenHeight)
    {
        buttonPosition = buttonPositionInitial;
        var result = Vector2.Zero;
        foreach (var t in touches)
        {
            if (!Inside(t, screenHeight)) continue;
            var delta = Follow(t, screenHeight, fixdrag);
            result.X += delta.X;
            result.Y -= delta.Y;
        }
        return result.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(result);
    }

    internal Vector2 OnDragDirection(bool fixdrag, IReadOnlyList<Touch> touches, int screenHeight)
    {
        buttonPosition = buttonPositionInitial;
        var result = Vector2.Zero;
        foreach (var t in touches)
        {
            if (!Inside(t, screenHeight)) continue;
            var delta = Follow(t, screenHeight, fixdrag);
            if (t.phase != TouchPhase.Began) result = delta;
        }
        return result;
    }

    /// <summary>Tracks one finger inside the region; returns its movement from the reference point (zero as it goes down).</summary>
    private Vector2 Follow(Touch t, int screenHeight, bool fixdrag)
    {
        var finger = FingerPosition(t, screenHeight);
        var delta = Vector2.Zero;
        controllerPositionNext = finger;
        if (t.phase == TouchPhase.Began)
        {
            controllerPositionTemp = controllerPositionNext;
        }
        else
        {
            delta = controllerPositionNext - controllerPositionTemp;
            if (fixdrag) controllerPositionTemp = Vector2.Lerp(controllerPositionTemp, controllerPositionNext, 0.5f);
        }
        buttonPosition = controllerPositionNext;
        IsPressed = true;
        return delta;
    }

    /// <summary>Refreshes the region for the current screen and draws its stick pictures on the overlay.</summary>
    public void Draw()
    {
        var engine = Engine.Current;
        foreach (var t in CurrentTouches())
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) IsPressed = false;
        Initial();

        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        var overlay = engine.Overlay;
        if (ImgBG is not null)
            overlay.DrawTexture(new PixelRect(w / 30, h / 1.5f, h / 3, h / 3), ImgBG);
        if (ImgButton is not null && imgbob is not null)
        {
            if (IsPressed)
            {
                var side = AreaTouch.Width * 0.75f;
                overlay.DrawTexture(new PixelRect(buttonPosition.X - side / 2f, buttonPosition.Y - side / 2f, side, side), imgbob);
            }
            else
            {
                overlay.DrawTexture(new PixelRect(w / 14, h / 1.37f, h / 5, h / 5), imgbob);
            }
        }
    }

    /// <summary>Inclusive on every edge: a finger on the border counts as inside.</summary>
    internal bool Inside(Touch t, int screenHeight)
    {
        var p = FingerPosition(t, screenHeight);
        return AreaTouch.X <= p.X && p.X <= AreaTouch.X + AreaTouch.Width
            && AreaTouch.Y <= p.Y && p.Y <= AreaTouch.Y + AreaTouch.Height;
    }

    private static Vector2 FingerPosition(Touch t, int screenHeight) => new(t.position.X, screenHeight - t.position.Y);

    private static int ScreenHeight => Engine.Current.Screen.Height;

    private static IReadOnlyList<Touch> CurrentTouches()
    {
        var input = Engine.Current.Input;
        var n = input.touchCount;
        if (n == 0) return [];
        var list = new Touch[n];
        for (var i = 0; i < n; i++) list[i] = input.GetTouch(i);
        return list;
    }
}
