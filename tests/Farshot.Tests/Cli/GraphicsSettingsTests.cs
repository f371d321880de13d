/*
 * Follows the graphics settings from the file to what is drawn. GameSettings.Load reads the JSON,
 * ApplyTo puts the values on the engine's Screen and RenderWorld, and GraphicsPresets supplies the
 * distances and the level of detail bias that belong to a preset's name. Two tests set those
 * RenderWorld values directly and look at what Collect then puts into the visible set. The test of
 * the first launch goes the other way: GraphicsPick times frames, chooses a preset and writes it
 * to the same settings file.
 */
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Cli;

/// <summary>The graphics settings: read from the file with their bounds, put on the engine, and the first launch's pick.</summary>
public sealed class GraphicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one has a folder of its own and
    /// cannot read settings another has written. Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("farshot-graphics-").FullName;
    /// <summary>
    /// Starts empty for each test case, which the check for warnings relies on: a line left by
    /// another case would count as this one's.
    /// </summary>
    private readonly Log log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, GameSettings.FileName);

    /// <summary>
    /// Goes through a real file, so reading and parsing are both covered. The file stays in place,
    /// and the first launch test later finds the written preset at the same path.
    /// </summary>
    private GameSettings Load(string text)
    {
        File.WriteAllText(SettingsPath, text);
        return GameSettings.Load(SettingsPath, log);
    }

    /// <summary>
    /// The first row gives the defaults, with no warning for missing keys. "low" comes back as
    /// "Low", so names are matched without regard to case and stored in one spelling. A refused
    /// value falls back to the default, not to the nearest bound: a scale of 0.2 becomes 1, not
    /// 0.5. A frame cap of 0 is accepted, 45 is not.
    /// </summary>
    [Theory]
    [InlineData("{}", "", 1f, 60, false, false)]
    [InlineData("""{ "graphicsPreset": "low", "renderScale": 0.5, "frameCap": 30, "vSync": true }""", "Low", 0.5f, 30, true, false)]
    [InlineData("""{ "graphicsPreset": "Medium", "renderScale": 0.8, "frameCap": 0 }""", "Medium", 0.8f, 0, false, false)]
    [InlineData("""{ "graphicsPreset": "Ultra" }""", "", 1f, 60, false, true)]
    [InlineData("""{ "renderScale": 0.2 }""", "", 1f, 60, false, true)]
    [InlineData("""{ "renderScale": 1.5 }""", "", 1f, 60, false, true)]
    [InlineData("""{ "frameCap": 45 }""", "", 1f, 60, false, true)]
    public void The_graphics_keys_are_read_and_a_value_that_cannot_work_keeps_the_default_with_a_warning(
        string text, string preset, float scale, int cap, bool vsync, bool warned)
    {
        var s = Load(text);

        Assert.Equal((preset, scale, cap, vsync), (s.GraphicsPreset, s.RenderScale, s.FrameCap, s.VSync));
        // Compared in both directions: a refused value must warn, and a good one must not.
        Assert.Equal(warned, log.Lines.Any(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_settings_go_onto_the_window_and_the_level_of_detail()
    {
        var engine = new Engine();
        var s = Load("""{ "graphicsPreset": "Low", "renderScale": 0.6, "frameCap": 30, "vSync": true }""");

        s.ApplyTo(engine);

        Assert.Equal((0.6f, 30, true), (engine.Screen.RenderScale, engine.Screen.FrameCap, engine.Screen.VSync));
        // Comparing with GraphicsPresets lets the figures be tuned without touching this test. The
        // plain checks beside it, a bias above 1 and a finite distance, make sure that Low really
        // does draw less.
        Assert.Equal(GraphicsPresets.LodBias(GraphicsPresets.Low), engine.RenderWorld.LodBias);
        Assert.True(engine.RenderWorld.LodBias > 1f);
        Assert.Equal(GraphicsPresets.DetailDistance(GraphicsPresets.Low), engine.RenderWorld.DetailDistance);
        Assert.True(float.IsFinite(engine.RenderWorld.DetailDistance));
        Assert.Equal(GraphicsPresets.FogStart(GraphicsPresets.Low), engine.RenderWorld.FogStart);
        Assert.False(engine.RenderWorld.LocalLights);

        // High draws the scenery at every distance, as designed, and lays no haze over the fog.
        s.GraphicsPreset = GraphicsPresets.High;
        // Applied to the same engine on purpose: High has to overwrite what Low left behind,
        // including switching the local lights back on. Infinity stands for no limit.
        s.ApplyTo(engine);
        Assert.Equal((1f, float.PositiveInfinity, float.PositiveInfinity, true),
            (engine.RenderWorld.LodBias, engine.RenderWorld.DetailDistance, engine.RenderWorld.FogStart, engine.RenderWorld.LocalLights));
    }

    [Theory]
    [InlineData(GraphicsPresets.High)]
    [InlineData(GraphicsPresets.Medium)]
    [InlineData(GraphicsPresets.Low)]
    public void A_preset_hazes_past_where_it_stops_drawing_scenery_and_never_over_a_target(string preset)
    {
        var start = GraphicsPresets.FogStart(preset);
        var scenery = GraphicsPresets.DetailDistance(preset);

        // A preset that draws every tree needs no haze; one that stops hazes from no nearer than it stops.
        Assert.Equal(float.IsFinite(scenery), float.IsFinite(start));
        // Holds for a preset without limits too, since infinity is not less than infinity.
        Assert.True(start >= scenery);
        // The farthest point of every mark, a few metres above its stand or ground, is still clear of the haze.
        const float MarkHeight = 5f;
        var eye = new System.Numerics.Vector3(0f, WorldShape.PlayerAboveGround, 0f);
        // The eye is at the player's height at the origin. A point up to 5 m above a stand is at
        // most 5 m farther away than the stand's top, so distance plus MarkHeight is an upper
        // bound and no mark needs its exact shape.
        foreach (var layout in LevelLayout.All)
            foreach (var stand in layout.Stands)
                Assert.True(System.Numerics.Vector3.Distance(eye, stand.Top) + MarkHeight < start, $"level {layout.Level}: a stand at {stand.Top}");
        var rangeEye = new System.Numerics.Vector3(0f, RangeScene.Height(0f, 0f) + 0.95f, 0f);
        // Boards and posts are brought to the same pair of distance and side, so one loop covers
        // both.
        foreach (var (distance, side) in RangeScene.Boards.Select(b => (b.Distance, b.Side)).Concat(RangeScene.Posts))
        {
            // Side is x and distance is z; the height comes from the range's own terrain, so a
            // mark in a dip or on a rise is measured where it stands.
            var ground = new System.Numerics.Vector3(side, RangeScene.Height(side, distance), distance);
            Assert.True(System.Numerics.Vector3.Distance(rangeEye, ground) + MarkHeight < start, $"the range's mark at {distance} m");
        }
    }

    [Fact]
    public void Scenery_beyond_the_draw_distance_is_left_out_unless_the_scope_brings_it_near_and_the_rest_is_always_drawn()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        var box = new Mesh(MeshBuilder.Box(Vector3One), "Box");
        var camera = engine.CreateObject("Eye").AddComponent<Camera>();
        // Places a box straight ahead at depth z. The flag for detail is what the draw distance
        // goes by: the two boxes at 300 m differ only in that and in their names.
        SceneObject Place(string name, float z, bool detail)
        {
            var o = engine.CreateObject(name);
            o.Transform.Position = new System.Numerics.Vector3(0f, 0f, z);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = box;
                r.IsDetail = detail;
            });
            return o;
        }
        Place("Near tree", 150f, detail: true);
        Place("Far tree", 300f, detail: true);
        Place("Far target", 300f, detail: false);
        var visible = new VisibleSet();
        // Collects into the same set each time, so Collect has to replace the earlier result;
        // otherwise the far tree would still be listed after the limit is set. The names are
        // sorted so that the drawing order does not matter.
        List<string> Drawn()
        {
            engine.RenderWorld.Collect(camera, visible);
            return visible.Opaque.Select(i => i.Renderer.SceneObject.Name).Order(StringComparer.Ordinal).ToList();
        }

        Assert.Equal(["Far target", "Far tree", "Near tree"], Drawn());
        // 200 m lies between the trees at 150 m and 300 m. The target at 300 m stays because it is
        // not detail.
        engine.RenderWorld.DetailDistance = 200f;
        Assert.Equal(["Far target", "Near tree"], Drawn());
        // Through a scope of a quarter of the field of view the far tree looks about 75 m off.
        camera.fieldOfView = 15f;
        // The limit is still 200 m; 75 m is below it, so the tree returns. The distance is judged
        // as it looks through the lens, not as it is in the world.
        Assert.Equal(["Far target", "Far tree", "Near tree"], Drawn());
    }

    /// <summary>
    /// The rows sit on both sides of each boundary, and the boundary itself belongs to the lighter
    /// preset: 9.0 is already Medium and 13.5 already Low.
    /// </summary>
    [Theory]
    [InlineData(4.0, "High")]
    [InlineData(8.9, "High")]
    [InlineData(9.0, "Medium")]
    [InlineData(13.4, "Medium")]
    [InlineData(13.5, "Low")]
    [InlineData(40.0, "Low")]
    public void The_pick_follows_the_menus_frame_time(double median, string preset) =>
        Assert.Equal(preset, GraphicsPresets.PickFor(median));

    [Fact]
    public void The_first_launch_times_the_menu_then_picks_says_so_and_writes_the_preset_back()
    {
        var engine = new Engine(new EngineOptions { Log = log });
        // No preset in the file is what makes the pick necessary. The music volume is there to
        // show that writing the preset back keeps the other settings.
        var s = Load("""{ "musicVolume": 0.5 }""");
        s.AttachTo(engine).ApplyTo(engine);
        // Both conditions count: no preset chosen yet, and a start in the main menu. A start in
        // the range is not timed.
        Assert.True(GraphicsPick.Needed(s, MainMenuScene.Name));
        Assert.False(GraphicsPick.Needed(s, "Range"));
        var pick = new GraphicsPick(s, engine);

        // The first frames (uploads, compiling) are slow and left out; the timed ones are those of a slow machine.
        for (var i = 0; i < GraphicsPick.SkippedFrames; i++) Assert.False(pick.Observe(200));
        // One frame short of the full number, so no pick may be made yet. The times alternate
        // between 19 and 23 ms, so the median is above 13.5 whichever way it falls, which means
        // Low.
        for (var i = 0; i < GraphicsPick.TimedFrames - 1; i++) Assert.False(pick.Observe(i % 2 == 0 ? 19 : 23));
        Assert.Null(pick.Picked);
        // Only the frame that completes the timing returns true.
        Assert.True(pick.Observe(21));

        Assert.Equal(GraphicsPresets.Low, pick.Picked);
        // No ApplyTo is called here, so the pick itself has to bring the new scale to the running
        // engine.
        Assert.Equal(0.5f, engine.Screen.RenderScale);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("the Low preset is picked", StringComparison.Ordinal));
        // Read afresh from the disk with a log of its own, so the values come from the file and
        // not from the settings in memory.
        var again = GameSettings.Load(SettingsPath, new Log());
        Assert.Equal((GraphicsPresets.Low, 0.5f, 0.5f), (again.GraphicsPreset, again.RenderScale, again.MusicVolume));
        Assert.False(GraphicsPick.Needed(again, MainMenuScene.Name));
        // Once the pick is made, further frames are not reported as another one, even at 5 ms,
        // which would suit High.
        Assert.False(pick.Observe(5));
    }

    [Fact]
    public void A_level_of_detail_bias_takes_the_coarser_version_sooner()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        var fine = new Mesh(MeshBuilder.Box(Vector3One), "Fine");
        var coarse = new Mesh(MeshBuilder.Box(Vector3One), "Coarse");
        var camera = engine.CreateObject("Eye").AddComponent<Camera>();
        var target = engine.CreateObject("Target");
        target.Transform.Position = new System.Numerics.Vector3(0f, 0f, 60f);
        target.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = fine;
            // The coarse mesh takes over at 100 m and the target stands at 60 m, so the fine one
            // is drawn at a bias of 1. A bias of 2 makes 60 m count as 120 m, past the switch.
            r.Lods = [new MeshLod(coarse, 100f)];
        });
        var visible = new VisibleSet();

        engine.RenderWorld.Collect(camera, visible);
        // Assert.Single also makes sure that one version is drawn, not both on top of each other.
        Assert.Equal("Fine", Assert.Single(visible.Opaque).Mesh.Name);
        engine.RenderWorld.LodBias = 2f;
        engine.RenderWorld.Collect(camera, visible);
        Assert.Equal("Coarse", Assert.Single(visible.Opaque).Mesh.Name);
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;
}
