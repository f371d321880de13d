/*
 * Checks the share of an object's colour that shows through fog and haze at a distance, first from
 * RenderSettings alone and then through a camera. The first two tests compare FogVisibility with a
 * haze start against the scene's own fog, and the last follows the start through
 * RenderWorld.FogStartSeenBy as the field of view and the fog setting change.
 */
using Farshot.Platform;

namespace Farshot.Tests.Rendering;

/// <summary>The haze a graphics preset lays over the scene's fog past its start, as the shader and the CPU work it out.</summary>
public class HazeTests
{
    private static RenderSettings OutdoorFog() => new() { Fog = true, FogDensity = 0.0013f };

    [Theory]
    [InlineData(320f)]
    [InlineData(400f)]
    [InlineData(1f)]
    public void The_haze_adds_nothing_before_its_start_then_thickens_steadily_and_is_whole_by_twice_the_start(float start)
    {
        var fog = OutdoorFog();

        // Exact equality is meant, the start itself included: the haze must not touch anything
        // nearer.
        foreach (var d in new[] { 0f, start * 0.5f, start })
            Assert.Equal(fog.FogVisibility(d), fog.FogVisibility(d, start));
        Assert.True(fog.FogVisibility(start * 1.1f, start) < fog.FogVisibility(start * 1.1f));

        var last = 1f;
        // Steps of a fiftieth of the start, up to two and a half times the start, pass through all
        // three stretches: before, within and beyond the ramp.
        for (var d = 0f; d <= 2.5f * start; d += start / 50f)
        {
            // Dividing by the plain fog's visibility leaves the haze's own share, which must stay
            // between 0 and 1.
            var haze = 1f - fog.FogVisibility(d, start) / fog.FogVisibility(d);
            Assert.InRange(haze, 0f, 1f);
            var visible = fog.FogVisibility(d, start);
            Assert.True(visible <= last, $"visibility rose at {d} m");
            last = visible;
        }
        Assert.Equal(0f, fog.FogVisibility(2f * start, start));
        Assert.Equal(0f, fog.FogVisibility(5f * start, start));
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(900f)]
    [InlineData(5000f)]
    public void Without_a_start_the_visibility_is_exactly_the_scenes_fog_and_without_the_fog_there_is_no_haze(float distance)
    {
        var fog = OutdoorFog();
        // The fog falls off with the square of the distance: at 900 m, k is 0.0013 × 900 = 1.17,
        // and about a quarter of the colour still shows.
        var k = fog.FogDensity * distance;

        Assert.Equal(MathF.Exp(-k * k), fog.FogVisibility(distance, float.PositiveInfinity));
        Assert.Equal(System.Numerics.Vector2.Zero, RenderSettings.HazeRamp(float.PositiveInfinity));
        fog.Fog = false;
        // The distances of 900 and 5000 lie far past twice this start, yet all stays visible: the
        // haze depends on the fog being on.
        Assert.Equal(1f, fog.FogVisibility(distance, 100f));
    }

    [Fact]
    public void A_camera_sees_the_start_as_far_again_as_it_magnifies_and_none_when_the_scene_has_no_fog()
    {
        var engine = new Engine();
        var camera = engine.CreateObject("Eye").AddComponent<Camera>(c => c.fieldOfView = 60f);
        var world = engine.RenderWorld;
        Assert.Equal(float.PositiveInfinity, world.FogStartSeenBy(camera));

        world.FogStart = 320f;
        // At 60 degrees nothing is magnified, so the start comes through unchanged.
        Assert.Equal(320f, world.FogStartSeenBy(camera), 0.01f);
        // A 10-degree scope shows things about 6.6 times nearer: the haze moves out with the scenery it hides the end of.
        camera.fieldOfView = 10f;
        Assert.Equal(320f / RenderWorld.LodScale(10f), world.FogStartSeenBy(camera), 0.1f);
        // 320 × 6.6 is about 2112.
        Assert.True(world.FogStartSeenBy(camera) > 2000f);

        world.Settings.Fog = false;
        Assert.Equal(float.PositiveInfinity, world.FogStartSeenBy(camera));
        // NaN is stored as infinity, which means no haze, so it never reaches the distance sums.
        world.FogStart = float.NaN;
        Assert.Equal(float.PositiveInfinity, world.FogStart);
    }
}
