/*
 * Exercises walking enemies, the two kinds of spawner, a dummy that gets up after a knock and a
 * ragdoll's starting push. Each test builds its own BulletTestWorld, places objects in it and
 * moves simulated time on with Frames or Run, so waits are measured in game time and not by a real
 * clock. Fields are set in the AddComponent callback, and changes made later act on a component
 * that is already running. Plans and spawn places are drawn at random, so the tests check ranges
 * and counts rather than exact draws.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Weapon;

namespace Farshot.Tests.Game.Targets;

public sealed class EnemyTests
{
    /// <summary>
    /// The box is one unit high and centred half a unit below y, so its top lies exactly at y: for
    /// y = 3 the centre is at 2.5. The collider is widened to reach from -200 to 200, the area from
    /// which walkers draw their targets.
    /// </summary>
    private static SceneObject Ground(BulletTestWorld world, float y = 0f)
    {
        var ground = world.Box("Ground", new Vector3(0f, y - 0.5f, 0f), 1f, CollisionScript.GroundTag);
        ground.GetComponent<BoxCollider>()!.size = new Vector3(400f, 1f, 400f);
        return ground;
    }

    /// <summary>
    /// The capsule's centre is at 0.85, half its height of 1.7, so its lower end is at the object's
    /// position and feet can be given directly. The motor is added before the Enemy, which then
    /// finds it in place.
    /// </summary>
    private static Enemy Walker(BulletTestWorld world, Vector3 feet, Action<Enemy>? init = null)
    {
        var o = world.Engine.CreateObject("Enemy");
        o.Transform.Position = feet;
        o.AddComponent<CharacterMotor>(m =>
        {
            m.radius = 0.3f;
            m.height = 1.7f;
            m.center = new Vector3(0f, 0.85f, 0f);
        });
        return o.AddComponent(init);
    }

    // No collider: the spawners' ground rays would otherwise land copies on top of each other.
    private static readonly ObjectTemplate Figure = new("Figure", e => new SceneObject(e, "Figure")) { Tag = "Enemy" };

    // ----- Enemy -----

    [Fact]
    public void An_enemy_keeps_each_plan_for_its_count_of_frames_then_draws_a_new_one()
    {
        // The first frame draws the first plan, so it has to pass before anything is recorded.
        var world = new BulletTestWorld();
        Ground(world);
        var enemy = Walker(world, Vector3.Zero);
        world.Frames(1);
        var plans = new List<(Vector3 Target, int Frames, int State)> { (enemy.targetPosition, enemy.timethink, enemy.state) };

        for (var frame = 0; frame < 4000; frame++)
        {
            // The count is read before the frame: above zero it must drop by exactly one, and at
            // zero that same frame must bring a new plan. A plan of 499 therefore lasts 500
            // frames, and 4000 frames hold at least eight new ones.
            var before = enemy.timethink;
            world.Frames(1);
            if (before > 0) Assert.Equal(before - 1, enemy.timethink);
            else plans.Add((enemy.targetPosition, enemy.timethink, enemy.state));
        }

        Assert.True(plans.Count >= 8);
        Assert.All(plans, p =>
        {
            // The draws are whole numbers whose upper bound is left out, which is why the limits
            // are 199 and 499 rather than 200 and 500.
            Assert.InRange(p.Target.X, -200f, 199f);
            Assert.InRange(p.Target.Z, -200f, 199f);
            Assert.Equal(MathF.Round(p.Target.X), p.Target.X);
            Assert.InRange(p.Frames, 100, 499);
            Assert.InRange(p.State, 0, 1);
        });
        Assert.Contains(plans, p => p.State == 0);
        Assert.Contains(plans, p => p.State == 1);
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 0f)]
    public void An_enemy_turns_toward_its_target_in_both_states_and_walks_only_in_state_0(int state, float speed)
    {
        // A count of 10,000 frames outlasts the test, so no random plan can replace the state and
        // target set here.
        var world = new BulletTestWorld();
        Ground(world);
        var enemy = Walker(world, Vector3.Zero, e =>
        {
            e.timethink = 10_000;
            e.state = state;
            e.targetPosition = new Vector3(150f, 0f, 0f);
        });
        // The walker first gets time to settle on the ground and turn; only the second after that
        // is measured.
        world.Run(1.5f);
        var before = enemy.Transform.Position;

        world.Run(1f);

        var moved = enemy.Transform.Position - before;
        // Height is left out, so settling on the ground does not count as walking. Over one second
        // the distance equals the speed: 3 units in state 0, none in state 1.
        Assert.Equal(speed, new Vector2(moved.X, moved.Z).Length(), 0.15f);
        // A dot product above 0.99 means facing within about 8 degrees of +x, where the target
        // lies.
        Assert.True(Vector3.Dot(enemy.Transform.Forward, Vector3.UnitX) > 0.99f, $"facing {enemy.Transform.Forward}");
        Assert.True(enemy.isGrounded);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_enemy_with_no_ground_falls_faster_and_faster_by_its_gravity(float gravityMult)
    {
        // There is no ground in this world, and state 1 keeps the enemy from walking, so only the
        // fall is seen.
        var world = new BulletTestWorld();
        var enemy = Walker(world, new Vector3(0f, 100f, 0f), e =>
        {
            e.GravityMult = gravityMult;
            e.timethink = 10_000;
            e.state = 1;
        });
        world.Run(0.5f);
        var v1 = enemy.fallvelocity;
        world.Run(0.5f);
        var v2 = enemy.fallvelocity;

        Assert.False(enemy.isGrounded);
        // The difference between two readings removes the speed it started with. Half a second
        // adds -45 at a multiplier of 1 and -22.5 at 0.5.
        Assert.Equal(-90f * gravityMult * 0.5f, v2 - v1, 0.5f);
        Assert.True(enemy.Transform.Position.Y < 100f - 10f * gravityMult);
    }

    [Fact]
    public void Without_a_collider_an_enemy_is_never_grounded()
    {
        // The object stands right on the ground but has no motor, so the ground check has no shape
        // to work from and must answer false instead of failing.
        var world = new BulletTestWorld();
        Ground(world);
        var enemy = world.Engine.CreateObject("Ghost").AddComponent<Enemy>();
        world.Frames(2);

        Assert.False(enemy.GroundChecking());
    }

    // ----- EnemySpawner -----

    private static EnemySpawner NearSpawner(BulletTestWorld world, Vector3 scale, Action<EnemySpawner>? init = null)
    {
        // The object's scale serves as the spawn area and its position as the centre. The caller's
        // init runs last, so it can override the figure list and the limit of 3.
        var o = world.Engine.CreateObject("EnemySpawner");
        o.Transform.Position = new Vector3(10f, 5f, 20f);
        o.Transform.LocalScale = scale;
        return o.AddComponent<EnemySpawner>(s =>
        {
            s.Objectman = [Figure];
            s.MaxObject = 3;
            init?.Invoke(s);
        });
    }

    private static SceneObject Player(BulletTestWorld world, Vector3 at)
    {
        var p = world.Engine.CreateObject("Player");
        p.Tag = "Player";
        p.Transform.Position = at;
        return p;
    }

    [Theory]
    // player distance, PlayerEnter, spawns after 10 s
    [InlineData(5f, true, 3)]
    [InlineData(30f, true, 0)]
    [InlineData(-1f, true, 0)]
    [InlineData(-1f, false, 3)]
    public void The_enemy_spawner_wakes_only_with_the_player_in_range_and_stops_at_its_limit(float playerDistance, bool playerEnter, int spawned)
    {
        // A negative distance means that no player is created. With PlayerEnter set, a player 5
        // units away wakes the spawner, while one at 30 units or none at all does not; with it
        // cleared no player is needed.
        var world = new BulletTestWorld();
        Ground(world);
        var spawner = NearSpawner(world, new Vector3(20f, 1f, 10f), s => s.PlayerEnter = playerEnter);
        if (playerDistance >= 0f) Player(world, spawner.Transform.Position + new Vector3(playerDistance, 0f, 0f));

        // Spawns come 3 s apart, so nothing may exist at 2.9 s, and the copies of about 3, 6 and 9
        // s fit within the 10 s in total.
        world.Run(2.9f);
        Assert.Empty(spawner.spawnList);
        world.Run(7.1f);

        Assert.Equal(spawned, spawner.spawnList.Count);
        Assert.Equal(spawned > 0, spawner.OnActive);
        foreach (var o in spawner.spawnList)
        {
            var p = o.Transform.Position;
            // A width of 20 gives whole offsets from -10 to 9 around x = 10, and a depth of 10
            // gives -5 to 4 around z = 20.
            Assert.InRange(p.X, 10f - 10f, 10f + 9f);
            Assert.InRange(p.Z, 20f - 5f, 20f + 4f);
            // The spawner hangs at height 5, so a copy at 0 has been put down on the ground below
            // it.
            Assert.Equal(0f, p.Y, 3);
            Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        }
    }

    [Fact]
    public void A_spawner_one_unit_wide_spawns_at_its_own_x_and_fills_up_again_when_its_figures_go()
    {
        // A scale of 1 leaves no room for an offset, and with no ground below the copies also keep
        // the spawner's height of 5.
        var world = new BulletTestWorld();
        var spawner = NearSpawner(world, new Vector3(1f, 1f, 1f), s => s.PlayerEnter = false);

        // The third copy comes at about 9 s, so by 13 s more than one full wait has passed with
        // the spawner at its limit.
        world.Run(13f);
        Assert.Equal(3, spawner.ObjectsNumber);
        Assert.All(spawner.spawnList, o => Assert.Equal(new Vector3(10f, 5f, 20f), o.Transform.Position));

        world.Engine.Destroy(spawner.spawnList[0]);
        world.Engine.Destroy(spawner.spawnList[1]);
        world.Frames(2);
        // The two figures disagree for a moment: spawnList already holds the replacement, while
        // ObjectsNumber still shows the one survivor. The list keeps its destroyed entries, so it
        // tells how many were ever made, not how many are alive.
        Assert.Equal(1, spawner.ObjectsNumber);
        // The last spawn was more than 3 s ago: one comes at once, the next one 3 s later.
        Assert.Equal(4, spawner.spawnList.Count);
        world.Run(1f);
        Assert.Equal(2, spawner.ObjectsNumber);
        // With the second before it, this passes the 3 s wait once more: three are alive and five
        // have been made.
        world.Run(2.2f);
        Assert.Equal(3, spawner.ObjectsNumber);
        Assert.Equal(5, spawner.spawnList.Count);
    }

    [Fact]
    public void An_empty_entry_waits_where_it_is()
    {
        // A null entry must neither throw nor be stepped over: after several waits nothing has
        // been spawned and indexSpawn still points at it.
        var world = new BulletTestWorld();
        var spawner = NearSpawner(world, Vector3.One, s =>
        {
            s.PlayerEnter = false;
            s.Objectman = [null];
        });

        world.Run(10f);

        Assert.Empty(spawner.spawnList);
        Assert.Equal(0, spawner.indexSpawn);
    }

    // ----- Spawner -----

    [Theory]
    [InlineData(true, 3f + 1f)]
    [InlineData(false, 2 * 6f + 101f)]
    public void A_spawner_drops_its_copies_one_above_the_terrain_or_high_up_without_one(bool terrain, float y)
    {
        // Both rows have ground at height 3. With a terrain the copy goes one above its height, 3
        // + 1 = 4; without one the height comes from the spawner's own y of 6, as 2 × 6 + 101 =
        // 113.
        var world = new BulletTestWorld();
        Ground(world, 3f);
        if (terrain)
            world.Engine.CreateObject("Terrain").AddComponent<Terrain>(t =>
            {
                t.heightAt = (_, _) => 3f;
                t.areaSize = new Vector2(400f, 400f);
                t.areaMin = new Vector2(-200f, -200f);
            });
        var o = world.Engine.CreateObject("Spawner");
        o.Transform.Position = new Vector3(-4f, 6f, 7f);
        var look = o.AddComponent<MeshRenderer>();
        var spawner = o.AddComponent<Spawner>(s =>
        {
            s.Objectman = Figure;
            s.enemyCount = 3;
            s.radiun = 0;
        });

        world.Run(20f);

        // The spawner hides its own renderer, while the object itself stays active and goes on
        // working.
        Assert.False(look.Enabled);
        var copies = world.Engine.FindAllWithTag("Enemy");
        Assert.Equal(3, copies.Count);
        // With radiun at 0 there is no sideways spread, so x and z must match the spawner exactly.
        Assert.All(copies, c => Assert.Equal(new Vector3(-4f, y, 7f), c.Transform.Position));
    }

    [Fact]
    public void A_spawner_keeps_its_tags_head_count_one_copy_per_wait_within_its_square()
    {
        var world = new BulletTestWorld();
        Ground(world);
        world.Engine.CreateObject("Terrain").AddComponent<Terrain>(t => t.areaSize = new Vector2(1f, 1f));
        // Two of the tag already there: only two more are wanted.
        world.Engine.Instantiate(Figure, new Vector3(50f, 0f, 50f), Quaternion.Identity);
        world.Engine.Instantiate(Figure, new Vector3(60f, 0f, 50f), Quaternion.Identity);
        var o = world.Engine.CreateObject("Spawner");
        var spawner = o.AddComponent<Spawner>(s =>
        {
            s.Objectman = Figure;
            s.enemyCount = 4;
            s.radiun = 5;
        });

        // Just over one wait of about 3 s brings a single copy, 2 + 1 = 3, even though two are
        // wanted.
        world.Run(3.1f);
        Assert.Equal(3, world.Engine.FindAllWithTag("Enemy").Count);
        // Ten more seconds leave time for about three copies, but the head count stops at 4.
        world.Run(10f);
        var copies = world.Engine.FindAllWithTag("Enemy");
        Assert.Equal(4, copies.Count);
        // Skips the two figures placed by hand, which lie far outside the square. This relies on
        // the search listing them first.
        foreach (var c in copies.Skip(2))
        {
            Assert.InRange(c.Transform.Position.X, -5f, 4f);
            Assert.InRange(c.Transform.Position.Z, -5f, 4f);
            Assert.Equal(1f, c.Transform.Position.Y, 3);
        }

        // One is lost: the spawner makes it good after its wait.
        world.Engine.Destroy(copies[3]);
        // Slightly longer than one wait. The head count is taken again from the objects that
        // exist, so a lost copy is replaced.
        world.Run(3.2f);
        Assert.Equal(4, world.Engine.FindAllWithTag("Enemy").Count);
    }

    // ----- DummyTarget and RagdollForce -----

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.2f, 1f)]
    public void A_knocked_dummy_stands_up_again_after_5_s_of_real_time(float timeScale, float gameSeconds)
    {
        // The 5 s are real time, so at a time scale of 0.2 only 5 × 0.2 = 1 s of game time passes
        // before the dummy gets up.
        var world = new BulletTestWorld();
        var holder = world.Engine.CreateObject("Dummy");
        var part = world.Engine.CreateObject("Body", holder);
        part.Transform.Position = new Vector3(1f, 0f, 2f);
        var dummy = holder.AddComponent<DummyTarget>(d => d.Target = part);
        // This frame passes with the part upright, before the knock, so the pose to which it later
        // returns is the standing one.
        world.Frames(1);
        world.Engine.Time.TimeScale = timeScale;

        part.Transform.Rotation = MathX.Euler(80f, 0f, 0f);
        part.Transform.Position = new Vector3(1.5f, 0.3f, 2.5f);
        world.Frames(1);
        Assert.True(dummy.hited);
        var knocked = world.Engine.Time.Time;

        // The limit of 1000 frames keeps a dummy that stays down from hanging the test; the time
        // check below then fails instead.
        for (var i = 0; i < 1000 && dummy.hited; i++) world.Frames(1);

        Assert.Equal(gameSeconds, world.Engine.Time.Time - knocked, 0.05f);
        Assert.Equal(new Vector3(1f, 0f, 2f), part.Transform.Position);
        Assert.Equal(Quaternion.Identity, part.Transform.Rotation);
    }

    [Fact]
    public void A_ragdoll_starts_with_every_active_body_at_one_velocity()
    {
        var world = new BulletTestWorld();
        var root = world.Engine.CreateObject("Ragdoll");
        // The root stays inactive while the parts are put together, so the push comes only when
        // the whole figure is in place.
        root.SetActive(false);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 3; i++)
        {
            // The first part hangs on the root and the others on the first part, so bodies deeper
            // than direct children must be reached too.
            var part = world.Engine.CreateObject("Part" + i, i == 0 ? root : root.Transform.GetChild(0).SceneObject);
            part.Transform.LocalPosition = new Vector3(0f, i, 0f);
            part.AddComponent<SphereCollider>(c => c.radius = 0.2f);
            // Without gravity the velocity stays exactly as set, and the parts can be compared for
            // equality.
            bodies.Add(part.AddComponent<RigidBody>(r => r.useGravity = false));
        }
        var off = world.Engine.CreateObject("Off", root);
        off.AddComponent<SphereCollider>(c => c.radius = 0.2f);
        var offBody = off.AddComponent<RigidBody>(r => r.useGravity = false);
        off.SetActive(false);
        root.AddComponent<RagdollForce>(r => r.startingVelocity = new Vector3(2f, 3f, -1f));

        root.SetActive(true);
        world.Frames(1);

        Assert.All(bodies, b => Assert.Equal(new Vector3(2f, 3f, -1f), b.velocity));
        // The push is given once at the start: a part that was off at that moment gets nothing
        // when it is switched on later.
        off.SetActive(true);
        world.Frames(1);
        Assert.Equal(Vector3.Zero, offBody.velocity);
    }
}
