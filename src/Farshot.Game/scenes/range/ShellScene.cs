/*
 * Builds a small demonstration scene in code: Build resets the render settings, places the camera
 * and sun, then adds the ground, the shapes and the interface. Hills gives the ground level both
 * to the terrain mesh and to the shapes standing on it, so the two stay in contact only while they
 * use the same formula. After the build, what changes is driven by a looping tween on the crate,
 * the button's press handler and a label that redraws the frame rate.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The engine's show case (it was the start scene before the game's screens existed): a sunny field with a few lit shapes (one turning),
/// a glass bottle, a warm point light and the camera looking over it; a button in the interface space that
/// changes colour and clicks when pressed, and the frame rate in the overlay.
/// </summary>
public static class ShellScene
{
    public const string Name = "Shell";

    public static void Build(Engine engine)
    {
        var settings = engine.RenderSettings;
        settings.Reset();

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // Tilted 12 degrees down from 3.2 m, the view's centre meets level ground about 15 m
        // ahead, near z = 6, where the melon stands.
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 3.2f, -9f), MathX.Euler(12f, 0f, 0f));
        cameraObject.AddComponent<Camera>(c => c.fieldOfView = 60f);

        // From the left and behind the viewer, high enough for short shadows on the shapes' right sides.
        SceneLighting.AddSun(engine, 40f, 55f, new Color(1f, 0.94f, 0.82f), 1.05f);

        AddGround(engine);
        AddShapes(engine);
        AddInterface(engine);
    }

    /// <summary>The button's colours, in the order presses step through them.</summary>
    public static readonly Color[] ButtonColors =
    [
        Color.FromHex(0xE8A33C), Color.FromHex(0x4FA3E0), Color.FromHex(0x6BC46D), Color.FromHex(0xD9574A),
    ];

    private static void AddInterface(Engine engine)
    {
        const int InterfaceLayer = 5;
        var button = engine.CreateObject("Colour Button");
        button.Layer = InterfaceLayer;
        button.Transform.Position = new Vector3(2.2f, -1.25f, 0f);
        // White, so the sprite's colour alone decides the look and one picture serves each step.
        // Its 256 by 96 pixels match the sprite's 1.0 by 0.375 proportions, which keeps the
        // corners round.
        var picture = new Texture("Button", ImageBuilder.RoundedRect(256, 96, 28f, Color.White));
        var sprite = button.AddComponent<Sprite>(s =>
        {
            s.size = new Vector2(1.0f, 0.375f);
            s.texture = picture;
            s.color = ButtonColors[0];
        });
        var audio = button.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var click = new AudioClip(SoundRecipes.UiClick());
        // Captured by the handler below, so the count lives as long as the button does and starts
        // again with a new build. The first press shows colour 1, and the fourth wraps round to
        // colour 0.
        var presses = 0;
        button.AddComponent<UiButton>(b => b.onClick += () =>
        {
            presses++;
            sprite.color = ButtonColors[presses % ButtonColors.Length];
            audio.PlayOneShot(click);
        });

        var caption = engine.CreateObject("Caption", button);
        caption.Layer = InterfaceLayer;
        caption.AddComponent<TextLabel>(t =>
        {
            t.text = "Colour";
            t.fontSize = 0.16f;
            t.color = Color.White;
        });

        engine.CreateObject("Frame Rate").AddComponent<FrameRateLabel>();
    }

    /// <summary>Shows the frame rate, smoothed over about half a second, at the overlay's top-left.</summary>
    private sealed class FrameRateLabel : Component
    {
        private static readonly TextStyle Style = new() { FontSize = 20f, Color = Color.White };
        private float smoothed;

        protected override void OnOverlay()
        {
            var dt = Time.RealDeltaTime;
            // Each frame's weight is twice its length in seconds, so the smoothing takes the same
            // time at any frame rate. From 60 fps, one 0.1 s frame weighs 0.2 and pulls the figure
            // to 50; a frame of half a second or more replaces it outright. The first reading is
            // taken whole instead of climbing from 0, and a zero-length frame is skipped to avoid
            // dividing by it.
            if (dt > 0f) smoothed = smoothed <= 0f ? 1f / dt : MathX.Lerp(smoothed, 1f / dt, MathF.Min(1f, dt * 2f));
            Engine.Overlay.Label(new PixelRect(12f, 10f, 240f, 28f), $"{smoothed:0} fps", Style);
        }
    }

    /// <summary>
    /// The two waves add at most 2.2 m either way. Past z = 60 the ground also climbs 0.08 m per
    /// metre, reaching about 118 m at the terrain's far edge, z = 1540.
    /// </summary>
    private static float Hills(float x, float z) =>
        1.6f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f)
        + 0.6f * MathF.Sin(x * 0.07f + z * 0.05f)
        + MathF.Max(0f, z - 60f) * 0.08f;

    private static void AddGround(Engine engine)
    {
        var grass = Color.FromHex(0x5E8C3A);
        var dryGrass = Color.FromHex(0x8F9A4A);
        var dirt = Color.FromHex(0x8A7152);
        var chunks = MeshBuilder.Terrain(
            (x, z) => Hills(x, z) - Hills(0f, 0f),
            (x, z, n) =>
            {
                // A dirt pad where the viewer stands, dry grass on slopes, lush grass elsewhere.
                var pad = MathX.Clamp01(1f - (MathF.Sqrt(x * x + (z + 6f) * (z + 6f)) - 4f) / 3f);
                // The dry tint is full from n.Y of about 0.875, a slope of some 29 degrees.
                var slope = MathX.Clamp01((1f - n.Y) * 8f);
                return Color.Lerp(Color.Lerp(grass, dryGrass, slope), dirt, pad);
            },
            // Wide enough that its far edge is lost in the haze.
            -900f, -60f, 1800f, 1600f, 180, 160);
        var ground = new Material("Ground");
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = engine.CreateObject($"Ground {i}");
            chunk.Tag = "ground";
            // The callback reads i, which the whole loop shares, so it has to run before the loop
            // moves on. Chunks get a renderer only, with no collider.
            chunk.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = new Mesh(chunks[i], $"Ground {i}");
                r.Material = ground;
            });
        }
    }

    private static void AddShapes(Engine engine)
    {
        var plain = new Material("Vertex colours");
        // Repeats the height formula given to the terrain mesh in AddGround; if only one of them
        // changes, the shapes float or sink.
        float Ground(float x, float z) => Hills(x, z) - Hills(0f, 0f);

        var crate = engine.CreateObject("Crate");
        // Crate, melon, post and cone are positioned by their middles, so each is raised by half
        // its height: 0.6 m for this 1.2 m box.
        crate.Transform.Position = new Vector3(-2.6f, Ground(-2.6f, 4f) + 0.6f, 4f);
        crate.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Color.FromHex(0xA8824F)), "Crate");
            r.Material = plain;
        });
        // One turn in six seconds; 360 degrees is the same pose as the start, so the loop restarts
        // without a jump.
        engine.Tweens.RotateTo(crate, new Axes(Y: 360f)).Time(6f).Loop(LoopMode.Loop);

        var melon = engine.CreateObject("Melon");
        melon.Transform.Position = new Vector3(0f, Ground(0f, 6f) + 0.5f, 6f);
        melon.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Sphere(0.5f, 24, 16), "Melon");
            r.Material = new Material("Melon skin")
            {
                Texture = new Texture("Melon stripes", ImageBuilder.Stripes(128, 64, Color.FromHex(0x2F6B22), Color.FromHex(0x8FC25A), 8)) { Repeat = true },
                Specular = 0.25f,
                Shininess = 24f,
            };
        });

        var post = engine.CreateObject("Post");
        post.Transform.Position = new Vector3(2.4f, Ground(2.4f, 4.5f) + 0.9f, 4.5f);
        post.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Cylinder(0.25f, 1.8f, 16, color: Color.FromHex(0x5E4128)), "Post");
            r.Material = plain;
        });

        var bottle = engine.CreateObject("Bottle");
        // Stands on the post: same x and z, raised by the post's full 1.8 m, because the bottle's
        // profile starts at height 0 and its origin is therefore its base. Scaled by 2.5 it is
        // about 0.98 m tall with a radius of 0.21 m, which fits the post's 0.25 m top.
        bottle.Transform.Position = new Vector3(2.4f, Ground(2.4f, 4.5f) + 1.8f, 4.5f);
        bottle.Transform.LocalScale = new Vector3(2.5f);
        bottle.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Lathe(BottleProfile, 24), "Bottle");
            r.Material = Material.Glass(new Color(0.25f, 0.7f, 0.3f, 0.55f));
        });

        var cone = engine.CreateObject("Cone");
        cone.Transform.Position = new Vector3(-6f, Ground(-6f, 12f) + 1f, 12f);
        cone.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Cone(0.9f, 2f, 20, Color.FromHex(0xC8502E)), "Cone");
            r.Material = plain;
        });

        // A light with no mesh of its own. Its 5 m range takes in the crate, melon and post, but
        // not the cone, which is over 8 m away.
        var lamp = engine.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(-1.2f, Ground(-1.2f, 5f) + 1.4f, 5f);
        lamp.AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.6f, 0.25f);
            l.intensity = 1.2f;
            l.range = 5f;
        });
    }

    /// <summary>Radius against height of a wine bottle, base to lip, in metres.</summary>
    private static readonly Vector2[] BottleProfile =
    [
        new(0f, 0f), new(0.08f, 0f), new(0.085f, 0.02f), new(0.085f, 0.2f), new(0.07f, 0.25f),
        new(0.03f, 0.3f), new(0.025f, 0.38f), new(0.03f, 0.39f), new(0f, 0.39f),
    ];
}
