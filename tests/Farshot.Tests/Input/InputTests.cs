/*
 * Checks how raw device events become the keys, touches, axes and named buttons that game code
 * reads. A test queues events on the scripted device and steps the host; the input system takes
 * them in at the poll of that frame, so nothing changes between a device call and the next step.
 * Down, up, movement and wheel values last a single frame, which is why many tests step once more
 * and look again. Frames are 0.02 seconds long, and the smoothed axis values are worked out from
 * that.
 */
using System.Numerics;
using Farshot.Platform;

namespace Farshot.Tests.Input;

public class InputTests
{
    private static (HeadlessHost Host, InputSystem Input, ScriptedInputDevice Device) Make()
    {
        var host = new HeadlessHost(frameDelta: 0.02f);
        var input = host.Engine.Input;
        return (host, input, input.Script);
    }

    [Fact]
    public void Keys_report_held_down_and_up_and_a_tap_inside_one_frame_still_gives_one_down_and_one_up()
    {
        var (host, input, device) = Make();
        // Down is true only in the first frame of a hold, while GetKey stays true until the
        // release.
        device.Press(Key.R);
        host.Step();
        Assert.True(input.GetKey(Key.R) && input.GetKeyDown(Key.R) && !input.GetKeyUp(Key.R));
        host.Step();
        Assert.True(input.GetKey(Key.R) && !input.GetKeyDown(Key.R));
        device.Release(Key.R);
        host.Step();
        Assert.True(!input.GetKey(Key.R) && input.GetKeyUp(Key.R));

        // Press and release both fall before one poll, yet they are spread over two frames: down
        // in the first, up in the second. Code that looks once a frame therefore can't miss a
        // short tap. The back key follows Escape.
        device.Tap(Key.Escape);
        host.Step();
        Assert.True(input.backKey && input.backKeyDown && input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.True(!input.backKey && input.GetKeyUp(Key.Escape));
        host.Step();
        Assert.False(input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void The_left_button_is_one_touch_through_its_phases_with_positions_from_the_bottom_left()
    {
        var (host, input, device) = Make();
        device.SetWindowSize(800, 600);
        // The way of (30, 40) is split into two moves of (15, 20). The rest poll adds a frame
        // without movement, which yields the Stationary phase before the end.
        device.Drag(new Vector2(100, 50), new Vector2(130, 90), moves: 2, restPolls: 1);
        var seen = new List<(TouchPhase, Vector2, Vector2)>();
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            if (input.touchCount == 1)
            {
                var t = input.GetTouch(0);
                seen.Add((t.phase, t.position, t.deltaPosition));
                Assert.Equal(0, t.fingerId);
            }
        }
        Assert.Equal(
        [
            (TouchPhase.Began, new Vector2(100, 50), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(115, 70), new Vector2(15, 20)),
            (TouchPhase.Moved, new Vector2(130, 90), new Vector2(15, 20)),
            (TouchPhase.Stationary, new Vector2(130, 90), Vector2.Zero),
            (TouchPhase.Ended, new Vector2(130, 90), Vector2.Zero),
        ], seen);
        // An ended touch still counts in the frame that reports it and is gone in the next, when
        // index 0 is out of range.
        host.Step();
        Assert.Equal(0, input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
        Assert.Equal((800, 600), (host.Engine.Screen.Width, host.Engine.Screen.Height));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_begins_then_ends_and_a_lost_focus_cancels_the_touch()
    {
        var (host, input, device) = Make();
        device.MoveTo(new Vector2(10, 10));
        // A click that starts and ends before one poll gets a frame for each phase, as a key tap
        // does.
        device.TapMouse();
        host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);
        Assert.True(input.GetMouseButtonDown(0));
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
        Assert.True(input.GetMouseButtonUp(0));

        device.PressMouse();
        // Two frames carry the touch past Began. Losing the pointer then ends it as Canceled
        // instead of Ended, so game code can tell it from a real release.
        host.Step(2);
        device.CancelPointer();
        host.Step();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, input.touchCount);
    }

    /// <summary>
    /// Opposite keys cancel to zero, letters and arrows feed the same axes, and a diagonal keeps a
    /// full 1 on both. One frame is enough, as raw axes don't ease.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow, Key.W }, -1f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.UpArrow, Key.DownArrow }, 0f, 0f)]
    public void Raw_key_axes_are_minus_one_zero_or_one(Key[] held, float horizontal, float vertical)
    {
        var (host, input, device) = Make();
        foreach (var k in held) device.Press(k);
        host.Step();
        Assert.Equal(horizontal, input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Smoothed_axes_ease_in_fall_back_and_snap_through_zero_on_reversal()
    {
        var (host, input, device) = Make();
        device.Press(Key.D);
        host.Step();
        // A held key adds sensitivity times frame length each frame; the 30 further frames bring
        // the value to exactly 1, where it stops.
        Assert.Equal(InputSystem.AxisSensitivity * 0.02f, input.GetAxis("Horizontal"), 5);
        host.Step(30);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        device.Release(Key.D);
        host.Step(5);
        // After the release, gravity takes its share off in each of the five frames.
        Assert.Equal(1f - 5 * InputSystem.AxisGravity * 0.02f, input.GetAxis("Horizontal"), 4);
        device.Press(Key.A);
        host.Step();
        // On reversal the rest of the rightward push is dropped at once, so the first frame starts
        // from zero and not from the leftover value.
        Assert.Equal(-InputSystem.AxisSensitivity * 0.02f, input.GetAxis("Horizontal"), 5);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 3f, -1f)]
    public void The_mouse_is_look_input_only_while_the_pointer_is_captured_and_the_wheel_is_its_own_axis(bool captured, float lookX, float lookY)
    {
        var (host, input, device) = Make();
        // The starting position gets a frame of its own, so that the delta checked below holds
        // only the later move.
        device.MoveTo(new Vector2(200, 200));
        if (captured) input.CapturePointer();
        host.Step();
        device.MoveBy(new Vector2(30, -10));
        device.Scroll(-1f);
        host.Step();
        Assert.Equal(new Vector2(230, 190), input.mousePosition);
        Assert.Equal(new Vector2(30, -10), input.mouseDelta);
        // Look input is a tenth of the pixels moved: 30 gives 3 and -10 gives -1. Without capture
        // it stays 0, though position, delta and wheel still report.
        Assert.Equal(lookX, input.GetAxis("Mouse X"), 5);
        Assert.Equal(lookY, input.GetAxis("Mouse Y"), 5);
        Assert.Equal(-1f, input.GetAxis("Mouse ScrollWheel"));
        host.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
    }

    /// <summary>
    /// Each row names one source, a key or a mouse button, and leaves the other null. Fire1 appears
    /// twice because either source alone must work it.
    /// </summary>
    [Theory]
    [InlineData("Fire1", Key.LeftControl, null)]
    [InlineData("Fire1", null, MouseButton.Left)]
    [InlineData("Fire2", null, MouseButton.Right)]
    [InlineData("Jump", Key.Space, null)]
    public void Named_buttons_come_from_their_keys_and_mouse_buttons(string name, Key? key, MouseButton? button)
    {
        var (host, input, device) = Make();
        if (key is { } k) device.Press(k);
        if (button is { } b) device.PressMouse(b);
        host.Step();
        Assert.True(input.GetButton(name) && input.GetButtonDown(name));
        host.Step();
        Assert.True(input.GetButton(name) && !input.GetButtonDown(name));
        if (key is { } k2) device.Release(k2);
        if (button is { } b2) device.ReleaseMouse(b2);
        host.Step();
        Assert.True(!input.GetButton(name) && input.GetButtonUp(name));
    }

    [Fact]
    public void Cursor_wishes_reach_the_device_at_the_next_poll()
    {
        var (host, input, device) = Make();
        input.cursorLocked = true;
        input.cursorVisible = false;
        // Setting the wish changes only the input system; the device keeps its old state until the
        // poll.
        Assert.False(device.CursorLocked);
        host.Step();
        Assert.Equal((false, true), (device.CursorVisible, device.CursorLocked));
        input.cursorLocked = false;
        host.Step();
        Assert.False(device.CursorLocked);
    }

    /// <summary>
    /// A misspelt name throws instead of reading as 0 or false, so the mistake shows at the first
    /// call.
    /// </summary>
    [Fact]
    public void Unknown_axis_and_button_names_are_refused()
    {
        var (_, input, _) = Make();
        Assert.Throws<ArgumentException>(() => input.GetAxis("Mouse Z"));
        Assert.Throws<ArgumentException>(() => input.GetButton("Fire3"));
    }
}
