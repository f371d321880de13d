/*
 * Exercises the generators that keep throwing bottles and dropping melons, and checks that their
 * copies count as ordinary targets. The helpers build launch points and a generator in a
 * BulletTestWorld, which is then stepped in frames of 0.02 s while the tests look up the copies by
 * tag. Both generators make something 1 s after the start and then every 2 s, which is where the
 * expected counts come from. Which launch point and which template are used is left to chance, so
 * the tests check limits or sets of places there.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Weapon;

namespace Farshot.Tests.Game.Targets;

public sealed class GeneratorTests
{
    /// <summary>
    /// One unit high and centred at -0.5, so the surface is at height 0.
    /// </summary>
    private static SceneObject Ground(BulletTestWorld world)
    {
        var ground = world.Box("Ground", new Vector3(0f, -0.5f, 0f), 1f, CollisionScript.GroundTag);
        ground.GetComponent<BoxCollider>()!.size = new Vector3(200f, 1f, 200f);
        return ground;
    }

    private static SceneObject Point(BulletTestWorld world, Vector3 at)
    {
        var p = world.Engine.CreateObject("Launch");
        p.Transform.Position = at;
        return p;
    }

    /// <summary>
    /// Launch points lie 20 units apart along x, so a bottle's x tells which point it came from.
    /// sceneTime fills both waits with a value that the generator is expected to replace when it
    /// starts.
    /// </summary>
    private static EndlessBottles Thrower(BulletTestWorld world, int points, float sceneTime = 5f)
    {
        var list = Enumerable.Range(0, points).Select(i => (SceneObject?)Point(world, new Vector3(i * 20f, 1.5f, 0f))).ToList();
        return world.Engine.CreateObject("EndlessBottles").AddComponent<EndlessBottles>(g =>
        {
            g.bottles = [TargetArt.ThrownBottle(GlassColour.Green), TargetArt.ThrownBottle(GlassColour.Brown)];
            g.spawn_points = list;
            g._time = sceneTime;
            g._delay = sceneTime;
        });
    }

    private static List<SceneObject> Bottles(BulletTestWorld world) => world.Engine.FindAllWithTag(DamageManager.BottleTag);

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 6)]
    public void Bottles_are_thrown_up_every_2_s_toward_minus_z_except_from_the_second_point(int points, int plusZAtLeast)
    {
        // No ground is placed, so thrown bottles fall on without being removed and each can be
        // recorded once.
        var world = new BulletTestWorld();
        Thrower(world, points);
        var seen = new HashSet<SceneObject>();
        var plusZ = 0;
        var minusZ = 0;
        var madeAt = new List<float>();

        for (var frame = 0; frame < 2000; frame++)
        {
            world.Frames(1);
            foreach (var b in Bottles(world))
            {
                var body = b.GetComponent<RigidBody>()!;
                // A bottle is recorded only when it is moving up fast. The speed is tested first,
                // so a bottle seen before its push is not yet marked as seen and is looked at
                // again on the next frame.
                if (body.velocity.Y < 5f || !seen.Add(b)) continue;
                madeAt.Add(world.Engine.Time.Time);
                // 540 up and 200 along z, as forces over one 0.02 s step of a 1 kg bottle.
                Assert.Equal(540f * 0.02f, body.velocity.Y, 0.5f);
                // 200 × 0.02 / 1 kg gives 4 units per second. Gravity does not act along z, which
                // allows a far tighter tolerance than for the upward speed.
                Assert.Equal(200f * 0.02f, MathF.Abs(body.velocity.Z), 0.01f);
                var fromSecond = MathF.Abs(b.Transform.Position.X - 20f) < 0.5f;
                Assert.Equal(fromSecond, body.velocity.Z > 0f);
                if (body.velocity.Z > 0f) plusZ++; else minusZ++;
            }
        }

        // 2000 frames of 0.02 s make 40 s, with throws at about 1, 3, 5 and so on up to 39 s: 20
        // in total.
        Assert.Equal(20, madeAt.Count);
        Assert.Equal(1f, madeAt[0], 0.05f);
        Assert.All(madeAt.Zip(madeAt.Skip(1)), p => Assert.Equal(2f, p.Second - p.First, 0.05f));
        // With two points the 20 throws are split by chance, so each direction needs only 6. With
        // one point none may go toward +z.
        Assert.True(plusZ >= plusZAtLeast, $"{plusZ} toward +z");
        Assert.True(minusZ >= 6, $"{minusZ} toward -z");
        if (points == 1) Assert.Equal(0, plusZ);
    }

    [Fact]
    public void The_scene_values_of_the_waits_are_replaced_by_one_second_each()
    {
        // The values given, 7, 0.1 and 9, all differ from 1, so each field shows by itself that it
        // was overwritten.
        var world = new BulletTestWorld();
        var thrower = Thrower(world, 1, sceneTime: 7f);
        var melons = world.Engine.CreateObject("RandomMelons").AddComponent<RandomMelons>(g =>
        {
            g.melons = [TargetArt.DroppedMelon()];
            g.spawn_points1 = [Point(world, new Vector3(50f, 3f, 0f))];
            g.spawn_points2 = [Point(world, new Vector3(60f, 3f, 0f))];
            g._time = 0.1f;
            g._delay = 9f;
        });

        world.Frames(1);

        Assert.Equal((1f, 1f), (thrower._time, thrower._delay));
        Assert.Equal((1f, 1f), (melons._time, melons._delay));
    }

    [Fact]
    public void A_thrown_bottle_lands_on_the_ground_and_is_removed()
    {
        var world = new BulletTestWorld();
        Ground(world);
        Thrower(world, 1);
        // Just past the first throw at 1 s and well before the second at 3 s, so exactly one
        // bottle exists.
        world.Run(1.1f);
        var bottle = Assert.Single(Bottles(world));
        var highest = 0f;

        // At most 200 frames, or 4 s, which is longer than the flight. The height is read only
        // while the bottle still exists.
        for (var i = 0; i < 200 && !bottle.IsDestroyed; i++)
        {
            world.Frames(1);
            if (!bottle.IsDestroyed) highest = MathF.Max(highest, bottle.Transform.Position.Y);
        }

        Assert.True(bottle.IsDestroyed);
        // An upward speed of 10.8 under gravity of about 9.8 adds close to 6 units to the launch
        // height of 1.5, so the top is near 7.5.
        Assert.InRange(highest, 5f, 9f);
        // Thrown every 2 s and gone within about 2.5 s: never more than two at once.
        world.Run(20f);
        Assert.InRange(Bottles(world).Count, 1, 2);
    }

    [Fact]
    public void Two_melons_are_put_down_at_rest_every_2_s_one_from_each_group()
    {
        // The groups lie far apart in x and the second has a single point, so a melon's place
        // shows which group it belongs to.
        var world = new BulletTestWorld();
        var first = new[] { new Vector3(0f, 5f, 0f), new Vector3(3f, 5f, 0f) };
        var second = new[] { new Vector3(30f, 5f, 0f) };
        world.Engine.CreateObject("RandomMelons").AddComponent<RandomMelons>(g =>
        {
            g.melons = [TargetArt.DroppedMelon(1f), TargetArt.DroppedMelon(1.2f)];
            g.spawn_points1 = first.Select(p => (SceneObject?)Point(world, p)).ToList();
            g.spawn_points2 = second.Select(p => (SceneObject?)Point(world, p)).ToList();
        });
        var byTime = new List<(float Time, Vector3 Where)>();
        var seen = new HashSet<SceneObject>();

        for (var frame = 0; frame < 500; frame++)
        {
            world.Frames(1);
            foreach (var m in world.Engine.FindAllWithTag(DamageManager.MelonTag))
                if (seen.Add(m))
                {
                    // Checked in the frame in which the melon is first seen, before gravity has
                    // given it any speed.
                    Assert.Equal(Vector3.Zero, m.GetComponent<RigidBody>()!.velocity);
                    byTime.Add((world.Engine.Time.Time, m.Transform.Position));
                }
        }

        // 500 frames make 10 s, with drops at about 1, 3, 5, 7 and 9 s, each of two melons.
        Assert.Equal(10, byTime.Count);
        // Pairs are taken in the order found, which relies on the first group's melon being listed
        // before the second's.
        foreach (var pair in byTime.Chunk(2))
        {
            Assert.Equal(pair[0].Time, pair[1].Time);
            Assert.Contains(pair[0].Where, first);
            Assert.Equal(second[0], pair[1].Where);
        }
        Assert.Equal(1f, byTime[0].Time, 0.05f);
        Assert.Equal(2f, byTime[2].Time - byTime[0].Time, 0.05f);
    }

    [Theory]
    [InlineData(DamageManager.BottleTag)]
    [InlineData(DamageManager.MelonTag)]
    public void A_generated_target_that_breaks_counts_toward_the_win(string tag)
    {
        var level = new TargetTestLevel(level: 15, target: 3);
        var template = tag == DamageManager.BottleTag ? TargetArt.ThrownBottle(GlassColour.Clear) : TargetArt.DroppedMelon();
        var copy = level.Engine.Instantiate(template, new Vector3(0f, 20f, 0f), Quaternion.Identity);
        // The copy gets one frame to start before it is hit, as it would in play.
        level.World.Frames(1);

        copy.GetComponent<DamageManager>()!.ApplyDamage(10, Vector3.Zero, 80f, 0);
        level.World.Frames(2);

        // One kill counted, and the remaining count goes from 3 to 2.
        Assert.Equal(1, GameManager.Instance.Counter);
        Assert.Equal(2, level.Screen.target);
    }

    [Fact]
    public void A_generator_switched_off_stops_for_good()
    {
        var world = new BulletTestWorld();
        var thrower = Thrower(world, 1);
        // Only the throw at 1 s has happened by now.
        world.Run(1.5f);
        thrower.SceneObject.SetActive(false);
        world.Run(1f);
        thrower.SceneObject.SetActive(true);
        // Three more bottles would come in these 6 s if switching the object on restarted the
        // throwing. With no ground the first bottle is not removed, so exactly one must be found.
        world.Run(6f);

        Assert.Single(Bottles(world));
    }
}
