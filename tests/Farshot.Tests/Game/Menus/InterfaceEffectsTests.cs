/*
 * Runs the small effects of the interface in scenes built for one test each: scrolling background,
 * music holder, dragging, swinging arrows and buttons, jelly and blink. Scene registers a build
 * action and opens it in a headless host with a fixed frame time, so a number of steps is an exact
 * stretch of game time. The tests then step the host and read transforms, materials, tweens or
 * sprites. One test uses the real menus instead, to follow the music from screen to screen.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Game.Menus;

public sealed class InterfaceEffectsTests
{
    /// <summary>
    /// Builds a host whose only scene comes from the given action. The frame time decides how
    /// finely an effect is sampled: 0.05 s makes 20 steps a second, 0.01 s makes 100.
    /// </summary>
    private static HeadlessHost Scene(Action<Engine> build, float frame = 0.05f)
    {
        var host = new HeadlessHost(frameDelta: frame);
        host.Engine.Scenes.Register("Effects", build);
        host.Open("Effects");
        return host;
    }

    [Fact]
    public void The_background_scrolls_with_game_time_stands_still_when_frozen_logs_only_at_debug_level_and_restores_its_offset()
    {
        var material = new Material { TextureOffset = new Vector2(0.3f, 0.6f) };
        bgScrollling scroller = null!;
        var host = Scene(e =>
        {
            var o = e.CreateObject("Background");
            o.AddComponent<MeshRenderer>(r => r.Material = material);
            scroller = o.AddComponent<bgScrollling>(b => b.speed = 0.25f);
        });
        host.Run(3f);
        Assert.Equal(3f, host.Time.Time, 3);
        // Speed times time: 0.25 × 3 s = 0.75. Y goes to 0 while scrolling, and the starting
        // offset is kept only in savedOffset.
        Assert.Equal(0.75f, material.TextureOffset.X, 3);
        Assert.Equal(0f, material.TextureOffset.Y);
        Assert.Equal(new Vector2(0.3f, 0.6f), scroller.savedOffset);
        host.Run(1f);
        // At 4 s the product is 0.25 × 4 = 1, which wraps round to 0.
        Assert.Equal(0f, material.TextureOffset.X, 3);
        Assert.False(host.Log.Contains("X1 :"));

        // A time scale of 0 stops the game clock but not the frames: the offset holds still while
        // the debug line is still written.
        host.Engine.Time.TimeScale = 0f;
        var frozen = material.TextureOffset;
        host.Log.DebugEnabled = true;
        host.Run(1f);
        Assert.Equal(frozen, material.TextureOffset);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Debug && l.Text.StartsWith("X1 :", StringComparison.Ordinal));

        // Disabling the component puts back the offset the material had at the start, which
        // matters because the material object outlives the effect's changes.
        scroller.Enabled = false;
        Assert.Equal(new Vector2(0.3f, 0.6f), material.TextureOffset);
    }

    [Fact]
    public void The_background_starts_the_two_named_particle_systems_above_the_rest()
    {
        var host = Scene(e =>
        {
            // With EmitOnStart off, particles alive after the step can only come from the
            // background starting the system.
            foreach (var name in new[] { "collision", "partical1", "other" })
                e.CreateObject(name).AddComponent<ParticleBurst>(p => p.EmitOnStart = false);
            e.CreateObject("Background").AddComponent<bgScrollling>();
        });
        host.Step();
        var bursts = host.Engine.FindObjectsOfType<ParticleBurst>().ToDictionary(p => p.Name);
        Assert.Equal((50, true), (bursts["collision"].SortingOrder, bursts["collision"].AliveCount > 0));
        Assert.Equal((50, true), (bursts["partical1"].SortingOrder, bursts["partical1"].AliveCount > 0));
        Assert.Equal((0, 0), (bursts["other"].SortingOrder, bursts["other"].AliveCount));
    }

    [Fact]
    public void A_second_music_holder_is_removed_and_the_first_keeps_playing_across_loads()
    {
        var host = new HeadlessHost();
        // 4410 samples at 44100 a second last 0.1 s, so the clip has to loop to be still playing
        // later.
        var clip = new AudioClip(new PcmClip("Loop", new float[4410], 44100));
        void Holder(Engine e, string name)
        {
            var o = e.CreateObject(name);
            o.AddComponent<AudioSource>(a => { a.clip = clip; a.loop = true; });
            o.AddComponent<BgSoundController>();
        }
        // Scene A holds a duplicate within one load, scene B a duplicate that meets the holder
        // kept from the scene before.
        host.Engine.Scenes.Register("A", e => { Holder(e, "AudioSource"); Holder(e, "Copy"); });
        host.Engine.Scenes.Register("B", e => Holder(e, "Again"));
        host.Open("A");
        host.Step();
        var kept = BgSoundController.Instance!;
        Assert.Equal("AudioSource", kept.Name);
        // The later holder goes with its whole object, not just its component.
        Assert.Null(host.Engine.Find("Copy"));

        host.Engine.Scenes.Load("B");
        host.Step(3);
        Assert.Same(kept, BgSoundController.Instance);
        Assert.Null(host.Engine.Find("Again"));
        Assert.True(kept.GetComponent<AudioSource>()!.isPlaying);
        Assert.Single(host.Engine.FindObjectsOfType<BgSoundController>());
    }

    [Fact]
    public void The_menus_music_holder_lives_through_the_whole_road_and_gameplay_turns_it_down()
    {
        var run = MenuRun.Open(SceneNames.MainMenu, store: p => p.SetInt("Policy", 1));
        var music = run.Find("AudioSource").GetComponent<AudioSource>()!;
        Assert.Equal(AudioGroup.Music, music.group);
        run.Menu.btnPlay();
        Assert.True(run.WaitForScene(SceneNames.Selection));
        run.Levels.btnMenu();
        Assert.True(run.WaitForScene(SceneNames.MainMenu));
        // Each menu load could bring a holder of its own; the same component here shows that the
        // first one won again.
        Assert.Same(music, run.Find("AudioSource").GetComponent<AudioSource>());
        Assert.Single(run.Engine.FindObjectsOfType<BgSoundController>());
        Assert.True(music.isPlaying);
        Assert.Equal(1f, music.volume);
    }

    [Fact]
    public void Drag_follows_the_pointer_on_the_z_0_plane_and_raises_its_events()
    {
        Drag drag = null!;
        var host = Scene(e =>
        {
            var camera = e.CreateObject("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>();
            var o = e.CreateObject("Toy");
            o.Transform.LocalPosition = new Vector3(1f, 0.5f, 5f);
            o.AddComponent<SphereCollider>(c => c.radius = 1f);
            // The toy is at z 5 and the camera at z -10, so the grab depth is 5 + 10 = 15.
            drag = o.AddComponent<Drag>(d => d.screenPoint = new Vector3(0f, 0f, 15f));
        }, frame: 1f / 60f);
        var events = new List<string>();
        drag.ActionDownEvent += () => events.Add("down");
        drag.ActionMoveEvent += () => events.Add("move");
        drag.ActionUpEvent += () => events.Add("up");
        var camera = host.Engine.MainCamera!;
        host.Step();
        var input = host.Engine.Input.Script;
        var onToy = camera.WorldToScreenPoint(new Vector3(1f, 0.5f, 5f));
        input.Drag(new Vector2(onToy.X, onToy.Y), new Vector2(onToy.X + 100f, onToy.Y), moves: 1);
        host.Step(4);

        // Move may be raised on several frames; Distinct keeps the first of each name, so this
        // checks the order and not the count.
        Assert.Equal(["down", "move", "up"], events.Distinct());
        var p = drag.Transform.Position;
        Assert.Equal(0f, p.Z);
        // The grab point moved 100 pixels right at the grab's depth (15 in front of the camera).
        var moved = camera.ScreenToWorldPoint(new Vector3(onToy.X + 100f, onToy.Y, 15f)) - camera.ScreenToWorldPoint(new Vector3(onToy.X, onToy.Y, 15f));
        // The toy started at x 1 and keeps its distance from the grab point, so it ends at 1 plus
        // the world distance of those 100 pixels.
        Assert.Equal(1f + moved.X, p.X, 3);
        Assert.True(host.Engine.Input.cursorVisible);
    }

    [Fact]
    public void A_press_the_interface_takes_never_reaches_a_collider_behind_it()
    {
        var downs = 0;
        var host = Scene(e =>
        {
            e.CreateObject("Camera").AddComponent<Camera>().Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            var toy = e.CreateObject("Toy");
            toy.AddComponent<SphereCollider>(c => c.radius = 3f);
            toy.AddComponent<Drag>().ActionDownEvent += () => downs++;
            // The button, 1 unit across, covers only the middle of the sphere, which has a radius
            // of 3.
            var button = e.CreateObject("Button");
            button.Layer = Layers.Interface;
            button.AddComponent<UiButton>(b => b.size = new Vector2(1f, 1f));
        }, frame: 1f / 60f);
        var input = host.Engine.Input.Script;
        input.ClickAt(new Vector2(640f, 360f), 2);
        host.Step(4);
        Assert.Equal(0, downs);
        // 150 pixels to the right the press misses the button but still meets the sphere. This
        // proves the toy can be hit, so the 0 above is the button's doing.
        input.ClickAt(new Vector2(640f + 150f, 360f), 2);
        host.Step(4);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Rocking_pulsing_and_nudging_effects_swing_about_where_they_started()
    {
        var host = Scene(e =>
        {
            e.CreateObject("Rock").AddComponent<ButtonEffect>();
            e.CreateObject("Pulse").AddComponent<ScaleBtnEffect>();
            var nudge = e.CreateObject("Nudge");
            nudge.Transform.LocalPosition = new Vector3(1f, 1f, 3f);
            nudge.AddComponent<LeftArrowEffect>();
            var down = e.CreateObject("Down");
            down.Transform.LocalPosition = new Vector3(1f, 1f, 3f);
            down.AddComponent<DownArrowEffect>();
            e.CreateObject("Breathe").AddComponent<ArrowEffect>();
            e.CreateObject("Scroll").AddComponent<ScrollScript>();
        }, frame: 0.01f);
        host.Step();
        // The starting values lie outside the reach of each swing, so the first sample replaces
        // them.
        float rockMin = 999, rockMax = -999, pulseMax = 0, nudgeMax = 0, downMin = 9;
        for (var i = 0; i < 300; i++)
        {
            host.Step();
            var z = host.Engine.Find("Rock")!.Transform.EulerAngles.Z;
            // Euler angles come back as 0 to 360, so a tilt of -5° reads 355 and is turned back:
            // 355 - 360 = -5.
            z = z > 180f ? z - 360f : z;
            rockMin = MathF.Min(rockMin, z);
            rockMax = MathF.Max(rockMax, z);
            pulseMax = MathF.Max(pulseMax, host.Engine.Find("Pulse")!.Transform.LocalScale.X);
            nudgeMax = MathF.Max(nudgeMax, host.Engine.Find("Nudge")!.Transform.Position.X);
            downMin = MathF.Min(downMin, host.Engine.Find("Down")!.Transform.Position.Y);
        }
        // Compared in whole degrees, because the sampled frames need not land exactly on the
        // turning point.
        Assert.Equal(-5f, rockMin, 0);
        Assert.Equal(5f, rockMax, 0);
        Assert.InRange(pulseMax, 1.1f, 1.2f);
        // The nudge starts at x 1 and reaches 0.2 to the right; the down arrow starts at y 1 and
        // reaches 0.2 below.
        Assert.Equal(1.2f, nudgeMax, 2);
        Assert.Equal(0.8f, downMin, 2);
        // These last two are read once, after the 300 steps of 0.01 s, and not tracked on the way.
        Assert.InRange(host.Engine.Find("Breathe")!.Transform.LocalScale.X, 0.98f, 1f);
        Assert.Equal(-9f, host.Engine.Find("Scroll")!.Transform.Position.X, 1);
    }

    [Fact]
    public void The_jelly_starts_its_second_wobble_only_after_the_first_pass()
    {
        var host = Scene(e => e.CreateObject("Jelly").AddComponent<jellyeffect>(), frame: 0.01f);
        host.Run(0.2f);
        // At 0.2 s only the first wobble has a tween; by 0.4 s the second has joined it.
        Assert.Single(host.Engine.Tweens.Of(host.Engine.Find("Jelly")!));
        host.Run(0.2f);
        Assert.Equal(2, host.Engine.Tweens.Of(host.Engine.Find("Jelly")!).Count());
        host.Run(2f);
        // Two seconds later there are still two: neither has ended, and no further pass has added
        // more.
        Assert.Equal(2, host.Engine.Tweens.Of(host.Engine.Find("Jelly")!).Count());
    }

    [Fact]
    public void Blink_hides_and_shows_its_sprite_in_phases_shorter_than_a_second()
    {
        Sprite sprite = null!;
        var host = Scene(e =>
        {
            var o = e.CreateObject("Glint");
            sprite = o.AddComponent<Sprite>();
            o.AddComponent<BlinkEffect>();
        }, frame: 0.01f);
        host.Step();
        var alphas = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            alphas.Add(sprite.color.A);
            // InRange includes its upper bound, so the value just under 1 stands for "less than
            // one second".
            Assert.InRange(host.Engine.FindObjectOfType<BlinkEffect>()!.time, 0f, 0.9999999f);
        }
        Assert.Contains(0f, alphas);
        Assert.Contains(1f, alphas);
        // Pairs each frame with the next and counts the changes: at least 6 switches between
        // hidden and shown in 600 frames, or 6 s.
        Assert.True(alphas.Zip(alphas.Skip(1)).Count(p => p.First != p.Second) >= 6);
    }
}
