/*
 * Checks who may set the time scale and who owns the picture while Oru_ActionCamera shows a bullet
 * in flight. Tests open level 1, start a take-over with ActionBullet and often a slow motion with
 * SlowmotionNow, then pause, win or run out of time in the middle of it. They step the run and
 * read the engine's time scale, the cameras, the HUD canvas, the overlay and the pointer capture.
 * Durations are measured in real time, since scaled time slows or stops in these tests. The last
 * test drives GameClock directly to pin down which writes it accepts during a hold.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

/// <summary>
/// One owner of the clock at a time on the gameplay screen: the pause and time-over freeze win over the bullet
/// camera's slow motion, an ended slow motion hands the clock back, and the HUD keeps off the camera's picture.
/// </summary>
public sealed class BulletCameraClockTests
{
    private const float Frame = 1f / 60f;

    private static (GameplayRun Run, Oru_ActionCamera Camera) Open()
    {
        var run = GameplayRun.Open(1, Frame);
        var camera = run.Engine.FindObjectOfType<Oru_ActionCamera>()!;
        return (run, camera);
    }

    /// <summary>
    /// Steps until the given real seconds have gone by and returns the highest time scale seen
    /// after any step. A result of 0 therefore means that the clock was frozen after every frame of
    /// the span, not just at its end. Real time must go on at scale 0, or the loop would not
    /// finish.
    /// </summary>
    private static float MaxScaleOver(GameplayRun run, float seconds)
    {
        var max = 0f;
        var end = run.Engine.Time.RealTime + seconds;
        while (run.Engine.Time.RealTime < end)
        {
            run.Step();
            max = MathF.Max(max, run.Engine.Time.TimeScale);
        }
        return max;
    }

    [Fact]
    public void The_gameplay_screen_has_a_bullet_camera_that_stays_off_until_a_take_over()
    {
        var (run, camera) = Open();
        Assert.False(camera.MainCamera!.Enabled);
        Assert.False(camera.GetComponent<AudioListener>()!.Enabled);
        Assert.False(camera.SpotLight!.Enabled);
        Assert.True(camera.HaveAnotherTimeSytem);
        Assert.IsType<AP_BulletFollowPreset>(Assert.Single(camera.ActionPresets));
        Assert.True(run.Find(PlayerRig.ViewCameraName).GetComponent<Camera>()!.Enabled);
    }

    /// <summary>A slow motion of 3 real seconds, with or without a pause of some seconds after 1 s of it.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(4f)]
    public void A_slow_motion_ends_after_its_real_seconds_not_counting_a_pause_and_a_resume_carries_it_on(float pauseSeconds)
    {
        var (run, camera) = Open();
        var time = run.Engine.Time;
        var start = time.RealTime;
        // The take-over is given 10 against the slow motion's 3, so the camera still has the view
        // when that is checked under the pause panel.
        camera.ActionBullet(10f);
        camera.SlowmotionNow(0.05f, 3f);
        var held = 0f;

        if (pauseSeconds > 0f)
        {
            run.Run(1f);
            Assert.Equal(0.05f, time.TimeScale, 3);
            var pausedAt = time.RealTime;
            run.Script.btnPause();
            run.Step();
            // The pause takes the clock at once: its panel slides in and the freeze falls as without a slow motion.
            Assert.Equal(1f, time.TimeScale);
            // The physics step has to return to 0.02 along with the scale; a step left at its
            // slow-motion size would change how the simulation runs.
            Assert.Equal(0.02f, time.FixedDeltaTime, 5);
            run.Run(0.6f);
            Assert.Equal(0f, time.TimeScale);
            Assert.Equal(0f, MaxScaleOver(run, pauseSeconds));
            // The bullet camera still has the view under the pause panel.
            Assert.True(camera.HasView);
            run.Script.btnResume();
            // Measured from just before the pause to just after the resume, so it includes the 0.6
            // s in which the panel slides in. With a pause of 4 s it comes to about 4.6 s.
            held = time.RealTime - pausedAt;
            run.Step(6);
            // The scale must have dropped again here, otherwise the wait for a scale of 1 below
            // could end at once on the value left by the resume.
            Assert.True(time.TimeScale < 0.1f, $"the slow motion carries on ({time.TimeScale})");
        }

        var backAt = run.RealTimeWhen(() => time.TimeScale == 1f, 2000);
        // Without a pause the clock is due back 3 s after the start; with about 4.6 s held it is
        // due after about 7.6 s. The quarter second of tolerance covers frame steps and any easing
        // back.
        Assert.Equal(3f + held, backAt - start, 0.25f);
        Assert.Equal(0.02f, time.FixedDeltaTime, 5);
        Assert.False(camera.timeSetByASK);
    }

    [Fact]
    public void A_time_over_during_a_slow_motion_freezes_the_game_for_good()
    {
        var (run, camera) = Open();
        // A count below 1 already reads 00:00 and brings the time-over step on the next frame, so
        // the level ends while the slow motion is still young.
        run.Script.Count = 0.02f;
        camera.ActionBullet(2f);
        camera.SlowmotionNow(0.02f, 3f);
        run.RealTimeWhen(() => run.State.timeover, 200);

        run.Run(1f);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        // Six seconds reach past the end of both the take-over of 2 and the slow motion of 3. If
        // either handed the clock back with a scale of 1, the maximum would show it.
        Assert.Equal(0f, MaxScaleOver(run, 6f));
        Assert.True(run.Shown("TimeOver"));
    }

    [Fact]
    public void A_win_panel_arrives_over_the_bullet_cameras_picture_and_the_clock_comes_back_to_1_after_it()
    {
        var (run, camera) = Open();
        var hud = run.Find("HUD").GetComponent<Canvas>()!;
        var view = run.Find(PlayerRig.ViewCameraName).GetComponent<Camera>()!;
        // The view is taken for 4 and the clock slowed for 1, so the win panel arrives while the
        // bullet camera still has the picture.
        camera.ActionBullet(4f);
        camera.SlowmotionNow(0.1f, 1f);
        run.Script.LevelWin();

        run.RealTimeWhen(() => run.Shown("LevelComplete"), 400);
        run.Step();
        Assert.True(camera.HasView);
        Assert.False(view.Enabled);
        Assert.False(hud.Enabled);
        Assert.True(Farshot.Platform.InterfaceSystem.IsShown(run.Find("LevelComplete").GetComponentInChildren<InterfaceRect>()!));

        run.RealTimeWhen(() => !camera.HasView, 400);
        run.Step();
        Assert.True(view.Enabled);
        Assert.True(hud.Enabled);
        run.Run(0.5f);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.Shown("LevelComplete"));
    }

    [Fact]
    public void Neither_the_scope_nor_the_hud_is_drawn_over_the_bullet_cameras_picture()
    {
        var (run, camera) = Open();
        run.Script.btn_zoom();
        run.Run(1f);
        // The scope has to be drawn before the take-over, or finding none during it would prove
        // nothing.
        Assert.Contains(ScopeTextures(run), t => t == WeaponArt.Scope);
        var hud = run.Find("HUD").GetComponent<Canvas>()!;

        camera.ActionBullet(1f);
        run.Step();
        Assert.Empty(ScopeTextures(run));
        Assert.False(hud.Enabled);

        // Runs just past the take-over of 1 s, after which both scope and HUD must be back without
        // another call.
        run.Run(1.1f);
        Assert.Contains(ScopeTextures(run), t => t == WeaponArt.Scope);
        Assert.True(hud.Enabled);
    }

    [Fact]
    public void A_take_over_gives_a_captured_pointer_back_and_keeps_it_free_until_the_view_returns()
    {
        var (run, camera) = Open();
        var input = run.Engine.Input;
        input.CapturePointer();
        camera.ActionBullet(1f);
        Assert.False(input.pointerCaptured);
        // A capture asked for during the take-over is let go again by the next step, so the check
        // comes after a step and not straight after the call.
        input.CapturePointer();
        run.Step();
        Assert.False(input.pointerCaptured);
        run.Run(1.1f);
        input.CapturePointer();
        run.Step();
        Assert.True(input.pointerCaptured);
    }

    /// <summary>
    /// What happens between the take-over and the return of the view. FreeAtTakeOver differs from
    /// the rest: the pointer was never captured, so there is nothing to give back.
    /// </summary>
    public enum Between { Nothing, SkipBySpace, SkipByClick, PauseAndResume, LevelWon, FreeAtTakeOver }

    [Theory]
    [InlineData(Between.Nothing, true)]
    [InlineData(Between.SkipBySpace, true)]
    [InlineData(Between.SkipByClick, true)]
    [InlineData(Between.PauseAndResume, false)]
    [InlineData(Between.LevelWon, false)]
    [InlineData(Between.FreeAtTakeOver, false)]
    public void When_the_view_returns_mouse_look_goes_on_unless_the_player_or_the_level_let_go_of_it(Between between, bool capturedAfter)
    {
        var (run, camera) = Open();
        var input = run.Engine.Input;
        run.Run(0.5f);
        if (between != Between.FreeAtTakeOver) input.CapturePointer();
        camera.ActionBullet(1f);
        // Two steps let the take-over release the pointer first, so every case starts from a free
        // pointer and the final check shows what the return did.
        run.Step(2);
        Assert.False(input.pointerCaptured);
        switch (between)
        {
            case Between.SkipBySpace:
                run.Input.Tap(Key.Space);
                break;
            case Between.SkipByClick:
                // The press that skips is held on: mouse-look waits for it to be let go.
                run.Input.PressMouse();
                run.Step(4);
                Assert.False(camera.HasView);
                Assert.False(input.pointerCaptured);
                run.Input.ReleaseMouse();
                break;
            case Between.PauseAndResume:
                run.Script.btnPause();
                run.Run(1f);
                run.Script.btnResume();
                break;
            case Between.LevelWon:
                run.Controller.game_win();
                break;
        }
        // Longer than the take-over of 1 s, so the view is back even where nobody skipped it.
        run.Run(1.5f);
        Assert.False(camera.HasView);
        Assert.Equal(capturedAfter, input.pointerCaptured);
    }

    /// <summary>
    /// Keeps just the scope's texture among the overlay's commands, so an empty list means that the
    /// scope isn't drawn, whatever else is.
    /// </summary>
    private static List<Texture> ScopeTextures(GameplayRun run) =>
        run.Engine.Overlay.CommandsOf<OverlayTexture>().Select(c => c.Texture)
            .Where(t => t == WeaponArt.Scope).ToList();

    [Fact]
    public void While_a_pause_holds_the_clock_the_camera_may_give_it_back_but_never_slow_it()
    {
        var (run, _) = Open();
        var clock = GameClock.Of(run.Engine);
        Assert.False(clock.Held);
        // Set reports whether the write was accepted. With no hold, the camera's 0.5 goes through
        // and reaches the engine's time scale.
        Assert.True(clock.Set(GameClock.Writer.BulletCamera, 0.5f));
        Assert.Equal(0.5f, run.Engine.Time.TimeScale);

        run.Script.btnPause();
        Assert.True(clock.Held);
        run.Run(1f);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        // A slowing write during the hold is refused and must leave the frozen scale untouched; if
        // it got through, the paused game would creep on.
        Assert.False(clock.Set(GameClock.Writer.BulletCamera, 0.03f));
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        // The camera's 1 is accepted even during the hold, so that it can finish its slow motion.
        // The Hold writer then sets 0, and the freeze is checked after both writes.
        Assert.True(clock.Set(GameClock.Writer.BulletCamera, 1f));
        Assert.True(clock.Set(GameClock.Writer.Hold, 0f));
        Assert.Equal(0f, run.Engine.Time.TimeScale);

        run.Script.btnResume();
        Assert.False(clock.Held);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(clock.Set(GameClock.Writer.BulletCamera, 0.03f));
    }
}
