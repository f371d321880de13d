using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

/// <summary>
/// What a hit leaves behind (effects, the push, the messages, the sound) and how the bullet finds what it hits:
/// the stretch of each step, the order of hits at one distance, the curve it predicts from anywhere.
/// </summary>
public sealed class BulletHitTests
{
    private readonly BulletTestWorld world = new();

    private static ObjectTemplate Recorded(string name, List<SceneObject> made) => new(name, e =>
    {
        var o = new SceneObject(e, name);
        made.Add(o);
        return o;
    });

    // A receiver's effect sits where the bullet went in, faces out of the face it hit, rides on the target when
    // sticky, and goes after its lifetime; the flow follows the bullet and goes after its own.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_receivers_effects_sit_on_the_hit_face_and_go_after_their_lifetimes(bool sticky)
    {
        var effects = new List<SceneObject>();
        var flows = new List<SceneObject>();
        var target = world.Box("target", new Vector3(0, 0, 10), 1f);
        target.AddComponent<Oru_BulletHiter>(r =>
        {
            r.ParticleHit = Recorded("Spark", effects);
            r.ParticleFlow = Recorded("Flow", flows);
            r.ParticleLifeTime = 1f;
            r.ParticleParticleFlowLifeTime = 0.5f;
        });
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.ParticleSticky = sticky);

        world.Frames(1);

