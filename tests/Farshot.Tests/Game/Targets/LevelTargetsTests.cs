/*
 * Checks the fixed targets: first the plan of each level as plain data, then the scene objects
 * that populating the levels or the practice range creates from it, and last what a bullet does to
 * a bottle. The planned count is tied to LevelTable and LevelMotion, because fixed, rig-borne and
 * generated targets together make up a level's goal. A change to any of the three sources can
 * therefore fail a test here. Scene tests each start from a new BulletTestWorld.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Targets;

public sealed class LevelTargetsTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 16));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_plans_its_count_of_counted_targets_less_the_moving_ones_25_to_250_m_out_with_bombs_well_apart(int level)
    {
        var plan = LevelTargets.Plan(level);
        var motion = LevelMotion.For(level);
        // Only bottles and melons count towards the goal; bombs are checked separately.
        var counted = plan.Where(s => s.Tag is DamageManager.BottleTag or DamageManager.MelonTag).ToList();
        var bombs = plan.Where(s => s.Tag == DamageManager.BombTag).ToList();

        // For a goal of 20 with 4 targets on rigs and 3 generated ones needed to win, the plan
        // would have to hold 13.
        Assert.Equal(LevelTable.Get(level)!.Target, counted.Count + motion.RigTargets + motion.GeneratedToWin);
        // A stand taken by a rig must hold no fixed target as well.
        Assert.DoesNotContain(plan, s => motion.RigStands.Contains(s.Stand));
        Assert.All(plan, s => Assert.InRange(new Vector2(s.Position.X, s.Position.Z).Length(), 25f, 250f));
        // Bombs must be present in these five levels and absent from the others.
        Assert.Equal(level is 7 or 10 or 13 or 15 or 16, bombs.Count > 0);
        foreach (var bomb in bombs)
            Assert.All(counted, c => Assert.True(Vector3.Distance(c.Position, bomb.Position) >= 0.45f, $"a bomb {Vector3.Distance(c.Position, bomb.Position)} m from a target"));
        // Starting j after i compares each pair once and never a target with itself. Bombs and
        // counted targets are both included.
        for (var i = 0; i < plan.Count; i++)
            for (var j = i + 1; j < plan.Count; j++)
                Assert.True(Vector3.Distance(plan[i].Position, plan[j].Position) >= 0.3f, "two targets share a place");
    }

    [Fact]
    public void Later_levels_are_farther_smaller_windier_and_partly_covered()
    {
        // Position is measured from the level's origin, height included, so this is the mean
        // straight-line distance of the targets.
        static float Mean(int level) => LevelTargets.Plan(level).Average(s => s.Position.Length());
        Assert.True(Mean(16) > Mean(1) * 2f);
        Assert.True(LevelTargets.TargetScale(16) < LevelTargets.TargetScale(1));
        Assert.Equal(Vector3.Zero, LevelTargets.Wind(1));
        Assert.True(LevelTargets.Wind(16).Length() > LevelTargets.Wind(5).Length());
        // Range(1, 8) is levels 1 to 8 and Range(9, 8) is levels 9 to 16. Cover is forbidden
        // throughout the first half, while one covered target anywhere in the second half is
        // enough.
        Assert.DoesNotContain(Enumerable.Range(1, 8).SelectMany(LevelTargets.Plan), s => s.Covered);
        Assert.Contains(Enumerable.Range(9, 8).SelectMany(LevelTargets.Plan), s => s.Covered);
    }

    [Fact]
    public void Populating_the_level_content_gives_each_root_its_targets_and_the_stands_their_receivers()
    {
        var world = new Weapon.BulletTestWorld();
        var engine = world.Engine;
        engine.Prefs.SetInt("levelConditions", 12);
        var roots = LevelContent.Build(engine);

        LevelTargets.Populate(engine, roots);
        foreach (var root in roots) root.SetActive(true);

        for (var level = 1; level <= 16; level++)
        {
            var damage = roots[level - 1].GetComponentsInChildren<DamageManager>();
            // Rig targets already exist as objects after populating, but generated ones do not, so
            // only GeneratedToWin is taken off the goal.
            Assert.Equal(LevelTable.Get(level)!.Target - LevelMotion.For(level).GeneratedToWin, damage.Count(d => d.Tag is "bottle" or "melon"));
            Assert.All(damage, d => Assert.NotNull(d.GetComponent<Hit_Body>()));
            var stands = roots[level - 1].Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Stand", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(stands);
            Assert.All(stands, s => Assert.NotNull(s.SceneObject.GetComponent<Hit_Normal>()));
        }
        // The roots of all levels are populated, yet the one environment carries the wind of the
        // level chosen in the preferences, here 12.
        Assert.Equal(LevelTargets.Wind(12), engine.FindObjectOfType<Oru_Environment>()!.WindSpeed);
        Assert.NotNull(engine.FindObjectOfType<ScoreManager>());
        // The shared Environment reference is compared only after a frame has run.
        world.Frames(1);
        Assert.Same(engine.FindObjectOfType<Oru_Environment>(), Oru_SniperKit.Environment);
    }

    [Fact]
    public void The_practice_range_gets_stands_of_bottles_and_melons_one_bomb_and_its_score_display()
    {
        var world = new Weapon.BulletTestWorld();
        // The function gives the ground height and rises 1 m in 100 m, so a target at z = 100 must
        // stand higher than 1.5 to pass the check below.
        LevelTargets.PopulateRange(world.Engine, (x, z) => 0.01f * z);

        var targets = world.Engine.FindObjectsOfType<DamageManager>();
        Assert.Equal((7, 3, 1), (targets.Count(t => t.Tag == "bottle"), targets.Count(t => t.Tag == "melon"), targets.Count(t => t.Tag == "bomb")));
        // The bottles must use three different materials, told apart by name.
        Assert.Equal(3, targets.Where(t => t.Tag == "bottle").Select(t => t.GetComponent<MeshRenderer>()!.Material!.Name).Distinct().Count());
        var stands = world.Engine.FindObjectsOfType<Hit_Normal>();
        Assert.Equal(LevelTargets.RangeStands.Length, stands.Count);
        // Every target stands on the top of its stand, above the sloping ground.
        Assert.All(targets, t => Assert.True(t.Transform.Position.Y > 0.01f * t.Transform.Position.Z + 0.5f));
        Assert.NotNull(world.Engine.FindObjectOfType<ScoreManager>());
        Assert.Equal(Vector3.Zero, world.Engine.FindObjectOfType<Oru_Environment>()!.WindSpeed);
    }

    [Fact]
    public void A_shot_bottle_bursts_into_shards_that_fly_apart_and_stay_on_the_stand_or_the_ground()
    {
        var world = new Weapon.BulletTestWorld();
        // The box is 1 thick and centred at -0.5, which puts the ground surface at height 0 from z
        // = 40 to 80.
        world.Engine.CreateObject("Ground").AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(40, 1, 40);
            c.center = new Vector3(0, -0.5f, 60);
        });
        var stand = world.Box("Stand", new Vector3(0, 0.5f, 60), 1f);
        LevelTargets.AddWoodReceiver(stand);
        var bottle = world.Engine.Instantiate(TargetArt.Bottle(GlassColour.Brown), new Vector3(0, 1f, 60), Quaternion.Identity);
        // The shards are collected before the shot and kept by reference, so the later checks do
        // not have to search the bottle again.
        var shards = bottle.Transform.GetChild(0).Children.Select(c => c.SceneObject).ToList();
        Assert.InRange(shards.Count, 6, 10);

        // With gravity off the bullet flies level at 1.15, which is 0.15 above the point where the
        // bottle was placed.
        world.Fire(new Vector3(0, 1.15f, 0), Vector3.UnitZ, gravity: false);
        world.Frames(8);

        Assert.Equal(0, bottle.GetComponent<DamageManager>()!.hp);
        Assert.Equal(1, GameManager.Instance.Counter);
        Assert.NotNull(world.Engine.Find("GlassSplinters"));
        Assert.NotNull(world.Engine.Find("SoundHit"));
        // A kinematic body would ignore forces and gravity, so the shards could not fly or fall.
        Assert.All(shards, s => Assert.False(s.GetComponent<RigidBody>()!.isKinematic));

        world.Run(2f);
        // Down on the table top (1.0) or the ground (0), or tumbling off the edge between them; none sunk through.
        Assert.All(shards, s => Assert.True(s.Transform.Position.Y is > -0.01f and < 1.1f, s.Transform.Position.ToString()));
        // Height is left out, so a shard that merely drops adds nothing. One shard beyond 0.15 m
        // is enough, since the largest distance is taken.
        var spread = shards.Max(s => Vector2.Distance(new Vector2(s.Transform.Position.X, s.Transform.Position.Z), new Vector2(0, 60)));
        Assert.True(spread > 0.15f, $"spread {spread}");
        world.Run(0.6f);
        Assert.False(bottle.ActiveSelf);
    }
}
