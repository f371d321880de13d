/*
 * Checks how a level ends: won by the target count, lost by an empty rifle or a bomb, or out of
 * time, and what happens when several of these meet. Tests either set the counter, the clip or the
 * countdown and step frames so the game notices, or call game_win and game_lose directly. They
 * then read the shared flags, the panel in place and the ad requests. The flags and the outcome
 * are separate: a later ending may still set its flag, while the outcome and the panel stay with
 * the first.
 */
using Farshot.Game;

namespace Farshot.Tests.Game.Level;

public sealed class OutcomeTests
{
    /// <summary>
    /// The columns are level and rounds. They are loaded into the clip as the level opens, and the
    /// label must already show them after the first frame.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 12)]
    [InlineData(3, 10)]
    [InlineData(4, 10)]
    [InlineData(5, 25)]
    [InlineData(6, 25)]
    [InlineData(7, 50)]
    [InlineData(8, 25)]
    [InlineData(9, 13)]
    [InlineData(10, 23)]
    [InlineData(11, 12)]
    [InlineData(12, 5)]
    [InlineData(13, 25)]
    [InlineData(14, 12)]
    [InlineData(15, 24)]
    [InlineData(16, 30)]
    public void Each_level_loads_its_ammunition_and_shows_it(int level, int rounds)
    {
        var run = GameplayRun.Open(level);

        Assert.Equal(rounds, run.Gun.Clip);
        Assert.Equal(rounds.ToString(), run.Controller.ammo!.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void Outside_the_table_the_rifle_keeps_its_own_ammunition_and_the_level_is_never_won(int level)
    {
        // A rig built in a separate engine, with no level set up on it, gives the clip size that
        // the level must leave untouched.
        var rigOwn = new Farshot.Platform.HeadlessHost().Engine;
        var own = PlayerRig.Build(rigOwn, System.Numerics.Vector3.Zero, 0f).GetComponentInChildren<Gun>(includeInactive: true)!.Clip;
        var run = GameplayRun.Open(level);
        Assert.Equal(own, run.Gun.Clip);

        // Far above the highest count in the table, so no threshold can be what holds the win
        // back.
        run.State.Counter = 1000;
        run.Run(1f);
        Assert.False(run.State.win);

        // Losing does not depend on the table: an empty clip still ends the level.
        run.Gun.Clip = 0;
        run.Step();
        Assert.True(run.State.gameover);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(7, 10)]
    [InlineData(12, 4)]
    [InlineData(16, 24)]
    public void The_level_is_won_when_the_counter_reaches_its_count(int level, int needed)
    {
        var run = GameplayRun.Open(level);
        // One short of the count first, to show that the win comes exactly at the count and not
        // before.
        run.State.Counter = needed - 1;
        run.Step();
        Assert.False(run.State.win);

        run.State.Counter = needed;
        run.Step();

        Assert.True(run.State.win);
        // The win sets the counter back to 0, so it cannot be read afterwards to learn how many
        // targets fell.
        Assert.Equal(0, run.State.Counter);
        Assert.False(run.Gun.Zooming);
        Assert.Null(run.Gun.CrosshairImg);
    }

    // The outcome that comes second shows no panel of its own, yet a scope opened in between still closes.
    [Theory]
    [InlineData("a bomb after a win")]
    [InlineData("an empty rifle after a win")]
    [InlineData("a win after a loss")]
    public void Whatever_ends_the_level_closes_the_scope(string order)
    {
        var run = GameplayRun.Open(3);
        // The text names the second ending first. Only "a win after a loss" does not end in "win",
        // so it starts with the loss and the others start with the win.
        if (order.EndsWith("win", StringComparison.Ordinal)) run.Controller.game_win();
        else run.Controller.game_lose();
        run.Step();
        var crosshair = WeaponArt.Crosshair;
        // The scope is opened by setting the fields after the first ending, so the second ending
        // is what has to close it.
        run.Gun.Zooming = true;
        run.Gun.CrosshairImg = crosshair;

        switch (order)
        {
            case "a bomb after a win": run.Controller.game_lose(LevelLoss.Bomb); break;
            // Nothing is called for the empty rifle; the controller finds the clip at 0 in the
            // next frame.
            case "an empty rifle after a win": run.Gun.Clip = 0; run.Step(); break;
            default: run.Controller.game_win(); break;
        }

        Assert.False(run.Gun.Zooming);
        Assert.Null(run.Gun.CrosshairImg);
    }

    [Fact]
    public void Only_the_live_controller_forgets_itself_and_one_without_an_ammunition_label_still_runs()
    {
        var run = GameplayRun.Open(3);
        var live = run.Controller;
        // Neither extra controller is given an ammunition label, so stepping them shows that the
        // label may be missing.
        var first = run.Engine.CreateObject("first").AddComponent<Game_Controller>(c => c.gun = run.Gun);
        var second = run.Engine.CreateObject("second").AddComponent<Game_Controller>(c => c.gun = run.Gun);
        run.Step(3);
        Assert.Empty(run.Engine.Log.Errors);

        // Static is set by hand, so the result doesn't depend on which controller registered
        // itself last. Destroying one that is not in Static must leave the live one there.
        Game_Controller.Static = live;
        run.Engine.DestroyImmediate(first.SceneObject);
        Assert.Same(live, Game_Controller.Static);

        Game_Controller.Static = second;
        run.Engine.DestroyImmediate(second.SceneObject);
        Assert.Null(Game_Controller.Static);
    }

    [Fact]
    public void Win_and_empty_rifle_in_one_frame_win_and_the_loss_only_sets_its_flag()
    {
        var run = GameplayRun.Open(3);
        // Level 3 needs 7 targets, so the win and the empty clip are both there to be found in the
        // same frame.
        run.State.Counter = 7;
        run.Gun.Clip = 0;

        run.Step();
        run.Run(2f);

        Assert.True(run.State.win);
        Assert.True(run.State.gameover);
        Assert.True(run.Shown("LevelComplete"));
        Assert.False(run.Shown("GameOver"));
        // One ad request belongs to the win; the loss that follows must not add another.
        Assert.Single(run.Ads.RequestedAt);
    }

    [Fact]
    public void A_bomb_after_a_win_sets_gameover_and_shows_nothing()
    {
        var run = GameplayRun.Open(7);
        run.Controller.game_win();
        run.Run(2f);

        // Called two seconds after the win, when the win panel has already come to rest.
        Game_Controller.Static!.game_lose();
        run.Run(2f);

        Assert.True(run.State.gameover);
        Assert.True(run.Shown("LevelComplete"));
        Assert.False(run.Shown("GameOver"));
        Assert.Single(run.Ads.RequestedAt);
    }

    [Fact]
    public void A_second_fail_runs_again_and_brings_the_same_panel_in_again()
    {
        var run = GameplayRun.Open(5);
        run.Gun.Clip = 0;
        run.Step();
        run.Run(2f);
        Assert.True(run.Shown("GameOver"));
        Assert.Single(run.Ads.RequestedAt);

        run.Controller.game_lose();
        // The panel already stands in place, so its position proves nothing; a tween on it shows
        // that it is being brought in again.
        Assert.NotEmpty(run.Engine.Tweens.Of(run.Find("GameOver")));
        run.Run(2f);

        // Unlike a loss after a win, a repeated loss asks for an ad again.
        Assert.Equal(2, run.Ads.RequestedAt.Count);
        Assert.True(run.Controller.once);
    }

    [Fact]
    public void The_empty_rifle_is_reported_once()
    {
        var run = GameplayRun.Open(5);
        run.Gun.Clip = 0;
        // The clip stays at 0 through all these frames, yet one ad request shows that the loss was
        // raised a single time.
        run.Run(3f);

        Assert.True(run.Controller.once);
        Assert.Single(run.Ads.RequestedAt);
        Assert.Equal("0", run.Controller.ammo!.text);
    }

    [Fact]
    public void Time_over_after_a_win_only_marks_itself_done_and_does_not_freeze()
    {
        var run = GameplayRun.Open(1);
        run.Controller.game_win();
        // A countdown of 0.5 already counts as run out, as other tests here see time over two
        // frames later.
        run.Script.Count = 0.5f;

        run.Run(2f);

        // The time-over step has been taken, but after a win it must leave the flag, the panel and
        // the clock as they are.
        Assert.True(run.Script.twotime);
        Assert.False(run.State.timeover);
        Assert.False(run.Shown("TimeOver"));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Time_over_after_a_fail_sets_its_flag_shows_nothing_and_still_freezes()
    {
        var run = GameplayRun.Open(1);
        run.Controller.game_lose();
        run.Script.Count = 0.5f;

        // Run measures real time, so it comes to an end even though game time stops on the way.
        run.Run(2f);

        Assert.True(run.State.timeover);
        Assert.False(run.Shown("TimeOver"));
        // Differs from time over after a win, where the clock keeps running.
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Fail_and_win_after_time_over_only_set_their_flags()
    {
        var run = GameplayRun.Open(2);
        run.Script.Count = 0.5f;
        // Two frames take just 0.033 s off the countdown, so time is over while about 0.47 is
        // still left on it.
        run.Step(2);
        Assert.True(run.State.timeover);

        run.Controller.game_lose();
        run.State.Counter = 7;
        run.Step();
        run.Run(2f);

        Assert.True(run.State.gameover);
        Assert.True(run.State.win);
        Assert.False(run.Shown("GameOver"));
        Assert.False(run.Shown("LevelComplete"));
        Assert.True(run.Shown("TimeOver"));
        // The stored level stays at 2: a win that comes after time over does not move the player
        // on.
        Assert.Equal(2, run.Engine.Prefs.GetInt("levelConditions", 0));
    }

    // The level ends once, with the first outcome; only the same kind again (a bomb after an empty rifle) is told
    // again. A replay starts the level afresh.
    [Theory]
    [InlineData("win lose time", "Won", "Won")]
    [InlineData("lose win time", "Lost", "Lost")]
    [InlineData("lose bomb", "Lost Lost", "Lost")]
    [InlineData("time lose win", "TimeOver", "TimeOver")]
    [InlineData("win win", "Won Won", "Won")]
    public void The_level_ends_once_with_its_first_outcome(string outcomes, string told, string outcome)
    {
        var run = GameplayRun.Open(2);
        var ended = new List<LevelEnd>();
        // Subscribed after the level has opened, so the list holds just what the steps below
        // cause.
        GameState.Of(run.Engine).Events.LevelEnded += ended.Add;

        foreach (var step in outcomes.Split(' '))
        {
            switch (step)
            {
                case "win": run.Controller.game_win(); break;
                case "lose": run.Controller.game_lose(); break;
                case "bomb": run.Controller.game_lose(LevelLoss.Bomb); break;
                default: run.Script.Count = 0.5f; break;
            }
            // Two frames, because the time step sets the countdown and the screen has to notice
            // it.
            run.Step(2);
        }

        Assert.Equal(told, string.Join(' ', ended));
        Assert.Equal(Enum.Parse<LevelEnd>(outcome), run.State.Outcome);
        Assert.True(run.State.IsOver);

        run.Script.btnReplay();
        run.Step(2);
        Assert.Null(run.State.Outcome);
        Assert.False(run.State.IsOver);
    }

    // Whatever the level left behind, a replay's screen starts with its own state: playing, nothing held, and an
    // empty rifle that loses again.
    [Theory]
    [InlineData("empty rifle")]
    [InlineData("time over")]
    [InlineData("pause")]
    [InlineData("win then bomb")]
    public void A_replay_starts_the_screen_state_afresh_and_an_empty_rifle_loses_again(string before)
    {
        var run = GameplayRun.Open(5);
        switch (before)
        {
            case "empty rifle": run.Gun.Clip = 0; break;
            case "time over": run.Script.Count = 0.5f; break;
            case "pause": run.Script.btnPause(); break;
            default:
                run.Controller.game_win();
                run.Controller.game_lose(LevelLoss.Bomb);
                break;
        }
        // Two seconds let the panel, and where there is one the freeze, take full effect before
        // the replay.
        run.Run(2f);

        run.Script.btnReplay();
        run.Step();

        Assert.False(run.Script.onetime || run.Script.twotime || run.Script.paused || run.Script.FreezeHeld);
        Assert.False(run.Controller.once);
        // The clock must not be held by anything from the last run, or the new level would stand
        // still.
        Assert.False(GameClock.Of(run.Engine).Held);
        // A falling countdown proves that game time really moves again, beyond what the flags say.
        var left = run.Script.Count;
        run.Run(1f);
        Assert.True(run.Script.Count < left);
        run.Gun.Clip = 0;
        run.Step();
        // This flag was already set in the "empty rifle" case; a leftover value would have kept
        // the second loss from being reported.
        Assert.True(run.Controller.once);
        Assert.True(run.State.gameover);
        Assert.Equal(LevelEnd.Lost, run.State.Outcome);
    }

    // The statistics follow the end of the level, not only the win that the records pass on.
    [Theory]
    [InlineData("lose")]
    [InlineData("time")]
    public void A_level_that_ends_without_a_win_puts_its_shots_into_the_store_as_it_ends(string outcome)
    {
        var run = GameplayRun.Open(12);
        Assert.True(run.Host.StepUntil(() => Ready(run), 600));
        run.Script.btn_fire();
        run.Step();
        // Firing alone does not write the shot to the preferences; that waits for the level's end.
        Assert.Equal(0, run.Engine.Prefs.GetInt(PlayRecords.Shots, 0));

        if (outcome == "lose") run.Script.LevelFail();
        else
        {
            run.Script.Count = 0.5f;
            // No further call is needed: running out of time has to store the shots by itself.
            run.Step(2);
        }

        Assert.Equal(1, run.Engine.Prefs.GetInt(PlayRecords.Shots, 0));
    }

    [Fact]
    public void Level_12_fails_at_the_frame_after_the_fifth_shot_empties_the_magazine()
    {
        var run = GameplayRun.Open(12);
        // Level 12 needs 4 targets, so 3 keeps it one short and the five rounds run out first.
        run.State.Counter = 3;

        for (var shot = 1; shot <= 5; shot++)
        {
            Assert.True(run.Host.StepUntil(() => Ready(run), 600), $"ready for shot {shot}");
            Assert.False(run.State.gameover);
            run.Script.btn_fire();
            // The chamber is empty right after the shot, and Ready waits for it to be filled again
            // before the next one.
            Assert.Equal(0, run.Gun.AmmoIn);
        }

        Assert.True(run.Host.StepUntil(() => run.Gun.Clip == 0, 600));
        // The clip has reached 0, but the loss is found in the following frame, so the flag is
        // still down here.
        Assert.False(run.State.gameover);
        run.Step();
        Assert.True(run.State.gameover);
        Assert.False(run.State.win);
    }

    [Fact]
    public void Level_12_is_won_when_the_fourth_target_falls_before_the_magazine_empties()
    {
        var run = GameplayRun.Open(12);
        run.State.Counter = 3;
        // Four of the five rounds are fired, so the rifle is not empty when the last target
        // counts.
        for (var shot = 1; shot <= 4; shot++)
        {
            run.Host.StepUntil(() => Ready(run), 600);
            run.Script.btn_fire();
        }

        // The count is set by hand, so the test does not depend on where the shots land.
        run.State.Counter = 4;
        run.Step();

        Assert.True(run.State.win);
        Assert.False(run.State.gameover);
    }

    /// <summary>The rifle will fire on the next press: ready, chambered and past its rate of fire.</summary>
    private static bool Ready(GameplayRun run) =>
        run.Gun.gunState == 0 && run.Gun.AmmoIn == 1 && run.Engine.Time.Time > run.Gun.timefire + run.Gun.FireRate;
}
