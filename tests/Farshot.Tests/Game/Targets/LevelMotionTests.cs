/*
 * Checks which moving rigs and target generators each of the sixteen levels plans, and that
 * populating the level content turns those plans into matching components. One test reads the
 * plans alone; the others build a world through Populated and search the level roots. Roots come
 * in level order, so level n is roots[n - 1]. A test that needs running rigs must activate the
 * root and run a frame before it looks.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Targets;

public sealed class LevelMotionTests
{
    /// <summary>
    /// The preference is written before the content is built, so both build steps can see the
    /// chosen level. The roots of all sixteen levels come back whichever level that is.
    /// </summary>
    private static (Weapon.BulletTestWorld World, SceneObject[] Roots) Populated(int playing = 12)
    {
        var world = new Weapon.BulletTestWorld();
        world.Engine.Prefs.SetInt("levelConditions", playing);
        var roots = LevelContent.Build(world.Engine);
        LevelTargets.Populate(world.Engine, roots);
        return (world, roots);
    }

    private static bool Has(int level, params RigKind[] kinds) => LevelMotion.For(level).Rigs.Any(r => kinds.Contains(r.Kind));

    [Fact]
    public void Motion_arrives_in_steps_over_the_levels()
    {
        Assert.Empty(LevelMotion.For(1).Rigs);
        Assert.True(Has(2, RigKind.TurningBox) && Has(3, RigKind.TurningBox));
        // Range takes a start and a count, so this covers levels 4 to 11. Each kind has to turn up
        // somewhere among them, not in every one.
        foreach (var kind in new[] { RigKind.Wheel, RigKind.Turntable, RigKind.SwingArm, RigKind.Bob })
            Assert.Contains(Enumerable.Range(4, 8), l => Has(l, kind));
        // Comparing two booleans checks both directions: levels 12, 13 and 14 must have the
        // shuffling box and the other levels must not.
        Assert.All(Enumerable.Range(1, 16), l => Assert.Equal(l is 12 or 13 or 14, Has(l, RigKind.ShufflingBox)));
        Assert.All(Enumerable.Range(1, 16), l => Assert.Equal(l >= 14, LevelMotion.For(l).Throwers > 0 || Has(l, RigKind.MelonDrop)));
        // Requires as many different stands as rigs, so two rigs of one plan cannot share a stand.
        Assert.All(LevelMotion.All, p => Assert.Equal(p.Rigs.Count, p.RigStands.Distinct().Count()));
    }

    [Fact]
    public void Each_level_gets_the_components_of_its_rigs_and_generators()
    {
        var (world, roots) = Populated();
        // The searches below do not ask for inactive objects, so the roots are switched on first.
        foreach (var root in roots) root.SetActive(true);
        world.Frames(1);

        for (var level = 1; level <= 16; level++)
        {
            var root = roots[level - 1];
            var plan = LevelMotion.For(level);
            int Count(RigKind kind) => plan.Rigs.Count(r => r.Kind == kind);
            // Turning and shuffling boxes both run on BoxScript, so their planned numbers are
            // added.
            Assert.Equal(Count(RigKind.TurningBox) + Count(RigKind.ShufflingBox), root.GetComponentsInChildren<BoxScript>().Count);
            Assert.Equal(Count(RigKind.Wheel), root.GetComponentsInChildren<LoopRotate>().Count);
            Assert.Equal(Count(RigKind.Turntable), root.GetComponentsInChildren<Rotation>().Count);
            Assert.Equal(Count(RigKind.SwingArm), root.GetComponentsInChildren<FanRotate>().Count);
            Assert.Equal(Count(RigKind.Bob), root.GetComponentsInChildren<BarrelEffect>().Count);
            Assert.Equal(Count(RigKind.MelonDrop) > 0, root.GetComponentInChildren<RandomMelons>() is not null);
            var thrower = root.GetComponentInChildren<EndlessBottles>();
            // A level without a thrower component counts as zero spawn points, which must then
            // equal a plan of zero throwers.
            Assert.Equal(plan.Throwers, thrower?.spawn_points.Count ?? 0);
            // Every target a rig carries is one of the level's counted targets, within the field.
            foreach (var rigObject in root.Transform.Children.Where(c => c.SceneObject.Name == LevelRigs.RigName))
                foreach (var d in rigObject.SceneObject.GetComponentsInChildren<DamageManager>())
                {
                    Assert.True(d.Tag is DamageManager.BottleTag or DamageManager.MelonTag);
                    // Taken in the root's own space and without height, so the root's place in the
                    // world does not affect the range check.
                    var local = root.Transform.InverseTransformPoint(d.Transform.Position);
                    Assert.InRange(new Vector2(local.X, local.Z).Length(), 25f, 252f);
                }
        }
    }

    [Fact]
    public void The_shuffling_box_is_named_Object5_and_carries_three_shufflers_over_its_four_melons()
    {
        var (_, roots) = Populated();
        foreach (var level in new[] { 12, 13, 14 })
        {
            var box = Assert.Single(roots[level - 1].GetComponentsInChildren<BoxScript>(includeInactive: true), b => b.Name == BoxScript.ShufflerName);
            Assert.Equal(3, box.yele.Count);
            Assert.Equal(4, box.melons.Count);
            Assert.All(box.yele, s => Assert.Equal(4, s!._pos.Count));
            Assert.Equal(BoxScript.rotateType.rotateYp, box.movement);
        }
        Assert.DoesNotContain(Enumerable.Range(1, 11).Concat([15, 16]),
            l => roots[l - 1].GetComponentsInChildren<BoxScript>(includeInactive: true).Any(b => b.Name == BoxScript.ShufflerName));
    }

    [Fact]
    public void A_turning_box_hides_its_melons_behind_a_wall_until_it_turns_them_to_the_shooter()
    {
        var (world, roots) = Populated(2);
        var root = roots[1];
        root.SetActive(true);
        world.Frames(1);
        var box = root.GetComponentInChildren<BoxScript>()!;
        var layout = LevelLayout.For(2);
        var shooter = layout.RootPosition + new Vector3(0f, WorldShape.PlayerAboveGround + 0.6f, 0f);
        var melon = box.melons[0]!;

        // Casts from the shooter to the centre of the melon's collider and half a metre beyond,
        // drops hits on the player, and tells whether the closest remaining hit is the melon.
        bool SeesMelonFirst()
        {
            var centre = melon.Transform.TransformPoint(melon.GetComponent<CapsuleCollider>()!.center);
            var to = centre - shooter;
            var hits = world.Engine.Physics.RaycastAll(shooter, to, to.Length() + 0.5f);
            var nearest = hits.Where(h => h.sceneObject.Tag != "Player").OrderBy(h => h.distance).First();
            return nearest.sceneObject == melon;
        }

        world.Run(1f);
        Assert.False(melon.GetComponent<CapsuleCollider>()!.Enabled);
        // A disabled collider could not show whether the wall blocks the view, so it is enabled
        // for one ray and then put back, leaving the later Enabled check to the box's own doing.
        melon.GetComponent<CapsuleCollider>()!.Enabled = true;
        Assert.False(SeesMelonFirst());
        melon.GetComponent<CapsuleCollider>()!.Enabled = false;

        // Brings the total to about 3.7 s after the first frame, when the box has finished its
        // turn.
        world.Run(2.7f);
        Assert.True(melon.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(SeesMelonFirst());
    }
}
