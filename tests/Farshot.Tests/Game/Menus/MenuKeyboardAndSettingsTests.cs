/*
 * Drives the main menu and the level selection by keyboard and mouse on a headless host, and
 * checks what is focused, shown, stored and heard. A test opens a screen through MenuRun, sends
 * keys or calls button methods, steps some frames and then reads the live objects, since input
 * takes effect only as frames run. Focus is looked up through MenuFocus, and hint lines, panels
 * and dialogs through their scene objects. The settings test works on a temporary settings file,
 * the sensitivity test calls a static method without a scene, and the mixer test builds its own
 * small scene with a recording audio backend.
 */
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Menus;

public sealed class MenuKeyboardAndSettingsTests
{
    /// <summary>
    /// "Policy" is stored before the scene opens, because without it the privacy panel stands in
    /// front of the menu, as the test with an empty store shows. The 4 seconds are about 240 frames
    /// at the host's 1/60 s.
    /// </summary>
    private static MenuRun Menu()
    {
        var run = MenuRun.Open(SceneNames.MainMenu, store: p => p.SetInt("Policy", 1));
        run.Run(4f);
        return run;
    }

    private static MenuFocus Focus(MenuRun run) => run.Engine.FindObjectOfType<MenuFocus>()!;

    /// <summary>
    /// Two frames pass after the tap, so callers can assert at once on what the key did.
    /// </summary>
    private static void Tap(MenuRun run, Key key)
    {
        run.Input.Tap(key);
        run.Step(2);
    }

    [Fact]
    public void Tab_shows_a_ring_on_a_button_arrows_move_it_and_enter_presses_it()
    {
        var run = Menu();
        var focus = Focus(run);
        Assert.Null(focus.Focused);
        // The pattern is false both when there is no ring object and when it is there but
        // inactive, so either passes.
        Assert.False(run.Engine.Find("FocusRing") is { ActiveSelf: true });

        Tap(run, Key.Tab);
        Assert.NotNull(focus.Focused);
        var ring = run.Find("FocusRing").GetComponent<Sprite>()!;
        Assert.Equal(focus.Focused!.WorldCenter, ring.WorldCenter);

        // Up from the privacy button reaches Rate us; Right from there reaches Play.
        focus.Focus(run.Find("Policy").GetComponent<UiButton>());
        // The focus was set by hand first, so the arrow steps have a known start and don't depend
        // on which button Tab picks.
        Tap(run, Key.UpArrow);
        Assert.Equal("Rateus", focus.Focused!.Name);
        Tap(run, Key.RightArrow);
        Assert.Equal("Play", focus.Focused!.Name);

        Tap(run, Key.Enter);
        // Enter has to lead to the selection screen within 60 frames, one second of game time.
        Assert.True(run.WaitForScene(SceneNames.Selection, 60));
    }

