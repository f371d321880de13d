/*
 * Checks which mesh the culling pass puts in the visible set for a renderer with levels of detail,
 * and the distance MeshLod.FacetDistance gives for a level. The tests place a sphere straight
 * ahead of a camera, and DrawnMesh collects the set and returns the drawn mesh's name, so the
 * names given to the meshes are what is compared.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Rendering;

public class LevelOfDetailTests
{
    private readonly Engine engine = new(new EngineOptions { RethrowComponentExceptions = true });
    private readonly Mesh fine = new(MeshBuilder.Sphere(1f, 16, 12), "Fine");
    private readonly Mesh middle = new(MeshBuilder.Sphere(1f, 10, 7), "Middle");
    private readonly Mesh coarse = new(MeshBuilder.Sphere(1f, 6, 4), "Coarse");

    private Camera AddCamera(float fieldOfView = 60f)
    {
        var o = engine.CreateObject("Camera");
        return o.AddComponent<Camera>(c => c.fieldOfView = fieldOfView);
    }

    /// <summary>
    /// After sorting, the fine mesh serves up to 30, the middle one from 30 and the coarse one from
    /// 100.
    /// </summary>
    private MeshRenderer AddSphere(float z) =>
        engine.CreateObject($"Sphere at {z}").AddComponent<MeshRenderer>(r =>
        {
            r.Transform.Position = new Vector3(0f, 0f, z);
            r.Mesh = fine;
            // Given out of order on purpose: the renderer sorts them.
            r.Lods = [new MeshLod(coarse, 100f), new MeshLod(middle, 30f)];
        });

    /// <summary>
    /// Single also proves that the sphere is in view and that one level is drawn, not several.
    /// </summary>
    private string DrawnMesh(Camera camera)
    {
        var set = new VisibleSet();
        engine.RenderWorld.Collect(camera, set);
        return Assert.Single(set.Opaque).Mesh.Name;
    }

    /// <summary>
    /// The distance is scaled by tan(fov / 2) / tan(30°). For 10° that is 0.1515, so 250 counts as
    /// 37.9 (past 30, middle) and 150 as 22.7 (still fine).
    /// </summary>
    [Theory]
    [InlineData(10f, 60f, "Fine")]
    [InlineData(29f, 60f, "Fine")]
    [InlineData(31.5f, 60f, "Middle")]
    [InlineData(99f, 60f, "Middle")]
    [InlineData(250f, 60f, "Coarse")]
    // Through a 10-degree scope 250 m looks like 38 m, and 150 m like 23 m.
    [InlineData(250f, 10f, "Middle")]
    [InlineData(150f, 10f, "Fine")]
    public void The_culling_pass_picks_the_level_by_distance_scaled_by_the_field_of_view(float z, float fieldOfView, string expected)
    {
        var camera = AddCamera(fieldOfView);
        AddSphere(z);
        Assert.Equal(expected, DrawnMesh(camera));
    }

    [Fact]
    public void Each_camera_picks_its_own_level()
    {
        var wide = AddCamera(60f);
        // At 8° the factor is 0.121, so the sphere at 60 counts as 7.3 and stays fine, while the
        // wide camera sees the same renderer past 30.
        var scope = AddCamera(8f);
        var sphere = AddSphere(60f);
        Assert.Equal("Middle", DrawnMesh(wide));
        Assert.Equal("Fine", DrawnMesh(scope));

        // Without levels the mesh itself draws at any distance.
        sphere.Lods = [];
        Assert.Equal("Fine", DrawnMesh(wide));
    }

    [Fact]
    public void Levels_need_a_mesh_and_a_positive_distance()
    {
        var r = AddSphere(5f);
        Assert.Throws<ArgumentException>(() => r.Lods = [new MeshLod(null!, 10f)]);
        Assert.Throws<ArgumentException>(() => r.Lods = [new MeshLod(coarse, 0f)]);
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // "not above zero" test written as <= 0 would let it in.
        Assert.Throws<ArgumentException>(() => r.Lods = [new MeshLod(coarse, float.NaN)]);
    }

    /// <summary>
    /// First row: 0.5 × (1 - cos 18°) = 0.02447, times 935.3 is 22.89. Allowing half the pixel
    /// error doubles the distance, as the third row shows.
    /// </summary>
    [Theory]
    // sagitta r(1 - cos(pi/n)) times 935.3 pixels per metre at one metre, over the pixel error
    [InlineData(0.5f, 10, 1f, 22.89f)]
    [InlineData(2.4f, 6, 1f, 300.7f)]
    [InlineData(0.5f, 10, 0.5f, 45.78f)]
    public void Facet_distance_is_where_the_outline_strays_by_the_given_pixels(float radius, int segments, float pixels, float expected)
    {
        Assert.Equal(expected, MeshLod.FacetDistance(radius, segments, pixels), 0.05f);
    }

    [Fact]
    public void Facet_distance_refuses_what_has_no_outline()
    {
        // Each call spoils one argument: no radius, two segments that enclose no area, and a pixel
        // error of 0 that the formula would divide by.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLod.FacetDistance(0f, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLod.FacetDistance(1f, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshLod.FacetDistance(1f, 8, 0f));
    }
}
