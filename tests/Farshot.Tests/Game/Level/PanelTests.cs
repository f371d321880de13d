/*
 * Drives the gameplay screen's buttons and win or lose outcomes, and checks what follows: panel
 * positions, hidden controls, clock, audio, ads, saved numbers and scene changes. Most tests open
 * a GameplayRun, call a method on the script or controller directly, then step the engine and read
 * its state. Delays are measured on RealTime because a pause takes TimeScale to 0, so scaled time
 * could not show them. Asserts placed right after a call, with no step between, require the effect
 * to happen inside that call. The steps before a press matter, since many cases depend on landing
 * inside a 0.4 s slide or before the 0.5 s freeze.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

public sealed class PanelTests
{
    /// <summary>
    /// A step this small keeps measured delays well inside the one-decimal rounding of the time
    /// asserts: an expected 0.4 accepts roughly 0.35 to 0.45. Tests that measure no delay may open
    /// the run without it.
    /// </summary>
    private const float Frame = 0.01f;

    [Fact]
    public void Pause_hides_the_controls_brings_the_panel_at_04_and_freezes_at_05_without_an_ad()
    {
        var run = GameplayRun.Open(2, Frame);
        var pressedAt = run.Engine.Time.RealTime;
        run.Script.btnPause();

        // Audio and controls are read before a step runs, so btnPause must change both itself; the
        // panel and the freeze come later.
        Assert.True(run.Engine.Audio.Paused);
        Assert.False(run.ControlsShown);
        var panelAt = run.RealTimeWhen(() => run.Shown("PauseMenu"));
        Assert.Equal(0.4f, panelAt - pressedAt, 1);
        var frozenAt = run.RealTimeWhen(() => run.Engine.Time.TimeScale == 0f);
        Assert.Equal(0.5f, frozenAt - pressedAt, 1);
        // Taken once the clock is frozen. An equal value after 2 more seconds proves that the
        // level timer stands still, not merely that TimeScale reads 0.
        var count = run.Script.Count;

        run.Run(2f);
        Assert.Equal(count, run.Script.Count);
        // Frozen under the panel, the game lets the renderer keep the world's picture.
        Assert.True(run.Engine.RenderWorld.PictureHeld);
        Assert.Empty(run.Ads.RequestedAt);
        Assert.Equal(GamePlayScript.ControlsHiddenY, run.Find("TimerBg").Transform.Position.Y, 3);
        Assert.Equal(GamePlayScript.ControlsHiddenY, run.Find("Pause").Transform.Position.Y, 3);
    }

    [Fact]
    public void Resume_unfreezes_at_once_puts_the_panel_away_and_brings_the_controls_back_after_04()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        // One second passes both the 0.4 s slide and the 0.5 s freeze, so the resume starts from a
        // fully settled pause.
        run.Run(1f);
        Assert.Equal(0f, run.Engine.Time.TimeScale);

        Assert.True(run.Engine.RenderWorld.PictureHeld);
        run.Script.btnResume();
        // No step lies between the press and this reading, so it is still the moment of the press.
        var pressedAt = run.Engine.Time.RealTime;
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(run.Engine.Audio.Paused);
        // The clock and audio come back inside btnResume, but the held picture is let go only when
        // the next frame runs.
        run.Step();
        Assert.False(run.Engine.RenderWorld.PictureHeld);

        var backAt = run.RealTimeWhen(() => run.ControlsShown);
        Assert.Equal(0.4f, backAt - pressedAt, 1);
        Assert.Equal(GamePlayScript.PauseMenuAwayX, run.Local("PauseMenu").X, 3);
        // With the controls back the timer must run again, so a smaller value is expected half a
        // second later.
        var count = run.Script.Count;
        run.Run(0.5f);
        Assert.True(run.Script.Count < count);
        Assert.Equal(GamePlayScript.ControlsShownY, run.Find("TimerBg").Transform.Position.Y, 3);
    }

    [Fact]
    public void A_resume_inside_the_first_half_second_cancels_the_pending_freeze()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        // At 0.2 s the panel is still sliding and the freeze, due at 0.5 s, is still pending. The
        // 2 s run after the resume goes far past that moment, so a freeze left uncancelled would
        // show as TimeScale 0.
        run.Run(0.2f);
        run.Script.btnResume();

        run.Run(2f);

        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.ControlsShown);
        Assert.Equal(GamePlayScript.PauseMenuAwayX, run.Local("PauseMenu").X, 3);
    }

    /// <summary>
    /// Cancelling a pending freeze must not outlast that one pause. The second press has to
    /// schedule its own freeze, which the final 1 s run gives time to fall.
    /// </summary>
    [Fact]
    public void A_later_pause_still_freezes_after_an_early_resume()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        run.Run(0.2f);
        run.Script.btnResume();
        run.Run(1f);

        run.Script.btnPause();
        run.Run(1f);

        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(run.Shown("PauseMenu"));
    }

    [Fact]
    public void A_pause_during_the_resume_slide_keeps_the_controls_hidden()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        run.Run(1f);
        run.Script.btnResume();
        // The controls return 0.4 s after a resume, so at 0.2 s that return is still pending. The
        // new pause must drop it, otherwise the controls would reappear beside the panel during
        // the next second.
        run.Run(0.2f);

        run.Script.btnPause();
        run.Run(1f);

        Assert.False(run.ControlsShown);
        Assert.True(run.Shown("PauseMenu"));
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Pause_after_an_outcome_shows_no_panel_but_pauses_audio_and_freezes()
    {
        var run = GameplayRun.Open(2, Frame);
        // The outcome comes first, so btnPause finds the level already over. It must then leave
        // PauseMenu at its away position while still pausing audio and stopping the clock.
        run.Controller.game_lose();
        run.Run(0.1f);

        run.Script.btnPause();
        run.Run(1f);

        Assert.Equal(GamePlayScript.PauseMenuAwayX, run.Local("PauseMenu").X, 3);
        Assert.True(run.Engine.Audio.Paused);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Fail_moves_the_panel_from_1_s_to_14_s_then_asks_for_an_ad_without_freezing()
    {
        var run = GameplayRun.Open(2, Frame);
        var at = run.Engine.Time.RealTime;
        run.Controller.game_lose();
        // The resting place is read after game_lose, so the first difference from it marks the
        // start of the slide. The panel leaves at 1 s and arrives at 1.4 s.
        var waiting = run.Local("GameOver");

        Assert.True(run.State.gameover);
        Assert.False(run.ControlsShown);
        var movingAt = run.RealTimeWhen(() => run.Local("GameOver") != waiting);
        Assert.Equal(1f, movingAt - at, 1);
        var arrivedAt = run.RealTimeWhen(() => run.Shown("GameOver"));
        Assert.Equal(1.4f, arrivedAt - at, 1);
        Assert.True(run.Engine.Audio.Paused);
        // The ad is timed from the panel's arrival: 1.4 s plus 0.5 s puts the request about 1.9 s
        // after the loss. The extra second afterwards shows that no late freeze follows, unlike a
        // pause.
        var adAt = run.RealTimeWhen(() => run.Ads.RequestedAt.Count > 0);
        Assert.Equal(0.5f, adAt - arrivedAt, 1);
        run.Run(1f);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The rows sit on both sides of the switch: levels 1 and 15 bring LevelComplete, level 16
    /// brings Win. The other panel must stay away, so showing both would fail.
    /// </summary>
    [Theory]
    [InlineData(1, "LevelComplete", "Win")]
    [InlineData(15, "LevelComplete", "Win")]
    [InlineData(16, "Win", "LevelComplete")]
    public void Win_shows_its_panel_from_1_s_to_14_s_and_asks_for_an_ad(int level, string shown, string other)
    {
        var run = GameplayRun.Open(level, Frame);
        var at = run.Engine.Time.RealTime;
        run.Controller.game_win();

        Assert.True(run.State.win);
        var arrivedAt = run.RealTimeWhen(() => run.Shown(shown));
        Assert.Equal(1.4f, arrivedAt - at, 1);
        Assert.False(run.Shown(other));
        var adAt = run.RealTimeWhen(() => run.Ads.RequestedAt.Count > 0);
        Assert.Equal(0.5f, adAt - arrivedAt, 1);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// "Level" holds the highest unlocked number. Winning 5 with 8 unlocked changes nothing,
    /// winning 5 with 5 unlocked gives 6, and 16 stays 16 because it is the top. A stored 0 counts
    /// as level 1, so winning level 1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 8)]
    [InlineData(16, 16, 16)]
    [InlineData(5, 5, 6)]
    [InlineData(15, 15, 16)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 1, 2)]
    public void A_win_unlocks_the_next_level_only_from_the_highest_unlocked_one(int unlocked, int played, int after)
    {
        var run = GameplayRun.Open(played);
        // Written after the screen is open and before the win, so LevelWin has to read the stored
        // number at the moment it is called.
        run.Engine.Prefs.SetInt("Level", unlocked);

        run.Script.LevelWin();

        Assert.Equal(after, run.Engine.Prefs.GetInt("Level", 0));
    }

    [Fact]
    public void Replay_reloads_the_screen_by_build_index_with_the_same_level()
    {
        var run = GameplayRun.Open(6, Frame);
        // Kept because run.Script refers to the new screen's script after the reload; the NotSame
        // check proves that the scene was really rebuilt.
        var first = run.Script;
        run.Script.btnPause();
        run.Run(1f);

        run.Script.btnReplay();
        // The clock must already run before the reload, or the new screen would begin under the
        // frozen time of the pause.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        run.Step();

        Assert.NotSame(first, run.Script);
        Assert.Equal(GamePlayScene.Name, run.Engine.Scenes.ActiveName);
        Assert.Equal(6, run.Engine.Prefs.GetInt("levelConditions", 0));
        Assert.Equal(17, run.Script.target);
        Assert.True(run.ControlsShown);
    }

    /// <summary>
    /// The online flag picks the panel: offline shows Loading, online shows LoadingAd. Both rows
    /// request an ad and keep the same 2 s and 4 s timing.
    /// </summary>
    [Theory]
    [InlineData(false, "Loading")]
    [InlineData(true, "LoadingAd")]
    public void Menu_shows_a_loading_panel_asks_for_an_ad_at_2_s_and_loads_the_menu_at_4_s(bool online, string panel)
    {
        var run = GameplayRun.Open(3, Frame, online);
        run.Script.btnPause();
        run.Run(1f);
        var at = run.Engine.Time.RealTime;

        run.Script.btnMenu();

        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.Find(panel).ActiveSelf);
        // Exactly one of the two panels may be active, so this fails both when neither shows and
        // when both do.
        Assert.Single(new[] { run.Script.loading, run.Script.loadingAd }, p => p!.ActiveSelf);
        var adAt = run.RealTimeWhen(() => run.Ads.RequestedAt.Count > 0);
        Assert.Equal(2f, adAt - at, 1);
        var loadAt = run.RealTimeWhen(() => run.Engine.Scenes.ActiveName == SceneNames.MainMenu);
        // The load starts at 4 s; the menu's first build also makes its pictures.
        Assert.InRange(loadAt - at, 4f, 5f);
        Assert.Empty(run.Engine.Log.Errors);
    }

    // A pause or a time-over freezes the clock half a second after it; Menu pressed before that (its button is
    // there from 0.4 s) must still reach the menu, whose waits run on that clock.
    [Theory]
    [InlineData("pause")]
    [InlineData("time over")]
    public void Menu_pressed_before_the_freeze_falls_still_loads_the_menu(string hold)
    {
        var run = GameplayRun.Open(3, Frame);
        if (hold == "pause") run.Script.btnPause();
        else run.Script.Count = 0.5f;
        // For the pause row, 0.45 s falls between the panel's arrival at 0.4 s and the freeze at
        // 0.5 s. The assert below confirms that the clock has not stopped yet.
        run.Run(0.45f);
        Assert.NotEqual(0f, run.Engine.Time.TimeScale);

        run.Script.btnMenu();
        // 0.45 + 0.2 = 0.65 s, past the moment the pause's freeze was due. A clock still at 1
        // shows that btnMenu cancelled it.
        run.Run(0.2f);

        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.Host.StepUntil(() => run.Engine.Scenes.ActiveName == SceneNames.MainMenu, 1000));
    }

    [Fact]
    public void Next_level_stores_the_following_number_and_goes_to_the_selection_screen()
    {
        var run = GameplayRun.Open(16);
        run.Controller.game_win();

        run.Script.btnNextLevel();
        Assert.True(run.Host.StepUntil(() => run.Engine.Scenes.ActiveName == SceneNames.Selection, 60));

        // "levelConditions" is the level chosen to play, kept apart from the unlock number in
        // "Level". Here it goes from 16 to 17, although a win on 16 leaves the unlock at 16.
        Assert.Equal(17, run.Engine.Prefs.GetInt("levelConditions", 0));
    }

    [Fact]
    public void Ok_sends_the_card_away_and_brings_the_controls_back_after_1_s()
    {
        var run = GameplayRun.Open(1, Frame);
        run.Script.ColorChangeToZero();
        var at = run.Engine.Time.RealTime;

        run.Script.btnOk();

        var backAt = run.RealTimeWhen(() => run.ControlsShown);
        // The card's button brings the controls back after 1 s, not after the 0.4 s of a resume.
        Assert.Equal(1f, backAt - at, 1);
        Assert.Equal(GamePlayScript.Level1AwayY, run.Local("Level1").Y, 3);
    }

    [Fact]
    public void Fire_and_zoom_buttons_reach_the_rifle()
    {
        var run = GameplayRun.Open(1);
        run.Run(0.3f);

        run.Script.btn_zoom();
        Assert.True(run.Gun.Zooming);
        run.Script.btn_fire();
        Assert.Equal(0, run.Gun.AmmoIn);
    }

    /// <summary>
    /// The click source has to be exempt from the global audio pause, because btnPause sets that
    /// pause in the same call that plays the click.
    /// </summary>
    [Fact]
    public void Clicks_sound_through_the_global_pause()
    {
        var run = GameplayRun.Open(1);
        run.Script.btnPause();

        Assert.True(run.Engine.Audio.Paused);
        Assert.True(run.Script.click!.isPlaying);
    }

    [Fact]
    public void While_the_scope_is_up_the_hud_is_drawn_again_over_it_and_only_then()
    {
        var run = GameplayRun.Open(1);
        run.Run(0.5f);
        // Looks for an overlay label carrying the timer's present text. The text is read again at
        // each call, so a timer that has moved on between checks does not spoil the match.
        bool Redrawn() => run.Engine.Overlay.Commands.OfType<OverlayLabel>().Any(l => l.Text == run.Script.timer!.text);

        Assert.False(Redrawn());
        run.Script.btn_zoom();
        run.Step();
        Assert.True(Redrawn());
        Assert.Contains(run.Engine.Overlay.Commands, c => c is OverlayTexture t && t.Texture == PanelArt.RoundAccent);

        // Pausing also ends the redraw; one step is enough for the overlay's commands to be
        // rebuilt without the timer label.
        run.Script.btnPause();
        run.Step();
        Assert.False(Redrawn());
    }

    [Fact]
    public void A_part_neither_handed_over_nor_in_the_scene_is_one_error_line_at_start_and_one_found_by_name_is_taken()
    {
        var host = new HeadlessHost();
        GamePlayScript? script = null;
        host.Engine.Scenes.Register("Bare", e =>
        {
            script = e.CreateObject("GamePlay").AddComponent<GamePlayScript>();
            // Created after the script's component is added, so the script can find it only if it
            // looks its parts up later than AddComponent.
            e.CreateObject("TimeOver");
        });
        host.Open("Bare");
        host.Step();

        var errors = host.Engine.Log.Errors.Select(l => l.Text).ToList();
        foreach (var name in new[] { "PauseMenu", "GameOver", "LevelComplete", "Win", "Level1", "TimerBg", "Pause" })
            Assert.Single(errors, t => t.Contains($"\"{name}\"", StringComparison.Ordinal));
        // Seven missing names and seven errors in total: each gets one line, and TimeOver, found
        // by name, adds none.
        Assert.Equal(7, errors.Count);
        Assert.Same(host.Engine.Find("TimeOver"), script!.timeOverPanel);
    }

    [Fact]
    public void The_built_screen_starts_with_every_part_handed_over_and_no_error()
    {
        var run = GameplayRun.Open(2, Frame);
        Assert.Empty(run.Engine.Log.Errors);
        var s = run.Script;
        // Both lists must keep the same order. A part that was not handed over appears as null in
        // its place, so the failure shows which one is missing.
        Assert.Equal(["PauseMenu", "TimeOver", "GameOver", "LevelComplete", "Win", "Level1", "TimerBg", "Pause"],
            new[] { s.pauseMenu, s.timeOverPanel, s.gameOverPanel, s.levelCompletePanel, s.winPanel, s.level1Card, s.timerBg, s.pauseButton }
                .Select(o => o?.Name));
    }
}
