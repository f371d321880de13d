/*
 * Fires bullets through a small simulated world and checks what they hit, in what order, and what
 * state they are left in. Nothing is decided at the moment of firing: hits, locks and wind appear
 * only once Frames or Run steps the engine, so the assertions follow those calls.
 * RecordingReceiver writes its object's name into a list the test owns, which gives the order of
 * processing, while hittedList, hitcount, firsthited, hited and destroyed show the bullet's own
 * account. xUnit builds a new instance for each case, so no world is shared between cases.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Weapon;

public sealed class BulletFlightTests
{
    private readonly BulletTestWorld world = new();

    /// <summary>
    /// The caller owns the list. Handing the same one to several targets turns it into a single log
    /// of the order in which their OnHit ran.
    /// </summary>
    private SceneObject Target(string name, float z, List<string> order, string tag = SceneObject.Untagged)
    {
        var o = world.Box(name, new Vector3(0, 0, z), 1f, tag);
        o.AddComponent<RecordingReceiver>(r => r.Order = order);
        return o;
    }

    [Theory]
    [InlineData(true, "near")]
    [InlineData(false, "near,middle,far")]
    public void Hits_on_one_ray_are_processed_nearest_first_and_all_are_recorded(bool destroyWhenHit, string expected)
    {
        var order = new List<string>();
        // Made in an order unlike their distances, so the raw hit order says nothing.
        Target("far", 15, order);
        Target("near", 5, order);
        Target("middle", 10, order);
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.DestroyWhenHit = destroyWhenHit);

        world.Frames(1);

        Assert.Equal(expected, string.Join(",", order));
        // Recording and processing are separate: with DestroyWhenHit on, only "near" gets its
        // OnHit, yet all three colliders are in the list.
        Assert.Equal(3, bullet.hittedList.Count);
        Assert.True(bullet.firsthited);
        Assert.Equal(destroyWhenHit, bullet.destroyed);
    }

    /// <summary>
    /// The target is placed only after the first frame, so the first ray cannot find it and the
    /// result comes from the in-flight test alone. A 45 degree turn is inside the limit and hits;
    /// 90 degrees is outside and the bullet passes through.
    /// </summary>
    [Theory]
    [InlineData(45f, true)]
    [InlineData(90f, false)]
    public void In_flight_a_hit_60_degrees_or_more_off_the_first_direction_is_ignored(float turn, bool expectHit)
    {
        var order = new List<string>();
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.MuzzleVelocity = 100f);
        world.Frames(1);
        // The bullet is 2 units out along +z; turn it and put a target 12 units down its new path.
        var turnRad = turn * MathF.PI / 180f;
        var heading = new Vector3(MathF.Sin(turnRad), 0, MathF.Cos(turnRad));
        var start = bullet.Transform.Position;
        var o = world.Box("side", start + heading * 12f, 1f);
        o.AddComponent<RecordingReceiver>(r => r.Order = order);
        // Velocity and facing are turned together, so the bullet both moves and points along the
        // new path.
        bullet.rigidBodyComp!.velocity = heading * 100f;
        bullet.Transform.Forward = heading;

        // At 100 units a second, 15 steps of 0.02 s cover 30 units, well past the target at 12.
        world.Frames(15);

        Assert.Equal(expectHit, order.Count == 1);
        Assert.Equal(expectHit, bullet.hited);
        Assert.Equal(expectHit, bullet.hittedList.Count == 1);
    }

    /// <summary>
    /// Three outcomes for the object in front. "Player" is passed as if absent, neither processed
    /// nor recorded; "scene" still gets its OnHit but ends the bullet there; an untagged one is
    /// processed and the bullet goes on to "behind".
    /// </summary>
    [Theory]
    [InlineData("Player", "behind", false)]
    [InlineData("scene", "front", true)]
    [InlineData(SceneObject.Untagged, "front,behind", false)]
    public void Ignored_tags_pass_the_bullet_and_destroyer_tags_stop_it(string tag, string expected, bool destroyed)
    {
        var order = new List<string>();
        Target("front", 5, order, tag);
        Target("behind", 10, order);
        // DestroyWhenHit is off and two hits are far below the hit limit, so only the tag can stop
        // the bullet.
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.DestroyWhenHit = false);

        world.Frames(1);

        Assert.Equal(expected, string.Join(",", order));
        Assert.Equal(destroyed, bullet.destroyed);
        Assert.Equal(tag != "Player", bullet.hittedList.Any(c => c.Name == "front"));
    }

    [Fact]
    public void A_ray_across_twelve_colliders_processes_hit_count_max_and_records_all()
    {
        var order = new List<string>();
        // Centres run from 2 to 18.5 in steps of 1.5, leaving half a unit between boxes. All
        // twelve lie within reach of the first ray, so one frame is enough.
        for (var i = 0; i < 12; i++) Target("t" + i, 2f + i * 1.5f, order);
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.DestroyWhenHit = false);

        world.Frames(1);

        Assert.Equal(Enumerable.Range(0, 10).Select(i => "t" + i), order);
        Assert.Equal(10, bullet.hitcount);
        Assert.Equal(12, bullet.hittedList.Count);
        // The bullet ends although DestroyWhenHit is off, because the tenth processed hit reaches
        // the limit.
        Assert.True(bullet.destroyed);
    }

    /// <summary>
    /// The first ray reaches the object at 8 but not the one at 60. With "close" present the shot
    /// counts as hit at once, and the detection and hit calls for "target" are left out; without it
    /// they come in the order first detected, detected, hit.
    /// </summary>
    [Theory]
    [InlineData(true, "Shoot,OnBulletDestroy")]
    [InlineData(false, "Shoot,FirstDetected target,TargetDetected target,TargetHited target,OnBulletDestroy")]
    public void A_hit_of_the_first_ray_silences_every_preset_call_but_the_bullets_end(bool hitAtOnce, string expected)
    {
        var preset = world.Camera();
        var order = new List<string>();
        if (hitAtOnce) Target("close", 8, order);
        Target("target", 60, order);
        // The "scene" wall ends the flight in both cases, which brings the closing
        // OnBulletDestroy. At the default speed of about 790 units a second it is reached well
        // within the one second run.
        world.Box("wall", new Vector3(0, 0, 400), 4f, "scene");
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.DestroyWhenHit = false);

        world.Run(1f);

        Assert.Equal(expected, string.Join(",", preset.Calls));
        Assert.Equal(hitAtOnce, bullet.firsthited);
        // Only the preset goes quiet. The receiver on "target" is still hit in flight after
        // "close".
        Assert.Equal(hitAtOnce ? "close,target" : "target", string.Join(",", order));
        Assert.True(bullet.destroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_bullet_with_gravity_locks_a_target(bool gravity)
    {
        var target = world.Box("target", new Vector3(0, 0, 300), 2f);
        target.AddComponent<Hit_Normal>();
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, gravity: gravity);

        world.Frames(1);
        // The lock is made in the first frame, while the bullet is still hundreds of units short
        // of the target.
        Assert.Equal(gravity ? target : null, bullet.targetLocked);
        // Stops at the first hit. The target at 300 is about 19 steps away at default speed, so 30
        // leaves room, and checking the lock after each frame also catches one that comes and
        // goes.
        for (var i = 0; i < 30 && bullet.hitcount == 0; i++)
        {
            world.Frames(1);
            if (!gravity) Assert.Null(bullet.targetLocked);
        }
        Assert.Equal(1, bullet.hitcount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    [InlineData(null, 1)]
    public void A_locked_bullet_homes_on_its_target_when_homing_is_on(bool? homing, int hits)
    {
        var target = world.Box("target", new Vector3(0, 0, 200), 2f);
        target.AddComponent<Hit_Normal>();
        // Without a word from its template, a bullet homes.
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.Homing = homing ?? b.Homing, gravity: true);
        // The lock has to exist before the target moves, or there would be nothing to home on.
        world.Frames(1);
        Assert.Equal(target, bullet.targetLocked);

        // The target steps aside after the shot; only a homing bullet follows it.
        target.Transform.Position += new Vector3(3, 0, 0);
        // The box is 2 wide, so after moving 3 aside its near edge is at x = 2 and a straight shot
        // misses. Half a second carries the bullet far beyond z = 200, so a miss is final.
        world.Run(0.5f);

        Assert.Equal(hits, bullet.hitcount);
    }

    [Theory]
    [InlineData("ground", 1)]
    [InlineData(SceneObject.Untagged, 0)]
    [InlineData("scene", 0)]
    public void Ground_without_a_receiver_shows_the_effect_only_when_tagged_ground(string tag, int effects)
    {
        var made = 0;
        // The factory runs once for each effect created, so the counter gives the number of
        // effects shown.
        var puff = new ObjectTemplate("Puff", e =>
        {
            made++;
            return new SceneObject(e, "Puff");
        });
        world.Box("floor", new Vector3(0, 0, 10), 2f, tag);
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.ParticleHit = puff);

        world.Frames(1);

        Assert.Equal(effects, made);
        // The tag decides only the effect. Without a receiver the hit is still counted and still
        // ends the bullet.
        Assert.Equal(1, bullet.hitcount);
        Assert.True(bullet.destroyed);
    }

    [Fact]
    public void A_stopped_bullet_is_removed_after_its_destroy_duration_and_its_messages_need_no_receiver()
    {
        world.Box("wall", new Vector3(0, 0, 10), 2f, "scene");
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ);
        world.Frames(1);
        Assert.True(bullet.destroyed);
        // The wall has no component that listens for the hit messages, and sending them must log
        // no error.
        Assert.Empty(world.Engine.Log.Errors);

        // The two runs bracket the removal: the object is still there after about 1.9 s and gone
        // by about 2.1 s, which leaves the exact frame open.
        world.Run(1.9f);
        Assert.False(bullet.SceneObject.IsDestroyed);
        world.Run(0.2f);
        Assert.True(bullet.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_wind_of_the_scene_replaces_the_templates_and_pushes_the_bullet()
    {
        var env = world.Engine.CreateObject("Environment");
        env.AddComponent<Oru_Environment>(e => e.WindSpeed = new Vector3(50, 0, 0));
        env.AddComponent<Oru_SniperManager>();
        // This wind differs from the scene's in direction as well as size, so a sum of the two
        // would fail the exact comparison below.
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.WindSpeed = new Vector3(0, 0, -1));

        world.Run(0.5f);

        Assert.Equal(new Vector3(50, 0, 0), bullet.WindSpeed);
        // Half a second under 50 units/s² of side wind: about ½·50·0.25 ≈ 6 units of drift.
        Assert.InRange(bullet.Transform.Position.X, 5f, 7.5f);
    }

    // The same shot from the origin and from elsewhere: what lies along it is hit nearest first, by the first ray
    // and in flight, what lies behind the muzzle never is, and the distance is counted from the muzzle.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(120f, 6f, -45f, 1f, 0f, 1f)]
    [InlineData(-30f, 2f, 60f, 0f, 0.2f, -1f)]
    public void A_shot_from_anywhere_hits_what_lies_along_it_nearest_first(float x, float y, float z, float dx, float dy, float dz)
    {
        var from = new Vector3(x, y, z);
        var along = Vector3.Normalize(new Vector3(dx, dy, dz));
        var order = new List<string>();
        world.Box("behind", from - along * 3f, 1f).AddComponent<RecordingReceiver>(r => r.Order = order);
        world.Box("near", from + along * 10f, 1f).AddComponent<RecordingReceiver>(r => r.Order = order);
        var far = world.Engine.CreateObject("far");
        far.Transform.Position = from + along * 30f;
        far.AddComponent<CapsuleCollider>(c => (c.radius, c.height) = (0.5f, 1.5f));
        var damage = far.AddComponent<DamageManager>();
        far.AddComponent<Hit_Body>();
        var bullet = world.Fire(from, along, b => b.DestroyWhenHit = false);

        world.Frames(1);
        Assert.Equal("near", string.Join(",", order));
        Assert.True(bullet.firsthited);
        // Full health after the first frame shows that the target at 30 is beyond the first ray,
        // so its later damage must come from the in-flight test.
        Assert.Equal(100, damage.hp);

        world.Run(0.2f);
        // The box already hit by the first ray is not hit again in flight, nor is the one behind
        // the muzzle.
        Assert.Equal("near", string.Join(",", order));
        Assert.Equal(90, damage.hp);
        Assert.True(bullet.hited);
        // The far target's side toward the muzzle is half a unit short of its centre.
        Assert.InRange(damage.distancedamage, 29.4f, 29.6f);
    }

    // The predicted curve is followed a unit at a time; the first receiver it meets is locked, not one further on,
    // and the wind bends the curve onto a receiver beside the straight line.
    [Theory]
    [InlineData(0f, "ahead")]
    [InlineData(200f, "downwind")]
    public void The_predicted_curve_locks_the_first_receiver_it_meets_bent_by_the_wind(float wind, string expected)
    {
        // Wind of 200 over the 0.127 s it takes to cover 100 units drifts the curve by ½·200·0.016
        // ≈ 1.6. That is the centre of "downwind" and clear of "ahead", which ends at x = 0.5.
        foreach (var (name, position) in new[] { ("ahead", new Vector3(0, 0, 100)), ("beyond", new Vector3(0, 0, 200)), ("downwind", new Vector3(1.6f, 0, 100)) })
            world.Box(name, position, 1f).AddComponent<Hit_Normal>();
        var bullet = world.Fire(Vector3.Zero, Vector3.UnitZ, b => b.WindSpeed = new Vector3(wind, 0, 0), gravity: true);

        world.Frames(1);

        Assert.Equal(expected, bullet.targetLocked?.Name);
        // The offset runs from the target's centre to the point met: its near face, half a unit
        // toward the muzzle.
        Assert.Equal(-0.5f, bullet.targetLockedOffset.Z, 1);
    }

    [Fact]
    public void A_fired_bullet_shows_its_look_flies_without_drag_and_pushes_the_body_it_hits()
    {
        var crate = world.Box("crate", new Vector3(0, 0, 10), 1f);
        var body = crate.AddComponent<RigidBody>(r => r.useGravity = false);
        // Built by hand instead of through world.Fire, so the renderer starts hidden and the body
        // starts with a mass and drag the bullet must replace.
        var o = world.Engine.CreateObject("Oru_Bullet");
        o.AddComponent<MeshRenderer>(r => r.Enabled = false);
        o.AddComponent<RigidBody>(r => (r.useGravity, r.mass, r.drag, r.angularDrag) = (false, 5f, 2f, 2f));
        var bullet = o.AddComponent<Oru_Bullet>();
        o.Transform.Forward = Vector3.UnitZ;

        world.Frames(1);

        Assert.True(o.GetComponent<MeshRenderer>()!.Enabled);
        var flying = o.GetComponent<RigidBody>()!;
        Assert.Equal((1f, 0f, 0f), (flying.mass, flying.drag, flying.angularDrag));
        Assert.Equal(1, bullet.hitcount);
        // Two more frames give the push physics steps in which to change the crate's velocity. Its
        // gravity is off, so motion along z comes from the hit.
        world.Frames(2);
        Assert.True(body.velocity.Z > 0f, $"the crate moves along the shot, not {body.velocity}");
    }
}
