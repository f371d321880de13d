/*
 * Checks the gameplay scene built through the game's own registration: named objects, HUD, panels,
 * sound, level roots, terrain and loading. A fixture opens the scene on level 1, runs it for 0.6 s
 * and is shared by the class, so the tests read from that engine and must not step or alter it; a
 * change would leak into whichever test runs next. The asynchronous load test needs a fresh start
 * and therefore makes a second host. Static helpers supply the geometry: corner points from a
 * centre and size, box overlap, and the distance from a point to a segment.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

/// <summary>The gameplay scene as the game registers it, opened once on level 1 and shared by the read-only checks.</summary>
public sealed class OpenedGamePlayScene
{
    /// <summary>
    /// The order matters: the flag and the preference have to be in place before Open, and the
    /// frames have to run before the screen is read.
    /// </summary>
    public OpenedGamePlayScene()
    {
        Host = new HeadlessHost();
        // Later in a launch: the first level's help card has been seen (it has tests of its own).
        GameState.Of(Host.Engine).Level.onetime = false;
        // The scene learns its level from this preference, not from an argument to Open.
        Host.Engine.Prefs.SetInt("levelConditions", 1);
        GameScenes.Register(Host.Engine);
        Host.Open(GamePlayScene.Name);
        // Long enough for the timer and the pause button to slide in.
        Host.Run(0.6f);
        // Static is filled by a screen that has started, so it is read after the frames above have
        // run.
        Script = GamePlayScript.Static!;
    }

    public HeadlessHost Host { get; }

    /// <summary>This scene's screen (other tests may start screens of their own later).</summary>
    public GamePlayScript Script { get; }
}

public sealed class GamePlaySceneTests(OpenedGamePlayScene scene) : IClassFixture<OpenedGamePlayScene>
{
    private Engine Engine => scene.Host.Engine;

    // The middle of the view that the HUD must leave clear, in interface units.
    private const float ClearHalfWidth = 1.0f, ClearHalfHeight = 0.7f;
    /// <summary>
    /// 18 reference pixels turned into interface units, the unit of the drawn texts' heights; the
    /// failure message multiplies by the same factor to get back to pixels.
    /// </summary>
    private const float MinimumTextHeight = 18f / InterfaceSystem.ReferencePixelsPerUnit;

    [Fact]
    public void The_scene_is_registered_at_build_index_2()
    {
        Assert.Equal(GamePlayScene.Name, Engine.Scenes.ActiveName);
        Assert.Equal(2, Engine.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("TimerBg")]
    [InlineData("Pause")]
    [InlineData("PauseMenu")]
    [InlineData("TimeOver")]
    [InlineData("GameOver")]
    [InlineData("LevelComplete")]
    [InlineData("Win")]
    [InlineData("Level1")]
    public void Each_object_found_by_name_exists_exactly_once(string name)
    {
        // The list holds active objects, so this also requires the panels to stay active while
        // they wait out of view. A second object of the same name would make a lookup by name
        // ambiguous.
        Assert.Single(Engine.AllActiveObjects(), o => o.Name == name);
    }

    [Theory]
    [InlineData("PauseMenu")]
    [InlineData("TimeOver")]
    [InlineData("GameOver")]
    [InlineData("LevelComplete")]
    [InlineData("Win")]
    [InlineData("Level1")]
    public void Every_panel_waits_entirely_off_screen(string name)
    {
        var panel = Engine.Find(name)!;
        // The graphics under the panel are tested one by one, because a child can reach into view
        // while the panel's own centre is far outside.
        foreach (var rect in panel.GetComponentsInChildren<InterfaceGraphic>())
        {
            var (min, max) = Bounds(rect.WorldCenter, rect.WorldSize);
            // The design area is centred on the origin, so it runs from minus half to plus half of
            // its width and height. Overlaps is strict: a graphic that just touches the border
            // still counts as off screen.
            Assert.False(Overlaps(min, max, new Vector2(-Screen.DesignWidth / 2f, -Screen.DesignHeight / 2f), new Vector2(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f)),
                $"{name}/{rect.SceneObject.Name} shows at {rect.WorldCenter}");
        }
    }

    [Fact]
    public void The_hud_stays_at_the_edges_inside_the_design_area_with_readable_text()
    {
        // Quads wholly outside the design area are dropped here, so waiting panels don't count as
        // HUD. A quad that is partly inside stays in the list and then fails the edge check below.
        var drawn = Engine.Interface.DrawQuads.Where(q => Overlaps(Bounds(q.Center, q.Size).Min, Bounds(q.Center, q.Size).Max,
            new Vector2(-Screen.DesignWidth / 2f, -Screen.DesignHeight / 2f), new Vector2(Screen.DesignWidth / 2f, Screen.DesignHeight / 2f))).ToList();
        // Without this, a HUD that drew nothing would pass, since the loop would have nothing to
        // check.
        Assert.NotEmpty(drawn);
        foreach (var q in drawn)
        {
            var (min, max) = Bounds(q.Center, q.Size);
            Assert.False(Overlaps(min, max, new Vector2(-ClearHalfWidth, -ClearHalfHeight), new Vector2(ClearHalfWidth, ClearHalfHeight)), $"a HUD quad at {q.Center} covers the middle");
            // Here touching the border is allowed, as the comparisons include equality.
            Assert.True(min.X >= -Screen.DesignWidth / 2f && max.X <= Screen.DesignWidth / 2f && min.Y >= -Screen.DesignHeight / 2f && max.Y <= Screen.DesignHeight / 2f,
                $"a HUD quad at {q.Center} leaves the design area");
        }
        var shownTexts = Engine.Interface.DrawTexts.Where(t => MathF.Abs(t.Position.X) < Screen.DesignWidth / 2f && MathF.Abs(t.Position.Y) < Screen.DesignHeight / 2f).ToList();
        // Level 1 counts down from 60 s and the fixture has used up about 0.6 s, so some 59.4 s
        // are left.
        Assert.Contains(shownTexts, t => t.Text == "00:59");
        Assert.All(shownTexts, t => Assert.True(t.Height >= MinimumTextHeight, $"\"{t.Text}\" is {t.Height * InterfaceSystem.ReferencePixelsPerUnit} px"));
    }

    [Theory]
    [InlineData("PauseMenu")]
    [InlineData("TimeOver")]
    [InlineData("GameOver")]
    [InlineData("LevelComplete")]
    [InlineData("Win")]
    public void A_panel_in_its_place_leaves_the_counters_beside_it_uncovered(string name)
    {
        // The panels come to rest centred; the counters keep showing beside them.
        var panel = Engine.Find(name)!;
        var card = panel.Transform.Children.Select(c => c.SceneObject).First(o => o.Name == "Card").GetComponent<InterfaceGraphic>()!;
        // Taking the panel's position away gives the card's place as if the panel stood at (0, 0),
        // where it comes to rest. A panel waiting at x = 10 with its card at 10.2 gives 0.2. The
        // shared scene can thus be tested without moving the panel.
        var (cardMin, cardMax) = Bounds(card.WorldCenter - new Vector2(panel.Transform.Position.X, panel.Transform.Position.Y), card.WorldSize);
        foreach (var counter in new[] { "Targets", "Ammo" })
        {
            var sprite = Engine.Find(counter)!.GetComponent<InterfaceGraphic>()!;
            // The counters are measured where they stand now, since they are already in place.
            var (min, max) = Bounds(sprite.WorldCenter, sprite.WorldSize);
            Assert.False(Overlaps(cardMin, cardMax, min, max), $"{name} covers the {counter} counter");
        }
    }

    [Fact]
    public void The_rifle_is_bolt_action_and_a_level_opened_directly_has_its_music_and_the_outdoor_sounds()
    {
        var gun = Engine.Find("Player")!.GetComponentInChildren<Gun>()!;
        Assert.False(gun.SemiAuto);
        // No menu came first: the level starts the music itself, at the volume it has coming from the menu.
        var music = Engine.Find("AudioSource")!.GetComponent<AudioSource>()!;
        Assert.True(music.isPlaying);
        Assert.Equal(GamePlayScript.MusicVolume, music.volume);
        var wind = Engine.Find("Wind")!.GetComponent<AudioSource>()!;
        Assert.True(wind.isPlaying && wind.loop && Engine.Find("Birds")!.GetComponent<AudioSource>()!.isPlaying);
        // The expected volume comes from the same function, fed with the scene's wind speed, so
        // this proves the connection between the two; the next assertion tests the function's own
        // response to the wind.
        Assert.Equal(AmbientBed.WindVolume(Engine.Find(LevelTargets.EnvironmentName)!.GetComponent<Oru_Environment>()!.WindSpeed), wind.volume);
        Assert.True(AmbientBed.WindVolume(LevelTargets.Wind(16)) > AmbientBed.WindVolume(LevelTargets.Wind(5)) * 1.5f, "a windy level sounds windier");
        // The log covers the opening of the scene as well, so an error raised while it was built
        // fails here.
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void Level_content_roots_stand_on_each_firing_position_facing_its_heading()
    {
        var script = scene.Script;
        Assert.Equal(16, script.LPlay.Length);
        foreach (var level in LevelTable.All)
        {
            // Levels count from 1 and the array from 0, so level 1 has root 0.
            var root = script.LPlay[level.Level - 1]!;
            Assert.Equal(level.Level == 1, root.ActiveSelf);
            var p = root.Transform.Position;
            Assert.Equal(level.Position.X, p.X, 3);
            Assert.Equal(level.Position.Z, p.Z, 3);
            // Compared as a difference between angles because a heading can be written in two
            // ways: -75 and 285 degrees are the same direction and must give 0.
            Assert.Equal(0f, MathX.DeltaAngle(level.Rotation.Y, root.Transform.EulerAngles.Y), 2);
            Assert.NotEmpty(root.Transform.Children);
        }
    }

    [Fact]
    public void Every_stand_lies_25_to_250_m_out_in_its_field_with_a_clear_line_of_sight()
    {
        // Trees are reduced to points on the ground plane, because the check below looks at the
        // line of fire from above.
        var trees = OutdoorWorld.ScatterPlacements.Where(p => p.Mesh < 4).Select(p => new Vector2(p.Position.X, p.Position.Z)).ToArray();
        foreach (var layout in LevelLayout.All)
        {
            var level = LevelTable.Get(layout.Level)!;
            // The eye is worked out from the terrain height at the firing position plus the rig's
            // two offsets, so no level has to be opened to find it.
            var eye = new Vector3(level.Position.X, WorldShape.Height(level.Position.X, level.Position.Z) + WorldShape.PlayerAboveGround + PlayerRig.EyeHeight, level.Position.Z);
            Assert.NotEmpty(layout.Stands);
            foreach (var stand in layout.Stands)
            {
                // The aim point lies 0.15 above the stand's top, added in the layout's own
                // coordinates before the change to world coordinates.
                var top = layout.ToWorld(stand.Top + new Vector3(0f, 0.15f, 0f));
                // The range is measured flat, so a height difference between shooter and stand
                // does not add to it.
                var flat = Vector2.Distance(new Vector2(top.X, top.Z), new Vector2(eye.X, eye.Z));
                Assert.InRange(flat, LevelLayout.NearestStand, LevelLayout.FarthestStand);
                // The ray ends at the aim point, so ground behind the stand is not counted. Hits
                // on things other than the ground are let through.
                var hits = Engine.Physics.RaycastAll(eye, top - eye, Vector3.Distance(eye, top));
                Assert.DoesNotContain(hits, h => h.sceneObject.Tag == OutdoorWorld.GroundTag);
                var a = new Vector2(eye.X, eye.Z);
                var b = new Vector2(top.X, top.Z);
                // A tree must keep more than 3 units from the line of fire as seen from above; its
                // height plays no part, so even a low tree under the line fails.
                Assert.All(trees, t => Assert.True(DistanceToSegment(t, a, b) > 3f, $"a tree at {t} stands in front of level {layout.Level}'s stand at {top}"));
            }
        }
    }

    [Fact]
    public void Every_terrain_chunk_has_coarser_versions_over_exactly_the_same_ground()
    {
        var chunks = Engine.AllActiveObjects().Where(o => o.Name.StartsWith("TerrainChunk", StringComparison.Ordinal)).Select(o => o.GetComponent<MeshRenderer>()!).ToList();
        Assert.NotEmpty(chunks);
        foreach (var chunk in chunks)
        {
            var full = chunk.Mesh!;
            Assert.Equal(2, chunk.Lods.Count);
            // Starts at the full mesh and moves on with the loop, so the first coarser version is
            // compared with the full one and the second with the first.
            var previous = full.TriangleCount;
            foreach (var lod in chunk.Lods)
            {
                // Same footprint (a coarser chunk that covered other ground would leave holes or overlaps).
                var (a, b) = (full.Bounds, lod.Mesh.Bounds);
                // Only X and Z are compared, and exactly; Y has to differ because of the skirt.
                Assert.Equal((a.Min.X, a.Min.Z, a.Max.X, a.Max.Z), (b.Min.X, b.Min.Z, b.Max.X, b.Max.Z));
                // The skirt hangs below; the top stays within the finer surface's range.
                Assert.True(b.Min.Y < a.Min.Y, $"{lod.Mesh.Name} has no skirt");
                Assert.True(lod.Mesh.TriangleCount < previous, $"{lod.Mesh.Name} is not coarser");
                previous = lod.Mesh.TriangleCount;
            }
        }
    }

    [Fact]
    public void The_ground_is_solid_and_flat_under_each_firing_position()
    {
        foreach (var level in LevelTable.All)
        {
            var above = new Vector3(level.Position.X, 50f, level.Position.Z);
            // Starting at height 50 and reaching 100 down, the ray covers heights from 50 to -50.
            // The hits are sorted by distance so that the uppermost ground surface is the one
            // examined.
            var ground = Engine.Physics.RaycastAll(above, -Vector3.UnitY, 100f).Where(h => h.sceneObject.Tag == OutdoorWorld.GroundTag).OrderBy(h => h.distance).First();
            Assert.Equal(level.Position.Y - WorldShape.PlayerAboveGround, ground.point.Y, 1);
            // For a unit normal, Y above 0.99 means a slope of less than about 8 degrees.
            Assert.True(ground.normal.Y > 0.99f, $"level {level.Level}'s pad slopes");
        }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Vector2 centre, Vector2 size) => (centre - size / 2f, centre + size / 2f);

    /// <summary>
    /// Boxes overlap when they do so on both axes. The comparisons are strict, so boxes that share
    /// just an edge do not: 0 to 1 and 1 to 2 give false.
    /// </summary>
    private static bool Overlaps(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        minA.X < maxB.X && maxA.X > minB.X && minA.Y < maxB.Y && maxA.Y > minB.Y;

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment, so a point
    /// beyond an end is measured to that end. With a = (0, 0), b = (10, 0) and p = (13, 4), t is
    /// 1.3, clamped to 1, and the distance is 5. The points a and b must differ, as the squared
    /// length is the divisor; the range check on the stands comes first and keeps them apart.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_below_1_until_it_switches_then_starts_the_level()
    {
        // A host of its own, because the load replaces the running level and the shared scene must
        // stay as it is.
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine);
        host.Engine.Prefs.SetInt("levelConditions", 9);
        var load = host.Engine.Scenes.LoadAsync(GamePlayScene.Name);
        var seen = new List<float>();

        Assert.True(host.StepUntil(() =>
        {
            // The condition doubles as the recorder: it notes the progress whenever it is asked
            // and the load is unfinished, so the final 1 never enters the list.
            if (!load.IsDone) seen.Add(load.Progress);
            return load.IsDone;
        }, 2000));
        // One more frame lets the new scene's screen start before Static is read.
        host.Step();

        Assert.All(seen, p => Assert.True(p < 1f));
        // Equal to its own sorted copy means that progress never went back; repeated values are
        // allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, load.Progress);
        // Level 9 asks for 11 targets, and its root has index 8, so both values show that the
        // stored level was the one set up.
        Assert.Equal(11, GamePlayScript.Static!.target);
        Assert.True(GamePlayScript.Static.LPlay[8]!.ActiveSelf);
    }
}
