/*
 * Steps the muzzle light, a dropped shell, the weapon zoom and the plain crosshair through
 * headless frames and checks what they leave behind: light intensity, played sounds, created
 * objects and overlay commands. Case and Scoped each build a scene and step it once, so the
 * components have had a first frame before a test touches them. The tests then change a field or
 * the time scale, step again and read the result. Land needs no step, as it delivers its contact
 * at once.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;
using Farshot.Tests.Game.Player;

namespace Farshot.Tests.Game.Weapon;

public class WeaponEffectsTests
{
    /// <summary>
    /// One frame takes speed times frame length off the light, and a remainder under 0.05 becomes
    /// 0. From 0.06 at speed 1, a 0.02 s frame leaves 0.04, which goes out, while a 0.005 s frame
    /// leaves 0.055, which stays. At speed 40, 0.015625 s takes 0.625 off 1.
    /// </summary>
    [Theory]
    // intensity, fade speed, frame length -> intensity after one frame
    [InlineData(0.04f, 1f, 0.001f, 0f)]
    [InlineData(0.06f, 1f, 0.02f, 0f)]
    [InlineData(0.06f, 1f, 0.005f, 0.055f)]
    [InlineData(1f, 40f, 0.015625f, 0.375f)]
    [InlineData(0f, 1f, 0.02f, 0f)]
    public void The_muzzle_light_fades_and_goes_out_below_a_twentieth(float intensity, float speed, float frame, float expected)
    {
        var host = new HeadlessHost(frameDelta: frame);
        var light = host.Engine.CreateObject("Muzzle").AddComponent<Light>(l => l.intensity = intensity);
        // MuzzleFlash is handed no light here, so it must share the light's scene object to have
        // one to fade.
        light.SceneObject.AddComponent<MuzzleFlash>(m => m.Speed = speed);
        host.Step();
        Assert.Equal(expected, light.intensity, 5);
    }

    [Fact]
    public void Each_shot_lights_the_muzzle_to_full_and_it_fades_within_a_few_frames()
    {
        var rig = new RigFixture();
        rig.StepTo(1f);
        var light = rig.Gun.Transform.FindDeep(RifleModel.MuzzleName)!.SceneObject.GetComponent<Light>()!;
        Assert.Equal(0f, light.intensity);
        rig.Gun.Shoot();
        // The frame right after the shot still shows full intensity; the fade begins with the
        // following one.
        rig.Step();
        Assert.Equal(PlayerRig.MuzzleIntensity, light.intensity);
        rig.Step();
        Assert.Equal(PlayerRig.MuzzleIntensity - PlayerRig.MuzzleFadeSpeed * RigFixture.Dt, light.intensity, 4);
        rig.Step(8);
        Assert.Equal(0f, light.intensity);
    }

    private static (HeadlessHost Host, ShellDrop Shell, RecordingAudio Audio, List<SceneObject> Effects) Case(AudioClip[] sounds)
    {
        var host = new HeadlessHost(frameDelta: RigFixture.Dt);
        var audio = new RecordingAudio();
        host.Engine.Audio.Backend = audio;
        var effects = new List<SceneObject>();
        // The factory notes each puff it makes, so the returned list keeps growing as shells land.
        var puff = new ObjectTemplate("Puff", e =>
        {
            var o = e.CreateObject("Puff");
            effects.Add(o);
            return o;
        });
        var shell = host.Engine.CreateObject("Shell");
        // A position away from the origin tells the shell's own place apart from the zero vectors
        // in Land's contact.
        shell.Transform.Position = new Vector3(1f, 2f, 3f);
        // With playOnAwake off, the recording holds only what a landing plays.
        shell.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var drop = shell.AddComponent<ShellDrop>(d =>
        {
            d.Sounds = sounds;
            d.ParticleHit = puff;
        });
        host.Step();
        return (host, drop, audio, effects);
    }

    /// <summary>
    /// Sends the contact straight to the shell's components without simulating a fall; each call
    /// counts as one landing on a new ground object.
    /// </summary>
    private static void Land(HeadlessHost host, ShellDrop shell) =>
        host.Engine.DispatchContactBegin(shell.SceneObject, new Contact(host.Engine.CreateObject("Ground"), Vector3.Zero, Vector3.UnitY, Vector3.Zero, null, null));

    [Fact]
    public void A_case_without_sounds_stays_silent_and_ignores_the_clock_but_still_puffs()
    {
        var (host, shell, audio, effects) = Case([]);
        Assert.Null(shell.audiosource);
        host.Engine.Time.TimeScale = 0.2f;
        host.Step();
        // With no sounds the drop keeps no audio source, so the slowed clock leaves the
        // component's pitch at 1.
        Assert.Equal(1f, shell.SceneObject.GetComponent<AudioSource>()!.pitch);
        Land(host, shell);
        Assert.Empty(audio.Played);
        var puff = Assert.Single(effects);
        Assert.Equal(new Vector3(1f, 2f, 3f), puff.Transform.Position);
    }

    [Fact]
    public void A_landing_case_rings_one_of_its_sounds_at_a_pitch_floored_at_one_half()
    {
        var clips = new[] { new AudioClip(Synth.Silence(0.1f).WithName("a")), new AudioClip(Synth.Silence(0.1f).WithName("b")) };
        var (host, shell, audio, effects) = Case(clips);
        host.Engine.Time.TimeScale = 0.2f;
        host.Step();
        // A time scale of 0.2 would give a pitch of 0.2 if followed directly; the floor holds it
        // at 0.5.
        Assert.Equal(0.5f, shell.audiosource!.pitch);
        host.Engine.Time.TimeScale = 1f;
        // Twelve landings must give exactly twelve sounds and use both clips; their order is left
        // open.
        for (var i = 0; i < 12; i++) Land(host, shell);
        Assert.Equal(12, audio.Played.Count);
        Assert.Contains("a", audio.Played);
        Assert.Contains("b", audio.Played);

        host.Run(3.1f);
        Assert.All(effects, e => Assert.True(e.IsDestroyed));
    }

    /// <summary>
    /// Hangs two rendered parts under a model that is itself a child of the camera. The zoom is
    /// given its textures but no camera or parts, so it has to find those itself during the step.
    /// </summary>
    private static (HeadlessHost Host, WeaponZoom Zoom, Camera Camera, SceneObject[] Parts) Scoped()
    {
        var host = new HeadlessHost(frameDelta: RigFixture.Dt);
        var camera = host.Engine.CreateObject("FPSCamera").AddComponent<Camera>();
        var model = host.Engine.CreateObject("Model", camera.SceneObject);
        var parts = new[] { host.Engine.CreateObject("Barrel", model), host.Engine.CreateObject("Stock", model) };
        foreach (var p in parts) p.AddComponent<MeshRenderer>();
        var zoom = model.AddComponent<WeaponZoom>(z =>
        {
            z.CrosshairImg = new Texture("cross", new ImageData(32, 32));
            z.CrosshairZoom = new Texture("scope", new ImageData(64, 64));
        });
        host.Step();
        return (host, zoom, camera, parts);
    }

    [Fact]
    public void Weapon_zoom_finds_the_view_camera_by_name_and_collects_the_visible_parts()
    {
        var (_, zoom, camera, parts) = Scoped();
        Assert.Same(camera, zoom.FPSCamera);
        Assert.Equal(parts, zoom.objectTemp);
    }

    /// <summary>
    /// The threshold is 45 and belongs to the zoomed side: 45 zooms, 45.5 does not. A camera that
    /// is off never counts, even at 10. The parts are hidden exactly while zoomed.
    /// </summary>
    [Theory]
    // field of view, camera on -> zoomed
    [InlineData(60f, true, false)]
    [InlineData(45f, true, true)]
    [InlineData(10f, true, true)]
    [InlineData(10f, false, false)]
    [InlineData(45.5f, true, false)]
    public void Weapon_zoom_counts_as_zoomed_at_or_below_the_threshold_with_the_camera_on(float fov, bool enabled, bool zoomed)
    {
        var (host, zoom, camera, parts) = Scoped();
        camera.fieldOfView = fov;
        camera.Enabled = enabled;
        host.Step();
        Assert.Equal(zoomed, zoom.IsZoom);
        Assert.All(parts, p => Assert.Equal(!zoomed, p.ActiveSelf));

        // Whatever the row did, a wide view with the camera on must bring hidden parts back.
        camera.Enabled = true;
        camera.fieldOfView = 46f;
        host.Step();
        Assert.False(zoom.IsZoom);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void Weapon_zoom_draws_an_oversized_scope_or_the_crosshair_and_the_plain_crosshair_draws_centred()
    {
        var (host, zoom, camera, _) = Scoped();
        var overlay = host.Engine.Overlay;
        var cross = Assert.Single(overlay.CommandsOf<OverlayTexture>());
        Assert.Equal((new PixelRect(624f, 344f, 32f, 32f), new Color(1f, 1f, 1f, 0.8f)), (cross.Rect, cross.Tint));
        // The 0.8 alpha applies to the crosshair alone; the overlay colour is white again after
        // drawing.
        Assert.Equal(Color.White, overlay.Color);

        camera.fieldOfView = 20f;
        host.Step();
        var scope = Assert.Single(overlay.CommandsOf<OverlayTexture>());
        Assert.Same(zoom.CrosshairZoom, scope.Texture);
        // Centred on (640, 360) like the crosshair, but 1296 pixels square, so it reaches past
        // each edge of the 1280 by 720 overlay.
        Assert.Equal(new PixelRect(-8f, -288f, 1296f, 1296f), scope.Rect);

        // The view is still zoomed and draws the scope, so a crosshair command can come only from
        // this component.
        var plain = host.Engine.CreateObject("Plain").AddComponent<Crosshair>(c => c.CrosshairImg = zoom.CrosshairImg);
        host.Step();
        Assert.Contains(overlay.CommandsOf<OverlayTexture>(), c => c.Texture == plain.CrosshairImg && c.Rect == new PixelRect(624f, 344f, 32f, 32f));
    }
}
