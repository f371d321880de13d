/*
 * Checks that a landing reports a single contact begin and that another comes only after a real
 * separation. Each test builds a world, attaches a ContactRecorder before the first step, runs
 * some simulated seconds and counts what was recorded. The throw test runs on both kinds of ground
 * and also counts the effect spawned, through a substituted ParticleHit template.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

/// <summary>One contact begin per touch: the library's re-made contact records of a resting pair are no new touch; a bounce is.</summary>
public class ContactBeginTests
{
    private static SceneObject Ground(Engine e, string kind) =>
        kind == "terrain" ? Terrain(e, Flat) : StaticBox(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    [Theory]
    [InlineData("box", 0)]
    [InlineData("terrain", 0)]
    [InlineData("box", 1)]
    [InlineData("terrain", 1)]
    [InlineData("box", 2)]
    [InlineData("terrain", 2)]
    public void A_thrown_case_lands_with_one_sound_and_one_puff(string ground, int throwIndex)
    {
        var e = NewEngine();
        Ground(e, ground);
        var (velocity, spin) = Throws[throwIndex];
        var shell = e.Instantiate(BrassCase.Template, new Vector3(0, 0.4f, 0), MathX.Euler(0, 0, 90f));
        var log = shell.AddComponent<ContactRecorder>();
        var puffs = 0;
        // Set before the first step, so the landing spawns this template; puffs goes up each time
        // its builder runs.
        shell.GetComponent<ShellDrop>()!.ParticleHit = new ObjectTemplate("CountedPuff", x =>
        {
            puffs++;
            return x.CreateObject("CountedPuff");
        });
        var body = shell.GetComponent<RigidBody>()!;
        body.velocity = velocity;
        body.angularVelocity = spin;
        Run(e, 3f);
        Assert.Single(log.Contacts);
        Assert.Equal(1, puffs);
    }

    /// <summary>
    /// Picked by index, because attribute arguments cannot hold a Vector3.
    /// </summary>
    private static readonly (Vector3 Velocity, Vector3 Spin)[] Throws =
    [
        (new Vector3(1.2f, 0.8f, 0.2f), new Vector3(0, 0, 8f)),
        (new Vector3(0.4f, 0f, 0f), Vector3.Zero),
        (new Vector3(-0.6f, 1.5f, 0.5f), new Vector3(3f, 12f, 0)),
    ];

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(1.5f, 2)]
    public void A_resting_box_kicked_up_rings_again_only_when_it_really_leaves_the_ground(float kick, int begins)
    {
        var e = NewEngine();
        Ground(e, "box");
        var box = DynamicBox(e, "Crate", new Vector3(0, 0.25f, 0));
        var log = box.AddComponent<ContactRecorder>();
        Run(e, 1f);
        Assert.Single(log.Contacts);

        // A kick v rises about v²/(2 × 9.81): 0.3 m/s gives some 5 mm and must stay the same
        // touch, 1.5 m/s gives about 11 cm and must count as a second.
        box.GetComponent<RigidBody>()!.velocity = new Vector3(0, kick, 0);
        Run(e, 2f);
        Assert.Equal(begins, log.Contacts.Count);
    }
}
