using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot;

/// <summary>
/// Small scenes the window tests open by name (--scene). They are registered after the game's scenes, so
/// they are never the default start.
/// </summary>
public static class TestScenes
{
    /// <summary>
    /// Camera at the origin looking along +z: a red cube at +x, a green one at +y, a blue one behind the camera;
    /// below them a yellow square facing the camera (lower left) and a magenta one facing away (lower right),
    /// which back-face culling must hide.
    /// </summary>
    public const string Orientation = "Test_Orientation";

    /// <summary>
    /// A black window with the interface design area (5.69 × 3.2 units) filled cyan, a red square in its
    /// top-left corner and a label in the middle.
    /// </summary>
    public const string Interface = "Test_Interface";

    /// <summary>
    /// Two cameras: the world camera (black background, all layers but 8) sees a white wall across the middle;
    /// the weapon camera (drawn after it, clearing depth only, layer 8 alone) draws a red cube that stands
    /// behind the wall, so it shows over it. A yellow debug line runs across the lower half, a magenta burst
    /// of particles hangs in the upper right.
    /// </summary>
    public const string Layers = "Test_Layers";

    /// <summary>
    /// A panel holds the picture from the first frame: a red cube on black, in the left half until frame 30 and in
    /// the right half from then on; an interface square in the top-left corner, red until frame 40 and green from
    /// then on. The held picture must follow both changes.
    /// </summary>
    public const string Held = "Test_Held";

    /// <summary>
    /// A red cube turning on navy, under an interface square in the top-left corner (red until frame 62, green from
    /// then on), a half-transparent white interface square in the bottom-left corner, and an overlay rectangle in the
    /// top-right corner (blue until frame 70, yellow from then on). The flat layers stand still between the changes,
    /// so they are kept in their pictures; each change must still show.
    /// </summary>
    public const string Kept = "Test_Kept";

    /// <summary>The background of <see cref="Kept"/>, under its half-transparent square.</summary>
    public static readonly Color KeptBackground = Color.FromBytes(0, 0, 128);

    /// <summary>Colour of the design area in <see cref="Interface"/>.</summary>
    public static readonly Color DesignAreaColor = new(0f, 1f, 1f);

