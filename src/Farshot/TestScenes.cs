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

    /// <summary>Colour of the design area in <see cref="Interface"/>.</summary>
    public static readonly Color DesignAreaColor = new(0f, 1f, 1f);

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Orientation, BuildOrientation);
        engine.Scenes.Register(Interface, BuildInterface);
        engine.Scenes.Register(RenderBenchScene.Name, RenderBenchScene.Build);
    }

    private static void BuildOrientation(Engine engine)
    {
        var camera = engine.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>(c =>
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = Color.Black;
        });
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

    private static void Cube(Engine engine, string name, Vector3 position, Color color)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new Mesh(MeshBuilder.Box(new Vector3(2f, 2f, 2f)), name);
            r.Material = Material.UnlitColor(color, name);
        });
    }
}
