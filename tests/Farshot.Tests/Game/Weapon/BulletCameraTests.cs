/*
 * Checks how the action camera hands presets to bullets and when it gives the player's view back,
 * plus the debug line that a bullet draws. The camera is put together by hand so that the number
 * of presets can vary, down to none. Take-over begins with ActionBullet, and the tests then end it
 * through the preset's handlers or ClearTarget and compare which cameras are on.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

public sealed class BulletCameraTests
{
    private readonly BulletTestWorld world = new();

    /// <summary>
    /// The preset list is assigned before init runs, so a test may still replace it or set the
    /// pick. The frame at the end lets the camera start before it is used.
    /// </summary>
    private (Oru_ActionCamera Camera, Oru_ActionPreset[] Presets) ActionCamera(int presets, Action<Oru_ActionCamera>? init = null)
    {
        var o = world.Engine.CreateObject("ActionCamera");
        o.AddComponent<Camera>(c => c.Enabled = false);
        var list = Enumerable.Range(0, presets).Select(_ => (Oru_ActionPreset)o.AddComponent<RecordingPreset>()).ToArray();
        var camera = o.AddComponent<Oru_ActionCamera>(c =>
        {
            c.ActionPresets = list;
            init?.Invoke(c);
        });
        world.Frames(1);
        return (camera, list);
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(false, 3, false)]
    [InlineData(false, -1, false)]
    [InlineData(true, 1, false)]
    public void A_valid_index_picks_its_preset_and_anything_else_a_random_one(bool random, int index, bool fixedPick)
    {
        var (camera, presets) = ActionCamera(3, c =>
        {
            c.RandomIndex = random;
            c.PresetIndex = index;
        });

        // With three presets, 60 even draws would miss one about once in ten billion runs, so the
        // count of 3 below is dependable. Index 3 is one past the last preset, and RandomIndex
        // overrides even the valid index 1.
        var picks = Enumerable.Range(0, 60).Select(_ => camera.GetPresets()).ToList();

        Assert.All(picks, p => Assert.Contains(p, presets));
        Assert.Equal(fixedPick ? 1 : 3, picks.Distinct().Count());
        if (fixedPick) Assert.Same(presets[1], picks[0]);
        Assert.All(presets, p => Assert.Same(camera, p.ActionCam));
    }

    [Fact]
    public void A_camera_without_presets_gives_its_bullets_none()
    {
        var (camera, _) = ActionCamera(0);
        Assert.Null(camera.GetPresets());
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ);
        // An empty list gives null and no exception, and the bullet flies on without a preset.
        Assert.Null(bullet.actionPreset);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_bullets_end_ends_the_action_only_when_no_receiver_was_hit(bool hitReceiver, bool stillInAction)
    {
        var (camera, presets) = ActionCamera(1);
        var view = world.Engine.CreateObject("FPSCamera");
        var viewCamera = view.AddComponent<Camera>();
        var listener = view.AddComponent<AudioListener>();
        var target = world.Box("target", new Vector3(0, 0, 10));
        var receiver = target.AddComponent<Hit_Normal>();

        camera.ActionBullet(2f);
        Assert.Equal((false, false, true), (viewCamera.Enabled, listener.Enabled, camera.MainCamera!.Enabled));
        // No bullet exists here; null will do only as long as these handlers do not read it.
        presets[0].FirstDetected(null!, receiver, Vector3.Zero);
        Assert.True(camera.Detected);
        Assert.Same(target, camera.ObjectLookAtRoot);
        if (hitReceiver) presets[0].TargetHited(null!, receiver, new Vector3(0, 0, 9.5f));
        // Called by hand in place of a real bullet's end. After a hit the action goes on, so the
        // hit stays in view; after a miss the cameras go back at once.
        presets[0].OnBulletDestroy();

        Assert.Equal(stillInAction, camera.InAction);
        Assert.Equal(!stillInAction, viewCamera.Enabled);
        Assert.Equal(!stillInAction, listener.Enabled);
        // Ending the action also starts the clock's return, so the flag is set only in the case
        // where the action stopped.
        Assert.Equal(!stillInAction, camera.timeSetByASK);
        Assert.Equal(1f, camera.timeScaleTarget);
        if (hitReceiver) Assert.Equal(new Vector3(0, 0, 9.5f), camera.PositionHit);
    }

    [Fact]
    public void A_change_in_the_number_of_cameras_during_an_action_gives_nothing_back()
    {
        var (camera, _) = ActionCamera(1);
        var view = world.Engine.CreateObject("FPSCamera").AddComponent<Camera>();

        camera.ActionBullet(2f);
        world.Engine.CreateObject("Another").AddComponent<Camera>();
        // The number of cameras no longer matches the one at take-over, so the saved states are
        // not applied and the action camera stays on.
        camera.ClearTarget();

        Assert.False(view.Enabled);
        Assert.True(camera.MainCamera!.Enabled);
        Assert.False(camera.cameraTemp);
    }

    [Fact]
    public void A_hit_ray_draws_itself_for_debugging_and_the_drawing_goes_after_10_s()
    {
        var line = new ObjectTemplate("Line", e =>
        {
            var o = new SceneObject(e, "Line");
            o.AddComponent<LineDrawer>();
            return o;
        });
        world.Fire(new Vector3(1, 2, 3), Vector3.UnitZ, b => b.lineRenderer = line);
        world.Frames(1);

        // The name contains the text form of the direction vector, so the lookup depends on that
        // format as well as on the direction.
        var first = world.Engine.Find("laser 20 direction <0, 0, 1>");
        Assert.NotNull(first);
        // The line starts at the muzzle point and runs 20 m along +z: 3 + 20 = 23.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(1, 2, 23)), first.GetComponent<LineDrawer>()!.WorldPoints);
        world.Run(10.1f);
        Assert.True(first.IsDestroyed);
    }
}