    [Fact]
    public void With_the_exit_dialog_open_the_focus_stays_among_its_buttons_and_a_mouse_press_hides_the_ring()
    {
        var run = Menu();
        run.Menu.btnExit();
        run.Run(2.1f);
        // The first key goes to Stay, so Tab and Enter never quit by accident.
        Tap(run, Key.Tab);
        Assert.Equal("BtnNo", Focus(run).Focused!.Name);
        // Four Tabs from BtnNo are more than enough to go round two buttons. A focus that got out
        // to the menu behind would add a third name to the set. The names are sorted before the
        // compare, so the order of the visits doesn't matter.
        var seen = new HashSet<string>();
        for (var i = 0; i < 4; i++)
        {
            Tap(run, Key.Tab);
            seen.Add(Focus(run).Focused!.Name);
        }
        Assert.Equal(["BtnNo", "BtnYes"], seen.Order());

        // Stay by keyboard, then the dialog again: the first key is on Stay again, not one past it on Quit.
        Focus(run).Focus(run.Find("BtnNo").GetComponent<UiButton>());
        Tap(run, Key.Enter);
        run.Run(1.5f);
        run.Menu.btnExit();
        run.Run(2.1f);
        Tap(run, Key.Tab);
        Assert.Equal("BtnNo", Focus(run).Focused!.Name);

        // The press lasts 2 polls and three frames follow, so it is over when the focus is read.
        // The ring object stays in the scene and is only switched off.
        run.Input.ClickAt(new System.Numerics.Vector2(5f, 5f), 2);
        run.Step(3);
        Assert.Null(Focus(run).Focused);
        Assert.False(Focus(run).ring!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_the_selection_left_and_right_page_while_up_down_and_tab_move_the_focus()
    {
        var run = MenuRun.Open(SceneNames.Selection, store: p => p.SetInt("Level", 16));
        var focus = Focus(run);
        var pages = run.Engine.FindObjectOfType<ScrollSnapRect>()!;
        // The screen opens on level 16's page; start from the first.
        pages.SetPage(0);
        run.Step();
        focus.Focus(run.Find("Level2").GetComponent<UiButton>());
        // Right turns the page from index 0 to 1, and the focus goes from Level2 to Level10: a
        // page holds 8 tiles, so the same place is 8 levels on.
        Tap(run, Key.RightArrow);
        Assert.Equal(1, pages._currentPage);
        // The focus goes along to the tile in the same place on the new page.
        Assert.Equal("Level10", focus.Focused?.Name);
        run.Run(1.5f);
        Tap(run, Key.DownArrow);
        // Down goes from Level10 to Level14, one row of four tiles.
        Assert.Equal("Level14", focus.Focused?.Name);
        Tap(run, Key.UpArrow);
        // Up has put the focus back on Level10. This Right changes neither the page index nor the
        // focused tile, which the next Tab shows by landing on Level11.
        Tap(run, Key.RightArrow);
        Assert.Equal(1, pages._currentPage);
        Tap(run, Key.Tab);
        Assert.Equal("Level11", focus.Focused?.Name);
        Tap(run, Key.Tab);
        Tap(run, Key.Enter);
        // The second Tab reached Level12 and Enter chose it. Levels count from 1 and outlines from
        // 0, so level 12 has outline 11.
        Assert.Equal(12, run.Levels.level_num);
        Assert.True(run.Levels.outlines[11]!.ActiveSelf);
    }

    [Fact]
    public void Settings_apply_at_once_and_are_written_to_the_settings_file_not_the_store()
    {
        var folder = Directory.CreateTempSubdirectory("farshot-settings-").FullName;
        try
        {
            var run = Menu();
            var settings = GameSettings.Of(run.Engine);
            // The path is moved to the temporary folder before the first change, because the
            // panel's buttons write the file as they are pressed.
            settings.Path = Path.Combine(folder, GameSettings.FileName);
            run.Click("Settings");
            var panel = run.Engine.FindObjectOfType<SettingsPanel>()!;
            Assert.True(panel.IsOpen);

            // Music goes down twice, from 1 to 0.8, effects once to 0.9, and sensitivity up once
            // from 1 to 1.25. The graphics button goes from High to Medium (render scale 0.75) and
            // then to Low (0.5).
            panel.btnMusicDown();
            panel.btnMusicDown();
            panel.btnEffectsDown();
            panel.btnSensitivityUp();
            panel.btnInvert();
            panel.btnFullscreen();
            Assert.Equal("High", panel.graphicsText!.text);
            panel.btnGraphics();
            Assert.Equal(("Medium", 0.75f), (panel.graphicsText.text, run.Engine.Screen.RenderScale));
            panel.btnGraphics();

            Assert.Equal(0.8f, run.Engine.Audio.MusicVolume, 3);
            Assert.Equal(0.9f, run.Engine.Audio.EffectsVolume, 3);
            Assert.True(run.Engine.Screen.RequestedFullScreen);
            Assert.Equal("80%", panel.musicText!.text);
            Assert.Equal(0.8f, panel.musicBar!.fillAmount, 3);
            // Nothing here calls a save and the panel is still open, so the values read back were
            // written by the button presses themselves.
            var saved = GameSettings.Load(settings.Path, run.Engine.Log);
            // Tuples compare floats exactly, unlike the three decimals allowed for the engine's
            // volumes above. A step that left 0.8000001 in the file would fail here.
            Assert.Equal((0.8f, 0.9f, 1.25f, true, true), (saved.MusicVolume, saved.EffectsVolume, saved.LookSensitivity, saved.InvertLook, saved.Fullscreen));
            Assert.Equal(("Low", 0.5f), (saved.GraphicsPreset, saved.RenderScale));
            Assert.Equal(("Low", 0.5f), (panel.graphicsText.text, run.Engine.Screen.RenderScale));
            // Any one of the three keys in the preference store fails the test: these settings
            // belong to the file alone.
            Assert.False(run.Prefs.HasKey("Volume") || run.Prefs.HasKey("Music") || run.Prefs.HasKey("Sound"));

            // Escape closes the panel, and the same press does not go on to open the exit dialog.
            run.Hold(Key.Escape, 6);
            Assert.False(panel.IsOpen);
            // A dialog opened by the same Escape would need time to move in, so 2.5 seconds pass
            // before its height is compared with the away position.
            run.Run(2.5f);
            Assert.Equal(MainMenuEfftecs.DialogAwayY, run.Find("Dialog").Transform.Position.Y, 3);
            Assert.False(run.Menu.btnPress);
        }
        finally
        {
            // The folder goes even when an assert above has thrown.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// With true, a Tab first puts the focus on a menu button that the panel then covers. The arrow
    /// must not move on from that button but start afresh on the panel, the same as with no focus
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_key_over_a_panel_focuses_its_main_button_even_from_a_focus_behind_it(bool focusedBefore)
    {
        var run = Menu();
        if (focusedBefore) Tap(run, Key.Tab);
        run.Menu.BtnPrivacyPolicy();
        run.Step(2);
        Tap(run, Key.DownArrow);
        Assert.Equal("BtnAccept", Focus(run).Focused!.Name);
        Tap(run, Key.Enter);
        Assert.False(run.Menu.policy!.ActiveSelf);
    }

    [Fact]
    public void The_keys_line_names_what_escape_does_on_the_panel_in_front()
    {
        var run = Menu();
        // The same label is read all through the test, and only its start is compared, so more
        // text may follow the Escape part.
        var hint = run.Find("KeysHint").GetComponent<TextLabel>()!;
        Assert.StartsWith("Esc: quit", hint.text);

        run.Click("Settings");
        run.Step();
        Assert.StartsWith("Esc: close", hint.text);
        run.Hold(Key.Escape, 6);
        Assert.StartsWith("Esc: quit", hint.text);

        // On the exit dialog Escape is Stay; the privacy panel opened again (the policy was accepted) it closes.
        run.Menu.btnExit();
        run.Step();
        Assert.StartsWith("Esc: stay", hint.text);
        // The dialog is left and the privacy panel opened with no frame between them. One step
        // later the line must already speak of the panel.
        run.Menu.btnNo();
        run.Menu.BtnPrivacyPolicy();
        run.Step();
        Assert.StartsWith("Esc: close", hint.text);
        run.Hold(Key.Escape, 6);
        Assert.False(run.Menu.policy!.ActiveSelf);
        Assert.StartsWith("Esc: quit", hint.text);

        run.Click("Controls");
        Assert.True(run.Menu.controls!.IsOpen);
        Assert.StartsWith("Esc: close", hint.text);
        run.Hold(Key.Escape, 6);
        Assert.False(run.Menu.controls.IsOpen);
        // Escape was pressed three times on open panels, and none of the presses led away from the
        // main menu.
        Assert.Equal(SceneNames.MainMenu, run.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Before_the_policy_is_accepted_escape_leaves_the_privacy_panel_up_and_says_nothing_of_escape()
    {
        // The store is left empty here, unlike in Menu(), so the privacy panel is up from the
        // start. Escape held for 6 frames must not take the place of accepting.
        var run = MenuRun.Open(SceneNames.MainMenu);
        run.Run(1f);
        var hint = run.Find("KeysHint").GetComponent<TextLabel>()!;
        Assert.DoesNotContain("Esc", hint.text);
        run.Hold(Key.Escape, 6);
        Assert.True(run.Menu.policy!.ActiveSelf);
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, "Play")]
    [InlineData(SceneNames.Selection, "Play")]
    public void The_first_tab_on_a_screen_focuses_its_main_action(string scene, string button)
    {
        var run = MenuRun.Open(scene, store: p => p.SetInt("Policy", 1));
        run.Run(4f);
        Tap(run, Key.Tab);
        Assert.Equal(button, Focus(run).Focused!.Name);
    }

    /// <summary>
    /// The steps are multiples of 0.25 between the ends 0.1 and 5. From 1 a press moves a whole
    /// step, to 1.25 or 0.75. From 0.6, which lies between two steps, it goes only as far as the
    /// neighbour, 0.5 or 0.75. At an end the value stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1.25f)]
    [InlineData(1f, -1, 0.75f)]
    [InlineData(0.6f, -1, 0.5f)]
    [InlineData(0.6f, 1, 0.75f)]
    [InlineData(5f, 1, 5f)]
    [InlineData(0.1f, -1, 0.1f)]
    public void Sensitivity_steps_from_any_value_to_the_next_step_and_stops_at_the_ends(float from, int direction, float to) =>
        Assert.Equal(to, SettingsPanel.StepSensitivity(from, direction));

    [Fact]
    public void The_mixer_scales_music_and_effects_sources_separately_and_at_once()
    {
        var host = new HeadlessHost();
        AudioSource music = null!, shot = null!;
        host.Engine.Scenes.Register("Mix", e =>
        {
            music = e.CreateObject("Music").AddComponent<AudioSource>(a =>
            {
                a.clip = new AudioClip(new Farshot.Platform.Assets.PcmClip("Music", new float[44100]));
                a.loop = true;
                a.group = AudioGroup.Music;
                a.volume = 0.5f;
            });
            // No group is set on this source, yet it has to follow EffectsVolume: that is the
            // group a source has by default.
            shot = e.CreateObject("Shot").AddComponent<AudioSource>(a =>
            {
                a.clip = new AudioClip(new Farshot.Platform.Assets.PcmClip("Shot", new float[44100]));
                a.loop = true;
            });
        });
        var backend = new RecordingBackend();
        // The backend is put in before the scene opens, so the voices of both sources start on it
        // and their first volumes are recorded.
        host.Engine.Audio.Backend = backend;
        host.Open("Mix");
        host.Step();
        // The settings are heard on a decibel curve: 0.5 is -20 dB (0.1), 0.8 is -8 dB (0.398).
        host.Engine.Audio.MusicVolume = 0.5f;
        // The source's own 0.5 times the mixer's 0.1 gives 0.05. No frame is stepped between
        // setting a volume and reading it, so the change must reach the backend at once.
        Assert.Equal(0.05f, backend.Volumes["Music"], 4);
        Assert.Equal(1f, backend.Volumes["Shot"], 3);
        host.Engine.Audio.EffectsVolume = 0.8f;
        Assert.Equal(0.398f, backend.Volumes["Shot"], 3);
        music.volume = 1f;
        // The source is now at 1, so only the mixer's 0.1 is left. The music setting still counts
        // when the source's own volume changes later.
        Assert.Equal(0.1f, backend.Volumes["Music"], 4);
        Assert.Equal(0.398f, backend.Volumes["Shot"], 3);
    }

    /// <summary>Keeps the live volume of each voice, by clip name.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Voice number to clip name. Entries are never removed, so a number taken from the count
        /// is not given out twice.
        /// </summary>
        private readonly Dictionary<int, string> voices = [];
        public Dictionary<string, float> Volumes { get; } = [];

        public bool HasDevice => false;
        public void Load(AudioClip clip) { }

        /// <summary>
        /// The first volume is kept under the clip's name, so two sources with clips of the same
        /// name would overwrite each other. Clips in a test need different names.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop, bool paused, float pan = 0f, float delay = 0f)
        {
            var voice = voices.Count + 1;
            voices[voice] = clip.Name;
            Volumes[clip.Name] = volume;
            return voice;
        }

        /// <summary>
        /// The voice must be one that Play gave out; the lookup throws for any other number.
        /// </summary>
        public void SetVolume(int voice, float volume) => Volumes[voices[voice]] = volume;
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetPan(int voice, float pan) { }
        /// <summary>
        /// Voices count as playing for good, so none ends while a test is still changing volumes.
        /// </summary>
        public bool IsPlaying(int voice) => true;
        public void Update(float realDeltaTime) { }
        public void Dispose() { }
    }
}
