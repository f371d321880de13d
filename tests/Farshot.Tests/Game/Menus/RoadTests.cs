using System.Diagnostics;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Integration;
using Xunit.Abstractions;

namespace Farshot.Tests.Game.Menus;

public sealed class RoadTests(ITestOutputHelper output)
{
    [Fact]
    public void A_fresh_store_plays_menu_accept_selection_level_1_win_next_selection_level_2_and_back_to_the_menu()
    {
        var run = MenuRun.Open(SceneNames.MainMenu, online: true);
        // The game's own gap between interstitials, not the fixture's (which lets every request through).
        GameSettings.Of(run.Engine).InterstitialGapSeconds = new GameSettings().InterstitialGapSeconds;
        var prefs = run.Prefs;
        Assert.True(run.Find("PrivacyPanel").ActiveSelf);
        Assert.Equal((0, 1), (prefs.GetInt("Policy"), prefs.GetInt("ConsentSet")));

        run.Click("BtnAccept");
        Assert.Equal(1, prefs.GetInt("Policy"));
        var manager = MobAdsNetwork.instance;
        Assert.True(run.Host.StepUntil(() => manager!.initialized, 10));
        run.Run(3.5f);
        run.Click("Play");
        Assert.True(run.WaitForScene(SceneNames.Selection, 60));
        Assert.Equal((1, 1), (prefs.GetInt("Level"), prefs.GetInt("levelConditions")));

        output.WriteLine($"menu frame CPU: median {MedianFrameMs(run):0.000} ms");
        run.Click("Play");
        output.WriteLine($"Play to first gameplay frame beyond the 4 s wait (first build): {BuildMs(run):0} ms");
        Assert.Equal(0.4f, run.Find("AudioSource").GetComponent<AudioSource>()!.volume);
        // The selection asked before any level was played: dropped, the SDK never asked.
        Assert.Empty(run.Ads.RequestedAt);
        Assert.True(run.Engine.Log.Contains("Interstitial request dropped: no level has been played"));

        // The launch's first level opens under the help card, and its countdown waits for the card.
        var screen = GamePlayScript.Static!;
        Assert.True(screen.helpCard!.IsShown);
        var count = screen.Count;
        run.Run(3f);
        Assert.Equal(count, screen.Count);
        run.Input.Tap(Key.Space);
        run.Step(2);
        Assert.False(screen.helpCard.IsShown);

        var watch = Stopwatch.StartNew();
        var game = GameplayLevel.Attach(run.Host);
        var shooter = new Marksman(game);
        foreach (var target in game.CountedTargets(shooter.Eye))
            if (!GameManager.Instance.win) shooter.ShootAt(target);
        Assert.True(GameManager.Instance.win);
        Assert.Equal((2, 1), (prefs.GetInt("Level"), prefs.GetInt("levelConditions")));
        output.WriteLine($"level 1 won in {shooter.Shots} shots ({watch.ElapsedMilliseconds} ms)");

        run.Run(2f);
        run.Click("BtnNext");
        Assert.True(run.WaitForScene(SceneNames.Selection, 120));
        Assert.Equal((2, 2), (prefs.GetInt("Level"), prefs.GetInt("levelConditions")));
        Assert.False(run.Levels.locks[1]!.ActiveSelf);
        Assert.True(run.Levels.locks[2]!.ActiveSelf);

        // The screen opens on level 2 already.
        Assert.Equal(2, run.Levels.level_num);
        output.WriteLine($"selection frame CPU: median {MedianFrameMs(run):0.000} ms");
        run.Click("Play");
        output.WriteLine($"Play to first gameplay frame beyond the 4 s wait (later build): {BuildMs(run):0} ms");
        Assert.Equal(2, prefs.GetInt("levelConditions"));
        Assert.True(GamePlayScript.Static!.LPlay[1]!.ActiveSelf);

        run.Run(1f);
        run.Click("Pause");
        run.Run(1f);
        run.Click("BtnMenu");
        Assert.True(run.WaitForScene(SceneNames.MainMenu, 600));
        run.Step();
        Assert.Null(run.Engine.Find("PrivacyPanel"));
        // One manager all the way; the menu's second start-up request finds the ads already started.
        Assert.Same(manager, MobAdsNetwork.instance);
        Assert.Equal(1, run.Ads.Initialized);
        // One interstitial on the whole road: the win's. The next level's start and the way to the menu came
        // within the gap after it closed.
        Assert.Single(run.Ads.Sdk.CallsOf("Show", Farshot.Platform.Ads.AdFormat.Interstitial));
        Assert.True(((Farshot.Platform.Ads.BannerAd)MobAdsNetwork.bannerView!).IsDisplayed);
        Assert.Equal(1f, run.Find("AudioSource").GetComponent<AudioSource>()!.volume);
        Assert.Equal((2, 2, 1, 1), (prefs.GetInt("Level"), prefs.GetInt("levelConditions"), prefs.GetInt("Policy"), prefs.GetInt("ConsentSet")));
        Assert.Empty(run.Engine.Log.Errors);
    }

    /// <summary>Wall time from the start of the asynchronous load to the end of the gameplay screen's first frame.</summary>
    private static double BuildMs(MenuRun run)
    {
        Assert.True(run.Host.StepUntil(() => run.Engine.FindObjectOfType<LevelsScript>() is { isOk: true }, 600));
        var watch = Stopwatch.StartNew();
        Assert.True(run.WaitForScene(SceneNames.GamePlay, 600));
        run.Step();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double MedianFrameMs(MenuRun run)
    {
        var times = new List<double>();
        for (var i = 0; i < 120; i++)
        {
            var watch = Stopwatch.StartNew();
            run.Step();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
