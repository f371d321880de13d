using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;
using Jitter2.Collision.Shapes;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

/// <summary>Mesh colliders share the physics triangles of a mesh across colliders and loads, and never keep stale ones.</summary>
public class MeshColliderSharingTests
{
    /// <summary>A 20 m square of ridged ground in one mesh, made afresh for each test so no other test shares it.</summary>
    private static MeshData Ground() =>
        MeshBuilder.Terrain(Ridge, (_, _, _) => Color.White, -10f, -10f, 20f, 20f, 20, 20, 20).Single();

    private static Engine SceneWith(MeshData mesh)
    {
        var e = NewEngine();
        e.Scenes.Register("Ground", engine =>
        {
            var o = engine.CreateObject("Ground");
            o.Tag = "ground";
            o.AddComponent<MeshCollider>(c => c.mesh = mesh);
        });
        e.MakeCurrent();
        e.Scenes.LoadImmediately("Ground");
        return e;
    }

    private static TriangleMesh TrianglesOf(Engine e) =>
        ((TriangleShape)e.Find("Ground")!.GetComponent<MeshCollider>()!.Shapes[0]).Mesh;

    /// <summary>A ray straight down onto the ridge's flank at x = 4.5, and where a box dropped on the flat at x = -3 comes to rest.</summary>
    private static (RaycastHit Hit, Vector3 Resting) Probe(Engine e)
    {
        Assert.True(e.Physics.Raycast(new Vector3(4.5f, 10f, 0.3f), -Vector3.UnitY, out var hit, 20f, Layers.All));
        var box = DynamicBox(e, "Box", new Vector3(-3f, 5f, 0.3f));
        Run(e, 3f);
        return (hit, box.Transform.Position);
    }

    /// <summary>A 0.5 m box resting on ground at <paramref name="ground"/> + 0.25 m, give or take the solver's slop.</summary>
    private static void RestsOn(float centre, Vector3 rest) => Assert.InRange(rest.Y, centre - 0.03f, centre + 0.01f);

    [Fact]
    public void A_second_load_reuses_the_triangles_and_collides_the_same()
    {
        var mesh = Ground();
        var first = SceneWith(mesh);
        var firstTriangles = TrianglesOf(first);
        var (firstHit, firstRest) = Probe(first);

        first.Scenes.LoadImmediately("Ground");
        Assert.Same(firstTriangles, TrianglesOf(first));
        var (againHit, againRest) = Probe(first);

        var other = SceneWith(mesh);
        Assert.Same(firstTriangles, TrianglesOf(other));
        var (otherHit, otherRest) = Probe(other);

        AssertNear(new Vector3(4.5f, 1.5f, 0.3f), firstHit.point);
        Assert.Equal("Ground", firstHit.sceneObject.Name);
        RestsOn(0.25f, firstRest);
        foreach (var hit in new[] { againHit, otherHit })
        {
            Assert.Equal(firstHit.point, hit.point);
            Assert.Equal(firstHit.normal, hit.normal);
        }
        // A fresh world repeats the landing exactly; the reloaded one has its broad phase in another order, so
        // the landing may differ by the solver's order of contacts, not by the ground.
        Assert.Equal(firstRest, otherRest);
        AssertNear(firstRest, againRest, 0.05f);
    }

    [Fact]
    public void A_mesh_written_in_place_is_built_again_on_the_next_load()
    {
        var mesh = Ground();
        var e = SceneWith(mesh);
        var before = TrianglesOf(e);
        for (var i = 0; i < mesh.Positions.Length; i++) mesh.Positions[i].Y += 3f;

        e.Scenes.LoadImmediately("Ground");

        Assert.NotSame(before, TrianglesOf(e));
        var (hit, rest) = Probe(e);
        AssertNear(new Vector3(4.5f, 4.5f, 0.3f), hit.point);
        RestsOn(3.25f, rest);
    }

    [Fact]
    public void Changing_the_mesh_of_a_live_collider_takes_the_new_triangles()
    {
        var e = SceneWith(Ground());
        var moved = MeshBuilder.Terrain((x, z) => Ridge(x, z) - 1f, (_, _, _) => Color.White, -10f, -10f, 20f, 20f, 20, 20, 20).Single();

        e.Find("Ground")!.GetComponent<MeshCollider>()!.mesh = moved;

        var (hit, rest) = Probe(e);
        AssertNear(new Vector3(4.5f, 0.5f, 0.3f), hit.point);
        RestsOn(-0.75f, rest);
    }

    [Theory]
    [InlineData("center")]
    [InlineData("scale")]
    [InlineData("child")]
    public void A_prepared_mesh_placed_another_way_collides_where_it_is_placed(string placement)
    {
        var mesh = Ground();
        MeshCollider.Prepare(mesh);
        var e = NewEngine();
        e.MakeCurrent();
        var root = e.CreateObject("Root");
        var o = placement == "child" ? e.CreateObject("Ground", root) : root;
        if (placement == "child") o.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        if (placement == "scale") root.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        o.AddComponent<MeshCollider>(c =>
        {
            c.mesh = mesh;
            if (placement == "center") c.center = new Vector3(0f, 2f, 0f);
        });
        // The ridge top is 2 m up; every placement lifts the flank at x = 4.5 from 1.5 m to 3.5 m (scale: 2 × 1.5 = 3 m).
        var expected = placement == "scale" ? 3f : 3.5f;

        Assert.True(e.Physics.Raycast(new Vector3(4.5f, 10f, 0.3f), -Vector3.UnitY, out var hit, 20f, Layers.All));
        Assert.Equal(expected, hit.point.Y, 3);
    }

    [Fact]
    public void A_prepared_mesh_goes_live_with_the_prepared_triangles()
    {
        var mesh = Ground();
        MeshCollider.Prepare(mesh);
        var e = SceneWith(mesh);

        Assert.Same(CollisionMeshes.Get(mesh, Vector3.Zero, ShapeFrame.Identity), TrianglesOf(e));

        var (hit, rest) = Probe(e);
        AssertNear(new Vector3(4.5f, 1.5f, 0.3f), hit.point);
        RestsOn(0.25f, rest);
    }
}
