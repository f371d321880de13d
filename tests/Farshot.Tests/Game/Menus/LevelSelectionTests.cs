using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Menus;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// Level 0 writes nothing, so the screen meets a store without the "Level" key; other values,
    /// negative ones too, are stored before the scene opens.
    /// </summary>
    private static MenuRun Open(int level, bool online = false) =>
        MenuRun.Open(SceneNames.Selection, online, p => { if (level != 0) p.SetInt("Level", level); });

    /// <summary>
    /// A level counts as open when its lock object is inactive. Levels count from 1 and locks from
    /// 0, so level n reads locks[n - 1].
    /// </summary>
    private static int[] Unlocked(MenuRun run) =>
        Enumerable.Range(1, 16).Where(n => !run.Levels.locks[n - 1]!.ActiveSelf).ToArray();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(16, 16)]
    [InlineData(17, 16)]
    [InlineData(99, 16)]
    [InlineData(-3, 1)]
    public void Locks_open_up_to_the_stored_level_and_a_value_outside_the_range_never_reaches_past_the_sixteen(int stored, int open)
    {
        var run = Open(stored);

        Assert.Equal(Enumerable.Range(1, open).ToArray(), Unlocked(run));
        // The stored value itself is left as it was (a fresh store gets its 1).
        Assert.Equal(stored == 0 ? 1 : stored, run.Prefs.GetInt("Level"));
        Assert.Equal(1, run.Prefs.GetInt("levelConditions"));
        // The screen opens on the newest open level.
        Assert.Equal([open], Enumerable.Range(1, 16).Where(n => run.Levels.outlines[n - 1]!.ActiveSelf));

        // Level 1 can always be started, and the highest open level too.
        run.Levels.btnLevel(Math.Max(1, open));
        run.Levels.btnPlay();
        Assert.Equal(Math.Max(1, open), run.Prefs.GetInt("levelConditions"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_tile_keeps_the_selection_and_says_for_2_s_which_level_to_win_with_a_refusal_not_a_click(bool byKeys)
    {
        var run = Open(4);
        var denied = run.Find("Denied").GetComponent<AudioSource>()!;
        if (byKeys)
        {
            run.Engine.FindObjectOfType<MenuFocus>()!.Focus(run.Find("Level6").GetComponent<UiButton>());
            run.Input.Tap(Key.Enter);
            run.Step(2);
        }
        else
        {
            run.Click("Level6");
        }
        Assert.Equal([4], Enumerable.Range(1, 16).Where(n => run.Levels.outlines[n - 1]!.ActiveSelf));
        Assert.Equal(4, run.Levels.level_num);
        Assert.True(denied.isPlaying);
        Assert.Equal(0, run.Clicks);
        var note = run.Find("LockNote");
        Assert.True(note.ActiveSelf);
        Assert.Equal("Level 6 is locked: win level 4 to open level 5.", run.Levels.lockText!.text);
        run.Run(1.8f);
        Assert.True(note.ActiveSelf);
        run.Run(0.3f);
        Assert.False(note.ActiveSelf);

        // Play starts the level the selection stayed on.
        run.Click("Play");
        Assert.Equal(4, run.Prefs.GetInt("levelConditions"));
    }

    [Fact]
    public void Play_on_a_locked_selection_from_a_hand_edited_state_refuses_with_the_note_and_loads_nothing()
    {
        var run = Open(4);
        run.Levels.level_num = 9;
        run.Levels.btnPlay();
        run.Run(5f);
        Assert.Equal(0, run.Clicks);
        Assert.Equal(SceneNames.Selection, run.Engine.Scenes.ActiveName);
        Assert.False(run.Levels.loadingMenu!.ActiveSelf || run.Levels.loadingAd!.ActiveSelf);
        Assert.Equal(1, run.Prefs.GetInt("levelConditions"));
    }

    [Theory]
    // unlocked, stored "levelConditions", after Next → the level the screen opens on
    [InlineData(1, 1, false, 1)]   // first launch
    [InlineData(5, 5, true, 5)]    // Next after winning level 4: level 5 was just unlocked
    [InlineData(8, 4, true, 4)]    // Next after winning level 3 while 8 is open
    [InlineData(16, 17, true, 16)] // Next after level 16: the last level
    [InlineData(6, 3, false, 6)]   // back from a loss at level 3 (Menu, Play): the newest
    [InlineData(4, 9, true, 4)]    // a stored next level that is locked
    [InlineData(30, 2, false, 16)] // a hand-edited store
    public void The_selection_opens_on_the_level_the_player_most_likely_wants(int unlocked, int stored, bool afterNext, int expected) =>
        Assert.Equal(expected, LevelsScript.OpeningLevel(unlocked, stored, afterNext, LevelTable.LastLevel));

    [Theory]
    [InlineData(10, 10, 1)]
    [InlineData(16, 12, 1)]
    [InlineData(16, 16, 1)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 10, 0)]
    public void Next_opens_the_selection_on_the_next_level_and_its_page_and_play_starts_it(int unlocked, int stored, int page)
    {
        var run = MenuRun.Open(SceneNames.Selection, store: p =>
        {
            p.SetInt("Level", unlocked);
            p.SetInt("levelConditions", stored);
        });
        // As the win panel's Next leaves it; the screen was opened before, so open it again.
        GameManager.Instance.nextChosen = true;
        run.Engine.Scenes.Load(SceneNames.Selection);
        run.Step(3);
        var pages = run.Engine.FindObjectOfType<ScrollSnapRect>()!;
        var expected = Math.Min(stored, unlocked);
        Assert.Equal(expected, run.Levels.level_num);
        Assert.True(run.Levels.outlines[expected - 1]!.ActiveSelf);
        Assert.Equal(page, pages._currentPage);
        Assert.False(GameManager.Instance.nextChosen);
        run.Run(0.5f);
        run.Click("Play");
        Assert.Equal(expected, run.Prefs.GetInt("levelConditions"));
    }

    [Theory]
    [InlineData(false, "LoadingMenu")]
    [InlineData(true, "LoadingAd")]
    public void Play_stores_the_level_deadens_the_buttons_shows_its_panel_asks_for_an_ad_at_2_s_and_loads_at_4_s(bool online, string panel)
    {
        var run = Open(5, online);
        run.Levels.btnLevel(3);
        // Taken before Play, so both waits below are measured from the press.
        var at = run.Engine.Time.RealTime;
        run.Levels.btnPlay();

        Assert.Equal(3, run.Prefs.GetInt("levelConditions"));
        Assert.True(run.Find(panel).ActiveSelf);
        Assert.Single(new[] { run.Levels.loadingMenu, run.Levels.loadingAd }, p => p!.ActiveSelf);
        Assert.False(run.Find("Play").GetComponent<UiButton>()!.interactable);
        Assert.All(run.Levels.levelActive, l => Assert.False(l!.GetComponent<UiButton>()!.interactable));

        // A second Play or a level button after a successful Play changes nothing.
        run.Levels.btnLevel(1);
        // The call above reaches the handler past its disabled button, while these clicks go
        // through the interface; the stored level stays 3 either way.
        run.Click("Level2");
        run.Click("Play");
        Assert.Equal(3, run.Prefs.GetInt("levelConditions"));

        Assert.True(run.Host.StepUntil(() => run.Ads.RequestedAt.Count > 0, 300));
        // Compared to one decimal: 2.04 s passes and 2.06 s fails. The eight frames stepped by the
        // two clicks fall inside the wait.
        Assert.Equal(2f, run.Ads.RequestedAt[0] - at, 1);
        Assert.True(run.Host.StepUntil(() => run.Levels.isOk, 300));
        Assert.Equal(4f, run.Engine.Time.RealTime - at, 1);
    }

    [Fact]
    public void The_bars_fill_from_play_on_half_with_the_wait_then_with_the_load_and_are_full_when_it_is_done()
    {
        var run = Open(2);
        run.Levels.btnPlay();
        var filling = run.Levels.filling!.GetComponent<UiImage>()!;
        var fillingAd = run.Levels.fillingAd!.GetComponent<UiImage>()!;
        run.Run(2f);
        Assert.InRange(filling.fillAmount, LevelsScript.WaitShare * 0.45f, LevelsScript.WaitShare * 0.55f);
        Assert.True(run.Host.StepUntil(() => run.Levels.isOk, 300));
        var seen = new List<float>();
        var load = run.Levels.bar!;
        while (run.Engine.Scenes.ActiveName == SceneNames.Selection)
        {
            run.Step();
            if (run.Engine.Scenes.ActiveName != SceneNames.Selection) break;
            seen.Add(filling.fillAmount);
            Assert.Equal(filling.fillAmount, fillingAd.fillAmount);
            Assert.Equal(LevelsScript.LoadingFill(LevelsScript.LoadDelaySeconds, load), filling.fillAmount, 4);
        }
        Assert.NotEmpty(seen);
        Assert.All(seen, f => Assert.True(f >= LevelsScript.WaitShare));
        Assert.Equal(SceneNames.GamePlay, run.Engine.Scenes.ActiveName);
        Assert.True(load.IsDone);
        Assert.Equal(1f, LevelsScript.LoadingFill(LevelsScript.LoadDelaySeconds, load));
    }

    [Fact]
    public void Holding_the_back_key_starts_a_return_each_frame_and_the_menu_loads_half_a_second_after_the_first()
    {
        var run = Open(3);
        var at = run.Engine.Time.RealTime;
        run.Input.Press(Key.Escape);
        run.Step(4);
        run.Input.Release(Key.Escape);
        Assert.True(run.WaitForScene(SceneNames.MainMenu, 120));
        Assert.Equal(0.5f, run.Engine.Time.RealTime - at, 1);
    }

    [Fact]
    public async Task Menu_returns_to_the_main_menu_even_while_the_gameplay_screen_is_loading()
    {
        var run = Open(3);
        // The gameplay screen's meshes are made once per process, on a worker. Made now, a gameplay load that
        // went on after the screen was left finishes within the run below, whatever tests ran before this one
        // and however busy the machine is; left to the worker, it might still be waiting when the run ends.
        await GamePlayScene.StartWarming();
        run.Levels.btnPlay();
        run.Run(1f);
        run.Levels.btnMenu();
        Assert.True(run.WaitForScene(SceneNames.MainMenu, 60));
        run.Run(4f);
        Assert.Equal(SceneNames.MainMenu, run.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Dragging_the_pages_left_shows_the_second_page_and_the_keys_and_wheel_step_back()
    {
        // Opens on level 8, on the first page.
        var run = Open(8);
        var pages = run.Engine.FindObjectOfType<ScrollSnapRect>()!;
        var input = run.Input;
        var from = input.InterfaceToTouch(new System.Numerics.Vector2(1f, 0.1f));
        input.Drag(from, from - new System.Numerics.Vector2(300f, 0f), moves: 8);
        run.Run(1.5f);
        Assert.Equal(1, pages._currentPage);
        Assert.Equal(pages._pagePositions[1], pages._container!.anchoredPosition);
        Assert.True(run.Find("Level9").GetComponent<UiButton>()!.WorldCenter.X < 0f);

        input.Tap(Key.LeftArrow);
        run.Run(1.5f);
        Assert.Equal(0, pages._currentPage);
        input.Scroll(-1f);
        run.Run(1.5f);
        Assert.Equal(1, pages._currentPage);
        run.Click("Prev");
        run.Run(1.5f);
        Assert.Equal(0, pages._currentPage);
    }
}
