/*
 * Tells by the LibrarySteps counter whether the engine still steps the physics library once its
 * bodies sleep. RestingScene builds a fresh engine, runs it until the crate sleeps and the counter
 * stands still, and hands it to the calling test. The tests then disturb that world, run more
 * frames and check the counter, a position or both.
 */
using System.Numerics;
using Farshot.Platform;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

/// <summary>A world where every body sleeps skips the library's step, and anything that should move a body still does.</summary>
public class RestingWorldTests
{
    /// <summary>A crate asleep on the ground beside a kinematic plate that stands still: the library has stopped stepping.</summary>
    private static (Engine Engine, SceneObject Crate, SceneObject Plate) RestingScene()
    {
        var e = NewEngine();
        StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = DynamicBox(e, "Crate", new Vector3(0, 0.26f, 0));
        var plate = e.CreateObject("Plate");
        plate.Transform.Position = new Vector3(3f, 0.05f, 0f);
        plate.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.1f, 1f));
        plate.AddComponent<RigidBody>(r => r.isKinematic = true);
        Run(e, 3f);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping(), "the crate settles and sleeps");
        var steps = e.Physics.LibrarySteps;
        Run(e, 1f);
        Assert.Equal(steps, e.Physics.LibrarySteps);
        return (e, crate, plate);
    }

    /// <summary>
    /// Each name needs a case in the switch below; one without would push nothing, and the test
    /// would fail because the counter stays put.
    /// </summary>
    public static TheoryData<string> Nudges => ["wake", "impulse", "velocity", "force", "moved", "plate"];

    [Theory]
    [MemberData(nameof(Nudges))]
    public void A_resting_world_skips_the_library_s_step_and_still_moves_what_is_pushed(string nudge)
    {
        var (e, crate, plate) = RestingScene();
        var body = crate.GetComponent<RigidBody>()!;
        var start = crate.Transform.Position;
        var steps = e.Physics.LibrarySteps;
        switch (nudge)
        {
            case "wake":
                body.velocity = new Vector3(2f, 0f, 0f);
                body.WakeUp();
                break;
            case "impulse":
                body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
                break;
            case "velocity":
                // No WakeUp here, unlike the first case: the write alone has to rouse the crate.
                body.velocity = new Vector3(2f, 0f, 0f);
                break;
            case "force":
                body.AddForce(new Vector3(400f, 0f, 0f));
                break;
            case "moved":
                // The jump alone passes the distance check, so for this case the counter is what
                // shows the world resumed.
                crate.Transform.Position = start + new Vector3(1f, 0.5f, 0f);
                break;
            case "plate":
                // The plate slides into the crate over half a second.
                for (var i = 0; i < 25; i++)
                {
                    // 25 moves of 0.12 m bring the plate from x = 3 to 0; its edge, first at 2.5,
                    // passes the crate's side at 0.25 in the 19th.
                    plate.Transform.Position += new Vector3(-0.12f, 0f, 0f);
                    e.Frame(Step);
                }
                break;
        }
        Run(e, 0.5f);
        Assert.True(e.Physics.LibrarySteps > steps, "the library steps again");
        var moved = Vector3.Distance(crate.Transform.Position, start);
        Assert.True(moved > 0.05f, $"the crate moved {moved:F3} m");
    }

    [Fact]
    public void A_kinematic_body_written_where_it_stands_keeps_the_world_at_rest()
    {
        var (e, _, plate) = RestingScene();
        var steps = e.Physics.LibrarySteps;
        for (var i = 0; i < 50; i++)
        {
            // An animation that writes the same pose every frame.
            plate.Transform.Position = new Vector3(3f, 0.05f, 0f);
            // RestingScene never turns the plate, so identity is the rotation it already has and
            // neither write is a real change.
            plate.Transform.Rotation = Quaternion.Identity;
            e.Frame(Step);
        }
        Assert.Equal(steps, e.Physics.LibrarySteps);
    }

    [Fact]
    public void A_body_added_to_a_resting_world_falls()
    {
        var (e, _, _) = RestingScene();
        var dropped = DynamicBox(e, "Dropped", new Vector3(-3f, 2f, 0f));
        Run(e, 0.3f);
        // From 2 m, 0.3 s of free fall at 9.81 m/s² ends near 1.56 m, so a late start would miss
        // the 1.7 m limit.
        Assert.True(dropped.Transform.Position.Y < 1.7f, "it falls at once");
        Run(e, 2f);
        Assert.InRange(dropped.Transform.Position.Y, 0.2f, 0.3f);
    }
}
