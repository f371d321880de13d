/*
 * Checks the gameplay screen as a desktop player uses it, with mouse, keyboard and panels. Most
 * tests open a level with GameplayRun, bring up a panel through Bring or capture the pointer
 * through ClickOpenView, send scripted input and step the run so that it is read. Results are read
 * from the game's objects or, for text drawn over the view, from the overlay's commands of the
 * latest frame. MouseLock is static, so a test reads the capture there and not from its own run.
 */
using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

/// <summary>The gameplay screen at a desktop: mouse-look's capture, Escape, no reload key, counters and labels that stay.</summary>
public sealed class DesktopPlayTests
{
    private const float Frame = 1f / 60f;

    private static ScriptedInputDevice Pointer(GameplayRun run) => run.Engine.Input.Script;

    /// <summary>A short click on the open view, away from every control.</summary>
    private static void ClickOpenView(GameplayRun run)
    {
        var p = Pointer(run);
        // The point is given in interface units and converted to a touch position. The press lasts
        // three polls and the five steps after it let the release be seen too, so the button isn't
        // still down when a test goes on.
        p.ClickAt(p.InterfaceToTouch(new Vector2(-1.2f, 0.3f)), holdPolls: 3);
        run.Step(5);
    }

    private static void Escape(GameplayRun run)
    {
        Pointer(run).Tap(Key.Escape);
        run.Step();
    }

    public enum Panel { None, Pause, TimeOver, GameOver, LevelComplete }

    /// <summary>
    /// Brings a panel up by the route the game itself takes: the time-over panel comes from a count
    /// below 1, the outcomes from the controller. The 2 s then cover the delay before a panel
    /// shows, such as the 0.4 s of time over. None just lets the level run for that long.
    /// </summary>
    private static void Bring(GameplayRun run, Panel panel)
    {
        switch (panel)
        {
            case Panel.Pause: run.Script.btnPause(); break;
            case Panel.TimeOver: run.Script.Count = 0.5f; break;
            case Panel.GameOver: run.Controller.game_lose(); break;
            case Panel.LevelComplete: run.Controller.game_win(); break;
        }
        run.Run(2f);
    }

    [Theory]
    [InlineData(Panel.None, "PauseMenu")]
    [InlineData(Panel.Pause, null)]
    [InlineData(Panel.TimeOver, "TimeOver")]
    [InlineData(Panel.GameOver, "GameOver")]
    [InlineData(Panel.LevelComplete, "LevelComplete")]
    public void Escape_pauses_play_resumes_the_pause_panel_and_does_nothing_on_the_outcome_panels(Panel before, string? shownAfter)
    {
        var run = GameplayRun.Open(3, Frame);
        Bring(run, before);
        Escape(run);
        run.Run(1f);

        // Goes through all four panels, so a second one opened by Escape on top of an outcome
        // would fail the test too. A null name means that none may be shown, and then the controls
        // must be back.
        foreach (var name in new[] { "PauseMenu", "TimeOver", "GameOver", "LevelComplete" })
            Assert.Equal(name == shownAfter, run.Shown(name));
        Assert.Equal(shownAfter is null, run.ControlsShown);
        if (before == Panel.Pause) Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(Panel.None, null)]
    [InlineData(Panel.Pause, "BtnResume")]
    [InlineData(Panel.TimeOver, "BtnReplay")]
    [InlineData(Panel.GameOver, "BtnReplay")]
    [InlineData(Panel.LevelComplete, "BtnNext")]
    public void Tab_focuses_the_main_button_of_the_panel_up_and_nothing_while_the_level_is_played(Panel panel, string? focused)
    {
        var run = GameplayRun.Open(3, Frame);
        Bring(run, panel);
        var focus = run.Engine.FindObjectOfType<MenuFocus>()!;
        Pointer(run).Tap(Key.Tab);
        run.Step(2);
        Assert.Equal(focused, focus.Focused?.Name);
        // Only the pause panel goes on to the Enter check, as its button resumes this same run.
        if (panel != Panel.Pause) return;

        // Enter presses it: the pause panel's Resume gives the level back.
        Pointer(run).Tap(Key.Enter);
        run.Run(1f);
        Assert.False(run.Script.paused);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // Once the level is played again, Tab must find nothing; a focus left on the hidden Resume
        // button would let Enter press it.
        Pointer(run).Tap(Key.Tab);
        run.Step(2);
        Assert.Null(focus.Focused);
    }

    [Fact]
    public void R_on_the_gameplay_screen_keeps_the_clip_and_the_level()
    {
        var run = GameplayRun.Open(12, Frame);
        var clip = run.Gun.Clip;
        Pointer(run).Tap(Key.R);
        run.Run(1f);
        Assert.Equal(clip, run.Gun.Clip);
        // State 0 is the rifle at rest, so the key has neither changed the clip nor begun a
        // reload.
        Assert.Equal(0, run.Gun.gunState);
        Assert.False(run.State.gameover);
    }

