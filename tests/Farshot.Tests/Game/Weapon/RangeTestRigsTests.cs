/*
 * Drives the range by keyboard and checks which camera, rig and help text each key brings up. The
 * constructor opens the scene and runs it for a second; xUnit builds a new instance for each test,
 * so mode and preset changes do not carry over. Tests press keys through the input script, let
 * frames pass, then look up objects by name or type. Only one of the three cameras may be on at a
 * time, and the mode in RangeModes must agree with it.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

/// <summary>The range's bullet camera, help overlay and the keyboard switch between the rifle, the free camera and the capsule.</summary>
public sealed class RangeTestRigsTests
{
    private readonly HeadlessHost host;

    public RangeTestRigsTests()
    {
        host = new HeadlessHost(frameDelta: 1f / 60f);
        GameScenes.Register(host.Engine);
        host.Open(RangeScene.Name);
        host.Run(1f);
    }

    private Engine Engine => host.Engine;

    private void Tap(Key key)
    {
        Engine.Input.Script.Tap(key);
        // The key is only queued by the script; the two frames let the engine read it and the
        // scene react.
        host.Step(2);
    }

    private Camera CameraOf(string name) => Engine.Find(name)!.GetComponent<Camera>()!;

    [Fact]
    public void The_range_carries_all_five_presets_and_F_steps_them_without_firing()
    {
        var camera = Engine.FindObjectOfType<Oru_ActionCamera>()!;
        Assert.Equal(
            [typeof(AP_BulletFollowPreset), typeof(AP_FastHit), typeof(AP_HitSlowPreset), typeof(AP_SlowHitPreset), typeof(AP_Slowmotion)],
            camera.ActionPresets.Select(p => p.GetType()));
        var help = Engine.FindObjectOfType<HowTo>()!;
        var gun = Engine.Find(PlayerRig.RifleName)!.GetComponent<Gun>()!;
        // Ammunition is noted before the taps, so an unwanted shot would show even if its bullet
        // were already gone.
        var clip = (gun.AmmoIn, gun.Clip);

        var labels = new List<string>();
        // Six taps for five presets: the first lands on preset 0, and the sixth goes past the last
        // one to the random choice.
        for (var i = 0; i < 6; i++)
        {
            Tap(Key.F);
            labels.Add(help.presetname);
        }

        Assert.Equal(["Preset 0", "Preset 1", "Preset 2", "Preset 3", "Preset 4", "Random Presets"], labels);
        Assert.Empty(Engine.FindObjectsOfType<Oru_Bullet>());
        Assert.Equal(clip, (gun.AmmoIn, gun.Clip));
    }

    [Fact]
    public void Keys_1_2_3_switch_between_the_rifle_the_free_camera_and_the_capsule()
    {
        var view = CameraOf(PlayerRig.ViewCameraName);
        var free = CameraOf(RangeTestRigs.FreeCameraName);
        var capsule = CameraOf(RangeTestRigs.CapsuleCameraName);
        var modes = Engine.FindObjectOfType<RangeModes>()!;
        (bool, bool, bool) Cameras() => (view.Enabled, free.Enabled, capsule.Enabled);
        Assert.Equal((true, false, false), Cameras());

        Tap(Key.Digit2);
        Assert.Equal((false, true, false), Cameras());
        // The free camera must start where the rifle's view was, within a hundredth of a unit, so
        // the switch does not jump.
        Assert.Equal(view.Transform.Position, free.Transform.Position, new Vector3Comparer(0.01f));
        Engine.Input.Script.Press(Key.W);
        host.Run(1f);
        Engine.Input.Script.Release(Key.W);
        // The rifle's view serves as the fixed starting point: a second of W must carry the free
        // camera more than 3 units ahead of it.
        Assert.True(free.Transform.Position.Z > view.Transform.Position.Z + 3f);
        Assert.Null(Engine.Find("HUD"));

        Tap(Key.Digit3);
        Assert.Equal((false, false, true), Cameras());
        Assert.NotNull(Engine.Find("CapsuleControls"));
        var man = Engine.Find(RangeTestRigs.CapsuleName)!;
        var before = man.Transform.Position;
        Engine.Input.Script.Press(Key.UpArrow);
        host.Run(1f);
        Engine.Input.Script.Release(Key.UpArrow);
        // One second of walking covers about 3 units, with half a unit either way for starting and
        // stopping.
        Assert.InRange(man.Transform.Position.Z - before.Z, 2.5f, 3.5f);
        // The capsule's camera mirrors its eye, which rides behind and above it.
        host.Step(2);
        var toMan = man.Transform.Position - capsule.Transform.Position;
        Assert.InRange(toMan.Length(), 5f, 7.5f);
        // For unit vectors a dot product above 0.9 means the camera points within about 26 degrees
        // of the capsule.
        Assert.True(System.Numerics.Vector3.Dot(capsule.Transform.Forward, System.Numerics.Vector3.Normalize(toMan)) > 0.9f);

        Tap(Key.Digit1);
        Assert.Equal((true, false, false), Cameras());
        Assert.Equal(RangeModes.Mode.Rifle, modes.mode);
        Assert.NotNull(Engine.Find("HUD"));
    }

    [Fact]
    public void The_mode_keys_wait_while_the_bullet_camera_has_the_view_and_H_hides_the_help()
    {
        var camera = Engine.FindObjectOfType<Oru_ActionCamera>()!;
        // The bullet camera is given the view for a second, so the tap below falls inside that
        // time and the mode must not change.
        camera.ActionBullet(1f);
        Tap(Key.Digit2);
        Assert.Equal(RangeModes.Mode.Rifle, Engine.FindObjectOfType<RangeModes>()!.mode);
        host.Run(1.2f);
        // After 1.2 s the rifle's view is back, which also shows that the earlier key press was
        // dropped and not carried out late.
        Assert.True(CameraOf(PlayerRig.ViewCameraName).Enabled);

        var help = Engine.FindObjectOfType<HowTo>()!;
        Tap(Key.H);
        Assert.False(help.Enabled);
        // The drawn labels are checked as well as the flag, since hidden help must also vanish
        // from the overlay.
        Assert.DoesNotContain(Engine.Overlay.CommandsOf<OverlayLabel>(), l => l.Text.Contains("How to play"));
        Tap(Key.H);
        Assert.True(help.Enabled);
    }
}
