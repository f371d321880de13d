using System.Numerics;
using Farshot.Platform;
using Farshot.Tests.Interface;

namespace Farshot.Tests.Input;

/// <summary>Mouse-look's pointer capture: what captures, what releases, and what the mouse does in each state.</summary>
public class PointerCaptureTests
{
    /// <summary>A window-filling touch pad under a canvas, with a button on its right, as the play screens have.</summary>
    private static (InterfaceFixture F, Canvas Layer, TouchPad Pad, Func<int> Clicks) Screen()
    {
        var f = new InterfaceFixture();
        var root = f.Object("touch layer", Vector2.Zero);
        var layer = root.AddComponent<Canvas>(c => c.sortingOrder = -10);
        var pad = f.Widget<TouchPad>("pad", Vector2.Zero, new Vector2(Platform.Screen.DesignWidth, Platform.Screen.DesignHeight), root, p => p.fillsWindow = true);
        var clicks = 0;
        f.Button("fire", new Vector2(2f, -1f), new Vector2(0.5f, 0.5f)).onClick += () => clicks++;
        f.Host.Step();
        return (f, layer, pad, () => clicks);
    }

    public enum Release { Escape, FocusLost, PadHidden, Call }

    [Theory]
    [InlineData(Release.Escape)]
    [InlineData(Release.FocusLost)]
    [InlineData(Release.PadHidden)]
    [InlineData(Release.Call)]
    public void A_click_on_the_open_view_captures_and_each_release_gives_the_pointer_back(Release how)
    {
        var (f, layer, _, _) = Screen();
        f.Click(new Vector2(-1f, 0.5f));
        Assert.True(f.Input.pointerCaptured);
        f.Host.Step();
        Assert.False(f.Device.CursorVisible);
        Assert.True(f.Device.CursorLocked);

        switch (how)
        {
            case Release.Escape: f.Device.Tap(Key.Escape); break;
            case Release.FocusLost: f.Device.LoseFocus(); break;
            case Release.PadHidden: layer.Enabled = false; break;
            case Release.Call: f.Input.ReleasePointer(); break;
        }
        f.Host.Step(2);
        Assert.False(f.Input.pointerCaptured);
        Assert.True(f.Device.CursorVisible);
        Assert.False(f.Device.CursorLocked);
    }

    public enum Meanwhile { Nothing, Escape, FocusLost, PadHidden }

    [Theory]
    [InlineData(Meanwhile.Nothing, true)]
    [InlineData(Meanwhile.Escape, false)]
    [InlineData(Meanwhile.FocusLost, false)]
    [InlineData(Meanwhile.PadHidden, false)]
    public void A_recapture_waits_for_the_left_button_and_is_dropped_by_escape_a_lost_focus_or_no_open_view(Meanwhile meanwhile, bool captured)
    {
        var (f, layer, _, _) = Screen();
        // Held on the button beside the view, so the release is no capturing click of its own.
        f.Device.MoveTo(f.Pixels(new Vector2(2f, -1f)));
        f.Device.PressMouse();
        f.Host.Step();
        f.Input.RecapturePointer();
        switch (meanwhile)
        {
            case Meanwhile.Escape: f.Device.Tap(Key.Escape); break;
            case Meanwhile.FocusLost: f.Device.LoseFocus(); break;
            case Meanwhile.PadHidden: layer.Enabled = false; break;
        }
        f.Host.Step(3);
        Assert.False(f.Input.pointerCaptured);
        f.Device.ReleaseMouse();
        f.Host.Step(2);
        layer.Enabled = true;
        f.Host.Step(2);
        Assert.Equal(captured, f.Input.pointerCaptured);
    }

    [Fact]
    public void A_click_on_a_widget_a_drag_on_the_pad_or_a_pad_that_opts_out_does_not_capture()
    {
        var (f, _, pad, clicks) = Screen();
        f.Click(new Vector2(2f, -1f));
        Assert.Equal(1, clicks());
        Assert.False(f.Input.pointerCaptured);

        f.Device.Drag(f.Pixels(new Vector2(-1f, 0f)), f.Pixels(new Vector2(-0.5f, 0.2f)), moves: 3);
        f.Host.Step(6);
        Assert.False(f.Input.pointerCaptured);

        // A drag that comes back to where it started is still a drag.
        f.Device.Drag(f.Pixels(new Vector2(-1f, 0f)), f.Pixels(new Vector2(-0.6f, 0f)), moves: 2, release: false);
        f.Device.Then(() => f.Device.MoveTo(f.Pixels(new Vector2(-1f, 0f))));
        f.Device.Then(() => f.Device.ReleaseMouse());
        f.Host.Step(6);
        Assert.False(f.Input.pointerCaptured);

        pad.clickCapturesPointer = false;
        f.Click(new Vector2(-1f, 0.5f));
        Assert.False(f.Input.pointerCaptured);
    }

    [Fact]
    public void While_captured_the_mouse_looks_the_left_button_fires_and_touches_nothing_and_once_free_only_the_pad_looks()
    {
        var (f, _, pad, clicks) = Screen();
        f.Click(new Vector2(-1f, 0.5f));

        // Locking the cursor jumps it to the window's centre: that first jump is not look input.
        f.Device.MoveTo(new Vector2(640f, 360f));
        f.Host.Step();
        Assert.Equal(Vector2.Zero, new Vector2(f.Input.GetAxis("Mouse X"), f.Input.GetAxis("Mouse Y")));
        f.Device.MoveBy(new Vector2(20f, 10f));
        f.Host.Step();
        Assert.Equal(2f, f.Input.GetAxis("Mouse X"), 5);
        Assert.Equal(1f, f.Input.GetAxis("Mouse Y"), 5);

        // The left button over the fire button's place: the trigger, not a press on the widget or the pad.
        f.Device.MoveTo(f.Pixels(new Vector2(2f, -1f)));
        f.Device.PressMouse();
        f.Host.Step();
        Assert.True(f.Input.GetButtonDown("Fire1"));
        Assert.Equal(0, f.Input.touchCount);
        Assert.False(pad.isDragging);

        // Escape with the button still held: the pointer is free, the held button neither fires on nor presses.
        f.Device.Tap(Key.Escape);
        f.Host.Step();
        Assert.False(f.Input.pointerCaptured);
        f.Host.Step();
        Assert.False(f.Input.GetButton("Fire1"));
        Assert.Equal(0, f.Input.touchCount);
        f.Device.ReleaseMouse();
        f.Host.Step(2);
        Assert.Equal(0, clicks());

        // Free: moving the mouse is no look; a drag on the pad is.
        f.Device.MoveBy(new Vector2(30f, 0f));
        f.Host.Step();
        Assert.Equal(0f, f.Input.GetAxis("Mouse X"));
        f.Device.Drag(f.Pixels(new Vector2(-1f, 0f)), f.Pixels(new Vector2(-0.5f, 0f)), moves: 2, release: false);
        f.Host.Step(2);
        Assert.True(f.Input.GetAxis("Mouse X") > 0f);
    }

    [Fact]
    public void Capture_and_release_report_each_change_once()
    {
        var (f, _, _, _) = Screen();
        var changes = new List<bool>();
        f.Input.PointerCaptureChanged += changes.Add;
        f.Input.CapturePointer();
        f.Input.CapturePointer();
        f.Input.ReleasePointer();
        f.Input.ReleasePointer();
        Assert.Equal([true, false], changes);
    }
}
