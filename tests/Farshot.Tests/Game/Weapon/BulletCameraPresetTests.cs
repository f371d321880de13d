/*
 * Checks what each of the five presets does to the action camera, the player's view and the engine
 * clock as a bullet is created, nears a target and hits it. Some tests call the preset handlers by
 * hand on an inactive bullet, so no flight gets between a handler and its check; others fire a
 * real bullet at a bottle and run frames until things settle. The rig has to be built before a
 * shot, because a bullet gets its preset from the action camera. The tests share one world per
 * case, and handlers are called in flight order: Shoot, FirstDetected, TargetDetected,
 * TargetHited.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

/// <summary>The five presets on a scripted bullet, a real shot with each, and the preset utilities.</summary>
public sealed class BulletCameraPresetTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a clock left slow or a camera left on by
    /// one row cannot reach the next.
    /// </summary>
    private readonly BulletTestWorld world = new();

    /// <summary>
    /// The presets go by name because BulletCameraRig.Make turns a name into a component and throws
    /// ArgumentException on one it does not know. A new preset needs an entry here and a case
    /// there.
    /// </summary>
    public static readonly TheoryData<string> Presets =
        [nameof(AP_BulletFollowPreset), nameof(AP_FastHit), nameof(AP_HitSlowPreset), nameof(AP_SlowHitPreset), nameof(AP_Slowmotion)];

    /// <summary>
    /// With a single preset on the camera, rig.Preset and whatever GetPresets picks are the same
    /// object, so a random pick cannot change which preset is tested.
    /// </summary>
    private BulletCameraRig Rig(string preset) => new(world, o => [BulletCameraRig.Make(o, preset)]);

    // Bullet at (0, 1, 0) flying along +z; target 50 m ahead; the hit point on its front.
    private static readonly Vector3 BulletAt = new(0f, 1f, 0f), TargetAt = new(0f, 1f, 50f), Point = new(0f, 1f, 49.85f);

    /// <summary>
    /// After the bullet's creation and one further stage: does the camera have the view, the clock now and its
    /// target, the action's and the slow motion's real seconds (0: not set by this stage), and whether it follows.
    /// </summary>
    [Theory]
    [InlineData(nameof(AP_BulletFollowPreset), "FirstDetected", true, 0.5f, 0.5f, 10f, 3f, true)]
    [InlineData(nameof(AP_BulletFollowPreset), "TargetDetected", true, 1f, 0.015f, 10f, 10f, true)]
    [InlineData(nameof(AP_BulletFollowPreset), "TargetHited", true, 0.1f, 0.1f, 2f, 1.6f, false)]
    [InlineData(nameof(AP_FastHit), "FirstDetected", false, 1f, 0.5f, 0f, 0.3f, false)]
    [InlineData(nameof(AP_FastHit), "TargetDetected", true, 1f, 0.2f, 2f, 0.2f, false)]
    [InlineData(nameof(AP_FastHit), "TargetHited", false, 1f, 1f, 0f, 0f, false)]
    [InlineData(nameof(AP_HitSlowPreset), "FirstDetected", false, 1f, 0.5f, 0f, 0.3f, false)]
    [InlineData(nameof(AP_HitSlowPreset), "TargetDetected", true, 0.02f, 0.02f, 3f, 3f, false)]
    [InlineData(nameof(AP_HitSlowPreset), "TargetHited", true, 0.03f, 0.03f, 3f, 2f, false)]
    [InlineData(nameof(AP_SlowHitPreset), "TargetDetected", true, 0.02f, 0.02f, 3f, 3f, false)]
    [InlineData(nameof(AP_SlowHitPreset), "TargetHited", true, 0.01f, 0.01f, 3f, 3f, false)]
    [InlineData(nameof(AP_Slowmotion), "FirstDetected", false, 1f, 0.1f, 0f, 1f, true)]
    [InlineData(nameof(AP_Slowmotion), "TargetDetected", false, 1f, 1f, 0f, 0f, false)]
    [InlineData(nameof(AP_Slowmotion), "TargetHited", false, 1f, 1f, 0f, 0f, false)]
    public void Each_preset_stage_sets_the_view_the_clock_and_the_follow(string preset, string stage, bool hasView, float scaleNow, float target,
        float actionSeconds, float slowSeconds, bool follow)
    {
        // Each row runs just Shoot and the one named stage, so its numbers must hold without the
        // stages that come before it in a real flight.
        var rig = Rig(preset);
        var cam = rig.Camera;
        var bullet = rig.ScriptedBullet(BulletAt, Vector3.UnitZ);
        var receiver = rig.Target(TargetAt);
        // Zeroed before the handlers run, so a 0 in the table proves that neither Shoot nor the
        // stage wrote a duration, and not that a default happened to be 0.
        cam.TimeDuration = cam.SlowTimeDuration = 0f;

        rig.Preset.Shoot(bullet.SceneObject);
        // Every preset but the plain slow motion waits where the bullet starts.
        Assert.Equal(preset != nameof(AP_Slowmotion), cam.Transform.Position == BulletAt);
        Stage(rig.Preset, stage, bullet, receiver);

        Assert.Equal(hasView, cam.HasView);
        Assert.Equal(!hasView, rig.View.Enabled);
        // No frame has run since the stage, which separates a jump from an ease.
        // AP_BulletFollowPreset at TargetHited has the clock at 0.1 already, while at
        // TargetDetected it still reads 1 beside a target of 0.015 that later frames approach.
        Assert.Equal(scaleNow, world.Engine.Time.TimeScale, 4);
        Assert.Equal(target, cam.timeScaleTarget, 4);
        Assert.Equal(actionSeconds, cam.TimeDuration);
        Assert.Equal(slowSeconds, cam.SlowTimeDuration);
        Assert.Equal(follow, cam.Follow);
        // The base behaviour ends every handler.
        Assert.True(stage == "TargetHited" ? cam.HitTarget : cam.Detected);
    }

    /// <summary>
    /// Turns the stage name of a data row into the handler call. A name outside these three calls
    /// nothing.
    /// </summary>
    private static void Stage(Oru_ActionPreset preset, string stage, Oru_Bullet bullet, Oru_BulletHiter receiver)
    {
        switch (stage)
        {
            case "FirstDetected": preset.FirstDetected(bullet, receiver, Point); break;
            case "TargetDetected": preset.TargetDetected(bullet, receiver, Point); break;
            case "TargetHited": preset.TargetHited(bullet, receiver, Point); break;
        }
    }

    /// <summary>
    /// All four handlers run on one camera because each builds on the last: FirstDetected snaps the
    /// camera only while nothing was detected before. From the bullet at (0, 1, 0), 1 m to the side
    /// and 1 m back against its +z heading gives (1, 1, -1).
    /// </summary>
    [Fact]
    public void The_bullet_follow_sits_behind_the_bullet_first_on_one_side_then_on_the_other_and_stops_at_the_hit()
    {
        var rig = Rig(nameof(AP_BulletFollowPreset));
        var cam = rig.Camera;
        var bullet = rig.ScriptedBullet(BulletAt, Vector3.UnitZ);
        var receiver = rig.Target(TargetAt);
        var preset = (AP_BulletFollowPreset)rig.Preset;

        preset.Shoot(bullet.SceneObject);
        Assert.Same(bullet.SceneObject, cam.ObjectLookAt);
        Assert.Equal(20f, cam.FOVTarget);
        preset.FirstDetected(bullet, receiver, Point);
        Assert.True(preset.detected);
        // Snapped beside and behind the bullet (nothing was detected before), then kept 3 m behind it, 1 m to -x.
        Assert.Equal(new Vector3(1f, 1f, -1f), cam.Transform.Position);
        Assert.Equal((0.2f, new Vector3(-1f, 0f, 0f)), (cam.LengthMult, cam.CameraOffset));

        preset.TargetDetected(bullet, receiver, Point);
        Assert.Equal(new Vector3(1f, 0f, 0f), cam.CameraOffset);
        world.Frames(2);
        // Read after two frames have moved the camera and right before the hit, since the hit must
        // pin cameraPosition to wherever the camera stands at that moment, not to a place known
        // beforehand.
        var before = cam.Transform.Position;
        preset.TargetHited(bullet, receiver, Point);
        Assert.Null(cam.ObjectLookAt);
        Assert.Equal(before, cam.cameraPosition);
        // The zoom to 20 is undone through the target only, so the lens eases back over the
        // following frames.
        Assert.Equal(cam.fovTemp, cam.FOVTarget);
    }

    [Fact]
    public void The_fast_hit_looks_at_the_target_from_behind_it_and_writes_the_arrow_line()
    {
        var rig = Rig(nameof(AP_FastHit));
        var cam = rig.Camera;
        var bullet = rig.ScriptedBullet(BulletAt, Vector3.UnitZ);
        var receiver = rig.Target(TargetAt, "Melon 7");
        // Camera and bullet both head along +z, so the expected stand is 15 m short of the target
        // on that axis: z = 50 - 15 = 35.
        cam.Transform.Forward = Vector3.UnitZ;

        rig.Preset.Shoot(bullet.SceneObject);
        rig.Preset.TargetDetected(bullet, receiver, Point);

        Assert.Same(receiver.SceneObject, cam.ObjectLookAt);
        Assert.Equal(TargetAt - Vector3.UnitZ * 15f, cam.Transform.Position);
        Assert.Contains(">>>Melon 7", world.Engine.Log.Texts);
    }

    [Fact]
    public void A_hit_after_a_slowmotion_preset_ends_a_running_action_at_once()
    {
        var rig = Rig(nameof(AP_Slowmotion));
        var cam = rig.Camera;
        var bullet = rig.ScriptedBullet(BulletAt, Vector3.UnitZ);
        // This preset does not take the view in any of its stages, so the test starts an action
        // itself. It lasts 10 s and no frame runs before the checks, so only the hit handler can
        // have ended it.
        cam.ActionBullet(10f);
        Assert.True(cam.HasView);

        rig.Preset.TargetHited(bullet, rig.Target(TargetAt), Point);

        Assert.False(cam.InAction);
        Assert.True(rig.View.Enabled);
        Assert.False(rig.Own.Enabled);
    }

    /// <summary>A bottle on a stand 150 m down the range, and a bullet fired at it, held over for the drop at 790 m/s as the marksman does.</summary>
    private DamageManager ShootBottle150m()
    {
        // The box is 1 m high around y = 0.5, so its top lies at y = 1, where the bottle is
        // placed.
        var stand = world.Engine.CreateObject("Stand");
        stand.Transform.Position = new Vector3(0f, 0.5f, 150f);
        stand.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 1f, 1f));
        var bottle = world.Engine.Instantiate(TargetArt.Bottle(GlassColour.Green, 1.4f), new Vector3(0f, 1f, 150f), Quaternion.Identity);
        world.Frames(1);
        var from = new Vector3(0f, 1.25f, 0f);
        var aim = new Vector3(0f, 1.25f, 150f);
        // The flight takes 150 / 790 = 0.19 s, in which gravity pulls the bullet down 0.5 * 9.81 *
        // 0.19² = 0.18 m. Raising the aim from 1.25 to about 1.43 brings it back to 1.25 at the
        // bottle. A change of bullet speed has to be made here too.
        var flight = 150f / 790f;
        aim.Y += 0.5f * 9.81f * flight * flight;
        world.Engine.Instantiate(BulletArt.Template, from, MathX.LookRotation(Vector3.Normalize(aim - from)));
        return bottle.GetComponent<DamageManager>()!;
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_real_shot_at_a_bottle_150_m_away_breaks_it_and_every_preset_gives_the_view_and_the_clock_back(string preset)
    {
        // The rig comes before the shot, or the bullet would find no camera to give it a preset.
        var rig = Rig(preset);
        var damage = ShootBottle150m();

        var tookView = false;
        var slowest = 1f;
        // Runs until the bottle is broken, the action is over and the clock is exactly 1 again.
        // The cap of 1000 frames turns a preset that never lets go into a failed check below
        // instead of an endless loop.
        for (var i = 0; i < 1000 && (damage.hp > 0 || rig.Camera.InAction || world.Engine.Time.TimeScale != 1f); i++)
        {
            world.Frames(1);
            // The view and the slow clock are gone by the time the loop ends, so both are gathered
            // frame by frame.
            tookView |= rig.Camera.HasView;
            slowest = MathF.Min(slowest, world.Engine.Time.TimeScale);
        }

        Assert.True(damage.hp <= 0, "the bottle broke");
        // Every preset asks for a scale of 0.2 or less at some stage, so a clock that never fell
        // under 0.6 means its slow motion did not take hold.
        Assert.True(slowest < 0.6f, $"slow motion ({slowest})");
        Assert.Equal(preset is not nameof(AP_Slowmotion), tookView);
        // The physics step is checked with the clock because the camera scales both; a step left
        // short would go unnoticed by a test of the clock alone.
        Assert.Equal((1f, BulletTestWorld.Step), (world.Engine.Time.TimeScale, world.Engine.Time.FixedDeltaTime));
        Assert.False(rig.Camera.HasView);
        Assert.True(rig.View.Enabled);
        Assert.True(rig.ViewListener.Enabled);
        Assert.False(rig.Own.Enabled);
        Assert.False(rig.Camera.SpotLight!.Enabled);
    }

    // ----- skipping the action -----

    /// <summary>At each stage that takes the view, a press ends the action at once and the later stages take nothing back.</summary>
    [Theory]
    [InlineData(nameof(AP_BulletFollowPreset), "FirstDetected", "space")]
    [InlineData(nameof(AP_BulletFollowPreset), "TargetDetected", "click")]
    [InlineData(nameof(AP_BulletFollowPreset), "TargetHited", "enter")]
    [InlineData(nameof(AP_FastHit), "TargetDetected", "click")]
    [InlineData(nameof(AP_HitSlowPreset), "TargetDetected", "space")]
    [InlineData(nameof(AP_HitSlowPreset), "TargetHited", "click")]
    [InlineData(nameof(AP_SlowHitPreset), "TargetDetected", "enter")]
    [InlineData(nameof(AP_SlowHitPreset), "TargetHited", "space")]
    public void A_press_while_the_bullet_camera_has_the_view_gives_the_view_and_a_clock_of_exactly_1_back(string preset, string stage, string press)
    {
        // The rows match those of the stage table whose hasView is true. If a stage there starts
        // or stops taking the view, this list has to follow, or the check before the press fails.
        var rig = Rig(preset);
        var cam = rig.Camera;
        var bullet = rig.ScriptedBullet(BulletAt, Vector3.UnitZ);
        var receiver = rig.Target(TargetAt);
        rig.Preset.Shoot(bullet.SceneObject);
        Stage(rig.Preset, stage, bullet, receiver);
        world.Frames(2);
        Assert.True(cam.HasView);

        var input = world.Engine.Input.Script;
        switch (press)
        {
            case "click": input.ClickAt(new Vector2(100f, 100f), holdPolls: 1); break;
            case "enter": input.Tap(Key.Enter); break;
            default: input.Tap(Key.Space); break;
        }
        // The scripted press is only queued until a frame polls the input, so nothing has ended
        // before this.
        world.Frames(1);

        Assert.False(cam.HasView);
        Assert.True(rig.View.Enabled);
        Assert.Equal((1f, BulletTestWorld.Step), (world.Engine.Time.TimeScale, world.Engine.Time.FixedDeltaTime));
        // What the presets would still do for this bullet takes neither the view nor the clock.
        rig.Preset.TargetDetected(bullet, receiver, Point);
        rig.Preset.TargetHited(bullet, receiver, Point);
        // An eased slow motion would not show in the clock straight after the handlers, so 30
        // frames give it time to appear.
        world.Frames(30);
        Assert.False(cam.HasView);
        Assert.Equal(1f, world.Engine.Time.TimeScale);

        // The next shot has its action again.
        var next = rig.ScriptedBullet(BulletAt, Vector3.UnitZ);
        // An inactive bullet asks for nothing itself, so the test makes the request that goes with
        // a new shot before it drives the stages.
        Assert.NotNull(cam.GetPresets());
        rig.Preset.Shoot(next.SceneObject);
        rig.Preset.TargetDetected(next, receiver, Point);
        // && binds tighter than ||: having the view is enough for any preset, and AP_FastHit also
        // passes if its action is merely running.
        Assert.True(cam.HasView || preset == nameof(AP_FastHit) && cam.InAction);
    }

    [Fact]
    public void A_skipped_real_shot_still_breaks_the_bottle_it_was_aimed_at()
    {
        var rig = Rig(nameof(AP_BulletFollowPreset));
        var damage = ShootBottle150m();

        // Waiting for the view, not for a fixed frame, makes sure the press falls inside the
        // action.
        for (var i = 0; i < 200 && !rig.Camera.HasView; i++) world.Frames(1);
        Assert.True(rig.Camera.HasView);
        world.Frames(2);
        world.Engine.Input.Script.Tap(Key.Space);
        world.Frames(1);
        Assert.False(rig.Camera.HasView);
        Assert.Equal(1f, world.Engine.Time.TimeScale);

        // The skip ends the camera's action but must leave the bullet flying, so the bottle may
        // break some frames later at normal speed.
        for (var i = 0; i < 600 && damage.hp > 0; i++) world.Frames(1);
        Assert.True(damage.hp <= 0, "the bottle broke");
        Assert.False(rig.Camera.HasView);
        Assert.Equal((1f, BulletTestWorld.Step), (world.Engine.Time.TimeScale, world.Engine.Time.FixedDeltaTime));
    }

    // ----- utilities -----

    private Oru_ActionPreset Utilities(bool withTerrain)
    {
        if (withTerrain)
        {
            // One slope feeds both the Terrain component and the collider meshes, so the height
            // that is asked for and the ground that a ray hits agree.
            static float Height(float x, float z) => 2f + 0.1f * x;
            var ground = world.Engine.CreateObject("Terrain");
            ground.AddComponent<Terrain>(t =>
            {
                t.heightAt = Height;
                t.areaMin = new Vector2(-50f, -50f);
                t.areaSize = new Vector2(100f, 100f);
            });
            var data = Farshot.Platform.Assets.MeshBuilder.Terrain(Height, (_, _, _) => Color.White, -50f, -50f, 100f, 100f, 10, 10);
            foreach (var chunk in data) world.Engine.CreateObject("Ground").AddComponent<MeshCollider>(c => c.mesh = chunk);
        }
        var o = world.Engine.CreateObject("Presets");
        // AP_FastHit only serves as a concrete Oru_ActionPreset here; the utilities are called
        // through the base type and this scene has no action camera.
        var preset = o.AddComponent<AP_FastHit>();
        world.Frames(1);
        return preset;
    }

    [Theory]
    [InlineData(true, 10f, 3.03f)]
    [InlineData(false, 10f, 10f)]
    public void Position_on_terrain_finds_the_ground_below_only_in_a_scene_with_a_terrain(bool withTerrain, float fromY, float expectedY)
    {
        // At x = 10.3 the slope gives 2 + 1.03 = 3.03. Without a terrain the point comes back as
        // it was given, with a null collider.
        var preset = Utilities(withTerrain);
        var hit = preset.PositionOnTerrain(new Vector3(10.3f, fromY, 4.7f));
        Assert.Equal(new Vector3(10.3f, expectedY, 4.7f), hit.point, new Vector3Comparer(0.01f));
        Assert.Equal(withTerrain, hit.collider is not null);
    }

    [Theory]
    [InlineData(-1f, 3.03f)]
    [InlineData(2f, 3.03f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(8f, 8f)]
    public void Terrain_floor_lifts_a_point_under_the_hill_to_1_unit_above_it_and_leaves_others(float y, float expectedY)
    {
        // The ground at x = 0.3 is 2 + 0.03 = 2.03. A y of -1 or 2 lies under it and becomes 2.03
        // + 1 = 3.03, while 2.5 lies above it and stays, although it is less than 1 unit up.
        var preset = Utilities(true);
        var p = preset.TerrainFloor(new Vector3(0.3f, y, 7.1f));
        Assert.Equal(new Vector3(0.3f, expectedY, 7.1f), p, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_random_area_stays_within_its_size_across_and_at_the_same_height()
    {
        var preset = Utilities(false);
        // ToList draws the points once; without it each check below would enumerate again and test
        // a fresh random set.
        var points = Enumerable.Range(0, 200).Select(_ => preset.GetRandomArea(new Vector3(5f, 2f, -3f), 4f)).ToList();
        Assert.All(points, p =>
        {
            Assert.Equal(2f, p.Y);
            Assert.InRange(p.X, 1f, 9f);
            Assert.InRange(p.Z, -7f, 1f);
        });
        // The range is 8 wide, from 5 - 4 to 5 + 4. A spread over 6 rules out points that pass the
        // range check by huddling round the centre.
        Assert.True(points.Max(p => p.X) - points.Min(p => p.X) > 6f);
    }
}
