/*
 * Steps the action camera frame by frame and checks the rules it keeps on its own, with a
 * recording preset in place of the real ones. Calls such as SlowmotionNow, ActionBullet or
 * SetPosition set up a state, and the frames after them carry it out, so most checks depend on an
 * exact frame count. Clock tests watch the time scale together with the physics step, and camera
 * tests place a box or an object and read where the camera ends up. One test flies a bullet
 * through a sudden change of the physics step.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

/// <summary>The bullet camera's clock, take-over, move and wall tests, without a gameplay screen.</summary>
public sealed class BulletCameraStepTests
{
    private readonly BulletTestWorld world = new();

    /// <summary>
    /// The init callback goes to the camera's build, ahead of the first frame the rig runs, so
    /// settings made in it are in place when the camera first updates.
    /// </summary>
    private BulletCameraRig Rig(Action<Oru_ActionCamera>? init = null) =>
        new(world, o => [o.AddComponent<RecordingPreset>()], init);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sudden_slow_motion_holds_for_its_real_seconds_then_halves_its_way_back_to_1(bool anotherTimeSystem)
    {
        var rig = Rig(c => c.HaveAnotherTimeSytem = anotherTimeSystem);
        var time = world.Engine.Time;

        rig.Camera.SlowmotionNow(0.1f, 1.6f);
        Assert.Equal(0.1f, time.TimeScale);
        Assert.Equal(BulletTestWorld.Step * 0.1f, time.FixedDeltaTime, 6);
        // At 0.02 s a frame, 80 frames make up the 1.6 s. The clock must still be held after the
        // 80th and may move only on the 81st.
        world.Frames(79);
        Assert.Equal(0.1f, time.TimeScale, 4);
        world.Frames(1);
        Assert.Equal(0.1f, time.TimeScale, 4);
        var back = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            world.Frames(1);
            back.Add(time.TimeScale);
        }
        // Each frame covers half the distance left to 1: 0.1 + 0.45 = 0.55, then + 0.225 = 0.775,
        // then + 0.1125 = 0.8875.
        Assert.Equal([0.55f, 0.775f, 0.8875f], back, (a, b) => MathF.Abs(a - b) < 1e-3f);

        world.Frames(20);
        // Compared exactly: the easing has to finish on 1 and the step on its full length, not
        // just close to them.
        Assert.Equal((1f, BulletTestWorld.Step), (time.TimeScale, time.FixedDeltaTime));
        Assert.False(rig.Camera.timeSetByASK);
        // Handed back: another writer of the clock is left alone by a camera that shares it.
        time.TimeScale = 0.3f;
        world.Frames(3);
        // A camera that does not share the clock keeps pulling it to 1: from 0.3 by way of 0.65
        // and 0.825 to 0.9125 in three frames, hence the bound of 0.9.
        if (anotherTimeSystem) Assert.Equal(0.3f, time.TimeScale);
        else Assert.True(time.TimeScale > 0.9f, $"{time.TimeScale}");
    }

    [Fact]
    public void An_eased_slow_motion_halves_its_distance_to_the_target_each_frame()
    {
        var rig = Rig();
        rig.Camera.Slowmotion(0.015f, 10f);
        world.Frames(3);
        // Three halvings of the distance to 0.015 take the clock from 1 to 0.5075, 0.2613 and
        // 0.1381.
        Assert.Equal(0.138f, world.Engine.Time.TimeScale, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0.001f, Oru_ActionCamera.MinimumStepScale)]
    [InlineData(0f, Oru_ActionCamera.MinimumStepScale)]
    public void The_physics_step_follows_the_clock_down_to_a_floor(float scale, float stepShare)
    {
        var rig = Rig();
        rig.Camera.TimeSetNow(scale);
        // Only the step has a floor; the clock itself keeps the requested value, even 0.
        Assert.Equal(scale, world.Engine.Time.TimeScale);
        Assert.Equal(BulletTestWorld.Step * stepShare, world.Engine.Time.FixedDeltaTime, 7);
        // A clock at 0 takes no physics step at all, and frames go on.
        world.Frames(5);
        Assert.True(world.Engine.Time.FixedDeltaTime > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Take_over_switches_every_other_camera_and_listener_off_and_give_back_restores_them_unless_the_cameras_changed(bool cameraAdded)
    {
        var rig = Rig();
        // A camera that was off before the action shows that giving back restores the earlier
        // states and does not simply switch everything on.
        var off = world.Engine.CreateObject("Spare").AddComponent<Camera>(c => c.Enabled = false);
        var spot = rig.Camera.SpotLight!;

        rig.Camera.ActionBullet(1f);
        world.Frames(1);
        // The last item compares the listener with false, so the false expected for it means that
        // the action camera's own listener is on.
        Assert.Equal((false, false, true, false, false), (rig.View.Enabled, rig.ViewListener.Enabled, rig.Own.Enabled, off.Enabled, rig.Own.GetComponent<AudioListener>()!.Enabled == false));
        Assert.True(spot.Enabled);
        // Whatever switches another camera on during the action is undone the next frame.
        rig.View.Enabled = true;
        world.Frames(1);
        Assert.False(rig.View.Enabled);

        // The extra camera makes the count differ from the one at take-over. The action still
        // ends, but the states are not restored, so the action camera and its spot light stay on.
        if (cameraAdded) world.Engine.CreateObject("Late").AddComponent<Camera>();
        // Real time a little past the 1 s action, so it ends by its own timer.
        world.Run(1.1f);

        Assert.False(rig.Camera.InAction);
        Assert.Equal(!cameraAdded, rig.View.Enabled);
        Assert.Equal(!cameraAdded, rig.ViewListener.Enabled);
        Assert.Equal(cameraAdded, rig.Own.Enabled);
        Assert.False(off.Enabled);
        Assert.Equal(cameraAdded, spot.Enabled);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_wall_between_the_look_point_and_the_camera_pulls_it_in_a_target_never_does(bool target, bool pulled)
    {
        var rig = Rig();
        var cam = rig.Camera;
        // The box is 2 m wide round z = -6, so its near face is at z = -5, 5 m from the look point
        // and well inside the 15 m to the camera. With a receiver on it the same box counts as a
        // target and is ignored.
        var wall = world.Box("Wall", new Vector3(0f, 1f, -6f), 2f);
        if (target) wall.AddComponent<Hit_Normal>();
        cam.ActionBullet(5f);
        cam.SetLookAtPosition(new Vector3(0f, 1f, 0f));
        cam.SetPosition(new Vector3(0f, 1f, -15f), false);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));

        // The wall is found in one frame and the camera moved in the next, so the two results are
        // checked a frame apart.
        world.Frames(1);
        Assert.Equal(pulled, cam.onWallCollision);
        if (pulled) Assert.Equal(5f, cam.lengthCast, 3);
        world.Frames(1);
        // The next move puts the camera in front of the wall, measured from the look point.
        Assert.Equal(pulled ? -5f : -15f, cam.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_wall_does_not_pull_an_idle_camera_nor_one_whose_collisions_are_off()
    {
        var rig = Rig();
        var cam = rig.Camera;
        world.Box("Wall", new Vector3(0f, 1f, -6f), 2f);
        cam.SetLookAtPosition(new Vector3(0f, 1f, 0f));
        cam.SetPosition(new Vector3(0f, 1f, -15f), false);
        // No action is running yet, so the wall is not even tested for; the second half starts one
        // and switches only the collisions off.
        world.Frames(2);
        Assert.False(cam.onWallCollision);

        cam.ActionBullet(5f);
        cam.CollisionEnabled = false;
        world.Frames(1);
        Assert.False(cam.onWallCollision);
    }

    [Fact]
    public void In_action_a_camera_close_over_a_floor_wants_to_be_1_unit_above_it()
    {
        var rig = Rig();
        var cam = rig.Camera;
        var floor = world.Engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(40f, 1f, 40f));
        cam.ActionBullet(5f);
        cam.SetLookAtPosition(new Vector3(0f, 0.5f, 10f));
        cam.SetPosition(new Vector3(0f, 0.5f, 0f), false);
        world.Frames(1);
        // The floor's top is at y = 0, so 1 unit above it is y = 1. The wanted position changes
        // first and the transform reaches it a frame later.
        Assert.Equal(1f, cam.cameraPosition.Y, 3);
        world.Frames(1);
        Assert.Equal(1f, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void Following_keeps_the_camera_behind_the_look_object_at_the_follow_distance_and_turns_it_to_look()
    {
        var rig = Rig();
        var cam = rig.Camera;
        var thing = world.Engine.CreateObject("Thing");
        thing.Transform.Position = new Vector3(0f, 2f, 20f);
        cam.SetPosition(new Vector3(0f, 2f, 0f), false);
        cam.SetLookAtPosition(thing.Transform.Position);
        cam.ObjectLookAt = thing;
        cam.Follow = true;
        cam.LengthMult = 0.2f;
        world.Frames(3);
        // The object leaps 20 m ahead. A LengthMult of 0.2 keeps the camera 3 m behind, so it must
        // arrive at 40 - 3 = 37 within three frames.
        thing.Transform.Position = new Vector3(0f, 2f, 40f);
        world.Frames(3);

        Assert.Equal(new Vector3(0f, 2f, 37f), cam.Transform.Position, new Vector3Comparer(0.05f));
        Assert.Equal(Vector3.UnitZ, cam.Transform.Forward, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Following_with_a_side_offset_rides_behind_the_object_and_does_not_swing_round_to_its_side()
    {
        var rig = Rig();
        var cam = rig.Camera;
        var thing = world.Engine.CreateObject("Thing");
        thing.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 5f), Quaternion.Identity);
        cam.SetPosition(new Vector3(0f, 2f, 0f), false);
        cam.SetLookAtPosition(thing.Transform.Position);
        cam.ObjectLookAt = thing;
        cam.Follow = true;
        cam.LengthMult = 0.2f;
        cam.CameraOffset = new Vector3(-1f, 0f, 0f);
        // A swing to the side would build up little by little, so the object travels 50 m before
        // the checks.
        for (var i = 0; i < 100; i++)
        {
            thing.Transform.Position += new Vector3(0f, 0f, 0.5f);
            world.Frames(1);
        }

        // 3 m behind and 1 m to the side: about 18 degrees off the heading, looking at it.
        Assert.InRange(MathX.Angle(cam.Transform.Forward, Vector3.UnitZ), 10f, 25f);
        Assert.Equal(-1f, cam.Transform.Position.X, 2);
        // The camera trails a moving object, so the gap may exceed the 3 m it would settle at.
        Assert.InRange(thing.Transform.Position.Z - cam.Transform.Position.Z, 3f, 4.5f);
    }

    [Fact]
    public void The_field_of_view_eases_by_half_the_clock_each_step_or_jumps_without_blend()
    {
        var rig = Rig();
        var cam = rig.Camera;
        Assert.Equal(ActionCameraRigFov, cam.fovTemp);
        cam.SetFOV(20f, blend: true);
        world.Frames(1);
        // With the clock at 1 half the distance is covered, and 40 is halfway from 60 to 20. This
        // number has to change with ActionCameraRig.FieldOfView.
        Assert.Equal(40f, rig.Own.fieldOfView, 3);
        cam.SetFOV(35f, blend: false);
        Assert.Equal(35f, rig.Own.fieldOfView);
        cam.ResetFOV();
        Assert.Equal(ActionCameraRigFov, cam.FOVTarget);
    }

    private const float ActionCameraRigFov = Farshot.Game.ActionCameraRig.FieldOfView;

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.02f)]
    public void A_bullet_tests_every_stretch_when_the_physics_step_grows_back_after_a_slow_motion(float slowStep)
    {
        var target = world.Box("Board", new Vector3(0f, 0f, 50f), 0.5f);
        var receiver = target.AddComponent<RecordingReceiver>();
        // Set before the shot, so the bullet starts with short steps: at 0.001 s it covers only
        // 0.79 m in each. A stretch still measured by that step after the change would leave gaps
        // wide enough to miss the board.
        world.Engine.Time.FixedDeltaTime = slowStep;
        world.Fire(Vector3.Zero, Vector3.UnitZ);
        world.Frames(2);
        // Back to normal speed at once, in slow frames: five steps a frame, each carrying the bullet 15.8 m.
        world.Engine.Time.FixedDeltaTime = BulletTestWorld.Step;
        for (var i = 0; i < 4; i++) world.Engine.Frame(0.1f);
        Assert.Equal(["Board"], receiver.Order);
    }

    [Fact]
    public void The_bullet_camera_that_goes_with_its_scene_hands_the_clock_back()
    {
        var rig = Rig();
        rig.Camera.SlowmotionNow(0.05f, 10f);
        // The slow motion has 10 s to run, so only the camera's removal can have reset the clock.
        world.Engine.Destroy(rig.Camera.SceneObject);
        world.Frames(1);
        Assert.Equal((1f, BulletTestWorld.Step), (world.Engine.Time.TimeScale, world.Engine.Time.FixedDeltaTime));
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance is a distance between the points, not a limit for each coordinate, and a
    /// distance equal to it still passes.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance no hash of the
    /// coordinates guarantees that, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