    /// <summary>The names <see cref="Register"/> registers, in order.</summary>
    public static readonly string[] Names = [Orientation, Interface, Layers, Held, Kept, RenderBenchScene.Name, Ads.AdsTestScene.Name, SoundTestScene.Name];

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Orientation, BuildOrientation);
        engine.Scenes.Register(Interface, BuildInterface);
        engine.Scenes.Register(Layers, BuildLayers);
        engine.Scenes.Register(Held, BuildHeld);
        engine.Scenes.Register(Kept, BuildKept);
        engine.Scenes.Register(RenderBenchScene.Name, RenderBenchScene.Build);
        engine.Scenes.Register(Ads.AdsTestScene.Name, Ads.AdsTestScene.Build);
        engine.Scenes.Register(SoundTestScene.Name, SoundTestScene.Build);
    }

    /// <summary>The scene's main camera, clearing to one colour.</summary>
    private static void MainCamera(Engine engine, Color background)
    {
        var camera = engine.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = background;
        });
    }

    private static void BuildOrientation(Engine engine)
    {
        MainCamera(engine, Color.Black);
        Cube(engine, "Right", new Vector3(3f, 0f, 10f), Color.Red);
        Cube(engine, "Up", new Vector3(0f, 3f, 10f), Color.Green);
        // Behind the camera: must never show.
        Cube(engine, "Behind", new Vector3(0f, 0f, -10f), Color.Blue);
        Square(engine, "Facing", new Vector3(-3f, -3f, 10f), Quaternion.Identity, Color.Yellow);
        Square(engine, "Turned away", new Vector3(3f, -3f, 10f), MathX.Euler(0f, 180f, 0f), new Color(1f, 0f, 1f));
    }

    private static void Square(Engine engine, string name, Vector3 position, Quaternion rotation, Color color)
    {
        var o = engine.CreateObject(name);
        o.Transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<MeshRenderer>(r =>
        {
            // A quad faces -z: toward a camera that looks along +z.
            r.Mesh = new Mesh(MeshBuilder.Quad(new Vector2(2f, 2f)), name);
            r.Material = Material.UnlitColor(color, name);
        });
    }

    private static void BuildLayers(Engine engine)
    {
        const int weaponLayer = 8;
        engine.CreateObject("World Camera").AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.Black;
            c.cullingMask = ~(1 << weaponLayer);
        });
        var weaponView = engine.CreateObject("Weapon Camera");
        weaponView.AddComponent<Camera>(c =>
        {
            c.depth = 1f;
            c.clearFlags = CameraClearFlags.DepthOnly;
            c.cullingMask = 1 << weaponLayer;
            c.fieldOfView = 40f;
        });

        var wall = engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Quad(new Vector2(4f, 2f)), "Wall");
            r.Material = Material.UnlitColor(Color.White, "Wall");
        });
        Cube(engine, "Rifle", new Vector3(0f, 0f, 10f), Color.Red).Layer = weaponLayer;

        var line = engine.CreateObject("Debug ray");
        line.AddComponent<LineDrawer>(l =>
        {
            l.SetPositions(new Vector3(-3f, -1.6f, 5f), new Vector3(3f, -1.6f, 5f));
            l.Color = Color.Yellow;
            l.Width = 0.2f;
        });

        var puff = engine.CreateObject("Puff");
        puff.Transform.Position = new Vector3(3f, 1.5f, 6f);
        puff.AddComponent<ParticleBurst>(b =>
        {
            b.Count = 30;
            b.Speed = 0.6f;
            b.Spread = 180f;
            b.GravityScale = 0f;
            b.Drag = 2f;
            b.Lifetime = 100f;
            b.StartSize = b.EndSize = 0.25f;
            b.StartColor = b.EndColor = new Color(1f, 0f, 1f);
            b.Seed = 5;
        });
    }

    private static void BuildInterface(Engine engine)
    {
        engine.CreateObject("Camera").AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.Black;
        });
        var area = engine.CreateObject("Design area");
        area.AddComponent<Sprite>(s =>
        {
            s.size = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
            s.color = DesignAreaColor;
        });
        var corner = engine.CreateObject("Corner", area);
        corner.Transform.LocalPosition = new Vector3(-Screen.DesignWidth / 2f + 0.2f, Screen.DesignHeight / 2f - 0.2f, 0f);
        corner.AddComponent<Sprite>(s =>
        {
            s.size = new Vector2(0.4f, 0.4f);
            s.color = Color.Red;
        });
        var label = engine.CreateObject("Label", area);
        label.AddComponent<TextLabel>(t =>
        {
            t.text = "Farshot";
            t.fontSize = 0.4f;
            t.color = Color.Black;
        });
    }

    private static void BuildHeld(Engine engine)
    {
        MainCamera(engine, Color.Black);
        var cube = Cube(engine, "Cube", new Vector3(-3f, 0f, 10f), Color.Red);
        var square = engine.CreateObject("Square");
        square.Transform.LocalPosition = new Vector3(-Screen.DesignWidth / 2f + 0.3f, Screen.DesignHeight / 2f - 0.3f, 0f);
        var sprite = square.AddComponent<Sprite>(s =>
        {
            s.size = new Vector2(0.4f, 0.4f);
            s.color = Color.Red;
        });
        engine.CreateObject("Panel").AddComponent<HeldPicturePanel>(p => (p.cube, p.square) = (cube, sprite));
    }

    /// <summary>Holds the picture of <see cref="Held"/> and makes its two changes.</summary>
    private sealed class HeldPicturePanel : Component
    {
        public SceneObject? cube;
        public Sprite? square;
        private int frame;

        protected internal override void OnStart() => Engine.RenderWorld.PictureHolder = this;

        protected internal override void OnFrame()
        {
            frame++;
            if (frame == 30 && cube is not null) cube.Transform.Position = new Vector3(3f, 0f, 10f);
            if (frame == 40 && square is not null) square.color = Color.Green;
        }
    }

    private static void BuildKept(Engine engine)
    {
        MainCamera(engine, KeptBackground);
        var cube = Cube(engine, "Cube", new Vector3(0f, 0f, 10f), Color.Red);
        var square = engine.CreateObject("Square");
        square.Transform.LocalPosition = new Vector3(-Screen.DesignWidth / 2f + 0.3f, Screen.DesignHeight / 2f - 0.3f, 0f);
        var sprite = square.AddComponent<Sprite>(s =>
        {
            s.size = new Vector2(0.4f, 0.4f);
            s.color = Color.Red;
        });
        var veil = engine.CreateObject("Veil");
        veil.Transform.LocalPosition = new Vector3(-Screen.DesignWidth / 2f + 0.3f, -Screen.DesignHeight / 2f + 0.3f, 0f);
        veil.AddComponent<Sprite>(s =>
        {
            s.size = new Vector2(0.4f, 0.4f);
            s.color = new Color(1f, 1f, 1f, 0.5f);
        });
        engine.CreateObject("Changes").AddComponent<KeptLayersChanges>(p => (p.cube, p.square) = (cube, sprite));
    }

    /// <summary>Turns the cube of <see cref="Kept"/> every frame, and makes its two changes to the flat layers.</summary>
    private sealed class KeptLayersChanges : Component
    {
        public SceneObject? cube;
        public Sprite? square;
        private int frame;

        protected internal override void OnFrame()
        {
            frame++;
            if (cube is not null) cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.05f);
            if (frame == 62 && square is not null) square.color = Color.Green;
        }

        protected internal override void OnOverlay()
        {
            var width = Engine.Screen.Width;
            Engine.Overlay.DrawRect(new PixelRect(width - 110f, 10f, 100f, 60f), frame >= 70 ? Color.Yellow : Color.Blue);
        }
    }

    private static SceneObject Cube(Engine engine, string name, Vector3 position, Color color)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Box(new Vector3(2f, 2f, 2f)), name);
            r.Material = Material.UnlitColor(color, name);
        });
        return o;
    }
}
