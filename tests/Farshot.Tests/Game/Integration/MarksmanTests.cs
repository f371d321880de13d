using Farshot.Game;
using Farshot.Platform;
using Xunit.Abstractions;

namespace Farshot.Tests.Game.Integration;

[Collection(GameStateCollection.Name)]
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

        for (var round = 0; round < 3 && !state.win && !state.gameover && !state.timeover; round++)
        {
            foreach (var target in game.CountedTargets(level, shooter.Eye))
            {
                if (state.win || state.gameover || state.timeover) break;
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

    private static string Vector(DamageManager d) => d.Transform.Position.ToString();
}
