using System.Numerics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Integration;

namespace Farshot.Tests.Game.Records;

/// <summary>The decisive shot recorded in play and shown again from the win panel.</summary>
public sealed class ShotReplayTests
{
    /// <summary>Level 1 won by the careful marksman, the win panel in place.</summary>
    private static GameplayLevel Won()
    {
        var game = GameplayLevel.Open(1);
        game.Script.btnOk();
        var shooter = new Marksman(game);
        var state = GameState.Of(game.Engine).Level;
        while (!state.win && !state.gameover && !state.timeover)
        {
            var target = game.CountedTargets(shooter.Eye).FirstOrDefault();
            if (target is null || !shooter.ShootAt(target)) break;
        }
        Assert.True(state.win);
        // Gives the win panel two seconds to appear, since the replay button is a child of it.
        game.Host.Run(2f);
        return game;
    }

    private static ShotReplay Replay(GameplayLevel game) => game.Engine.FindObjectOfType<ShotReplay>()!;

    private static void PressWatchShot(GameplayLevel game)
    {
        var button = game.Engine.Find("LevelComplete")!.Transform.Find("BtnWatchShot")!.SceneObject;
        // The handler is called directly below and would run even on a hidden button, so
        // visibility is checked first.
        Assert.True(button.ActiveInHierarchy);
        button.GetComponent<UiButton>()!.onClick!();
    }

    /// <summary>
    /// Returns the shortest distance from p to the line through the path's points. Each segment's
    /// nearest point is found by projection and clamped to its ends: for p (3, 1, 0) and a segment
    /// from (0, 0, 0) to (2, 0, 0), t is 6 / 4, clamped to 1, and the distance is about 1.41. A
    /// segment without length uses its start, and a path of fewer than two points gives
    /// float.MaxValue, which fails the check.
    /// </summary>
    private static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        var best = float.MaxValue;
        for (var i = 1; i < path.Count; i++)
        {
            var (a, b) = (path[i - 1], path[i]);
            var ab = b - a;
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void The_replayed_bullet_passes_within_a_centimetre_of_every_recorded_position_and_breaks_the_same_target()
    {
        var game = Won();
        var replay = Replay(game);
        var record = game.Engine.FindObjectOfType<ShotRecorder>()!.Decisive!;
        Assert.True(record.Broke);
        Assert.True(record.Count > 3, $"{record.Count} samples");
        // The decisive shot is the one that broke the last target: nothing was broken after its hit.
        Assert.True(record.Target!.hp <= 0);
        Assert.Equal(record.Target.distancedamage, Vector3.Distance(record.Position(0), record.HitPoint), 1);
        // Copied out before the replay starts, so the comparison rests on the flight as it was
        // recorded.
        var recorded = Enumerable.Range(0, record.Count).Select(record.Position).ToList();
        var panel = game.Engine.Find("LevelComplete")!;

        PressWatchShot(game);
        Assert.True(replay.Playing);
        Assert.False(panel.ActiveSelf);
        var standIn = replay.StandIn!;
        Assert.Equal(record.TargetPosition, standIn.Transform.Position);
        Assert.Equal(record.Target.Tag, standIn.Tag);
        Assert.Same(record.TargetTemplate, standIn.SceneObject.Template);

        var flown = new List<Vector3>();
        var viewTaken = false;
        var slowest = 1f;
        // The step limit keeps a replay that never ends from hanging the test; the check on
        // Playing after the loop then fails.
        for (var i = 0; i < 3000 && replay.Playing; i++)
        {
            game.Host.Step();
            // The ghost may be missing or already destroyed in a step. A position is added only
            // when it has changed, which keeps repeated points out of the path.
            if (replay.Ghost is { IsDestroyed: false } ghost && (flown.Count == 0 || flown[^1] != ghost.Transform.Position)) flown.Add(ghost.Transform.Position);
            viewTaken |= Oru_ActionCamera.ViewTaken(game.Engine);
            slowest = MathF.Min(slowest, game.Engine.Time.TimeScale);
        }

        Assert.False(replay.Playing);
        Assert.True(replay.StandInHit);
        Assert.True(standIn.hp <= 0);
        Assert.All(recorded, p => Assert.True(DistanceToPath(p, flown) < 0.01f, $"{p} is {DistanceToPath(p, flown)} m off the replayed path"));
        Assert.True(viewTaken, "the bullet camera never took the view");
        Assert.True(slowest < 0.2f, $"slowest clock {slowest}");
        // Over: the copy is gone, the panel is back, the player's view and the clock are their own again.
        Assert.True(standIn.IsDestroyed);
        Assert.True(panel.ActiveSelf);
        game.Host.Step(3);
        Assert.False(Oru_ActionCamera.ViewTaken(game.Engine));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(0, GameState.Of(game.Engine).Level.Counter);
        Assert.Null(StoredKeys.Check(game.Engine.Prefs));
    }

    [Fact]
    public void Escape_ends_the_replay_at_once_and_brings_the_panel_back()
    {
        var game = Won();
        var replay = Replay(game);
        var stars = GameState.Of(game.Engine).Level;
        var before = game.Engine.Prefs.GetInt(PlayRecords.Broken);
        PressWatchShot(game);
        game.Host.Step(10);
        Assert.True(replay.Playing);
        // Both references are kept because the test asks them for IsDestroyed after the replay has
        // ended.
        var ghost = replay.Ghost!;
        var standIn = replay.StandIn!;

        game.Engine.Input.Script.Press(Key.Escape);
        // Escape has to be down during a step to be seen. The three steps after its release leave
        // time for the clean-up.
        game.Host.Step();
        game.Engine.Input.Script.Release(Key.Escape);
        game.Host.Step(3);

        Assert.False(replay.Playing);
        Assert.True(ghost.IsDestroyed);
        Assert.True(standIn.IsDestroyed);
        Assert.True(game.Engine.Find("LevelComplete")!.ActiveSelf);
        Assert.False(Oru_ActionCamera.ViewTaken(game.Engine));
        // Still the win it was: the replay counted nothing and the level is not paused.
        Assert.True(stars.win);
        // The same key press must end the replay only, and not open the pause as well.
        Assert.False(game.Script.paused);
        Assert.Equal(before, game.Engine.Prefs.GetInt(PlayRecords.Broken));
    }

    [Fact]
    public void Recording_a_flight_allocates_nothing_per_step_however_long_it_is()
    {
        var record = new FlightRecord();
        var p = Vector3.Zero;
        // The first step runs before the measurement, so one-time costs of the first call are not
        // counted.
        record.Step(p, 0.02f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Five times the capacity forces the record to thin itself while allocations are being
        // counted.
        for (var i = 0; i < FlightRecord.Capacity * 5; i++)
        {
            p += new Vector3(0f, -0.001f, 15.8f);
            record.Step(p, 0.02f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Thinned, not cut: the first sample and the latest stay, in order.
        Assert.InRange(record.Count, FlightRecord.Capacity / 2, FlightRecord.Capacity);
        Assert.Equal(Vector3.Zero, record.Position(0));
        // The last kept sample may trail the bullet by up to eight steps, 8 × 15.8 = 126.4 m.
        // Samples four steps apart would fill the record after four capacities, and five are fed
        // in, so a spacing of eight has to be allowed.
        Assert.True(Vector3.Distance(p, record.Position(record.Count - 1)) < 15.8f * 8f);
        // Times must rise strictly, which shows that thinning neither reorders nor repeats
        // samples.
        for (var i = 1; i < record.Count; i++) Assert.True(record.TimeAt(i) > record.TimeAt(i - 1));
    }
}
