/*
 * Checks how the character capsule moves against boxes and terrain. Tests with useMotor off call
 * Move themselves and look at the position and collision flags; those with it on set
 * inputMoveDirection or inputJump and let engine frames do the walking, falling and jumping. Motor
 * tests first run some frames so that the character settles on its ground before input starts.
 * Positions are those of the feet, so a height can be compared directly with the ground below.
 */
using System.Numerics;
using Farshot.Platform;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

public class CharacterMotorTests
{
    /// <summary>A 2 m capsule of radius 0.5 whose object stands at its feet.</summary>
    private static CharacterMotor Walker(Engine e, Vector3 feet, bool useMotor)
    {
        var o = e.CreateObject("Walker");
        o.Tag = "Player";
        o.Transform.Position = feet;
        return o.AddComponent<CharacterMotor>(m =>
        {
            // Half the 2 m height: it lifts the capsule so that its lowest point is at the
            // object's origin.
            m.center = new Vector3(0, 1, 0);
            m.useMotor = useMotor;
        });
    }

    /// <summary>Flat ground at y = 0 and a wall whose near face is the plane x = 2.5.</summary>
    private static Engine Yard()
    {
        var e = NewEngine();
        StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        StaticBox(e, "Wall", new Vector3(3, 1.5f, 0), new Vector3(1, 3, 40));
        return e;
    }

