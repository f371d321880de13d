/*
 * Exercises the PhysicsLibrary helpers on small Jitter2 worlds built by hand, without the engine
 * around them. Each world is set up through the library's public calls, then a helper's effect or
 * answer is compared with what the library itself reports. No state passes between tests. Collect
 * is the visitor the tree test hands to PhysicsLibrary.Walk.
 */
using Farshot.Platform;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Farshot.Tests.Physics;

/// <summary>
/// Our reaches into the physics library's workings, each tried on a bare library world: an update of the library
/// that moves or changes one of them fails here before it shows up as a strange contact or a missed ray.
/// </summary>
public sealed class PhysicsLibraryTests
{
    [Fact]
    public void The_loaded_library_is_the_version_the_reaches_were_written_for()
    {
        var loaded = PhysicsLibrary.LoadedVersion;
        Assert.Equal(Version.Parse(PhysicsLibrary.PinnedVersion), new Version(loaded.Major, loaded.Minor, loaded.Build));
    }

    [Fact]
    public void Raw_pose_and_velocity_are_written_and_leave_a_sleeping_body_asleep()
    {
        var world = new Jitter2.World();
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(1f));
        world.ForceSleepIsland(body.Island);
        Assert.False(body.IsActive);

        PhysicsLibrary.SetPoseRaw(body, new JVector(1f, 2f, 3f), JQuaternion.CreateRotationY(0.5f));
        PhysicsLibrary.AddVelocityRaw(body, new JVector(0f, -0.5f, 0f));
        // The second call tells adding from overwriting: two of -0.5 must give -1, where an
        // overwrite would leave -0.5.
        PhysicsLibrary.AddVelocityRaw(body, new JVector(0f, -0.5f, 0f));

        Assert.Equal(new JVector(1f, 2f, 3f), body.Position);
        Assert.Equal(-1f, body.Velocity.Y, 6);
        // Awake at -1 m/s, the body would drop about 0.017 m in this step, so an unchanged
        // position shows the raw writes did not wake it.
        world.Step(1f / 60f, multiThread: false);
        Assert.False(body.IsActive);
        Assert.Equal(new JVector(1f, 2f, 3f), body.Position);
    }

    [Fact]
    public void A_leaf_holds_its_shape_until_the_shape_leaves_it_and_the_tree_refits_only_active_proxies()
    {
        var world = new Jitter2.World();
        var body = world.CreateRigidBody();
        body.AddShape(new SphereShape(0.5f));
        var shape = body.Shapes[0];
        shape.UpdateWorldBoundingBox(0f);
        Assert.True(PhysicsLibrary.LeafHolds(world, shape));

        PhysicsLibrary.SetPoseRaw(body, new JVector(50f, 0f, 0f), JQuaternion.Identity);
        // The shape's own box is now near x = 50 while its leaf still has the one near 0, and they
        // disagree until DynamicTree.Update refits the leaf.
        shape.UpdateWorldBoundingBox(0f);
        Assert.False(PhysicsLibrary.LeafHolds(world, shape));
        world.DynamicTree.Update(shape);
        Assert.True(PhysicsLibrary.LeafHolds(world, shape));

        Assert.True(world.DynamicTree.IsActive(shape));
        PhysicsLibrary.KeepOutOfRefit(world, shape);
        Assert.False(world.DynamicTree.IsActive(shape));
    }

    [Fact]
    public void A_walk_reaches_each_leaf_once_and_only_under_the_boxes_it_enters()
    {
        var world = new Jitter2.World();
        var shapes = new List<RigidBodyShape>();
        for (var i = 0; i < 40; i++)
        {
            var body = world.CreateRigidBody();
            body.Position = new JVector(i * 3f - 60f, i % 5, (i * 7) % 11);
            body.AddShape(new SphereShape(0.5f));
            shapes.Add(body.Shapes[0]);
        }
        // Starts too small for a tree of 40 leaves; passed by ref, it can be swapped for a larger
        // array, which the second walk then gets.
        var stack = new int[2];

        var all = new Collect(float.PositiveInfinity);
        PhysicsLibrary.Walk(world, ref stack, ref all);
        Assert.Equal(shapes.Count, all.Seen.Count);
        Assert.Equal(shapes.ToHashSet(), all.Seen.Cast<RigidBodyShape>().ToHashSet());

        var west = new Collect(0f);
        PhysicsLibrary.Walk(world, ref stack, ref west);
        // Sphere i has its smallest x at 3i - 60.5, so i = 0 to 20 pass (i = 20 gives -0.5) and i
        // = 21, at 2.5, does not: 21 of 40.
        var expected = shapes.Where(s => s.WorldBoundingBox.Min.X < 0f).ToHashSet();
        Assert.InRange(expected.Count, 1, shapes.Count - 1);
        Assert.Equal(expected, west.Seen.Cast<RigidBodyShape>().ToHashSet());
    }

    private struct Collect(float maxX) : PhysicsLibrary.ITreeWalker
    {
        public readonly List<IDynamicTreeProxy> Seen = [];

        /// <summary>
        /// A parent box starts no further east than its children, so turning back here cannot lose
        /// a leaf that begins below maxX.
        /// </summary>
        public readonly bool Enters(in JVector min, in JVector max) => min.X < maxX;

        public readonly void Leaf(IDynamicTreeProxy? proxy)
        {
            if (proxy is not null) Seen.Add(proxy);
        }
    }

    [Fact]
    public void A_contact_names_its_shapes_first_body_first_and_holds_a_point_with_its_normal()
    {
        var world = new Jitter2.World { Gravity = new JVector(0f, -9.81f, 0f) };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(10f, 1f, 10f));
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        // The floor's top is at 0.5 and the box's bottom at 0.45, so they overlap by 0.05 m and
        // the first step already makes a contact.
        box.Position = new JVector(0f, 0.95f, 0f);
        Arbiter? met = null;
        box.BeginCollide += a => { met ??= a; };
        floor.BeginCollide += a => { met ??= a; };

        world.Step(1f / 60f, multiThread: false);

        var arbiter = Assert.IsType<Arbiter>(met);
        var (first, second) = PhysicsLibrary.ContactShapeKeys(arbiter);
        Assert.Equal(arbiter.Body1.Shapes[0].ShapeId, first);
        Assert.Equal(arbiter.Body2.Shapes[0].ShapeId, second);
        Assert.True(PhysicsLibrary.FirstContactPoint(arbiter, out var relative, out var normal));
        Assert.Equal(1f, MathF.Abs(normal.Y), 3);
        // The point lies on the floor's top face, seen from the first body.
        var point = (System.Numerics.Vector3)arbiter.Body1.Position + relative;
        Assert.InRange(point.Y, 0.4f, 0.5f);
    }
}
