/*
 * Checks that Terrain's height queries agree with its height function and with the physics ground.
 * The first two tests build a bare Engine and add a Terrain by hand, so the expected heights can
 * be worked out on paper. The last opens registered scenes through HeadlessHost and compares
 * WorldHeight with a downward ray at the same x and z.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.World;

public class TerrainTests
{
    /// <summary>
    /// The unequal factors expose swapped axes: local (-3, 4) gives -0.5, but (4, -3) would give
    /// 1.25.
    /// </summary>
    private static float Slope(float x, float z) => 0.5f * x + 0.25f * z;

    [Theory]
    // The terrain's object stands at (5, 3, 0) and covers local x, z in -10..10; heights are 0.5 x + 0.25 z local.
    [InlineData(2f, 4f, -0.5f, true)]
    [InlineData(100f, 4f, 6f, false)]
    [InlineData(-100f, -100f, -7.5f, false)]
    public void SampleHeight_reads_the_function_relative_to_the_object_and_clamps_to_the_edges(float x, float z, float expected, bool covers)
    {
        var e = new Engine();
        var o = e.CreateObject("Terrain");
        o.Transform.Position = new Vector3(5f, 3f, 0f);
        var t = o.AddComponent<Terrain>(t =>
        {
            t.heightAt = Slope;
            t.areaMin = new Vector2(-10f, -10f);
            t.areaSize = new Vector2(20f, 20f);
        });
        // World (100, 4) is local (95, 4), clamped to (10, 4), so the sample is 5 + 1 = 6 and
        // WorldHeight adds the object's y of 3 to give 9. The 50 passed as y must not affect the
        // result.
        Assert.Equal(expected, t.SampleHeight(new Vector3(x, 50f, z)), 4);
        Assert.Equal(3f + expected, t.WorldHeight(new Vector3(x, 0f, z)), 4);
        Assert.Equal(covers, t.Covers(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void A_scene_without_terrain_has_none_and_a_terrain_without_a_function_reads_zero()
    {
        var e = new Engine();
        e.CreateObject("Box");
        Assert.Null(Terrain.Active(e));
        var t = e.CreateObject("Flat").AddComponent<Terrain>();
        Assert.Same(t, Terrain.Active(e));
        Assert.Equal(0f, t.SampleHeight(new Vector3(3f, 1f, 3f)));
    }

    [Theory]
    [InlineData("Range", 0f, 60f)]
    [InlineData("Range", 30f, 200f)]
    [InlineData("2_GamePlay", -62f, 60f)]
    [InlineData("2_GamePlay", 100f, -150f)]
    public void The_outdoor_scenes_terrain_matches_the_ground_a_ray_finds(string scene, float x, float z)
    {
        var host = new HeadlessHost(frameDelta: 1f / 60f);
        GameScenes.Register(host.Engine);
        host.Open(scene);
        host.Run(0.1f);
        var terrain = Terrain.Active(host.Engine);
        Assert.NotNull(terrain);
        Assert.True(host.Engine.Physics.Raycast(new Vector3(x, 500f, z), -Vector3.UnitY, out var hit, 1000f));
        // A hit on anything standing above the ground would make the height comparison below
        // meaningless.
        Assert.Equal("ground", hit.transform.SceneObject.Tag);
        // The mesh is sampled on a grid, so it may sit a little off the function between its vertices.
        Assert.InRange(terrain.WorldHeight(new Vector3(x, 0f, z)) - hit.point.Y, -0.35f, 0.35f);
    }
}
