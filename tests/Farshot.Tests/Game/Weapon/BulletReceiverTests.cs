/*
 * Checks what a target does when a bullet reaches it: the damage and distance it stores, the sound
 * and mark it leaves, and how it ends the bullet. Targets get a collider and a Hit_ receiver, a
 * bullet is fired from the origin along +z, and DamageManager.hp, which starts at 100, is read
 * after stepping. The pitch test needs no bullet and drives Oru_SoundOnHit directly through the
 * engine's time scale.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Game.Weapon;

public sealed class BulletReceiverTests
{
    /// <summary>
    /// All samples are zero: the tests need a clip that can be played, not one that can be heard.
    /// </summary>
    private static readonly AudioClip Clink = new(new PcmClip("clink", new float[4410]));
    private readonly BulletTestWorld world = new();

    /// <summary>
    /// The radius of 0.5 puts the hit point of a shot along z half a unit short of the centre,
    /// which the expected distances rely on.
    /// </summary>
    private SceneObject Capsule(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = world.Engine.CreateObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.5f;
            c.height = 1.5f;
        });
        return o;
    }

    /// <summary>
    /// The cut drops the fraction: 7 × 0.5 = 3.5 deals 3. The head row passes its 3 for information
    /// only, since that branch sets no multiplier and the 21 comes from Hit_Head's own.
    /// </summary>
    [Theory]
    [InlineData("body", 1f, 7)]
    [InlineData("head", 3f, 21)]
    [InlineData("body", 0.5f, 3)]
    public void A_receiver_deals_its_multiple_of_the_bullets_damage_cut_to_a_whole_number(string part, float mult, int dealt)
    {
        var target = Capsule("target", new Vector3(0, 0, 10));
        var damage = target.AddComponent<DamageManager>();
        if (part == "body")
        {
            target.AddComponent<Hit_Body>(h => h.DamageMult = mult);
        }
        else
        {
            // The head is a child in front of the body and has no DamageManager, so its damage
            // must reach the one on the parent.
            var head = Capsule("head", new Vector3(0, 0, 8), target);
            head.AddComponent<Hit_Head>();
        }
        world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.Damage = 7);

        world.Frames(1);

        Assert.Equal(100 - dealt, damage.hp);
        // The distance is to the surface: 7.5 for the head centred at 8, 9.5 for the body centred
        // at 10.
        Assert.Equal(8f + (part == "body" ? 2f : 0f) - 0.5f, damage.distancedamage, 2);
    }

    [Fact]
    public void A_head_hit_on_a_target_without_a_damage_component_still_sounds()
    {
        var root = world.Engine.CreateObject("dummy");
        var head = Capsule("head", new Vector3(0, 0, 10), root);
        var receiver = head.AddComponent<Hit_Head>(h => h.Sounds = [Clink]);
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ);

        world.Frames(1);

        // No DamageManager exists on the head or its parent, so the reference stays null and the
        // hit must still count and sound.
        Assert.Null(receiver.damageManage);
        Assert.Equal(1, bullet.hitcount);
        var sound = world.Engine.Find("SoundHit");
        Assert.NotNull(sound);
        Assert.Equal(new Vector3(0, 0, 9.5f), sound.Transform.Position);
        Assert.True(sound.GetComponent<AudioSource>()!.isPlaying);
        world.Run(3.1f);
        Assert.True(sound.IsDestroyed);
    }

    [Fact]
    public void A_body_hit_ends_the_bullets_hit_tests_after_the_frame_but_the_rest_of_its_ray_is_processed()
    {
        var first = Capsule("first", new Vector3(0, 0, 5)).AddComponent<DamageManager>();
        first.SceneObject.AddComponent<Hit_Body>();
        var second = Capsule("second", new Vector3(0, 0, 10)).AddComponent<DamageManager>();
        second.SceneObject.AddComponent<Hit_Body>();
        var later = Capsule("later", new Vector3(0, 0, 60)).AddComponent<DamageManager>();
        later.SceneObject.AddComponent<Hit_Body>();
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.DestroyWhenHit = false);

        world.Frames(1);
        Assert.Equal((90, 90), (first.hp, second.hp));
        // Only the bullet component is removed; its scene object lives on and keeps flying.
        Assert.True(bullet.IsDestroyed);
        Assert.False(bullet.SceneObject.IsDestroyed);
        Assert.False(GameManager.Instance.shoot);

        world.Run(0.5f);
        // The object passes z = 100, beyond the target at 60, yet that target keeps full health
        // because nothing tests for hits any more.
        Assert.Equal(100, later.hp);
        Assert.True(bullet.SceneObject.Transform.Position.Z > 100f);
    }

    [Fact]
    public void The_decay_mark_faces_along_the_shot_tipped_eleven_degrees_down_and_goes_after_its_duration()
    {
        var decal = new ObjectTemplate("Hole", e => new SceneObject(e, "Hole"));
        world.Box("crate", new Vector3(0, 0, 10)).AddComponent<Hit_Normal>(h =>
        {
            h.DecayFX = decal;
            h.DecayDuration = 1f;
        });
        world.Fire(Vector3.Zero, Vector3.UnitZ);

        world.Frames(1);

        var hole = world.Engine.Find("Hole")!;
        Assert.Equal(new Vector3(0, 0, 9.5f), hole.Transform.Position);
        // Forward has length one, so the arcsine of its downward part is the tilt. 11.31 degrees
        // has a tangent of 0.2, one unit down for five along.
        var below = MathF.Asin(-hole.Transform.Forward.Y) * 180f / MathF.PI;
        Assert.Equal(11.31f, below, 1);
        world.Run(1.1f);
        Assert.True(hole.IsDestroyed);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(0.1f, 0.5f)]
    public void A_hit_sound_follows_the_time_scale_but_never_drops_below_half_pitch(float timeScale, float pitch)
    {
        var o = world.Engine.CreateObject("SoundHit");
        var hit = o.AddComponent<Oru_SoundOnHit>(s => s.Sounds = [Clink]);
        // A frame at normal speed comes first, so the pitch has to follow a time scale changed
        // while the sound already exists.
        world.Frames(1);
        world.Engine.Time.TimeScale = timeScale;
        world.Frames(1);

        // A scale of 0.8 is used as it is, while 0.1 is raised to the floor of 0.5.
        Assert.Equal(pitch, hit.audiosource!.pitch, 3);
    }
}
