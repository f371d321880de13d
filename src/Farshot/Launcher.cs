using Farshot.Game;
using Farshot.Platform;

namespace Farshot;

/// <summary>
/// Puts one run together: the log, the preference store, the deployment settings and the engine with its
/// scenes, then hands over to the window or to the headless loop.
/// </summary>
public static class Launcher
{
    public const string LogFileName = "farshot.log";

    public static int Run(LaunchOptions options)
    {
        var prefsPath = Path.GetFullPath(options.PrefsPath ?? PreferenceStore.DefaultPath());
        var log = new Log(toStandardError: true) { StandardErrorLevel = LogLevel.Warning };
        log.WriteTo(Path.Combine(Path.GetDirectoryName(prefsPath) ?? ".", LogFileName));
        var prefs = PreferenceStore.Open(prefsPath, log);
        var settings = DeploymentSettings.Load(DeploymentSettings.PathBeside(prefsPath), log);
        var seed = options.Seed ?? Environment.TickCount;
        var engineOptions = new EngineOptions { Log = log, Prefs = prefs, Seed = seed };
        log.Info($"Farshot starting: prefs {prefsPath}, seed {seed}{(options.Headless ? ", headless" : "")}.");

        // Without a window the engine keeps its null renderer and the audio stays silent.
        var engine = new Engine(engineOptions);
        RegisterScenes(engine);

        var names = engine.Scenes.Names.ToList();
        var sceneProblem = (options.RenderBench ? options with { Scene = RenderBenchScene.Name } : options).CheckScene(names);
        if (sceneProblem is not null)
        {
            Console.Error.WriteLine("farshot: " + sceneProblem);
            return CommandLine.UsageError;
        }

        Prepare(engine, options);
        var width = options.Width ?? settings.WindowWidth;
        var height = options.Height ?? settings.WindowHeight;
        engine.Screen.Width = width;
        engine.Screen.Height = height;

        if (options.Headless) return RunHeadless(engine, options, names);
        using var host = new DesktopHost(engine, width, height, options.Fullscreen || settings.Fullscreen);
        if (options.RenderBench) return RenderBenchScene.Measure(host, Console.Out);
        return host.Run(options.StartScene(names), options.Frames, options.ScreenshotPath);
    }

    public const float HeadlessFrameDelta = 1f / 60f;

    /// <summary>The game's scenes first (the first one is the default start), then the window tests' scenes.</summary>
    public static void RegisterScenes(Engine engine)
    {
        GameScenes.Register(engine);
        TestScenes.Register(engine);
    }

    /// <summary>What the command line sets in the engine before the first scene starts.</summary>
    private static void Prepare(Engine engine, LaunchOptions options)
    {
        if (options.Level is { } level) engine.Prefs.SetInt("levelConditions", level);
    }

    private static int RunHeadless(Engine engine, LaunchOptions options, IReadOnlyList<string> names)
    {
        var scene = options.StartScene(names);
        engine.MakeCurrent();
        engine.Scenes.LoadImmediately(scene);
        var frames = options.Frames!.Value;
        var ran = 0;
        while (ran < frames && !engine.QuitRequested)
        {
            engine.Frame(HeadlessFrameDelta);
            ran++;
        }
        Console.Out.WriteLine($"Ran {ran} frames of \"{scene}\" headless.");
        return 0;
    }
}
