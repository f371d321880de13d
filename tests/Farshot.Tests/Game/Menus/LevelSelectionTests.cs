using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Menus;

public sealed class LevelSelectionTests
{
    private static MenuRun Open(int level, bool online = false) =>
        MenuRun.Open(SceneNames.Selection, online, p => { if (level != 0) p.SetInt("Level", level); });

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
        Assert.Equal([1], Enumerable.Range(1, 16).Where(n => run.Levels.outlines[n - 1]!.ActiveSelf));

        // Level 1 can always be started, and the highest open level too.
        run.Levels.btnLevel(Math.Max(1, open));
        run.Levels.btnPlay();
        Assert.Equal(Math.Max(1, open), run.Prefs.GetInt("levelConditions"));
    }

    [Fact]
    public void A_locked_level_can_be_selected_but_play_refuses_it_silently()
    {
        var run = Open(4);
        run.Levels.btnLevel(9);
        Assert.Equal([9], Enumerable.Range(1, 16).Where(n => run.Levels.outlines[n - 1]!.ActiveSelf));
        run.Step(30);
        Assert.Equal(0, run.Clicks);

        run.Levels.btnPlay();
        run.Run(5f);

        Assert.Equal(0, run.Clicks);
        Assert.Equal(SceneNames.Selection, run.Engine.Scenes.ActiveName);
        Assert.False(run.Levels.loadingMenu!.ActiveSelf || run.Levels.loadingAd!.ActiveSelf);
        Assert.Equal(1, run.Prefs.GetInt("levelConditions"));
    }

    [Theory]
    [InlineData(false, "LoadingMenu")]
    [InlineData(true, "LoadingAd")]
    public void Play_stores_the_level_deadens_the_buttons_shows_its_panel_asks_for_an_ad_at_2_s_and_loads_at_4_s(bool online, string panel)
    {
        var run = Open(5, online);
        run.Levels.btnLevel(3);
        var at = run.Engine.Time.RealTime;
        run.Levels.btnPlay();

        Assert.Equal(3, run.Prefs.GetInt("levelConditions"));
        Assert.True(run.Find(panel).ActiveSelf);
        Assert.Single(new[] { run.Levels.loadingMenu, run.Levels.loadingAd }, p => p!.ActiveSelf);
        Assert.False(run.Find("Play").GetComponent<UiButton>()!.interactable);
        Assert.All(run.Levels.levelActive, l => Assert.False(l!.GetComponent<UiButton>()!.interactable));

        // A second Play or a level button after a successful Play changes nothing.
        run.Levels.btnLevel(1);
        run.Click("Level2");
        run.Click("Play");
        Assert.Equal(3, run.Prefs.GetInt("levelConditions"));

        Assert.True(run.Host.StepUntil(() => run.Ads.RequestedAt.Count > 0, 300));
        Assert.Equal(2f, run.Ads.RequestedAt[0] - at, 1);
        Assert.True(run.Host.StepUntil(() => run.Levels.isOk, 300));
        Assert.Equal(4f, run.Engine.Time.RealTime - at, 1);
    }

    [Fact]
    public void The_bars_show_progress_plus_a_tenth_never_below_a_tenth_and_exactly_full_when_the_load_is_done()
    {
        var run = Open(2);
        run.Levels.btnPlay();
        Assert.True(run.Host.StepUntil(() => run.Levels.isOk, 300));
        var filling = run.Levels.filling!.GetComponent<UiImage>()!;
        var fillingAd = run.Levels.fillingAd!.GetComponent<UiImage>()!;
        var seen = new List<float>();
        var load = run.Levels.bar!;
        while (run.Engine.Scenes.ActiveName == SceneNames.Selection)
        {
            run.Step();
            if (run.Engine.Scenes.ActiveName != SceneNames.Selection) break;
            seen.Add(filling.fillAmount);
            Assert.Equal(filling.fillAmount, fillingAd.fillAmount);
            Assert.Equal(load.IsDone ? 1f : MathF.Min(1f, load.Progress + 0.1f), filling.fillAmount, 4);
        }
        Assert.NotEmpty(seen);
        Assert.All(seen, f => Assert.True(f >= 0.1f));
        Assert.Equal(SceneNames.GamePlay, run.Engine.Scenes.ActiveName);
        Assert.True(load.IsDone);
        Assert.Equal(1, run.Prefs.GetInt("levelConditions"));

        // The scene switches in the frame its load is done; a screen that sees a finished load shows full bars.
        var other = Open(2);
        other.Levels.bar = load;
        other.Levels.isOk = true;
        other.Step();
        Assert.Equal((1f, 1f), (other.Levels.filling!.GetComponent<UiImage>()!.fillAmount, other.Levels.fillingAd!.GetComponent<UiImage>()!.fillAmount));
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
        var run = Open(16);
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