    /// <summary>
    /// The same 6 m are covered in one move or in 25 of 0.24 m. The single move would end beyond
    /// the 1 m thick wall if only its end point were tested.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void A_wall_stops_the_capsule_at_its_radius(int pieces)
    {
        var e = Yard();
        var m = Walker(e, Vector3.Zero, useMotor: false);
        var flags = CollisionFlags.None;
        // Flags are gathered because the early short moves touch no wall: eight of them reach x =
        // 1.92, and the ninth runs into it.
        for (var i = 0; i < pieces; i++) flags |= m.Move(new Vector3(6f / pieces, 0, 0));
        // The wall face at 2.5 less the radius of 0.5 gives 2.0 at most; the skin keeps the
        // capsule a little short of that.
        Assert.InRange(m.Transform.Position.X, 1.9f, 2.0f);
        Assert.InRange(m.Transform.Position.Y, 0f, m.skinWidth + 1e-3f); // it keeps its skin off the ground too
        Assert.True((flags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void A_move_into_a_wall_at_an_angle_slides_along_it()
    {
        var e = Yard();
        var m = Walker(e, Vector3.Zero, useMotor: false);
        // In total 6 m towards the wall and 5 m along it. Contact may cost less than a tenth of
        // the sideways part.
        for (var i = 0; i < 10; i++) m.Move(new Vector3(0.6f, 0, 0.5f));
        Assert.InRange(m.Transform.Position.X, 1.9f, 2.0f);
        Assert.True(m.Transform.Position.Z > 4.5f, $"slid along the wall to {m.Transform.Position}");
        // The wall face is 3.5 from the ray's start, so a wall hit nearer than 3 would mean that
        // the wall is out of place.
        Assert.False(e.Physics.Raycast(new Vector3(-1, 1, 0), Vector3.UnitX, out var hit, 10f) && hit.sceneObject.Name == "Wall" && hit.distance < 3f);
    }

    [Fact]
    public void The_motor_walks_over_terrain_grounded_and_at_its_forward_speed()
    {
        var e = NewEngine();
        Terrain(e, Rolling, half: 20f);
        var m = Walker(e, new Vector3(-10, 3, 0), useMotor: true);
        // The walker starts at height 3, above the terrain, and needs this second to drop and
        // settle.
        Run(e, 1f);
        Assert.True(m.isGrounded);
        Assert.Equal(Rolling(-10, 0), m.Transform.Position.Y, 1);

        m.inputMoveDirection = Vector3.UnitZ;
        var groundedFrames = 0;
        for (var i = 0; i < 100; i++)
        {
            e.Frame(Step);
            if (m.isGrounded) groundedFrames++;
        }
        var p = m.Transform.Position;
        // A few airborne frames are allowed on the rolling ground, but not a walk made of small
        // hops.
        Assert.True(groundedFrames >= 95, $"grounded in {groundedFrames} of 100 frames");
        Assert.InRange(p.Z, 9.5f, 12f); // 2 s at 6 m/s, less the time to speed up
        Assert.InRange(p.Y - Rolling(p.X, p.Z), -0.05f, 0.1f);
        // Vertical speed is left out, since following the slopes adds some to the walking speed.
        Assert.InRange(new Vector2(m.velocity.X, m.velocity.Z).Length(), 5.5f, 6.5f);
    }

    [Fact]
    public void Walking_off_a_ledge_falls_and_lands_below()
    {
        var e = NewEngine();
        Terrain(e, Flat);
        StaticBox(e, "Ledge", new Vector3(0, 2.5f, 0), new Vector3(4, 5, 4));
        var m = Walker(e, new Vector3(0, 5, 0), useMotor: true);
        Run(e, 0.5f);
        Assert.True(m.isGrounded);
        Assert.Equal(5f, m.Transform.Position.Y, 1);

        m.inputMoveDirection = Vector3.UnitX;
        // The ledge ends at x = 2, so past 2.5 the capsule of radius 0.5 has nothing left under
        // it; 2.6 leaves a margin.
        Assert.True(StepUntil(e, () => m.Transform.Position.X > 2.6f, 100));
        Run(e, 0.2f);
        Assert.False(m.isGrounded);
        Assert.True(m.velocity.Y < -1f, $"falling at {m.velocity}");

        // Input stops so that the fall ends beside the ledge instead of far from it.
        m.inputMoveDirection = Vector3.Zero;
        Assert.True(StepUntil(e, () => m.isGrounded, 200));
        Assert.Equal(0f, m.Transform.Position.Y, 1);
        Assert.True(m.Transform.Position.X > 2.5f);
    }

    [Fact]
    public void A_low_step_is_climbed_and_a_high_one_blocks()
    {
        var e = NewEngine();
        StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Kerb and crate both start at x = 2 and differ in height, 0.2 against 1. They stand in
        // separate lanes at z = -5 and z = 5, so the two walkers do not meet.
        StaticBox(e, "Kerb", new Vector3(3, 0.1f, -5), new Vector3(2, 0.2f, 2));
        StaticBox(e, "Crate", new Vector3(3, 0.5f, 5), new Vector3(2, 1, 2));
        var low = Walker(e, new Vector3(0, 0, -5), useMotor: true);
        var high = Walker(e, new Vector3(0, 0, 5), useMotor: true);
        Run(e, 0.3f);
        low.inputMoveDirection = high.inputMoveDirection = Vector3.UnitX;
        Run(e, 0.8f);
        Assert.Equal(0.2f, low.Transform.Position.Y, 1);
        Assert.True(low.Transform.Position.X > 2.5f);
        // The crate's face at 2 less the radius of 0.5 is 1.5, less a little skin.
        Assert.InRange(high.Transform.Position.X, 1.4f, 1.5f);
        Assert.Equal(0f, high.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_capsule_walks_into_a_loose_crate_and_shoves_it_but_stops_at_a_fixed_one()
    {
        var e = Yard();
        var loose = DynamicBox(e, "Loose", new Vector3(0.5f, 0.25f, -3));
        StaticBox(e, "Fixed", new Vector3(0.5f, 0.25f, 3), new Vector3(0.5f));
        var a = Walker(e, new Vector3(-1, 0, -3), useMotor: true);
        var b = Walker(e, new Vector3(-1, 0, 3), useMotor: true);
        // Sits on the walker, so the shove must also be reported as a contact with the crate on
        // the character's side.
        var log = a.SceneObject.AddComponent<ContactRecorder>();
        Run(e, 0.3f);
        a.inputMoveDirection = b.inputMoveDirection = Vector3.UnitX;
        Run(e, 0.6f);
        // The crate starts at x = 0.5, so it must have been pushed more than half a metre.
        Assert.True(loose.Transform.Position.X > 1f, $"the loose crate moved on to {loose.Transform.Position}");
        Assert.Contains(log.Contacts, c => c.Other == loose);
        Assert.InRange(b.Transform.Position.X, -0.3f, -0.2f); // capsule radius plus half the crate short of its centre
    }

    [Fact]
    public void A_jump_rises_about_the_jump_height_and_comes_back_to_the_ground()
    {
        var e = Yard();
        var m = Walker(e, Vector3.Zero, useMotor: true);
        Run(e, 0.2f);
        m.inputJump = true;
        e.Frame(Step);
        // The jump input lasts for one frame, so the height reached does not depend on holding it.
        m.inputJump = false;
        var top = 0f;
        for (var i = 0; i < 60; i++)
        {
            e.Frame(Step);
            // The peak has to be tracked during the flight, because by the last frame the
            // character is back on the ground.
            top = MathF.Max(top, m.Transform.Position.Y);
        }
        Assert.InRange(top, 0.85f, 1.05f);
        Assert.True(m.isGrounded);
    }

    /// <summary>A character that has stood still for a while still follows its ground when the ground moves.</summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(0.2f)]
    public void A_standing_character_follows_its_ground_when_it_moves(float shift)
    {
        var e = NewEngine();
        var ground = StaticBox(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        ground.AddComponent<RigidBody>(r => r.isKinematic = true);
        var m = Walker(e, new Vector3(0, 0.05f, 0), useMotor: true);
        // Long enough to come to rest with no input, so the later frames test a character that is
        // standing still.
        for (var i = 0; i < 60; i++) e.Frame(Step);
        Assert.True(m.isGrounded);
        Assert.InRange(m.Transform.Position.Y, -0.01f, 0.05f);
        ground.Transform.Position += new Vector3(0, shift, 0);
        for (var i = 0; i < 10; i++) e.Frame(Step);
        Assert.True(m.isGrounded);
        // The ground's top was at 0 and is now at shift, so the feet must be there too, within the
        // same tolerance as before.
        Assert.InRange(m.Transform.Position.Y, shift - 0.01f, shift + 0.05f);
        // With the ground gone the character must notice the loss without any input, and fall.
        ground.SetActive(false);
        for (var i = 0; i < 10; i++) e.Frame(Step);
        Assert.False(m.isGrounded);
        Assert.True(m.Transform.Position.Y < shift - 0.1f);
    }

    /// <summary>
    /// Runs frames until the condition holds or maxFrames have passed. The condition is tested
    /// before each frame, so none runs if it already holds, and once more at the end, so success on
    /// the last frame counts. It is called repeatedly and must not change anything.
    /// </summary>
    private static bool StepUntil(Engine e, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) e.Frame(Step);
        return condition();
    }
}
