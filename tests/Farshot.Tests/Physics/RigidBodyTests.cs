/*
 * Exercises rigid bodies end to end: falling and sleeping, force modes, gravity, contact begins,
 * and the change between kinematic and dynamic. Each test builds its own engine, places objects
 * through the fixture, then advances time with Run or single frames and reads back transforms,
 * velocities and recorded contacts. Steps are driven by hand, so the expected numbers follow from
 * the 0.02 s step, and state set between frames takes part in the next step.
 */
using System.Numerics;
using Farshot.Platform;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>Level ground with its top at y = 0: a static box, or a terrain mesh.</summary>
    private static SceneObject Ground(Engine e, string kind)
    {
        if (kind == "terrain") return Terrain(e, Flat);
        var ground = StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        ground.Tag = "ground";
        return ground;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("terrain")]
    public void A_dropped_box_lands_on_the_ground_and_comes_to_rest(string ground)
    {
        var e = NewEngine();
        Ground(e, ground);
        var box = DynamicBox(e, "Crate", new Vector3(0.3f, 3f, 0.6f));
        var body = box.GetComponent<RigidBody>()!;

        // 0.4 s of free fall covers about 0.8 m, so the box is near 2.2 m and still well above the
        // ground.
        Run(e, 0.4f);
        Assert.True(box.Transform.Position.Y < 2.5f, "the box falls under gravity");
        Run(e, 4f);

        Assert.Equal(0.25f, box.Transform.Position.Y, 1);
        Assert.InRange(box.Transform.Position.Y, 0.22f, 0.27f);
        Assert.True(body.velocity.Length() < 0.05f);
        Assert.True(body.IsSleeping());
        // The box is the one rigid body here, so its falling asleep must bring the count to zero.
        Assert.Equal(0, e.Physics.AwakeBodyCount);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f, 0.1f)] // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f, 5f)] // at once
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Forces_change_the_velocity_by_their_mode(ForceMode mode, float before, float after)
    {
        var e = NewEngine();
        var o = DynamicBox(e, "Puck", new Vector3(0, 50, 0), mass: 2f);
        var body = o.GetComponent<RigidBody>()!;
        body.useGravity = false;
        body.AddForce(new Vector3(10, 0, 0), mode);
        var instant = mode is ForceMode.Impulse or ForceMode.VelocityChange;
        // The before value is read for the instant modes only: an impulse of 10 on 2 kg shows 5
        // m/s straight away. The continuous modes must still show zero until a step has run.
        Assert.Equal(instant ? before : 0f, body.velocity.X, 4);

        e.Frame(Step);
        Assert.Equal(after, body.velocity.X, 4);
        // The step moves the body by its new velocity, not the old one or an average: for Force,
        // 0.1 m/s × 0.02 s = 0.002 m.
        Assert.Equal(after * Step, o.Transform.Position.X, 4);

        // A continuous force lasts one step only; nothing else slows the body down.
        e.Frame(Step);
        Assert.Equal(after, body.velocity.X, 4);
    }

    [Fact]
    public void Gravity_pulls_a_free_body_by_g_times_the_step()
    {
        var e = NewEngine();
        var o = DynamicBox(e, "Stone", new Vector3(0, 50, 0));
        e.Frame(Step);
        Assert.Equal(-9.81f * Step, o.GetComponent<RigidBody>()!.velocity.Y, 4);

        // The frame is shortened together with the step, so one more step runs. Velocity then adds
        // up over 0.02 + 0.01 = 0.03 s, about -0.294 m/s; a step length cached from the first
        // frame would miss this.
        e.Time.FixedDeltaTime = 0.01f;
        e.Frame(0.01f);
        Assert.Equal(-9.81f * 0.03f, o.GetComponent<RigidBody>()!.velocity.Y, 4);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("terrain")]
    public void A_contact_begins_once_per_touch_on_both_sides(string ground)
    {
        var e = NewEngine();
        var floor = Ground(e, ground);
        // The terrain's colliders sit on its chunks, which are the objects contacts name.
        var floorParts = floor.Transform.ChildCount == 0 ? [floor] : floor.Transform.Children.Select(t => t.SceneObject).ToArray();
        var floorLogs = floorParts.Select(p => p.AddComponent<ContactRecorder>()).ToArray();
        // Gathers the logs of all floor parts anew at each call, so the later count includes the
        // second landing, and a begin repeated on a neighbouring chunk would show up too.
        List<Contact> FloorContacts() => floorLogs.SelectMany(l => l.Contacts).ToList();
        var box = DynamicBox(e, "Crate", new Vector3(0.5f, 1f, 0.5f));
        var boxLog = box.AddComponent<ContactRecorder>();
        var body = box.GetComponent<RigidBody>()!;
        body.velocity = new Vector3(1.5f, 0, 0.7f); // slides over several terrain triangles before it stops

        Run(e, 3f);
        var c = Assert.Single(boxLog.Contacts);
        Assert.Contains(c.Other, floorParts);
        Assert.True(c.Normal.Y > 0.9f, $"the box's normal points from the ground up to it, got {c.Normal}");
        // Falling 0.75 m before touching gives nearly 4 m/s downwards. The contact has to carry
        // the speed from before the impact, since afterwards the solver has already stopped the
        // box.
        Assert.True(c.RelativeVelocity.Y < -1f, "the box was falling onto the ground");
        Assert.InRange(c.Point.Y, -0.05f, 0.3f);
        var f = Assert.Single(FloorContacts());
        Assert.Equal(box, f.Other);
        Assert.True(f.Normal.Y < -0.9f);
        Assert.IsType<BoxCollider>(c.ThisCollider);

        // Lifted clear and dropped again: a new touch.
        box.Transform.Position += new Vector3(0, 2, 0);
        // Clears any leftover motion, so the second fall starts from rest.
        body.velocity = Vector3.Zero;
        Run(e, 3f);
        Assert.Equal(2, boxLog.Contacts.Count);
        Assert.Equal(2, FloorContacts().Count);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_shoves_a_dynamic_one()
    {
        var e = NewEngine();
        Ground(e, "box");
        var pusher = e.CreateObject("Pusher");
        pusher.Transform.Position = new Vector3(-2, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        pusher.AddComponent<RigidBody>(r => r.isKinematic = true);
        var crate = DynamicBox(e, "Crate", new Vector3(0, 0.25f, 0));
        Run(e, 0.5f);

        // 100 moves of 0.02 m take the pusher from x = -2 to 0, at 1 m/s.
        for (var i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.02f, 0, 0);
            e.Frame(Step);
        }
        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.6f, $"the crate was pushed ahead, at {crate.Transform.Position}");
        // The ray crosses x = 0, where the pusher ended up, which shows that its collision shape
        // moved along with the transform.
        Assert.True(e.Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(pusher, hit.sceneObject);
    }

    [Fact]
    public void Switching_to_dynamic_hands_a_kinematic_piece_to_gravity()
    {
        var e = NewEngine();
        Ground(e, "box");
        var piece = DynamicBox(e, "Piece", new Vector3(0, 2, 0), size: 0.1f);
        var body = piece.GetComponent<RigidBody>()!;
        // Switched before the first step, so gravity never gets to act on the piece while it is
        // held.
        body.isKinematic = true;
        Run(e, 1f);
        Assert.Equal(2f, piece.Transform.Position.Y, 4);

        body.isKinematic = false;
        Run(e, 2f);
        // Falling from 2 m takes about 0.65 s, leaving time to settle; a 0.1 m box rests with its
        // centre near 0.05 m.
        Assert.InRange(piece.Transform.Position.Y, 0.03f, 0.08f);
    }

    /// <summary>
    /// Two kinematic bodies never collide, so the pair is not tested while both are held (the shards in a bottle,
    /// a rig's parts); a piece released onto another held one still lands on it rather than dropping through.
    /// </summary>
    [Fact]
    public void A_piece_released_on_a_held_plate_rests_on_it()
    {
        var e = NewEngine();
        Ground(e, "box");
        var plate = DynamicBox(e, "Plate", new Vector3(0, 1f, 0));
        // Scales the 0.5 m box to 2 × 0.1 × 2 m, which puts its top at 1.05 m. The piece below is
        // placed exactly touching it, with no gap to fall through first.
        plate.Transform.LocalScale = new Vector3(4f, 0.2f, 4f);
        plate.GetComponent<RigidBody>()!.isKinematic = true;
        var piece = DynamicBox(e, "Piece", new Vector3(0, 1.05f + 0.05f, 0), size: 0.1f);
        var body = piece.GetComponent<RigidBody>()!;
        body.isKinematic = true;
        // Steps with both bodies held, so the release has to bring back a pair that was being
        // skipped.
        Run(e, 0.5f);

        body.isKinematic = false;
        Run(e, 1.5f);
        // The plate's top is at 1.05 m; the piece's centre rests half its size above it.
        Assert.InRange(piece.Transform.Position.Y, 1.08f, 1.11f);
        // The held plate must not give way under the weight of the piece.
        Assert.Equal(1f, plate.Transform.Position.Y, 4);
    }
}
