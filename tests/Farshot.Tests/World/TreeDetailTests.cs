using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.World;

/// <summary>The coarse leafy tree stands in for the full one from far off: it must be the same tree, only cheaper.</summary>
public class TreeDetailTests
{
    [Fact]
    public void The_coarse_broadleaf_fills_the_same_space_with_about_half_the_triangles()
    {
        var full = WorldArt.Broadleaf(Color.White);
        var coarse = WorldArt.Broadleaf(Color.White, WorldArt.BroadleafDetail.Coarse);
        Assert.InRange(coarse.TriangleCount, full.TriangleCount * 0.4, full.TriangleCount * 0.6);
        // Fewer facets only cut corners off the crowns: nothing sticks out, and the tree is under a metre narrower.
        var outside = Vector3.Max(coarse.Bounds.Max - full.Bounds.Max, full.Bounds.Min - coarse.Bounds.Min);
        Assert.True(MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z)) < 0.01f, $"{full.Bounds} {coarse.Bounds}");
        Assert.True((full.Bounds.Max - full.Bounds.Min - (coarse.Bounds.Max - coarse.Bounds.Min)).Length() < 1f, $"{full.Bounds} {coarse.Bounds}");
    }

    [Fact]
    public void The_coarse_broadleaf_takes_over_where_its_crown_is_still_dozens_of_pixels_wide()
    {
        var from = WorldArt.BroadleafCoarseFrom;
        var crownPixels = 2f * WorldArt.BroadleafCrownRadius * MeshLod.ReferenceScreenHeight
            / (2f * MathF.Tan(MeshLod.ReferenceFieldOfView * 0.5f * MathX.Deg2Rad) * from);
        Assert.InRange(from, 100f, 250f);
        Assert.InRange(crownPixels, 20f, 60f);
    }
}
