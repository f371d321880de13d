using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

public class RaycastTests
{
    /// <summary>Three 1 m boxes on the z axis at 5, 10 and 15 m, on layers 0, 4 and 9.</summary>
    private static (Engine, SceneObject[]) Row()
    {
        var e = NewEngine();
        var boxes = new[]
        {
            StaticBox(e, "near", new Vector3(0, 0, 5), Vector3.One, Layers.Default),
            StaticBox(e, "middle", new Vector3(0, 0, 10), Vector3.One, Layers.Water),
            StaticBox(e, "far", new Vector3(0, 0, 15), Vector3.One, 9),
        };
        return (e, boxes);
    }

    [Fact]
    public void A_ray_through_three_boxes_hits_each_once_at_its_near_face()
    {
        var (e, _) = Row();
        var hits = e.Physics.RaycastAll(new Vector3(0, 0.2f, 0), Vector3.UnitZ * 3f, 20f, Layers.All).OrderBy(h => h.distance).ToArray();

        Assert.Equal(["near", "middle", "far"], hits.Select(h => h.sceneObject.Name));
        Assert.Equal([4.5f, 9.5f, 14.5f], hits.Select(h => MathF.Round(h.distance, 4)));
        for (var i = 0; i < 3; i++)
        {
            AssertNear(new Vector3(0, 0.2f, hits[i].distance), hits[i].point);
            AssertNear(-Vector3.UnitZ, hits[i].normal);
            Assert.Null(hits[i].rigidbody);
        }

        Assert.True(e.Physics.Raycast(new Vector3(0, 0.2f, 0), Vector3.UnitZ, out var first, 20f, Layers.All));
        Assert.Equal("near", first.sceneObject.Name);
        Assert.Equal(4.5f, first.distance, 4);
        Assert.Equal(2, e.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 12f, Layers.All).Length);
        Assert.False(e.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, Layers.All));
    }

    [Theory]
    [InlineData(GameLayers.BulletHitMask, new[] { "near", "far" })]
    [InlineData(1 << 9, new[] { "far" })]
    [InlineData(Layers.DefaultRaycastLayers, new[] { "near", "middle", "far" })]
    public void A_mask_leaves_out_the_layers_it_excludes(int mask, string[] expected)
    {
        var (e, _) = Row();
        var names = e.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, mask).Select(h => h.sceneObject.Name).Order();
        Assert.Equal(expected.Order(), names);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 20f, mask));
        Assert.Equal(expected.Contains("near") ? "near" : expected[0], first.sceneObject.Name);
    }

    [Fact]
    public void Inactive_and_removed_objects_are_not_hit()
    {
        var (e, boxes) = Row();
        boxes[0].SetActive(false);
        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f, Layers.All));
        Assert.Equal("middle", hit.sceneObject.Name);

        boxes[0].SetActive(true);
        e.Destroy(boxes[1]);
        e.Frame(Step);
        var names = e.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f, Layers.All).Select(h => h.sceneObject.Name).Order();
        Assert.Equal(["far", "near"], names);
    }

    [Fact]
    public void A_static_collider_moved_after_it_was_made_is_hit_where_it_now_is()
    {
        var (e, boxes) = Row();
        e.Frame(Step);
        boxes[0].Transform.Position = new Vector3(0, 0, 2);
        e.Frame(Step);
        Assert.True(e.Physics.Raycast(new Vector3(0, 0.2f, 0), Vector3.UnitZ, out var hit, 20f, Layers.All));
        Assert.Equal("near", hit.sceneObject.Name);
        Assert.Equal(1.5f, hit.distance, 3);
        // And a body dropped onto its new place lands on it rather than on empty ground.
        var box = DynamicBox(e, "dropped", new Vector3(0, 3, 2));
        Run(e, 2f);
        Assert.InRange(box.Transform.Position.Y, 0.6f, 0.9f);
    }

    [Fact]
    public void A_trigger_is_hit_by_rays_but_lets_bodies_fall_through_it()
    {
        var e = NewEngine();
        var zone = StaticBox(e, "Zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var log = zone.AddComponent<ContactRecorder>();
        var ball = DynamicBox(e, "Ball", new Vector3(0, 3, 0));
        Run(e, 1.5f);
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.Empty(log.Contacts);
        Assert.True(e.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(zone, hit.sceneObject);
    }

    [Fact]
    public void A_ray_starting_inside_a_box_hits_it_at_distance_zero_facing_back_along_the_ray()
    {
        var (e, _) = Row();
        var origin = new Vector3(0.1f, 0, 5.2f);
        Assert.True(e.Physics.Raycast(origin, Vector3.UnitZ, out var hit, 20f, Layers.All));
        Assert.Equal("near", hit.sceneObject.Name);
        Assert.Equal(0f, hit.distance);
        AssertNear(origin, hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal);
        Assert.Equal(3, e.Physics.RaycastAll(origin, Vector3.UnitZ, 20f, Layers.All).Length);
    }

    [Theory]
    [InlineData(0.5f, 5f, 0.5f, 0f, -1f, 0f, 5f, 0f, 1f, 0f)] // from above, onto the seam of a cell's two triangles
    [InlineData(0.3f, -5f, 0.7f, 0f, 1f, 0f, 5f, 0f, -1f, 0f)] // from below
    [InlineData(-2f, 0.5f, 0f, 1f, 0f, 0f, 5.5f, -0.7071f, 0.7071f, 0f)] // level with the ground, into the ridge's flank
    [InlineData(9f, 0.5f, 1f, -1f, 0f, 0f, 2.5f, 0.7071f, 0.7071f, 0f)] // into the far flank, from the other side
    public void Terrain_triangles_are_hit_from_either_side(float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        var e = NewEngine();
        Terrain(e, Ridge);
        Assert.True(e.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 50f));
        Assert.Equal("Terrain", hit.transform.Parent?.SceneObject.Name);
        Assert.Equal(distance, hit.distance, 3);
        AssertNear(new Vector3(nx, ny, nz), hit.normal);
        Assert.Single(e.Physics.RaycastAll(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), distance + 0.1f));
    }

    [Fact]
    public void A_collider_on_a_child_is_a_shape_of_the_parents_rigid_body_placed_by_the_childs_pose()
    {
        var e = NewEngine();
        var crate = e.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 0, 10);
        var body = crate.AddComponent<RigidBody>(r => r.isKinematic = true);
        var plank = e.CreateObject("Plank", crate);
        plank.Transform.LocalPosition = new Vector3(3, 0, 0);
        plank.Transform.LocalRotation = MathX.Euler(0, 90, 0); // its 4 m length turns from x onto z
        plank.AddComponent<BoxCollider>(b => b.size = new Vector3(4, 0.2f, 0.2f));

        Assert.True(e.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(8f, hit.distance, 3);
        Assert.Same(body, hit.rigidbody);
        Assert.Equal("Plank", hit.collider.SceneObject.Name);
        Assert.Equal("Crate", hit.sceneObject.Name);
        Assert.False(e.Physics.Raycast(new Vector3(4.5f, 0, 0), Vector3.UnitZ, 20f));

        // Moving the body's object carries the child shape along, and a query right after sees it.
        crate.Transform.Position = new Vector3(0, 0, 20);
        Assert.True(e.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out hit, 30f));
        Assert.Equal(18f, hit.distance, 3);
    }

    /// <summary>
    /// A rig part (a kinematic body, or a trigger with no rigid body, as the bottles the rigs carry are) moved
    /// every frame, with steps in between and queries between the moves: the rays follow it wherever it has got
    /// to, whether or not the broad phase has caught up, and never find it where it was, nor once it stops.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)] // creeping, inside its broad-phase margin
    [InlineData(0.15f, false)] // out of its margin every frame
    [InlineData(3f, false)] // jumps, placed rather than swept
    [InlineData(0.01f, true)]
    [InlineData(0.15f, true)]
    [InlineData(3f, true)]
    public void Rays_find_a_kinematic_body_where_its_object_was_last_put(float perFrame, bool trigger)
    {
        var e = NewEngine();
        var part = e.CreateObject("Part");
        part.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(0.2f, 0.2f, 0.2f);
            b.isTrigger = trigger;
        });
        if (!trigger) part.AddComponent<RigidBody>(r => r.isKinematic = true);
        StaticBox(e, "backstop", new Vector3(0, 0, 30), new Vector3(400, 10, 1));
        var x = 0f;
        for (var frame = 0; frame < 48; frame++)
        {
            // The last frames leave it where it is, so the steps after those catch the broad phase up.
            if (frame < 40) x += perFrame;
            part.Transform.Position = new Vector3(x, 0, 10);
            Assert.True(e.Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, out var hit, 50f));
            Assert.Equal("Part", hit.sceneObject.Name);
            Assert.Equal(9.9f, hit.distance, 3);
            var all = e.Physics.RaycastAll(new Vector3(x, 0, 0), Vector3.UnitZ, 50f).Select(h => h.sceneObject.Name).Order();
            Assert.Equal(["Part", "backstop"], all);
            var behind = x - 0.3f;
            Assert.True(e.Physics.Raycast(new Vector3(behind, 0, 0), Vector3.UnitZ, out hit, 50f));
            Assert.Equal("backstop", hit.sceneObject.Name);
            // Half a step a frame, as a 50 Hz step under a faster frame rate gives.
            e.Frame(Step * 0.5f);
        }
    }
}