    [Fact]
    public void R_in_the_range_still_reloads()
    {
        // The range isn't a level, so its scene is opened on a bare host with the game's scenes
        // registered. It shows that R is ignored by the gameplay screen and not by the rifle as
        // such.
        var host = new HeadlessHost(frameDelta: Frame);
        GameScenes.Register(host.Engine);
        host.Open(RangeScene.Name);
        host.Run(0.5f);
        var gun = host.Engine.Find(PlayerRig.PlayerName)!.GetComponentInChildren<Gun>()!;
        Assert.Equal(0, gun.gunState);
        host.Engine.Input.Script.Tap(Key.R);
        host.Step(2);
        Assert.True(gun.gunState is 3 or 4, $"the rifle is reloading (state {gun.gunState})");
    }

    public enum Leave { Escape, Pause, Outcome, FocusLost }

    [Theory]
    [InlineData(Leave.Escape)]
    [InlineData(Leave.Pause)]
    [InlineData(Leave.Outcome)]
    [InlineData(Leave.FocusLost)]
    public void A_click_on_the_view_captures_the_pointer_and_every_way_out_of_play_gives_it_back(Leave how)
    {
        var run = GameplayRun.Open(3, Frame);
        ClickOpenView(run);
        Assert.True(MouseLock.MouseLocked);
        // The click that captures the pointer must not fire the rifle as well, or entering
        // mouse-look would cost a round.
        Assert.Equal(0, run.Gun.gunState);

        switch (how)
        {
            case Leave.Escape: Escape(run); break;
            case Leave.Pause: run.Script.btnPause(); break;
            case Leave.Outcome: run.Controller.game_lose(); break;
            // Here no game method is called: the input device alone reports that focus is gone,
            // and the capture must end all the same.
            case Leave.FocusLost: Pointer(run).LoseFocus(); break;
        }
        run.Step(2);
        Assert.False(MouseLock.MouseLocked);
        Assert.True(Pointer(run).CursorVisible);
    }

    [Fact]
    public void Captured_the_mouse_aims_and_the_left_button_fires_and_a_click_on_a_control_never_captures()
    {
        var run = GameplayRun.Open(3, Frame);
        var p = Pointer(run);
        p.ClickAt(p.InterfaceToTouch(GameplayHud.ZoomPosition), holdPolls: 3);
        run.Step(5);
        Assert.False(MouseLock.MouseLocked);
        Assert.True(run.Gun.Zooming);
        // The zoom came from the click on the control, which proves that the click arrived. It is
        // undone so that the aiming below starts from the plain view.
        run.Gun.Zooming = false;

        ClickOpenView(run);
        var look = run.Player.GetComponent<FPSController>()!;
        var yaw = look.rotationXtemp;
        // Ten moves of 20 pixels, one per step, make the 200 pixels that must turn the view by
        // more than 5.
        for (var i = 0; i < 10; i++)
        {
            p.MoveBy(new Vector2(20f, 0f));
            run.Step();
        }
        Assert.True(look.rotationXtemp > yaw + 5f, $"200 pixels to the right turn the view right (from {yaw} to {look.rotationXtemp})");

        var clip = run.Gun.Clip;
        p.PressMouse();
        run.Step(3);
        p.ReleaseMouse();
        run.Run(2f);
        // The button was down for three steps, yet one round is gone: holding it must not fire
        // again. The 2 s before this give a second shot time to show.
        Assert.Equal(clip - 1, run.Gun.Clip);
    }

    [Fact]
    public void Mouse_travel_over_the_pause_panel_does_not_turn_the_view_on_resume()
    {
        var run = GameplayRun.Open(3, Frame);
        ClickOpenView(run);
        Escape(run);
        run.Run(1f);
        var look = run.Player.GetComponent<FPSController>()!;
        var (x, y) = (look.rotationXtemp, look.rotationYtemp);
        // In all 500 pixels across and 200 down, far more than would be needed to turn a captured
        // view. If the travel were saved up and applied on resume, the angles would differ.
        for (var i = 0; i < 25; i++)
        {
            Pointer(run).MoveBy(new Vector2(20f, 8f));
            run.Step();
        }
        Escape(run);
        run.Run(1f);
        Assert.Equal(x, look.rotationXtemp, 3);
        Assert.Equal(y, look.rotationYtemp, 3);
    }

    [Theory]
    [InlineData(Panel.Pause)]
    [InlineData(Panel.GameOver)]
    [InlineData(Panel.LevelComplete)]
    public void The_counters_and_the_level_stay_in_view_through_pause_and_outcomes(Panel panel)
    {
        var run = GameplayRun.Open(3, Frame);
        Bring(run, panel);
        foreach (var name in new[] { "Targets", "Ammo" }) Assert.True(run.Find(name).ActiveInHierarchy, name + " is shown");
        // The clip is changed with the panel already up, so a label that was merely left on
        // screen, and no longer updated, would fail.
        run.Gun.Clip = 2;
        run.Step();
        Assert.Equal("2", run.Controller.ammo!.text);
        Assert.All(run.Script.levelTexts, l => Assert.Equal("LEVEL 3", l!.text));
        Assert.Equal(6, run.Script.levelTexts.Length);
    }

