/*
 * Exercises how a target takes damage, dies, scores and counts, with a few checks of objects that
 * react to touching something. Most tests build a TargetTestLevel, hit a target through
 * ApplyDamage and then read the target, the screen's remaining count and GameManager.Instance.
 * With a fourth argument ApplyDamage runs the death inside the call, while the three-argument form
 * leaves it to the next frame step, so those tests must step the world before checking the result.
 * GameManager.Instance and GamePlayScript.Static are shared statics, and the expected counts hold
 * only if the counter is at zero when a test begins.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Targets;

public sealed class DamageManagerTests
{
    /// <summary>
    /// The three rows sit around the edge of death: 10 - 9 leaves 1 and the target lives, 10 - 10
    /// leaves exactly 0 and kills, and 10 - 25 leaves -15, which shows that hp is not clamped at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 1, true)]
    [InlineData(10, 10, 0, false)]
    [InlineData(10, 25, -15, false)]
    public void A_hit_that_takes_the_last_hit_point_kills_at_once(int hp, int damage, int left, bool alive)
    {
        var level = new TargetTestLevel();
        var melon = level.Target(DamageManager.MelonTag, hp: hp);

        // No frame is stepped after this call, so the checks below prove that the death ran within
        // it.
        melon.ApplyDamage(damage, Vector3.UnitZ, 42f, 0);

        Assert.Equal(left, melon.hp);
        Assert.Equal(42f, melon.distancedamage);
        Assert.Equal(alive, melon.SceneObject.ActiveSelf);
        Assert.Equal(alive ? 0 : 1, GameManager.Instance.Counter);
    }

    [Fact]
    public void A_target_at_its_last_hit_point_still_takes_a_hit_by_either_way_of_dealing_it()
    {
        // Both targets start at 1 hp, the smallest value that must still accept a hit. A guard
        // written as hp <= 1 instead of hp <= 0 would make them impossible to kill, and the
        // different distances show which hit was recorded on which target.
        var level = new TargetTestLevel();
        var atOnce = level.Target(DamageManager.MelonTag, hp: 1);
        var nextFrame = level.Target(DamageManager.MelonTag, hp: 1);

        atOnce.ApplyDamage(1, Vector3.UnitZ, 30f, 0);
        nextFrame.ApplyDamage(1, Vector3.UnitZ, 40f);
        // Only nextFrame needs this frame, since its hit came without the fourth argument and its
        // death waits for the frame step.
        level.World.Frames(1);

        Assert.Equal((0, 30f, false), (atOnce.hp, atOnce.distancedamage, atOnce.SceneObject.ActiveSelf));
        Assert.Equal((0, 40f, false), (nextFrame.hp, nextFrame.distancedamage, nextFrame.SceneObject.ActiveSelf));
        Assert.Equal(2, GameManager.Instance.Counter);

        // Dead is dead: later hits, by either way, change nothing.
        atOnce.ApplyDamage(5, Vector3.UnitZ, 99f, 0);
        nextFrame.ApplyDamage(5, Vector3.UnitZ, 99f);
        level.World.Frames(1);
        Assert.Equal((0, 30f, 0, 40f), (atOnce.hp, atOnce.distancedamage, nextFrame.hp, nextFrame.distancedamage));
        Assert.Equal(2, GameManager.Instance.Counter);
    }

    [Fact]
    public void A_death_run_twice_counts_once()
    {
        // Dead is called directly, with no damage before it, so the guard against a second run has
        // to be in the death itself and not only in ApplyDamage. The remaining count goes from 5
        // to 4 and stays there.
        var level = new TargetTestLevel();
        var bottle = level.Bottle();

        bottle.Dead(0);
        bottle.Dead(0);

        Assert.Equal(1, GameManager.Instance.Counter);
        Assert.Equal(4, level.Screen.target);
    }

    [Theory]
    [InlineData(DamageManager.MelonTag)]
    [InlineData(DamageManager.BottleTag)]
    [InlineData(DamageManager.BombTag)]
    public void A_stand_in_for_a_replay_breaks_as_the_target_did_and_counts_scores_and_loses_nothing(string tag)
    {
        var level = new TargetTestLevel();
        var score = level.AddScoreDisplay();
        var target = tag == DamageManager.BottleTag ? level.Bottle() : level.Target(tag);
        // The flag is set before the first frame and before the hit, so the death already sees it.
        target.standIn = true;
        level.World.Frames(1);

        target.ApplyDamage(100, Vector3.Zero, 50f, 0);

        // The two ways to break differ: a bottle is hidden while its object stays active for its
        // pieces, but a melon or bomb is switched off at once.
        if (tag == DamageManager.BottleTag)
        {
            Assert.False(TargetTestLevel.Shown(target.SceneObject));
            Assert.All(target.Transform.GetChild(0).Children, p => Assert.True(TargetTestLevel.Shown(p.SceneObject)));
        }
        else
        {
            Assert.False(target.SceneObject.ActiveSelf);
        }
        // The starting values have to survive: no kill counted, no score, still 5 targets to go
        // and the game not lost.
        Assert.Equal((0, 0, 5, false), (GameManager.Instance.Counter, score.Score, level.Screen.target, GameManager.Instance.gameover));
        Assert.True(level.Content(7).ActiveSelf);
    }

    [Fact]
    public void Bottles_with_no_pieces_at_all_or_on_a_moved_stand_break_where_they_stood()
    {
        // The bare bottle has no child to release, so the break must not depend on finding one.
        // The held bottle has pieces and stands on an object away from the origin.
        var level = new TargetTestLevel();
        var bare = level.Target(DamageManager.BottleTag, level.Content(2));
        var stand = level.Engine.CreateObject("Stand", level.Content(1));
        stand.Transform.Position = new Vector3(3, 1, 0);
        var held = level.Bottle(stand);

        bare.ApplyDamage(10, Vector3.Zero, 50f, 0);
        held.ApplyDamage(10, Vector3.Zero, 50f, 0);

        Assert.False(TargetTestLevel.Shown(bare.SceneObject));
        // The bottle moves up from the stand to the content that holds the stand. Its world
        // position must stay at (3, 1, 0); a change of parent that kept the local position would
        // shift it by the stand's offset.
        Assert.Equal(level.Content(1).Transform, held.Transform.Parent);
        Assert.Equal(new Vector3(3, 1, 0), held.Transform.Position);
        // 2.6 s is just past the 2.5 s for which a broken bottle stays in the scene.
        level.World.Run(2.6f);
        Assert.False(bare.SceneObject.ActiveSelf);
        Assert.Equal(2, GameManager.Instance.Counter);
    }

    [Theory]
    [InlineData("no gameplay screen")]
    [InlineData("a level with six contents")]
    public void A_bomb_goes_off_without_a_content_to_switch_off(string fault)
    {
        // The level is built whole and damaged afterwards. Cutting LPlay at BombContentIndex keeps
        // the entries below that index, so the one the bomb wants is just past the end of the
        // array.
        var level = new TargetTestLevel();
        if (fault == "no gameplay screen") GamePlayScript.Static = null;
        else level.Screen.LPlay = level.Screen.LPlay[..DamageManager.BombContentIndex];
        var bomb = level.Target(DamageManager.BombTag);

        bomb.ApplyDamage(100, Vector3.Zero, 80f, 0);

        Assert.False(bomb.SceneObject.ActiveSelf);
        // Losing the game goes through the screen: with no screen gameover stays false, while with
        // a screen and only the content missing the game is still lost.
        Assert.Equal(fault != "no gameplay screen", GameManager.Instance.gameover);
    }

    [Fact]
    public void Two_bottles_broken_in_one_frame_both_count()
    {
        // Both hits land before any frame passes, so a count kept as a single flag per frame would
        // lose one. Two kills take the remaining count from 5 to 3.
        var level = new TargetTestLevel(target: 5);
        var a = level.Bottle();
        var b = level.Bottle();

        a.ApplyDamage(10, Vector3.Zero, 50f, 0);
        b.ApplyDamage(10, Vector3.Zero, 60f, 0);
        level.World.Frames(1);

        Assert.Equal(2, GameManager.Instance.Counter);
        Assert.Equal(3, level.Screen.target);
    }

    [Fact]
    public void A_broken_bottle_releases_its_pieces_and_ignores_hits_until_it_goes_2_5_s_later()
    {
        // Follows one bottle through its whole life after breaking: the break itself, the time
        // when it lies hidden but active, and the switch-off.
        var level = new TargetTestLevel();
        var score = level.AddScoreDisplay();
        var stand = level.Engine.CreateObject("Stand", level.Content(1));
        var bottle = level.Bottle(stand);
        var pieces = bottle.Transform.GetChild(0);

        bottle.ApplyDamage(10, Vector3.Zero, 50f, 0);
        level.World.Frames(1);
        // Read once the break has been scored, so the later comparison catches only what the extra
        // hits would add.
        var scoreAfterBreak = score.Score;

        Assert.False(TargetTestLevel.Shown(bottle.SceneObject));
        Assert.False(TargetTestLevel.Shown(pieces.SceneObject));
        // The holder of the pieces is hidden together with the bottle, but its children are shown
        // and stop being kinematic, which lets physics move them.
        Assert.All(pieces.Children, p =>
        {
            Assert.True(TargetTestLevel.Shown(p.SceneObject));
            Assert.False(p.SceneObject.GetComponent<RigidBody>()!.isKinematic);
        });
        Assert.Equal(level.Content(1).Transform, bottle.Transform.Parent);

        level.World.Run(1f);
        // One hit of each kind is tried, since the hit kind also affects the score. The recorded
        // distance must stay at 50 and hp at 0.
        bottle.ApplyDamage(10, Vector3.Zero, 90f, 0);
        bottle.ApplyDamage(10, Vector3.Zero, 90f, 2);
        Assert.Equal((0, 50f, 1), (bottle.hp, bottle.distancedamage, GameManager.Instance.Counter));
        Assert.Equal(scoreAfterBreak, score.Score);
        Assert.True(bottle.SceneObject.ActiveSelf);
        // The pieces have fallen while the bottle stayed in place.
        Assert.True(pieces.GetChild(0).Position.Y < 0f);

        // The 1 s already run plus 1.6 s passes the 2.5 s limit. The counter must still be 1, so
        // the switch-off is not a second death.
        level.World.Run(1.6f);
        Assert.False(bottle.SceneObject.ActiveSelf);
        Assert.Equal(1, GameManager.Instance.Counter);
    }

    [Fact]
    public void A_bottle_without_pieces_is_hidden_and_switched_off_but_not_moved()
    {
        // With no pieces to release, the bottle keeps the stand as its parent, unlike a bottle
        // with pieces, which moves to the content. The checks at 2.4 s and 2.6 s close in on the
        // 2.5 s delay from both sides.
        var level = new TargetTestLevel();
        var stand = level.Engine.CreateObject("Stand", level.Content(2));
        var bottle = level.Bottle(stand, pieces: 0);

        bottle.ApplyDamage(10, Vector3.Zero, 50f, 0);
        level.World.Run(2.4f);
        Assert.True(bottle.SceneObject.ActiveSelf);
        Assert.False(TargetTestLevel.Shown(bottle.SceneObject));
        Assert.Equal(stand.Transform, bottle.Transform.Parent);

        level.World.Run(0.2f);
        Assert.False(bottle.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bomb_broken_in_level_3_switches_off_the_level_7_content_and_loses()
    {
        // Level 3 is played and the bomb sits in content 3, yet it is content 7 that goes off. The
        // content is picked by a fixed index, not by the level or by the bomb's parent. A bomb
        // also leaves the kill count and the remaining count alone.
        var level = new TargetTestLevel(level: 3);
        var bomb = level.Target(DamageManager.BombTag, level.Content(3));

        bomb.ApplyDamage(100, Vector3.Zero, 80f, 0);

        Assert.False(level.Content(7).ActiveSelf);
        Assert.True(level.Content(3).ActiveSelf);
        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.True(GameManager.Instance.gameover);
        Assert.Equal(0, GameManager.Instance.Counter);
        Assert.Equal(5, level.Screen.target);
    }

    [Fact]
    public void A_target_of_any_other_tag_only_scores_once_and_stays()
    {
        // At distance 0 there is no bonus, so the kill is worth the plain 10 points. The crate
        // stays active and its frame step goes on running, so the three extra frames would raise
        // the score if the death were repeated.
        var level = new TargetTestLevel();
        var score = level.AddScoreDisplay();
        var crate = level.Target("crate");
        level.World.Frames(1);

        crate.ApplyDamage(10, Vector3.Zero, 0f, 0);
        Assert.Equal(10, score.Score);
        level.World.Frames(3);

        Assert.Equal(10, score.Score);
        Assert.True(crate.SceneObject.ActiveSelf);
        Assert.Equal((0, 5), (GameManager.Instance.Counter, level.Screen.target));
    }

    /// <summary>A bottle stays in the scene for 2.5 s after its death: its frame step must not score it again.</summary>
    [Theory]
    [InlineData("bottle", 2, 5 * 10 * 8)]
    [InlineData("bottle", 0, 10 * 8)]
    [InlineData("melon", 2, 5 * 10 * 8)]
    public void A_kill_scores_once_what_its_pop_up_shows(string tag, int suffix, int total)
    {
        // Suffix 2 multiplies the 10 points by 5, so at 70 units the total is 50 × 8 = 400; suffix
        // 0 gives 10 × 8 = 80.
        var level = new TargetTestLevel();
        var score = level.AddScoreDisplay();
        var target = tag == "bottle" ? level.Bottle() : level.Target(tag);
        level.World.Frames(1);

        // 70 units out: bonus 7, so each offer of S points is worth S × 8.
        target.ApplyDamage(10, Vector3.Zero, 70f, suffix);
        level.World.Frames(2);

        Assert.Equal(total, score.Score);
        Assert.Equal(total, score.scorePlus);
        Assert.False(target.onetime);
        // 3 s outlasts the 2.5 s a bottle remains, so its whole time in the scene is covered.
        level.World.Run(3f);
        Assert.Equal(total, score.Score);
    }

    [Fact]
    public void Damage_without_the_hit_kind_leaves_the_death_to_the_frame_step_which_runs_it_once()
    {
        // The score is still 0 straight after the call. Three frames follow instead of one, so a
        // death repeated on each frame would show as 30 and not 10.
        var level = new TargetTestLevel();
        var score = level.AddScoreDisplay();
        var crate = level.Target("crate");
        crate.ApplyDamage(10, Vector3.Zero, 0f);
        Assert.Equal(0, score.Score);

        level.World.Frames(3);
        Assert.Equal(10, score.Score);
    }

    [Fact]
    public void Without_a_score_display_or_a_screen_a_death_still_breaks_the_target()
    {
        // This world is built without a level, so the death finds neither a score display nor a
        // screen. The melon must still switch off and count; 200 damage exceeds the hp the
        // component starts with.
        var world = new Weapon.BulletTestWorld();
        var melon = world.Engine.CreateObject("melon");
        melon.Tag = DamageManager.MelonTag;
        var damage = melon.AddComponent<DamageManager>();

        damage.ApplyDamage(200, Vector3.Zero, 10f, 0);

        Assert.False(melon.ActiveSelf);
        Assert.Equal(1, GameManager.Instance.Counter);
    }

    [Theory]
    [InlineData("ground", true)]
    [InlineData("bottle", false)]
    [InlineData(SceneObject.Untagged, false)]
    public void A_falling_object_goes_when_it_touches_ground(string tag, bool removed)
    {
        var world = new Weapon.BulletTestWorld();
        var falling = world.Engine.CreateObject("Generated");
        falling.AddComponent<CollisionScript>();
        var other = world.Engine.CreateObject("Other");
        other.Tag = tag;

        // The contact is handed straight to the object's components, so no physics is involved and
        // the tag of the other object alone decides. The frame after it gives a requested removal
        // time to take effect.
        world.Engine.DispatchContactBegin(falling, new Contact(other, Vector3.Zero, Vector3.UnitY, Vector3.Zero, null, null));
        world.Frames(1);

        Assert.Equal(removed, falling.IsDestroyed);
    }

    [Fact]
    public void The_bullet_contact_logger_names_bullets_only()
    {
        var world = new Weapon.BulletTestWorld();
        var target = world.Engine.CreateObject("Target");
        target.AddComponent<GoliDestyoy>();

        // The second name would be logged as ayaShell if the filter on bullet names were lost.
        foreach (var name in new[] { "Oru_Bullet(Clone)", "Shell" })
            world.Engine.DispatchContactBegin(target, new Contact(world.Engine.CreateObject(name), Vector3.Zero, Vector3.UnitY, Vector3.Zero, null, null));

        Assert.Equal(["ayaOru_Bullet(Clone)"], world.Engine.Log.Texts.Where(t => t.StartsWith("aya", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(DamageManager.BottleTag, 1)]
    [InlineData(DamageManager.MelonTag, 1)]
    [InlineData(DamageManager.BombTag, 0)]
    [InlineData("crate", 0)]
    public void A_counted_target_is_told_once_to_every_listener_of_the_level(string tag, int told)
    {
        // The listener is added before the hit, because the event is raised during the death. The
        // extra Dead call must not raise it again. One value serves for all three results: a
        // counted target gives 1 event, 1 kill and 5 - 1 = 4 left, while a bomb or crate gives 0,
        // 0 and 5.
        var level = new TargetTestLevel();
        var heard = 0;
        GameState.Of(level.Engine).Events.TargetBroken += () => heard++;
        var target = tag == DamageManager.BottleTag ? level.Bottle() : level.Target(tag);

        target.ApplyDamage(100, Vector3.Zero, 50f, 0);
        target.Dead(0);

        Assert.Equal(told, heard);
        Assert.Equal((told, 5 - told), (GameManager.Instance.Counter, level.Screen.target));
    }
}
