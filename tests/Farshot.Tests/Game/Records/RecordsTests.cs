/*
 * Covers the star rule, the stored bests and statistics, and the panels that show them. The first
 * tests call StarRule and PlayRecords directly, with a preference store in memory or in a
 * temporary file. The later ones drive a running game or menu, then compare the store with what
 * the labels, stars and tiles show. Bests and statistics share one store but follow different
 * rules: a best only rises and survives the statistics reset.
 */
using Farshot.Game;
using Farshot.Platform;
using Farshot.Tests.Game.Integration;
using Farshot.Tests.Game.Level;
using Farshot.Tests.Game.Menus;

namespace Farshot.Tests.Game.Records;

/// <summary>Stars and bests of won levels, the statistics, and how their stored values are kept and checked.</summary>
public sealed class RecordsTests
{
    /// <summary>The rule's edges: half the spare rounds, a quarter of the countdown, each worth a star over the first.</summary>
    [Theory]
    [InlineData(4, 4, 59f, 60f, 3)]    // clean and quick
    [InlineData(2, 4, 15f, 60f, 3)]    // exactly half the spare rounds and exactly a quarter of the time
    [InlineData(1, 4, 15f, 60f, 2)]    // a round short of half
    [InlineData(2, 4, 14.9f, 60f, 2)]  // a breath short of a quarter
    [InlineData(1, 4, 14.9f, 60f, 1)]  // short of both
    [InlineData(0, 4, 0.5f, 60f, 1)]   // the last round and the last second
    [InlineData(1, 1, 40f, 60f, 3)]    // level 12's single spare round kept
    [InlineData(0, 1, 40f, 60f, 2)]    // ... and spent
    [InlineData(1, 2, 20f, 60f, 3)]    // level 9: one of its two spare rounds is half
    [InlineData(0, 0, 1f, 60f, 2)]     // no spare rounds to keep: they count as kept
    public void Stars_come_from_the_rounds_and_the_time_left(int roundsLeft, int spare, float timeLeft, float countdown, int stars) =>
        Assert.Equal(stars, StarRule.Stars(roundsLeft, spare, timeLeft, countdown));

