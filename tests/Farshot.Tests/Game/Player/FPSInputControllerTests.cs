/*
 * Feeds scripted keys, mouse and touches to the input controllers and checks what arrives at the
 * look, the motor and the gun. The usual path is a rig from Rig, a first Step or StepTo to get it
 * running, an input event, and a step in which the controller reads it. Frames last 1/64 s, so a
 * test can count in exact frames how long a key is held and when a shot is due. The touch test
 * builds its own host and player with the mobile controller instead.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Player;

public class FPSInputControllerTests
{
    private static RigFixture Rig(Action<Gun>? gun = null) => new(gun, withInput: true);

    [Fact]
    public void Left_shift_boosts_and_holds_the_breath_every_frame_until_let_go()
    {
        var rig = Rig();
        rig.Step();
        Assert.Equal(60, rig.Engine.TargetFrameRate);
        rig.Input.Press(Key.LeftShift);
        // Both values must hold on each of three frames with the key down; one frame after the
        // release the breath target is back at 1 and the boost has begun to fall.
        for (var i = 0; i < 3; i++)
        {
            rig.Step();
            Assert.Equal(0f, rig.Look.breathHolderValtarget);
            Assert.Equal(1.7f, rig.Look.motor!.boostMults);
        }
        rig.Input.Release(Key.LeftShift);
        rig.Step();
        Assert.Equal(1f, rig.Look.breathHolderValtarget);
        Assert.True(rig.Look.motor!.boostMults < 1.7f);
    }

    [Fact]
    public void The_wheel_steps_the_zoom_once_per_frame_whatever_the_amount()
    {
        var rig = Rig();
        rig.Step();
        rig.Holder.Zoom();
        // A scroll of 3 gives index 1, since the direction counts and not the amount. At index 3
        // scrolling up has no further effect, and -0.5 goes down a whole step.
        rig.Input.Scroll(3f);
        rig.Step();
        Assert.Equal(1, rig.Gun.IndexZoom);
        rig.Step();
        Assert.Equal(1, rig.Gun.IndexZoom);
        rig.Input.Scroll(1f);
        rig.Step();
        rig.Input.Scroll(5f);
        rig.Step();
        Assert.Equal(3, rig.Gun.IndexZoom);
        rig.Input.Scroll(2f);
        rig.Step();
        Assert.Equal(3, rig.Gun.IndexZoom);
        rig.Input.Scroll(-0.5f);
        rig.Step();
        Assert.Equal(2, rig.Gun.IndexZoom);
    }

    [Theory]
    [InlineData(Key.Z, 0f, -1f)]
    [InlineData(Key.X, 0f, 1f)]
    [InlineData(Key.C, -1f, 0f)]
    [InlineData(Key.V, 1f, 0f)]
    public void Sight_keys_move_the_offset_one_step_per_press(Key key, float x, float y)
    {
        var rig = Rig();
        rig.Step();
        rig.Input.Press(key);
        // Five frames with the key down count as one step, so the second step needs a release and
        // a new press.
        rig.Step(5);
        Assert.Equal(new Vector2(x, y), rig.Gun.Offset);
        rig.Input.Release(key);
        rig.Step();
        rig.Input.Tap(key);
        rig.Step();
        Assert.Equal(new Vector2(x, y) * 2f, rig.Gun.Offset);
    }

    [Fact]
    public void R_reloads_Q_switches_and_the_right_button_toggles_the_scope()
    {
        var rig = Rig(g => g.Clip = 3);
        rig.Step();
        rig.Input.Tap(Key.R);
        rig.Step();
        // The clip drops from 3 to 0 on the frame that reads the key, in state 3, and the next
        // frame moves the gun to state 4.
        Assert.Equal((0, 0, 3), (rig.Gun.Clip, rig.Gun.AmmoIn, rig.Gun.gunState));
        rig.Step();
        Assert.Equal(4, rig.Gun.gunState);

        var fresh = Rig();
        fresh.Step();
        fresh.Input.PressMouse(MouseButton.Right);
        fresh.Step(3);
        Assert.True(fresh.Gun.Zooming);
        fresh.Input.ReleaseMouse(MouseButton.Right);
        fresh.Step();
        fresh.Input.Tap(Key.Q);
        fresh.Step();
        // The one weapon is selected again, which leaves the scope.
        Assert.False(fresh.Gun.Zooming);
        Assert.True(fresh.Gun.Active);
    }

    [Fact]
    public void Fire_held_shoots_at_the_weapons_rate()
    {
        var rig = Rig(g =>
        {
            g.SemiAuto = true;
            g.FireRate = 0.25f;
        });
        // The first shot falls on frame 33, at 33/64 s. The rate of 0.25 s is 16 frames and the
        // next shot needs more than that, so the others come on frames 50, 67 and 84; a fifth
        // would come on 101, past the end at 96.
        rig.StepTo(0.5f);
        rig.Input.Press(Key.LeftControl);
        rig.StepTo(1.5f);
        // The first shot on the frame after the key went down, then one each first frame past the fire rate.
        Assert.Equal(4, rig.BulletsMade);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_press_that_skips_the_bullet_camera_neither_jumps_nor_fires_until_it_is_let_go(bool space)
    {
        // The gun keeps firing while the button is held, so the block has to last through the
        // whole hold and not just its first frame.
        var rig = Rig(g => g.SemiAuto = true);
        var action = rig.Engine.CreateObject("ActionCamera");
        action.AddComponent<Camera>(c => c.Enabled = false);
        var camera = action.AddComponent<Oru_ActionCamera>();
        rig.StepTo(0.5f);
        camera.CameraActive();
        rig.Step(2);
        Assert.True(camera.HasView);

        if (space) rig.Input.Press(Key.Space);
        else rig.Input.PressMouse();
        rig.Step();
        Assert.False(camera.HasView);
        for (var i = 0; i < 20; i++)
        {
            // Checking before the step covers the frame that ended the view too.
            Assert.False(rig.Look.motor!.inputJump);
            rig.Step();
        }
        Assert.Equal(0, rig.BulletsMade);

        // Let go and pressed again, the key is the player's once more.
        if (space) rig.Input.Release(Key.Space);
        else rig.Input.ReleaseMouse();
        rig.Step(2);
        if (space) rig.Input.Press(Key.Space);
        else rig.Input.PressMouse();
        rig.Step(2);
        if (space) Assert.True(rig.Look.motor!.inputJump);
        else Assert.Equal(1, rig.BulletsMade);
    }

    /// <summary>
    /// One pixel is worth 0.006 at sensitivity 1: 10 pixels give 0.06 and -4 give -0.024. The
    /// sensitivity scales both axes, while inverting flips y alone.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false, 0f, 0f)]
    [InlineData(true, 1f, false, 0.06f, -0.024f)]
    [InlineData(true, 2f, false, 0.12f, -0.048f)]
    [InlineData(true, 1f, true, 0.06f, 0.024f)]
    public void Mouse_movement_looks_only_while_captured_scaled_by_the_sensitivity_setting(bool captured, float sensitivity, bool invert, float x, float y)
    {
        var rig = Rig();
        var settings = GameSettings.Of(rig.Engine);
        settings.LookSensitivity = sensitivity;
        settings.InvertLook = invert;
        // This places the pointer and the next step uses that jump up, so the second step sees the
        // movement of (10, -4) alone.
        rig.Input.MoveTo(new Vector2(600f, 300f));
        if (captured) rig.Engine.Input.CapturePointer();
        rig.Step();
        rig.Input.MoveBy(new Vector2(10f, -4f));
        rig.Step();
        Assert.Equal(captured, MouseLock.MouseLocked);
        Assert.Equal(x, rig.Look.mouseDirection.X, 4);
        Assert.Equal(y, rig.Look.mouseDirection.Y, 4);
    }

    [Fact]
    public void The_touch_regions_drive_the_look_and_draw_the_stick()
    {
        var host = new HeadlessHost(frameDelta: RigFixture.Dt);
        var rig = host.Engine.CreateObject("Player");
        var look = rig.AddComponent<FPSController>();
        var knob = new Texture("knob", new Farshot.Platform.Assets.ImageData(8, 8));
        var mobile = rig.AddComponent<FPSInputControllerMobile>(m =>
        {
            m.touchAim = new TouchScreenVal(new PixelRect(0f, 0f, 1280f, 720f), TouchPosition.Middle);
            m.touchMove = new TouchScreenVal(new PixelRect(0f, 0f, 200f, 200f), TouchPosition.BottomLeft) { ImgBG = knob, ImgButton = knob, imgbob = knob };
        });
        Assert.Same(look, mobile.FPSmotor);

        // Dragging up and to the right in the middle: the view turns right and rises.
        host.Engine.Input.Script.Drag(new Vector2(640f, 360f), new Vector2(680f, 400f), moves: 4, release: false);
        // Three steps of a four-move drag without release read the look while the finger is still
        // moving.
        host.Step(3);
        Assert.True(look.mouseDirection.X > 0f);
        Assert.True(look.mouseDirection.Y > 0f);
        Assert.Equal(look.mouseDirection.X, look.mouseDirection.Y, 4);
        Assert.Equal(60, host.Engine.TargetFrameRate);

        var drawn = host.Engine.Overlay.CommandsOf<OverlayTexture>().Select(c => c.Rect).ToList();
        // The list must hold exactly these two textures in this order. Here y grows downwards, so
        // 480 + 240 puts the first on the lower edge of the 720-high screen.
        Assert.Equal([new PixelRect(42f, 480f, 240f, 240f), new PixelRect(91f, 720f / 1.37f, 144f, 144f)], drawn);
    }
}
