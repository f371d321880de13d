/*
 * Checks how FPSController turns look input into a view and movement input into motor commands.
 * Tests write mouseDirection or the targets rotationXtemp and rotationYtemp, step the rig, and
 * read the eased angles rotationX and rotationY. Input moves a target by 15 degrees per unit each
 * frame, and the view then closes part of the gap, a third per frame at normal speed with the
 * default delay. These rigs have no input controller, so mouseDirection keeps the value a test
 * gave it.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Player;

public class FPSControllerTests
{
    /// <summary>
    /// With delayMouse at 1 the view reaches its target within one frame, so limits can be read
    /// without easing in between.
    /// </summary>
    private static RigFixture Instant() => new(look: l => l.delayMouse = 1f);

    /// <summary>
    /// Past a full turn both angles become 0, not the remainder: 365 gives 0 and not 5, while 359
    /// and -359.5 are kept.
    /// </summary>
    [Theory]
    // target yaw written, yaw after one frame, target after it
    [InlineData(359f, 359f, 359f)]
    [InlineData(365f, 0f, 0f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-359.5f, -359.5f, -359.5f)]
    [InlineData(-361f, 0f, 0f)]
    public void Yaw_wraps_to_zero_at_a_full_turn_and_drops_the_rest(float target, float yaw, float targetAfter)
    {
        var rig = Instant();
        rig.Step();
        rig.Look.rotationXtemp = target;
        rig.Step();
        Assert.Equal(yaw, rig.Look.rotationX, 3);
        Assert.Equal(targetAfter, rig.Look.rotationXtemp, 3);
    }

    [Theory]
    [InlineData(100f, 60f)]
    [InlineData(-80f, -60f)]
    [InlineData(30f, 30f)]
    public void Pitch_and_its_target_stop_at_the_limits(float target, float expected)
    {
        var rig = Instant();
        rig.Step();
        rig.Look.rotationYtemp = target;
        rig.Step();
        Assert.Equal(expected, rig.Look.rotationY, 3);
        Assert.Equal(expected, rig.Look.rotationYtemp, 3);

        // No reserve past the limit: one degree back moves the view at once.
        var back = -MathF.Sign(expected);
        // Dividing by 15 makes this one degree. A target of 100 was cut to 60, so the view goes to
        // 59; a target left at 100 would now be 99 and the view would still show 60.
        rig.Look.mouseDirection = new Vector2(0f, back / 15f);
        rig.Step();
        rig.Look.mouseDirection = Vector2.Zero;
        Assert.Equal(expected + back, rig.Look.rotationY, 3);
    }

    [Fact]
    public void Input_taken_while_frozen_is_caught_up_when_time_runs_again()
    {
        var rig = new RigFixture();
        rig.Step();
        var head = rig.Look.FPSmain!.Transform;
        var before = head.Rotation;
        rig.Engine.Time.TimeScale = 0f;
        rig.Look.mouseDirection = new Vector2(1f, 0f);
        rig.Step(4);
        // Four frames at 15 degrees add up to 60 although time stands still; only the easing
        // depends on scaled time.
        Assert.Equal(60f, rig.Look.rotationXtemp, 3);
        Assert.Equal(0f, rig.Look.rotationX, 3);
        Assert.Equal(0f, MathX.Angle(before, head.Rotation), 3);

        rig.Look.mouseDirection = Vector2.Zero;
        rig.Engine.Time.TimeScale = 0.5f;
        rig.Step();
        // Slow motion eases in proportion: a sixth of the way instead of a third.
        Assert.Equal(10f, rig.Look.rotationX, 3);

        rig.Engine.Time.TimeScale = 1f;
        rig.Step(80);
        Assert.Equal(60f, rig.Look.rotationX, 2);
        Assert.Equal(60f, head.EulerAngles.Y, 1);
    }

    [Fact]
    public void Positive_input_turns_right_and_raises_the_view_and_the_last_input_keeps_turning()
    {
        var rig = new RigFixture();
        rig.Look.mouseDirection = new Vector2(0.2f, 0.1f);
        rig.Step(10);
        var forward = rig.ViewCamera.Transform.Forward;
        Assert.True(forward.X > 0.1f, $"forward {forward}");
        Assert.True(forward.Y > 0.05f, $"forward {forward}");
        var yaw = rig.Look.rotationX;
        rig.Step(10);
        // An input of 0.2 adds 3 degrees a frame, 30 over ten frames; the bound of 20 leaves room
        // for the lag of the easing.
        Assert.True(rig.Look.rotationX > yaw + 20f);
    }

    /// <summary>
    /// Below length 1 the result has the squared length, so 0.5 gives 0.25. A length of 3 is cut to
    /// 1, and (0.6, 0, 0.8) has length 1 and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 0.25f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.8f, 0.6f, 0f, 0.8f)]
    public void Move_softens_short_inputs_and_caps_long_ones(float x, float y, float z, float ex, float ey, float ez)
    {
        var rig = new RigFixture();
        rig.Step();
        rig.Look.Move(new Vector3(x, y, z));
        Assert.Equal(new Vector3(x, y, z), rig.Look.direction);
        var m = rig.Look.motor!.inputMoveDirection;
        Assert.Equal(ex, m.X, 4);
        Assert.Equal(ey, m.Y, 4);
        Assert.Equal(ez, m.Z, 4);
    }

    [Fact]
    public void Move_follows_the_view_yaw_only()
    {
        var rig = new RigFixture(yaw: 90f);
        // The raised pitch must not tilt or shorten the command, which at yaw 90 points along +x
        // with length 1.
        rig.Look.rotationYtemp = 40f;
        rig.Step(30);
        rig.Look.Move(new Vector3(0f, 0f, 1f));
        var m = rig.Look.motor!.inputMoveDirection;
        Assert.Equal(1f, m.X, 3);
        Assert.Equal(0f, m.Y, 3);
        Assert.Equal(0f, m.Z, 3);
    }

    [Fact]
    public void Standing_still_the_camera_settles_a_little_above_rest_without_bob()
    {
        var rig = new RigFixture();
        rig.Host.Run(4f);
        Assert.True(rig.Look.motor!.velocity.Length() < 0.1f);
        var rest = rig.Look.localCameraPositionTemp;
        var now = rig.ViewCamera.Transform.LocalPosition;
        Assert.Equal(rest.X, now.X, 3);
        Assert.Equal(rest.Y + 0.3f, now.Y, 2);
        Assert.Equal(rest.Z, now.Z, 3);
    }

    [Fact]
    public void Kick_roll_and_breath_ease_back()
    {
        var rig = new RigFixture();
        rig.Step();
        // One frame takes the kick from 10 to 9.5, a twentieth off, and three seconds bring it
        // almost to 0.
        rig.Look.Stun(10f);
        rig.Look.CameraForceRotation(new Vector3(0f, 0f, 20f));
        rig.Look.Holdbreath(0f);
        rig.Step();
        Assert.Equal(9.5f, rig.Look.stunY, 4);
        Assert.Equal(0.9f, rig.Look.breathHolderVal, 4);
        rig.Host.Run(3f);
        Assert.True(rig.Look.stunY < 0.01f);
        Assert.True(rig.Look.localCameraRotationOffset.Length() < 0.05f);
        Assert.True(rig.Look.breathHolderVal < 0.01f);
    }

    [Fact]
    public void Hide_gun_switches_the_weapon_camera_and_a_rig_without_one_ignores_it()
    {
        var rig = new RigFixture();
        // The argument tells whether the gun is shown, so false switches the weapon camera off.
        rig.Look.HideGun(false);
        Assert.False(rig.WeaponCamera.Enabled);
        rig.Look.HideGun(true);
        Assert.True(rig.WeaponCamera.Enabled);
        rig.Look.GunView = null;
        rig.Look.HideGun(false);
        Assert.True(rig.WeaponCamera.Enabled);
    }

    /// <summary>
    /// The last row shows that a single turn is added: -730 becomes -370, still below the minimum,
    /// and is clamped to -360.
    /// </summary>
    [Theory]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(100f, -60f, 60f, 60f)]
    [InlineData(-730f, -360f, 360f, -360f)]
    public void ClampAngle_takes_one_turn_off_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, FPSController.ClampAngle(angle, min, max), 4);
}