    [Theory]
    [InlineData(LevelLoss.OutOfAmmo)]
    [InlineData(LevelLoss.Bomb)]
    public void The_fail_panel_names_the_rule_that_lost_the_level(LevelLoss cause)
    {
        var run = GameplayRun.Open(3, Frame);
        run.Controller.game_lose(cause);
        run.Run(2f);
        Assert.True(run.Shown("GameOver"));
        Assert.Equal(GamePlayScript.FailLine(cause), run.Script.failLine!.text);
        // If both causes gave the same line, the check above would pass even with the wrong cause
        // shown.
        Assert.NotEqual(GamePlayScript.FailLine(LevelLoss.OutOfAmmo), GamePlayScript.FailLine(LevelLoss.Bomb));
    }

    [Fact]
    public void The_kill_pop_up_waits_under_a_panel()
    {
        var run = GameplayRun.Open(3, Frame);
        var score = run.Engine.CreateObject("Score").AddComponent<ScoreManager>();
        run.Step();
        score.AddScore(10, 120f);
        run.Step();
        bool PopupDrawn() => run.Engine.Overlay.CommandsOf<OverlayLabel>().Any(l => l.Text.StartsWith("120 M.", StringComparison.Ordinal));
        Assert.True(PopupDrawn());
        // A second hit starts the pop-up anew, so that it is still running after the pause.
        // showdistance being true below then shows that it is hidden and not simply over.
        score.AddScore(10, 120f);
        run.Script.btnPause();
        run.Run(0.6f);
        Assert.True(score.showdistance);
        Assert.False(PopupDrawn());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_score_stays_through_the_pause_panel_and_goes_under_the_loading_panel(bool online)
    {
        var run = GameplayRun.Open(3, Frame);
        // The probe decides what the game believes about the network, and the score must behave
        // the same either way.
        run.Engine.Device.ReachabilityProbe = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        run.Engine.CreateObject("Score").AddComponent<ScoreManager>();
        bool ScoreDrawn() => run.Engine.Overlay.CommandsOf<OverlayLabel>().Any(l => l.Text.StartsWith("SCORE", StringComparison.Ordinal));
        run.Script.btnPause();
        run.Run(1f);
        Assert.True(ScoreDrawn());
        run.Script.btnMenu();
        run.Step(2);
        Assert.False(ScoreDrawn());
    }

    [Fact]
    public void Zoomed_the_breath_shows_and_the_first_zoom_of_a_launch_shows_the_hint_once_until_the_breath_is_held()
    {
        var run = GameplayRun.Open(3, Frame);
        var indicator = run.Player.GetComponent<BreathIndicator>()!;
        // Reads the overlay again on every call, so each check sees the texts of the latest step.
        string[] Texts() => [.. run.Engine.Overlay.CommandsOf<OverlayLabel>().Select(l => l.Text)];
        run.Step();
        Assert.DoesNotContain(BreathIndicator.FreeCaption, Texts());

        run.Gun.Zooming = true;
        run.Step(2);
        Assert.Contains(BreathIndicator.FreeCaption, Texts());
        Assert.Contains(BreathIndicator.Hint, Texts());

        Pointer(run).Press(Key.LeftShift);
        run.Run(1f);
        Assert.Contains(BreathIndicator.HeldCaption, Texts());
        Assert.DoesNotContain(BreathIndicator.Hint, Texts());
        Assert.True(indicator.Steadiness > 0.9f);
        Pointer(run).Release(Key.LeftShift);
        // Runs as long as a hint may last, still zoomed and with the breath let go, to show that
        // holding the breath ended the hint for good and didn't just cover it.
        run.Run(BreathIndicator.HintSeconds);
        Assert.DoesNotContain(BreathIndicator.Hint, Texts());
        Assert.True(indicator.Steadiness < 0.1f);

        // Once per launch: a replay builds a new rig in the same program.
        run.Script.btnReplay();
        run.Step(3);
        // Taken from GamePlayScript.Static because the replay built a new level; the indicator
        // fetched at the top belongs to the old rig.
        var gun = GamePlayScript.Static!.gun!;
        // Zooming is switched off for a step first, so that switching it on is seen as a fresh
        // zoom, the event that could bring the hint up again.
        gun.Zooming = false;
        run.Step();
        gun.Zooming = true;
        run.Step(2);
        Assert.Contains(BreathIndicator.FreeCaption, Texts());
        Assert.DoesNotContain(BreathIndicator.Hint, Texts());
    }
}