        var effect = Assert.Single(effects);
        var flow = Assert.Single(flows);
        Assert.Equal(9.5f, effect.Transform.Position.Z, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, effect.Transform.Forward) < 1e-3f, $"{effect.Transform.Forward}");
        Assert.Equal(sticky ? target.Transform : null, effect.Transform.Parent);
        Assert.Equal(bullet.Transform, flow.Transform.Parent);
        world.Run(0.4f);
        Assert.False(flow.IsDestroyed);
        world.Run(0.2f);
        Assert.True(flow.IsDestroyed);
        Assert.False(effect.IsDestroyed);
        world.Run(0.5f);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void The_ground_effect_faces_up_out_of_the_ground_and_goes_after_three_seconds()
    {
        var effects = new List<SceneObject>();
        world.Box("ground", new Vector3(0, -5, 0), 4f, Oru_Bullet.GroundTag);
        world.Fire(Vector3.Zero, -Vector3.UnitY, b => b.ParticleHit = Recorded("Dust", effects));

        world.Frames(1);

        var dust = Assert.Single(effects);
        Assert.True(Vector3.Distance(Vector3.UnitY, dust.Transform.Forward) < 1e-3f, $"{dust.Transform.Forward}");
        Assert.Null(dust.Transform.Parent);
        world.Run(Oru_Bullet.GroundEffectLifeTime - 0.1f);
        Assert.False(dust.IsDestroyed);
        world.Run(0.2f);
        Assert.True(dust.IsDestroyed);
    }

    [Fact]
    public void A_hit_pushes_a_free_body_along_the_shot_with_the_bullets_hit_force()
    {
        var crate = world.Box("crate", new Vector3(0, 0, 10), 1f);
        var body = crate.AddComponent<RigidBody>(r => (r.useGravity, r.mass) = (false, 1f));
        world.Fire(Vector3.Zero, Vector3.UnitZ);

        world.Frames(2);

        // 3000 N for one 0.02 s step on 1 kg: 60 m/s along the shot.
        Assert.InRange(body.velocity.Z, 30f, 90f);
    }

    [Fact]
    public void A_hit_sends_the_damage_up_from_the_object_hit_and_the_hit_to_the_bullets_own_object()
    {
        var holder = world.Engine.CreateObject("holder");
        var heard = holder.AddComponent<MessageLog>();
        world.Box("part", new Vector3(0, 0, 10), 1f, parent: holder);
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.Damage = 25);
        var own = bullet.SceneObject.AddComponent<MessageLog>();

        world.Frames(1);

        Assert.Equal(["ApplyDamage 25"], heard.Heard);
        Assert.Equal(["DoHit"], own.Heard);
    }

    private sealed class MessageLog : Component
    {
        public List<string> Heard { get; } = [];

        public void ApplyDamage(float damage) => Heard.Add($"ApplyDamage {damage}");

        public void DoHit() => Heard.Add("DoHit");
    }

    [Fact]
    public void A_hit_sound_is_heard_from_the_hit_point_loud_up_to_its_near_distance_and_then_goes()
    {
        var target = world.Box("target", new Vector3(0, 0, 10), 1f);
        var receiver = target.AddComponent<Oru_BulletHiter>(r => r.SoundNearDistance = 20f);

        receiver.AddAudio(new Vector3(1, 2, 3));

        var sound = world.Engine.Find("SoundHit");
        Assert.NotNull(sound);
        Assert.Equal(new Vector3(1, 2, 3), sound.Transform.Position);
        var source = sound.GetComponent<AudioSource>();
        Assert.NotNull(source);
        Assert.Equal((1f, 20f), (source.spatialBlend, source.minDistance));
        Assert.NotNull(sound.GetComponent<Oru_SoundOnHit>());
        world.Run(Oru_BulletHiter.SoundLifeTime + 0.1f);
        Assert.True(sound.IsDestroyed);
    }

    // Hits at one distance are processed in the order the physics reports them, so a replay repeats exactly.
    [Fact]
    public void Hits_at_the_same_distance_keep_the_order_the_physics_reports()
    {
        var order = new List<string>();
        foreach (var name in new[] { "a", "b", "c" })
            world.Box(name, new Vector3(0, 0, 10), 1f).AddComponent<RecordingReceiver>(r => r.Order = order);
        var reported = new List<RaycastHit>();
        world.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, reported, 20f, Oru_Bullet.ignoreWalkThru);
        var physicsOrder = reported.Select(h => h.collider.SceneObject.Name).ToList();
        Assert.Equal(3, physicsOrder.Count);
        world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.DestroyWhenHit = false);

        world.Frames(1);

        Assert.Equal(physicsOrder, order);
    }

    // A step of a fast bullet covers 60 m: its ray covers that whole stretch behind it, and nothing ahead of it yet.
    [Fact]
    public void Each_step_of_a_fast_bullet_tests_the_whole_stretch_it_flew_and_nothing_beyond()
    {
        var order = new List<string>();
        world.Box("midway", new Vector3(0, 0, 70), 1f).AddComponent<RecordingReceiver>(r => r.Order = order);
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => (b.MuzzleVelocity, b.Homing) = (3000f, false));

        world.Frames(1);
        Assert.InRange(bullet.Transform.Position.Z, 55f, 65f);
        // The step that took it past the target is tested at the next physics step, from where it was to where it is.
        world.Frames(1);
        Assert.Empty(order);
        Assert.InRange(bullet.Transform.Position.Z, 115f, 125f);
        world.Frames(1);

        Assert.Equal(["midway"], order);
        Assert.True(bullet.hited);
    }

    [Fact]
    public void A_bullet_never_hits_a_collider_of_its_own()
    {
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.MuzzleVelocity = 200f);
        // Each step's ray runs from behind the bullet up to it, through its own sphere.
        bullet.SceneObject.AddComponent<SphereCollider>(c => c.radius = 0.2f);

        world.Run(0.2f);

        Assert.Empty(bullet.hittedList);
        Assert.False(bullet.destroyed);
    }

    [Fact]
    public void A_bullet_under_gravity_points_along_its_path_as_it_drops()
    {
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.MuzzleVelocity = 50f, gravity: true);

        world.Run(1f);

        var along = Vector3.Normalize(bullet.rigidBodyComp!.velocity);
        Assert.True(along.Y < -0.1f, $"{along}");
        // Faced at the start of the last step, before that step's gravity: a hundredth off at most.
        Assert.True(Vector3.Distance(along, bullet.Transform.Forward) < 0.01f, $"{bullet.Transform.Forward} against {along}");
    }

    // Something the first ray already went through (a pane) means the shot is under way: no curve is predicted
    // and nothing further on is locked.
    [Fact]
    public void A_bullet_whose_first_ray_hit_something_locks_nothing_further_on()
    {
        world.Box("pane", new Vector3(0, 0, 5), 1f);
        world.Box("target", new Vector3(0, 0, 100), 2f).AddComponent<Hit_Normal>();
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.DestroyWhenHit = false, gravity: true);

        world.Frames(1);

        Assert.True(bullet.firsthited);
        Assert.Null(bullet.targetLocked);
    }

    [Fact]
    public void A_receiver_with_a_tag_the_bullet_ignores_is_never_announced()
    {
        var preset = world.Camera();
        world.Box("player", new Vector3(0, 0, 100), 2f, "Player").AddComponent<Hit_Normal>();
        world.Box("target", new Vector3(0, 0, 200), 2f).AddComponent<Hit_Normal>();
        world.Fire(Vector3.Zero, Vector3.UnitZ);

        world.Frames(1);

        Assert.Equal(["Shoot", "FirstDetected target"], preset.Calls);
    }

    // The curve is predicted from wherever the bullet is fired, under gravity: a target the straight line passes
    // over is locked, and the prediction reaches as far as the bullet's detector, not a metre further.
    [Theory]
    [InlineData("a drop below the line, far from the origin", 400.5f, 2000f, true)]
    [InlineData("at the end of the detector's reach", 49.6f, 50f, true)]
    [InlineData("just past the detector's reach", 50.6f, 50f, false)]
    public void The_predicted_curve_is_followed_from_the_muzzle_as_far_as_the_detector_reaches(string where, float distance, float reach, bool locked)
    {
        // Far off the origin across the shot, so each metre of the curve is tested along the curve, wherever it is.
        var from = new Vector3(0f, 30f, -600f);
        var along = Vector3.UnitX;
        // The drop of a 790 m/s shot over the distance: ½·g·t².
        var time = distance / Oru_Bullet.DefaultMuzzleVelocity;
        var drop = where.StartsWith("a drop", StringComparison.Ordinal) ? 0.5f * 9.81f * time * time : 0f;
        Assert.True(drop is 0f or > 0.5f, $"a drop of {drop} m would leave the straight line on the target");
        // Half a metre across and between two whole metres of the curve: only the metre that crosses it can find it.
        var target = world.Box("target", from + along * distance - new Vector3(0, drop, 0), drop > 0f ? 0.5f : 1f);
        target.AddComponent<Hit_Normal>();
        var bullet = world.Fire(from, along, b => b.DetectorLength = reach, gravity: true);

        world.Frames(1);

        Assert.Equal(locked ? target : null, bullet.targetLocked);
    }
}
