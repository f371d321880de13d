/*
 * Checks what the render world hands to a renderer: the main camera, the camera order, the sun,
 * the nearest lamps, the visible set of each camera and the system layer's commands. Objects are
 * created in one engine per test and found by name in the results, mostly through Drawn. Most
 * tests never run a frame, so the answers must follow the scene's state at the moment of asking.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Rendering;

public class RenderWorldTests
{
    private readonly Engine engine = new(new EngineOptions { RethrowComponentExceptions = true });
    private readonly Mesh cube = new(MeshBuilder.Box(Vector3.One), "Cube");

    /// <summary>
    /// A null tag leaves the object's own default in place.
    /// </summary>
    private Camera AddCamera(string name, float depth = 0f, string? tag = null)
    {
        var o = engine.CreateObject(name);
        if (tag is not null) o.Tag = tag;
        return o.AddComponent<Camera>(c => c.depth = depth);
    }

    /// <summary>
    /// Without a material the cube counts as opaque; the see-through cases pass a glass one.
    /// </summary>
    private MeshRenderer AddCube(string name, Vector3 position, int layer = 0, Material? material = null)
    {
        var o = engine.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = cube;
            r.Material = material;
        });
    }

    /// <summary>
    /// Collects into a new set on each call, so nothing is left over from an earlier one. Without a
    /// pick the names come opaque first, then transparent, each list in its drawing order.
    /// </summary>
    private List<string> Drawn(Camera camera, Func<VisibleSet, List<DrawItem>>? pick = null)
    {
        var set = new VisibleSet();
        engine.RenderWorld.Collect(camera, set);
        return (pick ?? (s => [.. s.Opaque, .. s.Transparent]))(set).Select(i => i.Renderer.SceneObject.Name).ToList();
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera_else_the_first_enabled()
    {
        Assert.Null(engine.MainCamera);
        var first = AddCamera("First");
        var tagged = AddCamera("Tagged", tag: Camera.MainCameraTag);
        Assert.Same(tagged, engine.MainCamera);

        // Switching off the component and deactivating its object must both take a camera out of
        // the choice, and the answer changes at once, with no frame between.
        tagged.Enabled = false;
        Assert.Same(first, engine.MainCamera);

        first.SceneObject.SetActive(false);
        Assert.Null(engine.MainCamera);
        tagged.Enabled = true;
        Assert.Same(tagged, engine.MainCamera);
    }

    /// <summary>
    /// World A and World B share depth -1 and must stay in the order they were made, so the sort
    /// has to be stable. Off has the lowest depth and would come first if disabled cameras were not
    /// left out.
    /// </summary>
    [Fact]
    public void Cameras_draw_in_ascending_depth_and_equal_depths_keep_their_order()
    {
        AddCamera("Weapon", depth: 1f);
        AddCamera("World A", depth: -1f);
        AddCamera("World B", depth: -1f);
        var off = AddCamera("Off", depth: -5f);
        off.Enabled = false;

        var order = engine.RenderWorld.CamerasInDrawOrder().Select(c => c.SceneObject.Name);
        Assert.Equal(["World A", "World B", "Weapon"], order);
    }

    [Fact]
    public void The_sun_is_the_first_enabled_directional_light()
    {
        // The lamp is made first and keeps the default type, so a choice by order alone would
        // wrongly pick it.
        var lamp = engine.CreateObject("Lamp").AddComponent<Light>();
        Assert.Null(engine.RenderWorld.Sun);
        var sun = engine.CreateObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional);
        var moon = engine.CreateObject("Moon").AddComponent<Light>(l => l.type = LightType.Directional);
        Assert.Same(sun, engine.RenderWorld.Sun);
        sun.Enabled = false;
        Assert.Same(moon, engine.RenderWorld.Sun);
        Assert.NotSame(lamp, engine.RenderWorld.Sun);
    }

    [Fact]
    public void A_camera_draws_only_enabled_renderers_on_its_layers_within_their_distance()
    {
        var cam = AddCamera("Camera");
        // Layer 8 is hidden altogether, and layer 10 is drawn only up to 15: the detail at 12
        // shows and the one at 40 does not, though both are well within the far plane.
        cam.cullingMask = ~(1 << 8);
        cam.layerCullDistances[10] = 15f;
        AddCube("Plain", new Vector3(0, 0, 10));
        AddCube("Weapon", new Vector3(0, 0, 2), layer: 8);
        AddCube("Near detail", new Vector3(0, 0, 12), layer: 10);
        AddCube("Far detail", new Vector3(0, 0, 40), layer: 10);
        AddCube("Behind", new Vector3(0, 0, -10));
        AddCube("Beyond the far plane", new Vector3(0, 0, 3100));
        // This cube and the next two stand right beside Plain, which is drawn, so only their state
        // can keep them out.
        AddCube("Switched off", new Vector3(1, 0, 10)).Enabled = false;
        AddCube("Inactive", new Vector3(-1, 0, 10)).SceneObject.SetActive(false);
        var removed = AddCube("Removed", new Vector3(2, 0, 10));
        // Destruction must count at once, since no frame runs before the camera collects.
        engine.DestroyImmediate(removed.SceneObject);

        Assert.Equal(["Plain", "Near detail"], Drawn(cam));
    }

    /// <summary>
    /// Near-to-far lets the depth test skip hidden opaque pixels, while blending needs the farther
    /// surface drawn first.
    /// </summary>
    [Fact]
    public void Opaque_meshes_draw_near_to_far_then_transparent_ones_far_to_near_by_sorting_order()
    {
        var cam = AddCamera("Camera");
        var glass = Material.Glass(new Color(1, 1, 1, 0.5f));
        AddCube("Opaque far", new Vector3(0, 0, 30));
        AddCube("Opaque near", new Vector3(0, 0, 5));
        AddCube("Glass near", new Vector3(0, 0, 6), material: glass);
        AddCube("Glass far", new Vector3(0, 0, 20), material: glass);
        // It is the farthest of the three, yet it comes last: the sorting order is compared before
        // the distance.
        AddCube("Glass on top", new Vector3(0, 0, 40), material: glass).SortingOrder = 5;

        Assert.Equal(["Opaque near", "Opaque far"], Drawn(cam, s => s.Opaque));
        Assert.Equal(["Glass far", "Glass near", "Glass on top"], Drawn(cam, s => s.Transparent));
    }

    [Fact]
    public void A_moved_or_rescaled_object_is_culled_where_it_is_now()
    {
        var cam = AddCamera("Camera");
        var r = AddCube("Mover", new Vector3(0, 0, 10));
        Assert.Equal(["Mover"], Drawn(cam));

        r.Transform.Position = new Vector3(0, 0, -10);
        Assert.Empty(Drawn(cam));

        // Still behind, but now big enough to reach into the view.
        r.Transform.LocalScale = new Vector3(30f);
        // Its centre is still at z = -10, but a box scaled 30 times reaches past the camera at 0.
        Assert.Equal(["Mover"], Drawn(cam));

        // A parent's move carries the child along.
        var parent = engine.CreateObject("Parent");
        r.Transform.LocalScale = Vector3.One;
        r.Transform.SetParent(parent.Transform, keepWorldPose: true);
        // The child kept its world position of z = -10 when it was attached, so moving the parent
        // from 0 to 20 brings it to z = 10.
        parent.Transform.Position = new Vector3(0, 0, 20);
        Assert.Equal(["Mover"], Drawn(cam));
    }

    [Fact]
    public void A_replaced_mesh_is_culled_by_its_new_bounds()
    {
        var cam = AddCamera("Camera");
        var r = AddCube("Growing", new Vector3(0, 0, -5));
        // The test uses a mesh of its own because Replace changes the mesh in place, and the
        // shared cube would change with it.
        var mesh = new Mesh(MeshBuilder.Box(Vector3.One));
        r.Mesh = mesh;
        var version = mesh.Version;
        Assert.Empty(Drawn(cam));

        mesh.Replace(MeshBuilder.Box(new Vector3(20f)));
        // The renderer still refers to the same mesh object, so the version is what shows that its
        // contents changed.
        Assert.True(mesh.Version > version);
        Assert.Equal(["Growing"], Drawn(cam));
    }

    [Fact]
    public void Lines_and_live_bursts_are_drawn_by_cameras_that_see_their_layer()
    {
        var cam = AddCamera("Camera");
        // Only layer 0 is seen, so the line on layer 3 must be missing from the set.
        cam.cullingMask = 1 << 0;
        var line = engine.CreateObject("Ray").AddComponent<LineDrawer>();
        line.SetPositions(Vector3.Zero, new Vector3(0, 0, 100));
        var hidden = engine.CreateObject("Hidden ray");
        hidden.Layer = 3;
        hidden.AddComponent<LineDrawer>();
        var burst = engine.CreateObject("Puff");
        burst.Transform.Position = new Vector3(0, 0, 5);
        var particles = burst.AddComponent<ParticleBurst>();
        // One frame lets the burst throw its particles, so that it is live when the camera
        // collects.
        engine.Frame(1f / 60f);

        var set = new VisibleSet();
        engine.RenderWorld.Collect(cam, set);
        Assert.Equal([line], set.Lines);
        Assert.Equal([particles], set.Bursts);
    }

    /// <summary>
    /// Dark is nearer than Near but gives no light, and the sun sits at the very point asked about
    /// but is not a local light; neither may take one of the two places. The lamps are made out of
    /// order, so the result must be sorted by distance.
    /// </summary>
    [Fact]
    public void The_nearest_lit_local_lights_are_chosen_up_to_the_limit()
    {
        Light Lamp(string name, float z, float intensity = 1f) =>
            engine.CreateObject(name).AddComponent<Light>(l =>
            {
                l.intensity = intensity;
                l.SceneObject.Transform.Position = new Vector3(0, 0, z);
            });
        Lamp("Far", 50f);
        Lamp("Near", 2f);
        Lamp("Dark", 1f, intensity: 0f);
        Lamp("Middle", 10f);
        engine.CreateObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional);

        var chosen = new List<Light>();
        engine.RenderWorld.NearestLocalLights(Vector3.Zero, 2, chosen);
        Assert.Equal(["Near", "Middle"], chosen.Select(l => l.SceneObject.Name));
    }

    /// <summary>
    /// Adds a single label whose text tells which drawer ran, so the order of the commands shows
    /// the order of the drawers.
    /// </summary>
    private sealed class Banner : ISystemLayerDrawer
    {
        public Banner(int order, string text)
        {
            Order = order;
            Text = text;
        }

        public int Order { get; }
        public string Text { get; }

        public void Draw(Engine engine, List<OverlayCommand> into) =>
            into.Add(new OverlayLabel(new PixelRect(0, 0, engine.Screen.Width, 50), Text, new TextStyle()));
    }

    [Fact]
    public void The_system_layer_collects_its_drawers_in_order()
    {
        var top = new Banner(10, "top");
        engine.RenderWorld.AddSystemLayerDrawer(top);
        engine.RenderWorld.AddSystemLayerDrawer(new Banner(-1, "bottom"));
        // Adding the same drawer again must not draw it twice. The one with order -1 was added
        // later and still comes first.
        engine.RenderWorld.AddSystemLayerDrawer(top);

        var commands = new List<OverlayCommand>();
        engine.RenderWorld.CollectSystemLayer(commands);
        Assert.Equal(["bottom", "top"], commands.Cast<OverlayLabel>().Select(l => l.Text));

        // A single removal is enough even though the drawer was added twice.
        Assert.True(engine.RenderWorld.RemoveSystemLayerDrawer(top));
        // Emptying the list makes the count that of the second pass alone.
        commands.Clear();
        engine.RenderWorld.CollectSystemLayer(commands);
        Assert.Single(commands);
    }
}
