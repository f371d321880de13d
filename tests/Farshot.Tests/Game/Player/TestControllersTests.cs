/*
 * Checks several small components, each in a scene that the test builds by hand on a fresh
 * headless host. The constructor gives frames and physics steps the same length of 0.02 s, so 50
 * steps make one second. A test creates its objects, steps once or twice to let them start, then
 * presses keys or sticks, steps again and compares the outcome. Keys stay down until released, and
 * Capsule and Hold prepare the joystick tests.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Player;

/// <summary>The camera mirrors, the free camera, the arrow mover, the help overlay and the joystick capsule.</summary>
public sealed class TestControllersTests
{
    private const float Frame = 0.02f;

    private readonly HeadlessHost host;

    public TestControllersTests()
    {
        // With this option an exception inside a component fails the test instead of passing
        // unnoticed.
        host = new HeadlessHost(new EngineOptions { RethrowComponentExceptions = true }, Frame);
        host.Engine.Time.FixedDeltaTime = Frame;
    }

    private Engine Engine => host.Engine;
    private ScriptedInputDevice Keys => Engine.Input.Script;

    /// <summary>
    /// Copying needs both a source and a camera on the clone's own object: without its own camera
    /// not even the placement follows, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    public void A_camera_clone_takes_the_sources_placement_and_mask_each_step_and_culls_small_detail_beyond_15(bool withSource, bool withCamera, bool copyFov, bool copies)
    {
        var source = Engine.CreateObject("Source").AddComponent<Camera>(c =>
        {
            c.fieldOfView = 25f;
            c.cullingMask = Layers.Mask(0, 3);
        });
        source.Transform.SetPositionAndRotation(new Vector3(3f, 4f, 5f), MathX.Euler(10f, 20f, 0f));
        var o = Engine.CreateObject("Clone");
        var own = withCamera ? o.AddComponent<Camera>() : null;
        o.AddComponent<CameraClone>(c =>
        {
            c.Source = withSource ? source : null;
            c.CopyFOV = copyFov;
        });
        host.Step(2);

        Assert.Equal(copies, o.Transform.Position == source.Transform.Position);
        // Equal rotations have a dot product of 1 here. In the rows that do not copy, the clone
        // keeps the identity, whose product with the source's rotation is about 0.98 and so below
        // the bound.
        Assert.Equal(copies, Quaternion.Dot(o.Transform.Rotation, source.Transform.Rotation) > 0.9999f);
        if (own is null) return;
        Assert.Equal(copies, own.cullingMask == source.cullingMask);
        Assert.Equal(copies && copyFov ? 25f : 60f, own.fieldOfView);
        // The distance of 15 is set even when there is no source, and the other layers stay at 0.
        Assert.Equal(15f, own.layerCullDistances[GameLayers.SmallDetail]);
        Assert.Equal(0f, own.layerCullDistances.Where((_, i) => i != GameLayers.SmallDetail).Max());
    }

    [Fact]
    public void An_animation_clone_plays_what_its_source_plays()
    {
        // Both clips move the part by 1 in a second, so the position tells how far a clip has run
        // and the name tells which one it is.
        static AnimationClip Clip(string name) =>
            new AnimationClip(name, 1f, WrapMode.Loop).Position("Part", (0f, Vector3.Zero), (1f, Vector3.UnitY));
        AnimationPlayer Player(string name, out SceneObject part)
        {
            var o = Engine.CreateObject(name);
            part = Engine.CreateObject("Part", o);
            return o.AddComponent<AnimationPlayer>(a =>
            {
                a.AddClips(Clip("Idle"), Clip("Shoot"));
                // Nothing starts by itself, so the mirror can be seen idle until the source plays.
                a.PlayAutomatically = false;
            });
        }
        var source = Player("Source", out var sourcePart);
        var mirror = Player("Mirror", out var mirrorPart);
        mirror.SceneObject.AddComponent<AnimationClone>(c => c.Source = source);
        host.Step(2);
        Assert.False(mirror.IsPlayingAny);

        source.Play("Shoot");
        host.Step(10);
        Assert.True(mirror.IsPlaying("Shoot"));
        // Ten frames bring the source to about 0.2; a mirror one frame behind would differ by
        // 0.02, which a precision of one decimal allows for.
        Assert.Equal(sourcePart.Transform.LocalPosition.Y, mirrorPart.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_free_camera_flies_along_its_view_twice_as_fast_with_left_shift()
    {
        float Fly(bool shift)
        {
            var o = Engine.CreateObject("Flyer");
            // A quarter turn points the view along +x, so the distance is read from x and z must
            // stay 0.
            o.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
            o.AddComponent<FreeCamera>();
            host.Step();
            Keys.Press(Key.W);
            if (shift) Keys.Press(Key.LeftShift);
            host.Step(50);
            Keys.Release(Key.W);
            // These frames let any glide die out after W is released. Left Shift stays down until
            // then, so the whole flight is boosted and the ratio of 2 holds to two decimals.
            host.Step(30);
            Keys.Release(Key.LeftShift);
            Engine.Destroy(o);
            Assert.Equal(0f, o.Transform.Position.Z, 3);
            return o.Transform.Position.X;
        }
        var slow = Fly(false);
        var fast = Fly(true);
        Assert.InRange(slow, 8f, 11f);
        Assert.Equal(2f * slow, fast, 2);
    }

    /// <summary>
    /// One second at 3 units a second moves 3 along each axis that has a key. Two keys give (3, 3),
    /// not a diagonal shortened to length 3, and opposite keys cancel.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.UpArrow }, 0f, 3f)]
    [InlineData(new[] { Key.LeftArrow }, -3f, 0f)]
    [InlineData(new[] { Key.UpArrow, Key.RightArrow }, 3f, 3f)]
    [InlineData(new[] { Key.UpArrow, Key.DownArrow }, 0f, 0f)]
    public void The_simple_controller_adds_up_the_arrow_keys_in_world_axes(Key[] keys, float x, float z)
    {
        var o = Engine.CreateObject("Mover");
        // The turn of 45 degrees would bend the path if the keys followed the object's own axes.
        o.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
        o.AddComponent<SimpleController>();
        host.Step();
        foreach (var k in keys) Keys.Press(k);
        host.Step(50);
        Assert.Equal(new Vector3(x, 0f, z), o.Transform.Position, new Weapon.Vector3Comparer(0.01f));
    }

    [Fact]
    public void F_steps_the_bullet_cameras_preset_index_and_the_help_text_names_it()
    {
        var cam = Engine.CreateObject("ActionCamera");
        cam.AddComponent<Camera>(c => c.Enabled = false);
        var presets = new Oru_ActionPreset[] { cam.AddComponent<AP_FastHit>(), cam.AddComponent<AP_HitSlowPreset>(), cam.AddComponent<AP_Slowmotion>() };
        var camera = cam.AddComponent<Oru_ActionCamera>(c => c.ActionPresets = presets);
        var help = Engine.CreateObject("HowTo").AddComponent<HowTo>();
        host.Step();
        Assert.Same(camera, help.actioncam);

        var labels = new List<string>();
        var indices = new List<int>();
        // Three presets have the indices 0 to 2. Starting from 0, F goes to 1 and 2, then to -1
        // for the random choice, and then to 0 again.
        for (var i = 0; i < 4; i++)
        {
            Keys.Tap(Key.F);
            host.Step(2);
            labels.Add(help.presetname);
            indices.Add(camera.PresetIndex);
        }
        Assert.Equal(["Preset 1", "Preset 2", "Random Presets", "Preset 0"], labels);
        Assert.Equal([1, 2, -1, 0], indices);

        // A single label after many frames shows that the overlay does not pile up the commands of
        // earlier frames.
        var area = Assert.Single(Engine.Overlay.CommandsOf<OverlayLabel>());
        Assert.Equal(HowTo.HelpText + "Preset 0", area.Text);
        Assert.Equal("\n  How to play\n\n   - Shoot :Left Mouse\n   - Zoom :Right Mouse\n   - Zoom Scale:Scroll Mouse\n   - Keep Breath :Hold Left Shift\n   - Switch Guns :Q \n   - Change Bullet Action :F \n     ", HowTo.HelpText);
        var box = Assert.Single(Engine.Overlay.CommandsOf<OverlayRect>()).Rect;
        Assert.Equal((20f, 20f), (box.X, box.Y));
        Assert.True(box.Width >= 300f && box.Height >= 170f);

        // A banner across the top pushes the box below it rather than over its title.
        Engine.Screen.TopInset = 55f;
        host.Step();
        // The inset is added to the usual margin: 20 + 55 = 75.
        Assert.Equal(75f, Assert.Single(Engine.Overlay.CommandsOf<OverlayRect>()).Rect.Y);
    }

    [Fact]
    public void Without_a_bullet_camera_F_changes_nothing()
    {
        var help = Engine.CreateObject("HowTo").AddComponent<HowTo>();
        host.Step();
        Keys.Tap(Key.F);
        host.Step();
        Assert.Equal(HowTo.RandomPresets, help.presetname);
    }

    /// <summary>
    /// Builds a capsule 2 high with its centre at the given height: at 1.05 its lower end is 0.05
    /// above the floor, at 3 it is 2 above. Gravity is off, which keeps it there while a test
    /// steps.
    /// </summary>
    private (CapsuleManController Capsule, RigidBody Body, Transform Pivot, Joystick Left, Joystick Right) Capsule(float height)
    {
        var floor = Engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(100f, 1f, 100f));
        var sticks = Engine.CreateObject("Sticks");
        sticks.AddComponent<Canvas>();
        Joystick Stick(string name, float x)
        {
            var o = Engine.CreateObject(name, sticks);
            o.Transform.Position = new Vector3(x, -1f, 0f);
            return o.AddComponent<Joystick>(j => j.size = new Vector2(1f, 1f));
        }
        var left = Stick("Left", -2f);
        var right = Stick("Right", 2f);
        var pivot = Engine.CreateObject("Pivot").Transform;
        var man = Engine.CreateObject("CapsuleMan");
        // Default ray casts pass over this layer, so one sent down from the capsule does not meet
        // its own collider.
        man.Layer = Layers.IgnoreRaycast;
        man.Transform.Position = new Vector3(0f, height, 0f);
        man.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.5f;
            c.height = 2f;
        });
        var body = man.AddComponent<RigidBody>(b =>
        {
            b.freezeRotation = true;
            b.useGravity = false;
        });
        var capsule = man.AddComponent<CapsuleManController>(c =>
        {
            c.playerCameraPivot = pivot;
            c.joystickLeft = left;
            c.joystickRight = right;
        });
        host.Step();
        return (capsule, body, pivot, left, right);
    }

    /// <summary>
    /// The stick is 1 by 1, so half the offset from its centre reaches the rim and an offset of
    /// length 1 means full stick. The press lasts until PointerCancel.
    /// </summary>
    private static void Hold(Joystick stick, Vector2 offset) =>
        stick.PointerDown(new PointerEvent(default, default, default, stick.WorldCenter + offset * 0.5f));

    [Theory]
    [InlineData(1.05f, true)]
    [InlineData(3f, false)]
    public void A_jump_from_the_ground_replaces_the_velocity_and_in_the_air_does_nothing(float height, bool grounded)
    {
        var (capsule, body, _, _, _) = Capsule(height);
        body.velocity = new Vector3(3f, 0f, 2f);
        // The step brings isGrounded up to date for the new height before the jump.
        host.Step();
        Assert.Equal(grounded, capsule.isGrounded);

        // On the ground the jump sets (0, 5, 0) and so drops the sideways 3 and 2. No step
        // follows, so the velocity is read just as the call left it.
        capsule.PlayerJump();

        Assert.Equal(grounded ? new Vector3(0f, 5f, 0f) : new Vector3(3f, 0f, 2f), body.velocity);
    }

    [Fact]
    public void The_left_stick_walks_the_capsule_along_its_own_axes_and_the_right_one_turns_it_with_the_pivot()
    {
        var (capsule, _, pivot, left, right) = Capsule(1.05f);
        capsule.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        Hold(left, new Vector2(0f, 1f));
        host.Step(10);
        left.PointerCancel();
        // 0.1 a frame at full stick, along the capsule's forward (+x after the turn), whatever the frame time.
        Assert.Equal(1f, capsule.Transform.Position.X, 2);
        Assert.Equal(capsule.Transform.Position, pivot.Position);

        Hold(right, new Vector2(1f, 0f));
        // One degree a frame at full stick adds 50 degrees to the 90 set above.
        host.Step(50);
        right.PointerCancel();
        Assert.Equal(90f + 50f, capsule.Transform.EulerAngles.Y, 0);
        Assert.True(Quaternion.Dot(pivot.Rotation, capsule.Transform.Rotation) > 0.9999f);
    }
}