    [Fact]
    public void A_clean_first_try_win_of_any_level_with_rounds_to_spare_and_time_to_go_earns_three_stars()
    {
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++)
        {
            // Spare rounds are the level's ammunition less the targets needed to win. Passing the
            // whole spare as rounds left means that no shot missed, and half the countdown is well
            // over the quarter the rule asks for.
            var spare = AmmoTable.Ammo(level)!.Value - AmmoTable.WinCount(level)!.Value;
            Assert.Equal(3, StarRule.ForLevel(level, spare, LevelTable.Get(level)!.Count * 0.5f));
        }
        // Level 17 gets no stars, which is less than the one star that even the poorest win earns
        // in the table above.
        Assert.Equal(0, StarRule.ForLevel(17, 5, 30f));
    }

    /// <summary>
    /// RecordWin returns two flags, for a new best score and for new best stars, and judges them
    /// separately. After 500 points and 2 stars, a win with 300 and 3 raises only the stars; 800
    /// and 1 then raises only the score. A tie is not a new best, yet a first win with 0 points is,
    /// because nothing was stored before.
    /// </summary>
    [Fact]
    public void A_best_never_falls_and_the_first_win_is_always_a_new_best()
    {
        var prefs = PreferenceStore.InMemory(new Log());
        Assert.Equal((true, true), PlayRecords.RecordWin(prefs, 4, 0, 1));
        Assert.Equal((true, true), PlayRecords.RecordWin(prefs, 4, 500, 2));
        Assert.Equal((false, true), PlayRecords.RecordWin(prefs, 4, 300, 3));
        Assert.Equal((true, false), PlayRecords.RecordWin(prefs, 4, 800, 1));
        Assert.Equal((false, false), PlayRecords.RecordWin(prefs, 4, 800, 3));
        Assert.Equal(800, PlayRecords.ScoreOf(prefs, 4));
        Assert.Equal(3, PlayRecords.StarsOf(prefs, 4));
        // Level 17 is refused: neither flag is set, and the key check below still finds nothing to
        // report.
        Assert.Equal((false, false), PlayRecords.RecordWin(prefs, 17, 900, 3));
        Assert.Null(StoredKeys.Check(prefs));
    }

    [Fact]
    public void Records_out_of_range_are_skipped_with_one_line_and_the_rest_kept()
    {
        // Uses a real file because the test opens the store a second time to see what was written
        // back.
        var dir = Directory.CreateTempSubdirectory("farshot-records-").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            // Four entries are bad: stars of 7, shots of -4, a longest hit of 1e6, and wins kept
            // as the float 2.5 although they are a whole number. The other entries are valid and
            // must survive.
            File.WriteAllText(path, """
                { "ints": { "Level": 5, "best.stars.3": 7, "best.stars.2": 2, "best.score.2": 120, "stats.shots": -4, "stats.hits": 9 },
                  "floats": { "stats.longestHit": 1e6, "stats.wins": 2.5 } }
                """);
            var log = new Log();
            var prefs = PreferenceStore.Open(path, log);

            Assert.Equal(4, PlayRecords.SkipOutOfRange(prefs, log));
            var line = Assert.Single(log.Texts, t => t.Contains("out of range", StringComparison.Ordinal));
            Assert.Contains("4 stored records", line);
            Assert.Contains("\"best.stars.3\" = 7, outside 1..3", line);
            // A skipped record reads as if it had never been stored, here as 0 stars.
            Assert.Equal(0, PlayRecords.StarsOf(prefs, 3));
            Assert.Equal(2, PlayRecords.StarsOf(prefs, 2));
            Assert.Equal(120, PlayRecords.ScoreOf(prefs, 2));
            Assert.Equal(9, prefs.GetInt(PlayRecords.Hits));
            // The keys themselves must be gone, since a stored zero would still answer true to
            // HasKey.
            Assert.False(prefs.HasKey(PlayRecords.Shots) || prefs.HasKey(PlayRecords.LongestHit) || prefs.HasKey(PlayRecords.Wins));
            Assert.Equal(5, prefs.GetInt("Level"));
            Assert.Null(StoredKeys.Check(prefs));

            // Written back without them: the next start finds nothing to say.
            var again = new Log();
            // The test never saves by hand, so this passes only if SkipOutOfRange has already put
            // the cleaned store on disk.
            Assert.Equal(0, PlayRecords.SkipOutOfRange(PreferenceStore.Open(path, again), again));
            Assert.DoesNotContain(again.Texts, t => t.Contains("out of range", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so no directory is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_win_panel_shows_the_stars_the_score_and_the_best_and_the_tiles_show_the_stars()
    {
        var run = GameplayRun.Open(3);
        run.Engine.Prefs.SetInt("Level", 3);
        // Seeds a score too high to beat and a star count that is easy to beat, so one win shows
        // both outcomes.
        run.Engine.Prefs.SetInt(PlayRecords.BestScore(3), 999);
        run.Engine.Prefs.SetInt(PlayRecords.BestStars(3), 1);
        run.Script.btnOk();
        run.Run(1f);
        // Every round kept, most of the countdown to go: three stars, but a score below the best.
        run.State.Counter = AmmoTable.WinCount(3)!.Value;
        // The win is noticed in the step after the counter reaches the goal. No shot was fired,
        // which is why the score is 0.
        run.Step();
        Assert.True(run.State.win);
        var panel = run.Find("LevelComplete");
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(LevelRecords.StarEarned, panel.Transform.Find("Star" + i)!.SceneObject.GetComponent<Sprite>()!.color));
        Assert.Equal("SCORE 0", panel.Transform.Find("Score")!.SceneObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("BEST 999", panel.Transform.Find("Best")!.SceneObject.GetComponent<TextLabel>()!.text);
        // The score best stays at 999 while the stars rise from 1 to 3.
        Assert.Equal(999, PlayRecords.ScoreOf(run.Engine.Prefs, 3));
        Assert.Equal(3, PlayRecords.StarsOf(run.Engine.Prefs, 3));

        run.Script.btnNextLevel();
        // The scene change takes a number of steps, so the test waits for up to 600, then gives
        // the tiles two more to fill in.
        Assert.True(run.Host.StepUntil(() => run.Engine.Scenes.ActiveName == SceneNames.Selection, 600));
        run.Step(2);
        var tiles = run.Engine.FindObjectsOfType<LevelStars>().ToDictionary(t => t.level);
        Assert.All(tiles[3].stars, s => Assert.True(s!.SceneObject.ActiveInHierarchy && s.color == LevelRecords.StarEarned));
        Assert.False(tiles[3].caption!.SceneObject.ActiveSelf);
        // Level 2 has no stars to show, so its tile hides them and shows the caption instead;
        // level 3 does the opposite.
        Assert.All(tiles[2].stars, s => Assert.False(s!.SceneObject.ActiveSelf));
        Assert.True(tiles[2].caption!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_scripted_level_leaves_its_shots_hits_breaks_win_and_time_in_the_statistics_and_its_bests()
    {
        var game = GameplayLevel.Open(1);
        game.Script.btnOk();
        var shooter = new Marksman(game);
        var state = GameManager.Instance;
        // Taken before the first shot, so that the broken targets can be picked out by hp and
        // measured after the win.
        var all = game.CountedTargets(shooter.Eye);
        var startedAt = game.Engine.Time.RealTime;
        // Ends on a win, a loss or a timeout, and also when no target is left or ShootAt returns
        // false; the assertion on win below tells these apart.
        while (!state.win && !state.gameover && !state.timeover)
        {
            var target = game.CountedTargets(shooter.Eye).FirstOrDefault();
            if (target is null || !shooter.ShootAt(target)) break;
        }
        var endedAt = game.Engine.Time.RealTime;
        game.Host.Run(2f);
        Assert.True(state.win);

        var prefs = game.Engine.Prefs;
        var shots = prefs.GetInt(PlayRecords.Shots);
        Assert.Equal(shooter.Shots, shots);
        // Hits can be no fewer than the targets needed and no more than the shots fired.
        Assert.InRange(prefs.GetInt(PlayRecords.Hits), AmmoTable.WinCount(1)!.Value, shots);
        Assert.Equal(AmmoTable.WinCount(1), prefs.GetInt(PlayRecords.Broken));
        Assert.Equal(1, prefs.GetInt(PlayRecords.Wins));
        var farthest = all.Where(d => d.hp <= 0).Max(d => d.distancedamage);
        Assert.Equal(farthest, prefs.GetFloat(PlayRecords.LongestHit), 2);
        // Real time while the countdown ran: at least the countdown's own (scaled) time, slow motion adding to it.
        var counted = LevelTable.Get(1)!.Count - game.Script.Count;
        // The stored time is in whole seconds, so both bounds allow one second for rounding. If
        // 17.5 s of the countdown had run, the lower bound would be 17 - 1 = 16.
        Assert.InRange(prefs.GetInt(PlayRecords.PlaySeconds), (int)counted - 1, (int)(endedAt - startedAt) + 1);

        var records = game.Engine.FindObjectOfType<LevelRecords>()!;
        // The stars are worked out again from the rounds and the time left, so the panel's record
        // must agree with the rule.
        Assert.Equal(StarRule.ForLevel(1, AmmoTable.Ammo(1)!.Value - shots, game.Script.Count), records.stars);
        Assert.True(records.newBest);
        Assert.Equal(game.Engine.FindObjectOfType<ScoreManager>()!.Score, PlayRecords.ScoreOf(prefs, 1));
        Assert.Equal("NEW BEST", game.Engine.Find("LevelComplete")!.Transform.Find("Best")!.SceneObject.GetComponent<TextLabel>()!.text);
        Assert.Null(StoredKeys.Check(prefs));
    }

    [Fact]
    public void The_statistics_panel_shows_the_stored_figures_and_resets_only_when_asked_twice()
    {
        var run = MenuRun.Open(MainMenuScene.Name, store: p =>
        {
            p.SetInt("Policy", 1);
            p.SetInt(PlayRecords.Shots, 40);
            p.SetInt(PlayRecords.Hits, 30);
            p.SetFloat(PlayRecords.LongestHit, 212.7f);
            p.SetInt(PlayRecords.PlaySeconds, 3725);
            p.SetInt(PlayRecords.BestScore(2), 50);
        });
        run.Run(3f);
        run.Click("Statistics");
        var panel = run.Engine.FindObjectOfType<StatisticsPanel>()!;
        Assert.True(panel.IsOpen);
        // Reads the label at the time of the call, so the same helper serves before and after the
        // reset.
        string Value(int row) => panel.values[row]!.text;
        // 30 hits of 40 shots make 75 %, 212.7 is cut to 212, and 3725 s is one hour and 125 s,
        // shown as 1 h 02 min. The two rows with no stored value read 0.
        Assert.Equal(["40", "30", "75 %", "212 m", "0", "0", "1 h 02 min"], Enumerable.Range(0, 7).Select(Value));

        run.Click("BtnReset");
        Assert.True(panel.Asking);
        Assert.Equal(40, run.Prefs.GetInt(PlayRecords.Shots));
        // Escape takes the question away first, the panel next.
        run.Hold(Key.Escape, 2);
        Assert.False(panel.Asking);
        Assert.True(panel.IsOpen);
        Assert.Equal(40, run.Prefs.GetInt(PlayRecords.Shots));

        run.Click("BtnReset");
        run.Click("BtnConfirmReset");
        Assert.False(panel.Asking);
        // With no shots there is no ratio to work out, so accuracy and longest hit show a dash
        // instead of zero. Under an hour, the time switches to minutes and seconds.
        Assert.Equal(["0", "0", "—", "—", "0", "0", "0 min 00 s"], Enumerable.Range(0, 7).Select(Value));
        Assert.False(run.Prefs.HasKey(PlayRecords.Shots) || run.Prefs.HasKey(PlayRecords.LongestHit));
        // The bests are not statistics.
        Assert.Equal(50, PlayRecords.ScoreOf(run.Prefs, 2));

        run.Hold(Key.Escape, 2);
        Assert.False(panel.IsOpen);
        // Closing the panel with Escape must not also leave the main menu.
        Assert.Equal(SceneNames.MainMenu, run.Engine.Scenes.ActiveName);
    }
}
