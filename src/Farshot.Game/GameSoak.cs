using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The game's soak: every registered scene in turn under seeded random input, on a file-backed store that
/// starts out damaged (the one error the run provokes on purpose), each scene entered with a random unlocked
/// and chosen level; after every frame each stored key must be known and in range. The tests run it short,
/// the benchmark program at full length.
/// </summary>
public static class GameSoak
{
    public const int FullLength = 100_000;

    /// <summary>The line the damaged store at the start provokes.</summary>
    public const string ProvokedError = "moved aside";

    /// <param name="register">Registers the scenes (the program's own list, so scenes added later are soaked too).</param>
    /// <param name="folder">Holds the store; the caller removes it.</param>
    public static (SoakReport Report, HeadlessHost Host) Run(Action<Engine> register, string folder, int frames, int seed, (int Min, int Max)? segmentFrames = null)
    {
        Directory.CreateDirectory(folder);
        var prefsPath = Path.Combine(folder, StoreLocation.FileName);
        File.WriteAllText(prefsPath, "{\"ints\": {\"Level\": 4,");
        var log = new Log();
        var prefs = PreferenceStore.Open(prefsPath, log);
        var host = new HeadlessHost(new EngineOptions { Log = log, Prefs = prefs, Seed = seed, RethrowComponentExceptions = true });
        register(host.Engine);
        var report = Soak.Run(host, new SoakOptions
        {
            Frames = frames,
            Seed = seed,
            SegmentFrames = segmentFrames ?? (300, 4000),
            BeforeScene = (engine, random) =>
            {
                var unlocked = random.Range(LevelTable.FirstLevel, LevelTable.LastLevel + 1);
                var progress = StoredProgress.Of(engine);
                progress.UnlockedLevel = unlocked;
                progress.CurrentLevel = random.Range(LevelTable.FirstLevel, unlocked + 1);
            },
            Invariant = engine => StoredKeys.Check(engine.Prefs),
            ExpectedError = line => line.Text.Contains(ProvokedError, StringComparison.Ordinal),
        });
        // The damaged store was found before the soak listened; count it with the provoked ones.
        var provoked = log.Errors.Count(l => l.Text.Contains(ProvokedError, StringComparison.Ordinal));
        return (report with { ExpectedErrors = report.ExpectedErrors + provoked }, host);
    }
}
