using Farshot.Platform;

namespace Farshot.Tests.Physics;

/// <summary>The warm-up's scene must really take the paths it is there for, or it warms nothing.</summary>
public class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_scene_lands_its_bodies_removes_one_and_walks_its_character()
    {
        var engine = PhysicsWarmUp.PlayRound(0);
        var bodies = engine.FindObjectsOfType<RigidBody>().Where(r => !r.isKinematic).ToList();
        // One of the twelve is destroyed halfway, as a broken target is.
        Assert.Equal(11, bodies.Count);
        // Thrown ones may leave the patch; the rest come down onto the ground, the table or each other.
        var landed = bodies.Count(b => b.Transform.Position.Y is > -1f and < 2.5f && b.velocity.Length() < 2f);
        Assert.True(landed >= 6, $"only {landed} of 11 bodies came to rest on something");
        var walker = engine.Find("Warm-up walker")!;
        Assert.True(walker.Transform.Position.X > -5f + 2f, $"the character stayed at {walker.Transform.Position}");
    }
}
