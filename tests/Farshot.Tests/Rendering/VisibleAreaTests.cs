/*
 * Checks culling through a camera's optional visible area, without opening a window. A test places
 * named balls in front of a 10-degree camera, collects the visible set from the engine's render
 * world and compares names, first with no area, then with a centred square, then with the area
 * cleared. A second test checks the arithmetic of that square alone.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Rendering;

/// <summary>A camera that shows only part of the window (a scope's circle) leaves out what would be covered.</summary>
public class VisibleAreaTests
{
    private readonly Engine engine = new(new EngineOptions { RethrowComponentExceptions = true });
    private readonly Mesh ball = new(MeshBuilder.Sphere(0.5f, 8, 6), "Ball");

    public VisibleAreaTests()
    {
        // The 16:9 screen gives the 31 m view width that the ball positions are worked out from.
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
    }

    private Camera AddCamera() => engine.CreateObject("Camera").AddComponent<Camera>(c => c.fieldOfView = 10f);

    private void AddBall(string name, Vector3 at) =>
        engine.CreateObject(name).AddComponent<MeshRenderer>(r =>
        {
            r.Transform.Position = at;
            r.Mesh = ball;
        });

    private List<string> Drawn(Camera camera)
    {
        var set = new VisibleSet();
        engine.RenderWorld.Collect(camera, set);
        // Sorting by ordinal name makes the result independent of collection order, so expected
        // lists must be alphabetical.
        return set.Opaque.Select(i => i.Renderer.SceneObject.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void Only_what_lies_inside_the_area_is_drawn_and_the_whole_view_comes_back_without_it()
    {
        var camera = AddCamera();
        // At 100 m a 10-degree view is 17.5 m tall and 31 m wide; a centred square of 0.8 of the height is 14 m wide.
        AddBall("Centre", new Vector3(0f, 0f, 100f));
        AddBall("Inside the square", new Vector3(6f, -6f, 100f));
        AddBall("Beside the square", new Vector3(12f, 0f, 100f));
        // The full view reaches 8.75 m above the centre and the square only 7 m, so 8.2 lies
        // between the two.
        AddBall("Above the square", new Vector3(0f, 8.2f, 100f));

        Assert.Equal(["Above the square", "Beside the square", "Centre", "Inside the square"], Drawn(camera));

        camera.VisibleArea = ViewportRect.CentredSquare(0.8f, camera.aspect);
        Assert.Equal(["Centre", "Inside the square"], Drawn(camera));

        camera.VisibleArea = null;
        Assert.Equal(4, Drawn(camera).Count);
    }

    [Fact]
    public void A_centred_square_keeps_its_side_a_share_of_the_height_on_any_window()
    {
        var square = ViewportRect.CentredSquare(0.8f, 16f / 9f);
        Assert.Equal(0.8f, square.Height, 5);
        // 0.8 × 9 / 16 gives a width of 0.45, so X must be 0.275 to centre it.
        Assert.Equal(0.8f * 9f / 16f, square.Width, 5);
        Assert.Equal(0.5f, square.X + square.Width / 2f, 5);
        Assert.Equal(0.1f, square.Y, 5);
    }
}
