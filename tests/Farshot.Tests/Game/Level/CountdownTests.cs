/*
 * Checks the level countdown: its display, the target label beside it and what follows when time
 * runs out. Tests write Script.Count or the counter directly to get near an ending, then step
 * frame by frame. Running out sets off a timed sequence of panel, freeze and ad request, whereas a
 * win stops the count before it can begin.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

public sealed class CountdownTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 03:49 stands for a count from 229 up to, but not including,
    /// 230.
    /// </summary>
    [Theory]
    [InlineData(7, "03:49")]
    [InlineData(1, "00:59")]
    [InlineData(5, "01:59")]
    public void The_display_shows_the_lowered_count_as_minutes_and_seconds_from_the_first_frame(int level, string shown)
    {
        var run = GameplayRun.Open(level);

        Assert.Equal(shown, run.Script.timer!.text);
    }

    [Fact]
    public void The_target_label_follows_the_target_count_every_frame()
    {
        var run = GameplayRun.Open(4);
        run.Script.target -= 3;
        run.Step();

        // Level 4 starts with 8 targets, so taking off 3 leaves 5.
        Assert.Equal("5", run.Script.target_text!.text);
    }

    [Fact]
    public void Time_over_shows_00_00_then_steps_next_frame_panel_at_04_freeze_at_05_ad_half_a_real_second_after_the_panel()
    {
        const float frame = 0.01f;
        var run = GameplayRun.Open(1, frame);
        // In frames of 0.01 the count goes 1.025, 1.015, 1.005, 0.995, so the fourth step takes it
        // below 1. The odd half frame keeps rounding from shifting that step.
        run.Script.Count = 1.035f;

        run.Host.StepUntil(() => run.Script.Count < 1f);
        Assert.Equal("00:00", run.Script.timer!.text);
        Assert.False(run.State.timeover);

        run.Step();
        var stepAt = run.Engine.Time.RealTime;
        Assert.True(run.State.timeover);
        Assert.True(run.Script.twotime);
        Assert.True(run.Script.onetime);
        Assert.Null(run.Gun.CrosshairImg);
        Assert.False(run.ControlsShown);

        var panelAt = run.RealTimeWhen(() => run.Shown("TimeOver"));
        Assert.Equal(0.4f, panelAt - stepAt, 1);
        Assert.True(run.Engine.Audio.Paused);
        var frozenAt = run.RealTimeWhen(() => run.Engine.Time.TimeScale == 0f);
        Assert.Equal(0.5f, frozenAt - stepAt, 1);
        // The ad comes about 0.9 s after the time-over step, when the scale has been 0 since 0.5
        // s, so its delay has to run on real time.
        var adAt = run.RealTimeWhen(() => run.Ads.RequestedAt.Count > 0);
        Assert.Equal(0.5f, adAt - panelAt, 1);

        run.Run(1f);
        Assert.Equal("00:00", run.Script.timer.text);
        Assert.Single(run.Ads.RequestedAt);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_win_before_the_end_stops_the_countdown_so_the_time_over_step_never_runs()
    {
        var run = GameplayRun.Open(1);
        run.Script.Count = 1.5f;
        // Three broken targets are enough to win level 1 on the next frame.
        run.State.Counter = 3;
        run.Step();
        Assert.True(run.State.win);

        run.Run(3f);

        Assert.False(run.Script.twotime);
        Assert.False(run.State.timeover);
        // The countdown ran in the frame of the win (it steps before the win check) and never again.
        Assert.Equal(1.5f - 1 / 60f, run.Script.Count, 3);
    }

    [Fact]
    public void Holding_F_calls_the_fire_operation_every_frame_even_behind_a_panel()
    {
        var run = GameplayRun.Open(1);
        run.Controller.game_lose();
        run.Run(2f);
        Assert.True(run.Shown("GameOver"));

        // The key is pressed and not released, so it counts as held in the step that follows.
        run.Engine.Input.Script.Press(Key.F);
        run.Step();

        // The rifle decided to fire: its chamber is empty and its cool-down began.
        Assert.Equal(0, run.Gun.AmmoIn);
        Assert.Equal(1, run.Gun.gunState);
    }
}
