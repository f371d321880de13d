/*
 * Checks two things on RenderWorld: who holds the cameras' picture, and whether StillSinceLastLook
 * notices changes in what the cameras draw. Each test instance builds its own engine with one
 * camera and one crate, and the tests alter that small world between looks. A look both answers
 * and sets what the next look is compared with, so the first is always a change and the number and
 * order of calls matter. Frames are run only where a test needs the engine to act.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Rendering;

/// <summary>
/// A panel's hold on the cameras' picture, and the look that tells the renderer whether anything the cameras draw
/// changed since the last frame (the held picture is shown again only while nothing did).
/// </summary>
public sealed class HeldPictureTests
{
    /// <summary>
    /// Rethrowing makes an exception inside a component fail the test.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions { RethrowComponentExceptions = true });
    private readonly MeshRenderer crate;
    private readonly Camera camera;

    public HeldPictureTests()
    {
        engine.MakeCurrent();
        camera = engine.CreateObject("Eye").AddComponent<Camera>();
        var o = engine.CreateObject("Crate");
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        crate = o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Box(Vector3.One), "Crate");
            r.Material = new Material("Wood");
        });
    }

    /// <summary>
    /// An empty component: holding the picture asks nothing of its holder but being alive and
    /// enabled.
    /// </summary>
    private sealed class Holder : Component;

    [Fact]
    public void The_picture_is_held_while_its_holder_is_alive_and_enabled_and_only_the_holder_lets_go()
    {
        var world = engine.RenderWorld;
        var holder = engine.CreateObject("Card").AddComponent<Holder>();
        var other = engine.CreateObject("Other").AddComponent<Holder>();
        Assert.False(world.PictureHeld);

        world.PictureHolder = holder;
        Assert.True(world.PictureHeld);
        // Releasing by a component that is not the holder does nothing, so one panel closing
        // cannot drop another's hold.
        world.ReleasePicture(other);
        Assert.True(world.PictureHeld);

        // Switching the object off suspends the hold without ending it: PictureHolder stays set,
        // so switching it on again brings the hold back with no new call. The component's own
        // Enabled works the same way.
        holder.SceneObject.SetActive(false);
        Assert.False(world.PictureHeld);
        holder.SceneObject.SetActive(true);
        Assert.True(world.PictureHeld);
        holder.Enabled = false;
        Assert.False(world.PictureHeld);
        holder.Enabled = true;

        world.ReleasePicture(holder);
        Assert.Null(world.PictureHolder);

        world.PictureHolder = holder;
        // Nobody releases the picture here. The holder's destruction must end the hold by itself,
        // or a panel destroyed while open would leave the old picture standing.
        engine.Destroy(holder.SceneObject);
        engine.Frame(1f / 60f);
        Assert.False(world.PictureHeld);
    }

    /// <summary>
    /// Every name needs a case in the switch below. One without a case alters nothing, so the look
    /// after it finds the world still and the test fails.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "crate moved", "crate turned", "mesh replaced", "mesh edited", "material colour", "material swapped", "renderer disabled",
        "renderer added", "camera moved", "camera turned", "field of view", "camera off", "fog", "sky", "sun turned", "sun brighter",
        "level-of-detail bias", "draw distance", "fog start", "local lights off", "particles alive",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_the_cameras_draw_is_seen_by_the_next_look_and_then_the_world_is_still_again(string change)
    {
        var world = engine.RenderWorld;
        var sun = engine.CreateObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional);
        // Quiet at the start, so that the world can be still before the change. The lifetime of 10
        // seconds keeps the particles alive through both looks that follow the burst.
        var puff = engine.CreateObject("Puff").AddComponent<ParticleBurst>(b =>
        {
            b.EmitOnStart = false;
            b.Lifetime = 10f;
        });
        // Lets the new components start before the first look, so that nothing they do at their
        // start counts as the change under test.
        engine.Frame(1f / 60f);
        Assert.False(world.StillSinceLastLook());
        Assert.True(world.StillSinceLastLook());

        switch (change)
        {
            // The moves and turns are small, yet well above the tolerance for a settling pose:
            // 0.01 here and 0.001 for the camera, against 0.00005.
            case "crate moved": crate.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "crate turned": crate.Transform.Rotation = MathX.Euler(0f, 1f, 0f); break;
            case "mesh replaced": crate.Mesh = new Mesh(MeshBuilder.Box(Vector3.One), "Other"); break;
            // The mesh object stays the same, so only the mark can tell that its content was
            // edited.
            case "mesh edited": crate.Mesh!.MarkChanged(); break;
            case "material colour": crate.Material!.Color = Color.Red; break;
            case "material swapped": crate.Material = new Material("Stone"); break;
            case "renderer disabled": crate.Enabled = false; break;
            // Shares the crate's mesh, so it is the extra renderer that must be noticed and not a
            // new mesh.
            case "renderer added": engine.CreateObject("Barrel").AddComponent<MeshRenderer>(r => r.Mesh = crate.Mesh); break;
            case "camera moved": camera.Transform.Position = new Vector3(0f, 0.001f, 0f); break;
            case "camera turned": camera.Transform.Rotation = MathX.Euler(0.1f, 0f, 0f); break;
            case "field of view": camera.fieldOfView = 20f; break;
            case "camera off": camera.Enabled = false; break;
            case "fog": world.Settings.FogDensity *= 2f; break;
            case "sky": world.Settings.SkyTopColor = Color.Black; break;
            case "sun turned": sun.Transform.Rotation = MathX.Euler(30f, 0f, 0f); break;
            case "sun brighter": sun.intensity = 2f; break;
            case "level-of-detail bias": world.LodBias = 2f; break;
            case "draw distance": world.DetailDistance = 100f; break;
            case "fog start": world.FogStart = 300f; break;
            case "local lights off": world.LocalLights = false; break;
            case "particles alive": puff.Emit(); break;
        }

        Assert.False(world.StillSinceLastLook());
        // A burst keeps changing for as long as any of its particles lives; anything else is still from the next look.
        Assert.Equal(change != "particles alive", world.StillSinceLastLook());
    }

    [Fact]
    public void A_pose_settling_by_less_than_the_tolerance_is_still_but_a_slow_drift_is_seen_once_it_adds_up()
    {
        var world = engine.RenderWorld;
        Assert.False(world.StillSinceLastLook());
        // 0.6 of the tolerance of 0.00005, which is 0.00003: one step stays below it, and two make
        // 0.00006 and pass it.
        var step = new Vector3(0f, 0.6f * 5e-5f, 0f);

        // A still look does not move the pose compared with. If it did, each step would be
        // measured from the one before and a slow drift would never be seen.
        crate.Transform.Position += step;
        Assert.True(world.StillSinceLastLook());
        // Two such steps are further from the pose of the last change than the tolerance: a change.
        crate.Transform.Position += step;
        Assert.False(world.StillSinceLastLook());
        // The change just seen made the crate's pose the new base, so this third step is again
        // only 0.00003 away from it.
        crate.Transform.Position += step;
        Assert.True(world.StillSinceLastLook());
    }

    [Fact]
    public void Forgetting_the_look_makes_the_next_one_a_change()
    {
        var world = engine.RenderWorld;
        // The answer is of no interest here; the call only sets the base for the next look.
        world.StillSinceLastLook();
        Assert.True(world.StillSinceLastLook());
        // Nothing in the world alters, so the change reported next comes from the forgetting
        // alone, and that look sets a new base.
        world.ForgetLook();
        Assert.False(world.StillSinceLastLook());
        Assert.True(world.StillSinceLastLook());
    }
}
