/*
 * Plays real levels with a scripted Marksman and checks how they end. A test opens a level through
 * GameplayLevel, hands it to the shooter, fires with ShootAt and then reads the outcome from
 * GameManager.Instance, which is shared state and is read here after the level has been opened.
 * Motion.Flying separates bottles in the air from targets that can be shot at leisure. The stored
 * "Level" preference is checked as well, because a win must move it on and a loss must not.
 */
using Farshot.Game;
using Farshot.Platform;
using Xunit.Abstractions;

namespace Farshot.Tests.Game.Integration;

public sealed class MarksmanTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels => new(Enumerable.Range(1, 16));

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_careful_marksman_wins_every_level_within_its_ammunition_and_countdown(int level)
    {
        var game = GameplayLevel.Open(level);
        var shooter = new Marksman(game);
        var state = GameManager.Instance;
        var needed = LevelTable.Get(level)!.Target;
        var ammo = AmmoTable.Ammo(level)!.Value;
        var misses = new List<string>();

        // Targets are gathered afresh in each round, so one that was missed, blocked or flying
        // gets another chance. Eight rounds bound the loop when the level can't be finished.
        for (var round = 0; round < 8 && !state.win && !state.gameover && !state.timeover; round++)
        {
            // Bottles in the air are a bonus for the quick: the level's count is there without them.
            var targets = game.CountedTargets(shooter.Eye).Where(t => !Motion.Flying(t)).ToList();
            // With nothing at rest to shoot at, a second of play lets flying bottles land or new
            // targets appear before the next round.
            if (targets.Count == 0) game.Host.Run(1f);
            foreach (var target in targets)
            {
                if (state.win || state.gameover || state.timeover) break;
                // The list was taken before this round's shots, so an earlier shot may since have
                // broken this target or knocked it into the air.
                if (target.hp <= 0 || target.IsDestroyed || Motion.Flying(target)) continue;
                if (!shooter.ShootAt(target)) { misses.Add($"no clear shot at {target.Name} {target.Transform.Position}: {shooter.Blocker}"); continue; }
                if (target.hp > 0) misses.Add($"missed {target.Name} at {Vector(target)} m");
            }
        }
        game.Host.Step(5);
        output.WriteLine($"level {level}: {needed} targets, {shooter.Shots}/{ammo} shots, {game.Script.Count:0} s of {LevelTable.Get(level)!.Count:0} left; {string.Join("; ", misses)}");

        Assert.True(state.win, $"level {level}: {GameManager.Instance.Counter}/{needed} broken, {shooter.Shots}/{ammo} shots, " +
            $"{game.Script.Count:0} s left, gameover {state.gameover}, timeover {state.timeover}; {string.Join("; ", misses)}");
        Assert.False(state.gameover || state.timeover);
        Assert.True(shooter.Shots <= ammo);
        // A win on level 3 must store 4; the minimum keeps a win on the last level from storing
        // one that doesn't exist.
        Assert.Equal(Math.Min(level + 1, LevelTable.LastLevel), game.Engine.Prefs.GetInt("Level", 0));
    }

    [Fact]
    public void A_shot_at_a_bomb_in_level_7_loses_the_level_and_switches_its_content_off()
    {
        var game = GameplayLevel.Open(7);
        var shooter = new Marksman(game);
        var content = game.Content(7);
        var bomb = content.GetComponentsInChildren<DamageManager>().First(d => d.Tag == DamageManager.BombTag);
        Assert.True(content.ActiveSelf);

        Assert.True(shooter.ShootAt(bomb), shooter.Blocker);
        game.Host.Step(5);

        Assert.True(bomb.hp <= 0);
        Assert.False(content.ActiveSelf);
        Assert.True(GameManager.Instance.gameover);
        Assert.False(GameManager.Instance.win);
        Assert.Equal(0, GameManager.Instance.Counter);
        Assert.Equal(7, game.Engine.Prefs.GetInt("Level", 0));
    }

    [Fact]
    public void A_marksman_leads_a_thrown_bottle_and_breaks_it_in_the_air_where_it_counts()
    {
        var game = GameplayLevel.Open(16);
        var shooter = new Marksman(game);
        var broken = 0;
        var shots = 0;

        for (var attempt = 0; attempt < 8 && broken == 0; attempt++)
        {
            // Near the top of its flight, where it is slowest.
            DamageManager? bottle = null;
            game.Host.StepUntil(() =>
            {
                // Accepts a loose body rising at less than 2.5 or falling at less than 0.5; the
                // total speed above 1 rules out one that merely lies still.
                bottle = game.CountedTargets(shooter.Eye).FirstOrDefault(d => d.GetComponent<RigidBody>() is { isKinematic: false } b && b.velocity.Y is > -0.5f and < 2.5f && b.velocity.Length() > 1f);
                return bottle is not null;
            }, 600);
            Assert.NotNull(bottle);
            var flyingAt = bottle!.Transform.Position;
            // An attempt without a clear shot isn't counted, so eight attempts may pass while the
            // limit of four applies to shots fired.
            if (!shooter.ShootAt(bottle)) continue;
            shots++;
            if (bottle.hp <= 0) broken++;
            output.WriteLine($"shot {shots} at {flyingAt}: {(bottle.hp <= 0 ? "broken" : "missed")}");
        }

        Assert.Equal(1, broken);
        Assert.True(shots <= 4, $"{shots} shots for one thrown bottle");
        Assert.Equal(1, GameManager.Instance.Counter);
    }

    private static string Vector(DamageManager d) => d.Transform.Position.ToString();
}
