/*
 * Checks that a target's renderer picks coarser meshes as the viewing distance grows. Each case
 * instantiates a bottle or melon template, takes its first renderer with detail levels and asks
 * MeshAt for the mesh at several distances.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Targets;

/// <summary>Targets are drawn coarser only where nobody can tell: whole up close, fewer facets far off.</summary>
public class TargetDetailTests
{
    public static TheoryData<string> Targets => new() { "bottle", "melon" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_target_keeps_its_full_mesh_up_close_and_sheds_triangles_with_distance(string which)
    {
        var engine = new Engine();
        var template = which == "bottle" ? TargetArt.Bottle(GlassColour.Green) : TargetArt.Melon();
        var target = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var renderer = target.GetComponentsInChildren<MeshRenderer>().First(r => r.Lods.Count > 0);

        var near = renderer.MeshAt(1f)!;
        Assert.Same(renderer.Mesh, near);
        // Neighbouring counts are compared in pairs and may be equal; only the 100 m mesh must be
        // down to a third of the nearest.
        var counts = new[] { 1f, 10f, 30f, 100f }.Select(d => renderer.MeshAt(d)!.TriangleCount).ToArray();
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.Second <= p.First), string.Join(", ", counts));
        Assert.True(counts[^1] * 3 <= counts[0], $"{counts[^1]} triangles at 100 m against {counts[0]} up close");
    }
}
