/*
 * Follows a player through the gameplay screen: scope and zoom kept across a pause, pages opened
 * from the pause panel, very short clicks, the help card and the ammo counter. Tests open a
 * GameplayRun and mix direct calls on the script with simulated mouse and key input, which also
 * covers the path from pointer to button. State is then read after a number of steps, because
 * input and panel slides need frames to take effect. Pause order matters throughout: the scope is
 * remembered at the press, lowered behind the panel and restored after the resume.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Level;

/// <summary>The gameplay screen's side of the player's road: the help card, the pause's scope and panels, the true counter.</summary>
public sealed class PlayerRoadTests
{
    private const float Frame = 0.01f;

    // ----- pause keeps the shot -----

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    public void Pause_and_resume_keep_the_scope_and_its_zoom_step(bool zoomed, int step)
    {
        // The rows cover a lowered scope and a raised one at steps 0 to 3, so restoring just the
        // flag, or just the step, would fail.
        var run = GameplayRun.Open(2, Frame);
        run.Gun.Zooming = zoomed;
        run.Gun.IndexZoom = step;
        run.Run(0.5f);

        run.Script.btnPause();
        run.Run(1f);
        // Behind the panel the scope is down; a wheel turned meanwhile is forgotten at the resume.
        Assert.False(run.Gun.Zooming);
        run.Gun.IndexZoom = 0;
        run.Script.btnResume();
        // The scope is checked once the controls are back, not at the press. The limit of 200
        // steps leaves ample room for the 0.4 s slide.
        Assert.True(run.Host.StepUntil(() => run.ControlsShown, 200));

        Assert.Equal((zoomed, step), (run.Gun.Zooming, run.Gun.IndexZoom));
    }

    [Fact]
    public void A_pause_held_through_its_slide_keeps_the_scope_the_first_pause_saw()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Gun.Zooming = true;
        run.Gun.IndexZoom = 2;
        run.Script.btnPause();
        // Five steps are about 0.05 s, so the second press lands inside the slide. If that press
        // saved the scope again after it had been lowered, the resume would bring back false
        // instead of true with step 2.
        run.Step(5);
        run.Script.btnPause();
        run.Run(1f);
        run.Script.btnResume();
        Assert.True(run.Host.StepUntil(() => run.ControlsShown, 200));
        Assert.Equal((true, 2), (run.Gun.Zooming, run.Gun.IndexZoom));
    }

    // The shot already on its way when the pause is pressed can still break the last target while the panel
    // slides in: the win stands, its panel arrives after the resume, and play does not come back over it.
    [Fact]
    public void A_win_while_the_pause_slides_in_shows_its_panel_after_the_resume_and_play_stays_over()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        run.Run(0.2f);
        // Setting the counter to the level's win count stands for the last target breaking; the
        // next step must notice it even though a pause is under way.
        run.State.Counter = AmmoTable.WinCount(2)!.Value;
        run.Step();
        Assert.True(run.State.win);
        run.Run(1f);
        // The win does not cancel the freeze, so the clock stops as in a plain pause and the win
        // panel has to wait for the resume.
        Assert.Equal(0f, run.Engine.Time.TimeScale);

        run.Script.btnResume();
        run.Run(3f);

        Assert.True(run.Shown("LevelComplete"));
        Assert.False(run.ControlsShown);
        Assert.True(run.Script.onetime);
        // After the resume the clock runs again, but an unchanged Count shows that the level timer
        // does not restart over a finished level.
        var left = run.Script.Count;
        run.Run(1f);
        Assert.Equal(left, run.Script.Count);
        // Exactly one request: the pause adds none, and going through pause and resume must not
        // make the win ask twice.
        Assert.Single(run.Ads.RequestedAt);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_live_in_the_level_and_the_controls_and_escape_closes_them_before_resuming()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        run.Run(1f);
        var settings = GameSettings.Of(run.Engine);
        // Read before the click and compared while the page is still open, so the new sensitivity
        // must be stored at once and not when the page closes.
        var before = settings.LookSensitivity;

        ClickAt(run, "BtnSettings");
        Assert.True(run.Script.settingsPanel!.IsOpen);
        var up = run.Script.settingsPanel.panel!.Transform.Find("Sensitivity")!.Find("Up")!.SceneObject.GetComponent<UiButton>()!;
        run.Input.ClickAt(run.Input.InterfaceToTouch(up.WorldCenter), holdPolls: 2);
        run.Step(4);
        Assert.True(settings.LookSensitivity > before);

        // Escape acts on the topmost thing. With a page open it closes that page and leaves paused
        // true; only the last press, with no page open, resumes the game.
        run.Input.Tap(Key.Escape);
        run.Step(2);
        Assert.False(run.Script.settingsPanel.IsOpen);
        Assert.True(run.Script.paused);

        ClickAt(run, "BtnControls");
        Assert.True(run.Script.controlsPage!.IsOpen);
        run.Input.Tap(Key.Escape);
        run.Step(2);
        Assert.False(run.Script.controlsPage.IsOpen);
        Assert.True(run.Script.paused);

        run.Input.Tap(Key.Escape);
        run.Step(2);
        Assert.False(run.Script.paused);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("controls")]
    public void A_page_opened_from_the_pause_panel_covers_the_pause_panel_whole(string page)
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        run.Run(1f);
        if (page == "settings") run.Script.btnSettings();
        else run.Script.btnControls();
        run.Step();
        var panel = page == "settings" ? run.Script.settingsPanel!.panel! : run.Script.controlsPage!.panel!;
        var card = panel.Transform.Find("Card")!.SceneObject.GetComponent<Sprite>()!;
        // The card's draw entry is picked out by texture, centre and size together. Single throws
        // if none or several match, so the order compared below belongs to this card.
        var cardOrder = run.Engine.Interface.DrawQuads.Single(q => q.Texture == card.texture && q.Center == card.WorldCenter && q.Size == card.WorldSize).Order;
        // Labels without text are left out, as an empty string could match unrelated draws.
        var pauseTexts = run.Find("PauseMenu").GetComponentsInChildren<TextLabel>().Where(l => l.text.Length > 0).Select(l => l.text).ToHashSet();
        var pauseAt = run.Find("PauseMenu").Transform.Position;
        // The same words may be drawn elsewhere, so only those within 2 units sideways of the
        // pause panel's centre count.
        var drawn = run.Engine.Interface.DrawTexts.Where(t => pauseTexts.Contains(t.Text) && MathF.Abs(t.Position.X - pauseAt.X) < 2f).ToList();
        // Needed because the check below passes on an empty list, which would hide a filter that
        // matches nothing.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, t => Assert.True(t.Order < cardOrder, $"\"{t.Text}\" draws over the page"));
    }

    /// <summary>
    /// Before a pause both calls must do nothing. After one, btnResume has to close the open page
    /// inside the call, since no step runs before the last assert.
    /// </summary>
    [Fact]
    public void Settings_and_controls_open_only_while_paused_and_a_resume_puts_them_away()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnSettings();
        run.Script.btnControls();
        Assert.False(run.Script.settingsPanel!.IsOpen || run.Script.controlsPage!.IsOpen);
        run.Script.btnPause();
        run.Run(1f);
        run.Script.btnSettings();
        run.Script.btnResume();
        Assert.False(run.Script.settingsPanel.IsOpen);
    }

    /// <summary>
    /// Presses a button through the input path instead of calling its method. The button's centre
    /// is turned into touch coordinates, the press is held for two polls, and four steps leave time
    /// for press and release to be handled. The named object must exist and carry a UiButton.
    /// </summary>
    private static void ClickAt(GameplayRun run, string name)
    {
        var button = run.Find(name).GetComponent<UiButton>()!;
        run.Input.ClickAt(run.Input.InterfaceToTouch(button.WorldCenter), holdPolls: 2);
        run.Step(4);
    }

    // ----- a click shorter than a frame -----

    [Theory]
    [InlineData("fire button")]
    [InlineData("captured")]
    public void A_press_and_release_between_two_frames_fires_once(string how)
    {
        var run = GameplayRun.Open(2, Frame);
        run.Run(1f);
        // Read before the shot so the end can be compared with it: a fall of exactly one rules out
        // both a lost click and a double shot.
        var clip = run.Gun.Clip;
        if (how == "captured")
        {
            // With the pointer captured the click needs no button under it; the other row first
            // moves the pointer over Fire. Both must lead to a single bullet.
            run.Engine.Input.CapturePointer();
            run.Step(2);
        }
        else
        {
            run.Input.MoveToInterface(run.Find("Fire").GetComponent<UiButton>()!.WorldCenter);
            run.Step();
        }
        run.Input.TapMouse();
        run.Step(2);
        Assert.Single(run.Engine.FindObjectsOfType<Oru_Bullet>());
        // The clip is checked only after 2 s because its number drops later than the shot, when
        // the rifle reloads.
        run.Run(2f);
        Assert.Equal(clip - 1, run.Gun.Clip);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_clicks_a_panel_button()
    {
        var run = GameplayRun.Open(2, Frame);
        run.Script.btnPause();
        run.Run(1f);
        run.Input.MoveToInterface(run.Find("BtnControls").GetComponent<UiButton>()!.WorldCenter);
        // A frame passes with the pointer already over the button, so the tap that follows tests
        // its shortness alone and not a move in the same frame.
        run.Step();
        run.Input.TapMouse();
        run.Step(2);
        Assert.True(run.Script.controlsPage!.IsOpen);
    }

    // ----- the help card -----

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("escape")]
    public void The_first_level_of_a_launch_waits_under_the_help_card_until_a_key_or_click_sends_it_away(string how)
    {
        var run = GameplayRun.Open(1, Frame, firstOfLaunch: true);
        run.Step();
        var card = run.Script.helpCard!;
        Assert.True(card.IsShown);
        Assert.True(run.Shown("Level1"));
        // The card holds the picture of the world under it while it is up.
        Assert.True(run.Engine.RenderWorld.PictureHeld);
        var count = run.Script.Count;
        // Five seconds is under the card's own 8 s limit, so the card is still up and the
        // unchanged Count shows that the level timer waits for it.
        run.Run(5f);
        Assert.Equal(count, run.Script.Count);

        switch (how)
        {
            case "key": run.Input.Tap(Key.W); break;
            case "escape": run.Input.Tap(Key.Escape); break;
            default: run.Input.ClickAt(run.Input.InterfaceToTouch(new System.Numerics.Vector2(0f, -1.2f)), holdPolls: 2); break;
        }
        run.Step(3);
        Assert.False(card.IsShown);
        // Sliding away, it no longer holds the picture: the world is drawn every frame again.
        Assert.False(run.Engine.RenderWorld.PictureHeld);
        // The key that sent the card away does nothing else: Escape does not pause.
        Assert.False(run.Script.paused);
        run.Run(1f);
        // One second of play must take more than 0.9 from Count, so the timer has to start as the
        // card leaves; a wait for the slide to finish would fail.
        Assert.True(run.Script.Count < count - 0.9f);
        Assert.Equal(GamePlayScript.Level1AwayY, run.Local("Level1").Y, 2);
    }

    [Fact]
    public void The_help_card_goes_by_itself_after_8_s_and_a_later_level_of_the_launch_has_none()
    {
        var run = GameplayRun.Open(1, Frame, firstOfLaunch: true);
        run.Step();
        var card = run.Script.helpCard!;
        // Checks both sides of the limit: the card is still up 0.2 s before ShowSeconds, and 0.4 s
        // later, about 0.2 s past it, it is gone without any input.
        run.Run(tagScript.ShowSeconds - 0.2f);
        Assert.True(card.IsShown);
        run.Run(0.4f);
        Assert.False(card.IsShown);
        Assert.False(run.Engine.RenderWorld.PictureHeld);
        var count = run.Script.Count;
        run.Run(1f);
        Assert.True(run.Script.Count < count);

        run.Script.btnReplay();
        // Gives the reload time to finish, so run.Script below is the new screen's script. Its
        // card object exists but must neither show nor hold the timer.
        run.Step(3);
        Assert.False(run.Script.helpCard!.IsShown);
        Assert.False(run.Script.HelpHeld);
    }

    [Fact]
    public void The_help_card_names_the_desktop_controls()
    {
        var run = GameplayRun.Open(1, Frame, firstOfLaunch: true);
        var texts = run.Find("Level1").GetComponentsInChildren<TextLabel>().Select(l => l.text).ToList();
        // The search is case-sensitive and looks for parts of labels, so the card's wording may
        // change around these words but must keep them as written.
        foreach (var words in new[] { "Click the view", "Right button", "wheel", "Shift", "Left button", "Escape" })
            Assert.Contains(texts, t => t.Contains(words, StringComparison.Ordinal));
    }

    // ----- a true counter -----

    [Fact]
    public void The_fail_panel_shows_the_empty_rifle_even_after_the_chambered_round_is_fired()
    {
        var run = GameplayRun.Open(1, Frame);
        run.Run(1f);
        // With one round left in the clip, a single shot leads to the fail. Clip reaches 0 some
        // time after the shot, hence the wait of up to 500 steps, and the controller must notice
        // within 10 more.
        run.Gun.Clip = 1;
        run.Script.btn_fire();
        Assert.True(run.Host.StepUntil(() => run.Gun.Clip == 0, 500));
        Assert.True(run.Host.StepUntil(() => run.Controller.once, 10));
        // The player fires on: the round the bolt chambered goes too, and nothing refills the rifle.
        run.Run(1.5f);
        // This shot is fired with Clip already at 0. The number must stay 0, neither going below
        // it nor being refilled, and the ammo text must agree.
        run.Script.btn_fire();
        // Three seconds is more than the 1.4 s the fail panel needs to arrive.
        run.Run(3f);
        Assert.True(run.Shown("GameOver"));
        Assert.Equal(0, run.Gun.Clip);
        Assert.Equal("0", run.Controller.ammo!.text);
    }
}
