/*
 * Checks how an on-screen touch region is placed, hit-tested, pressed, released and dragged.
 * Region sets an anchor and an area and then calls Initial, which works out the rectangle and its
 * centre, and At builds touches from overlay points. Touches measure y upwards and the region
 * measures it downwards, so the screen height goes into the calls along with the touches. A region
 * remembers its pressed flag, reference point and knob position between calls, so the drag tests
 * feed their touches frame by frame, in order.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Player;

public class TouchScreenValTests
{
    private const int W = 1280, H = 720;

    private static TouchScreenVal Region(TouchPosition anchor, PixelRect area)
    {
        // Position and ButtonArea must be set before Initial, which turns them into AreaTouch and
        // buttonPositionInitial.
        var r = new TouchScreenVal { Position = anchor, ButtonArea = area };
        r.Initial(W, H);
        return r;
    }

    /// <summary>A touch at an overlay point (y down), converted to touch coordinates (y up).</summary>
    private static Touch At(float x, float overlayY, TouchPhase phase) => new(0, new Vector2(x, H - overlayY), Vector2.Zero, phase);

    /// <summary>
    /// ButtonArea's x and y are an offset from the anchored place. With width 1280, size 100 and
    /// offset -10, the middle gives 640 - 50 - 10 = 580 and the right edge 1280 - 100 - 10 = 1170.
    /// At width 1281 the half is still 640, but the right edge moves to 1171.
    /// </summary>
    [Theory]
    [InlineData(TouchPosition.Top, 1280, 720, 580f, -10f)]
    [InlineData(TouchPosition.Middle, 1280, 720, 580f, 300f)]
    [InlineData(TouchPosition.Bottom, 1280, 720, 580f, 610f)]
    [InlineData(TouchPosition.TopLeft, 1280, 720, -10f, -10f)]
    [InlineData(TouchPosition.TopRight, 1280, 720, 1170f, -10f)]
    [InlineData(TouchPosition.MiddleLeft, 1280, 720, -10f, 300f)]
    [InlineData(TouchPosition.MiddleRight, 1280, 720, 1170f, 300f)]
    [InlineData(TouchPosition.BottomLeft, 1280, 720, -10f, 610f)]
    [InlineData(TouchPosition.BottomRight, 1280, 720, 1170f, 610f)]
    // Odd sizes: the halves are whole pixels, the full sizes are not halved.
    [InlineData(TouchPosition.Middle, 1281, 721, 580f, 300f)]
    [InlineData(TouchPosition.BottomRight, 1281, 721, 1171f, 611f)]
    public void Regions_are_placed_from_their_anchor(TouchPosition anchor, int width, int height, float x, float y)
    {
        var r = new TouchScreenVal { Position = anchor, ButtonArea = new PixelRect(-10f, -10f, 100f, 100f) };
        r.Initial(width, height);
        Assert.Equal(new PixelRect(x, y, 100f, 100f), r.AreaTouch);
        Assert.Equal(new Vector2(x + 50f, y + 50f), r.buttonPositionInitial);
    }

    [Fact]
    public void An_unknown_anchor_keeps_the_old_rectangle_but_recentres()
    {
        // Gives the region a valid rectangle first, so there is an old one to keep when the anchor
        // becomes unknown.
        var r = Region(TouchPosition.TopLeft, new PixelRect(10f, 20f, 100f, 50f));
        r.Position = (TouchPosition)42;
        r.ButtonArea = new PixelRect(0f, 0f, 10f, 10f);
        r.Initial(W, H);
        Assert.Equal(new PixelRect(10f, 20f, 100f, 50f), r.AreaTouch);
        // The centre belongs to the kept rectangle, 10 + 100 / 2 = 60 and 20 + 50 / 2 = 45, and
        // not to the new 10 by 10 area.
        Assert.Equal(new Vector2(60f, 45f), r.buttonPositionInitial);
    }

    [Theory]
    // Region BottomRight (-10, -10, 100, 100): x 1170..1270, overlay y 610..710 (touch y 10..110).
    [InlineData(1170f, 10f, true)]
    [InlineData(1270f, 110f, true)]
    [InlineData(1220f, 60f, true)]
    [InlineData(1169.9f, 60f, false)]
    [InlineData(1270.1f, 60f, false)]
    [InlineData(1220f, 9.9f, false)]
    [InlineData(1220f, 110.1f, false)]
    public void The_hit_test_includes_every_edge(float touchX, float touchY, bool inside)
    {
        var r = Region(TouchPosition.BottomRight, new PixelRect(-10f, -10f, 100f, 100f));
        var t = new Touch(0, new Vector2(touchX, touchY), Vector2.Zero, TouchPhase.Began);
        Assert.Equal(inside, r.Inside(t, H));
        // A region that was not pressed before reports a press exactly when the Began touch is
        // inside, so both calls share one expected value.
        Assert.Equal(inside, r.OnTouchPress([t], H));
    }

    /// <summary>
    /// A touch outside does not simply clear the flag: Began outside leaves an earlier press
    /// standing, while Moved or Canceled outside drops it.
    /// </summary>
    [Theory]
    // phase, inside, pressed before, press result, pressed after
    [InlineData(TouchPhase.Began, true, false, true, true)]
    [InlineData(TouchPhase.Stationary, true, false, true, true)]
    [InlineData(TouchPhase.Moved, true, true, false, false)]
    [InlineData(TouchPhase.Ended, true, true, false, false)]
    [InlineData(TouchPhase.Moved, false, true, false, false)]
    [InlineData(TouchPhase.Canceled, false, true, false, false)]
    [InlineData(TouchPhase.Began, false, true, false, true)]
    [InlineData(TouchPhase.Began, false, false, false, false)]
    public void Press_counts_fingers_down_or_resting_inside_and_any_other_phase_lifts_it(TouchPhase phase, bool inside, bool before, bool result, bool after)
    {
        // Centred, the area spans x 540..740 and y 260..460, so (640, 360) is inside and (20, 20)
        // is outside.
        var r = Region(TouchPosition.Middle, new PixelRect(0f, 0f, 200f, 200f));
        r.IsPressed = before;
        var t = inside ? At(640f, 360f, phase) : At(20f, 20f, phase);
        Assert.Equal(result, r.OnTouchPress([t], H));
        Assert.Equal(after, r.IsPressed);
        // A press does not drag the knob along: even a touch at (20, 20) leaves it at its home,
        // (640, 360).
        Assert.Equal(r.buttonPositionInitial, r.buttonPosition);
    }

    /// <summary>
    /// Columns as in the press test. Here a counted release sets IsPressed to true, so after this
    /// call the flag tells of a release and not of a finger held down. Ended outside leaves the
    /// flag as it was; Began inside and Stationary outside clear it.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Ended, true, false, true, true)]
    [InlineData(TouchPhase.Canceled, true, false, true, true)]
    [InlineData(TouchPhase.Began, true, true, false, false)]
    [InlineData(TouchPhase.Stationary, false, true, false, false)]
    [InlineData(TouchPhase.Ended, false, true, false, true)]
    public void Release_counts_fingers_lifted_inside(TouchPhase phase, bool inside, bool before, bool result, bool after)
    {
        var r = Region(TouchPosition.Middle, new PixelRect(0f, 0f, 200f, 200f));
        r.IsPressed = before;
        var t = inside ? At(640f, 360f, phase) : At(20f, 20f, phase);
        Assert.Equal(result, r.OnTouchRelease([t], H));
        Assert.Equal(after, r.IsPressed);
    }

    [Fact]
    public void With_no_touch_nothing_is_pressed_and_the_knob_goes_home()
    {
        var r = Region(TouchPosition.Middle, new PixelRect(0f, 0f, 200f, 200f));
        // Moves the knob off its home first, so that the reset below can be seen.
        r.buttonPosition = new Vector2(1f, 2f);
        Assert.False(r.OnTouchPress([], H));
        Assert.Equal(r.buttonPositionInitial, r.buttonPosition);
        Assert.Equal(Vector2.Zero, r.OnDragDirection(true, [], H));
    }

    /// <summary>
    /// Each move returns the finger's distance from a reference point, which then goes half of the
    /// way to the finger. Steps of 10 therefore give 10, 15, 17.5 and so on, following d = 10 + d /
    /// 2, which settles at 20.
    /// </summary>
    [Fact]
    public void A_fixed_drag_pad_settles_at_twice_the_steady_movement_and_halves_at_rest()
    {
        var r = Region(TouchPosition.Middle, new PixelRect(0f, 0f, W, H));
        // The first touch only sets the reference, so there is no movement to report yet.
        Assert.Equal(Vector2.Zero, r.OnDragDirection(true, [At(100f, 300f, TouchPhase.Began)], H));
        Vector2 d = default;
        var x = 100f;
        for (var i = 0; i < 30; i++)
        {
            x += 10f;
            d = r.OnDragDirection(true, [At(x, 300f, TouchPhase.Moved)], H);
        }
        Assert.Equal(20f, d.X, 3);
        Assert.Equal(0f, d.Y);

        // In the steady state the reference trails the finger by 10 after each call, so a resting
        // finger reads 10, then 5.
        var rest = r.OnDragDirection(true, [At(x, 300f, TouchPhase.Stationary)], H);
        var next = r.OnDragDirection(true, [At(x, 300f, TouchPhase.Stationary)], H);
        Assert.Equal(10f, rest.X, 3);
        Assert.Equal(5f, next.X, 3);
        Assert.True(r.IsPressed);
        Assert.Equal(new Vector2(x, 300f), r.buttonPosition);
    }

    [Fact]
    public void An_unfixed_drag_pad_measures_from_where_the_finger_went_down_with_y_down()
    {
        var r = Region(TouchPosition.Middle, new PixelRect(0f, 0f, W, H));
        r.OnDragDirection(false, [At(100f, 300f, TouchPhase.Began)], H);
        // This step in between shows that the reference stays put: a halving one would stand at
        // (105, 295) by now, and the last move would read (25, -15) instead of (30, -20).
        r.OnDragDirection(false, [At(110f, 290f, TouchPhase.Moved)], H);
        var d = r.OnDragDirection(false, [At(130f, 280f, TouchPhase.Moved)], H);
        Assert.Equal(new Vector2(30f, -20f), d);
    }

    [Fact]
    public void With_two_fingers_the_later_one_decides_and_both_move_the_reference()
    {
        var r = Region(TouchPosition.Middle, new PixelRect(0f, 0f, W, H));
        // At gives both touches the same id, 0, so their order in the array is what decides. The
        // second Began overwrites the reference set by the first.
        r.OnDragDirection(true, [At(100f, 300f, TouchPhase.Began), At(200f, 300f, TouchPhase.Began)], H);
        Assert.Equal(new Vector2(200f, 300f), r.controllerPositionTemp);
        var d = r.OnDragDirection(true, [At(110f, 300f, TouchPhase.Moved), At(220f, 300f, TouchPhase.Moved)], H);
        // First finger: 110 - 200 = -90, reference to 155; second: 220 - 155 = 65, reference to 187.5.
        Assert.Equal(65f, d.X, 4);
        Assert.Equal(187.5f, r.controllerPositionTemp.X, 4);
    }

    [Fact]
    public void A_finger_outside_the_region_is_ignored_by_the_pads()
    {
        var r = Region(TouchPosition.TopLeft, new PixelRect(0f, 0f, 100f, 100f));
        r.OnDragDirection(true, [At(50f, 50f, TouchPhase.Began)], H);
        // The finger is far outside the 100 by 100 corner, so the call returns zero and leaves the
        // press and the last position from the first touch alone.
        var d = r.OnDragDirection(true, [At(500f, 500f, TouchPhase.Moved)], H);
        Assert.Equal(Vector2.Zero, d);
        Assert.True(r.IsPressed);
        Assert.Equal(new Vector2(50f, 50f), r.controllerPositionNext);
    }

    [Fact]
    public void The_stick_gives_a_unit_direction_with_y_up_and_nothing_for_a_tiny_move()
    {
        var r = Region(TouchPosition.BottomLeft, new PixelRect(0f, 0f, 300f, 300f));
        r.OnTouchDirection(false, [At(100f, 600f, TouchPhase.Began)], H);
        // The finger moves by (30, -40) in overlay terms, a length of 50. Scaled to one and with y
        // turned upwards, that is (0.6, 0.8).
        var d = r.OnTouchDirection(false, [At(130f, 560f, TouchPhase.Moved)], H);
        Assert.Equal(0.6f, d.X, 4);
        Assert.Equal(0.8f, d.Y, 4);

        // Uses a fresh region so that nothing carries over from the first stick. The result must
        // be a plain zero vector, since normalising a vector without length would give NaN.
        var still = Region(TouchPosition.BottomLeft, new PixelRect(0f, 0f, 300f, 300f));
        still.OnTouchDirection(false, [At(100f, 600f, TouchPhase.Began)], H);
        Assert.Equal(Vector2.Zero, still.OnTouchDirection(false, [At(100.000001f, 600f, TouchPhase.Moved)], H));
    }
}
