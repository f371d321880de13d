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
    /// <summary>Camera at the origin looking along +z: a red cube at +x, a green one at +y, a blue one behind.</summary>
    public const string Orientation = "Test_Orientation";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Orientation, BuildOrientation);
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
