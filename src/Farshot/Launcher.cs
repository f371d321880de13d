using System.Diagnostics;
using System.Globalization;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot;

/// <summary>One run put together: its engine with the scenes registered, and where and how it starts.</summary>
public sealed record Launch(Engine Engine, GameSettings Settings, string StartScene, int Width, int Height, bool Fullscreen);

/// <summary>
/// Puts one run together: the log, the preference store, the deployment settings and the engine with its
/// scenes, then hands over to the window or to the headless loop.
/// </summary>
public static class Launcher
{
    public const string LogFileName = "farshot.log";
    public const float HeadlessFrameDelta = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        var launch = Prepare(options, out var problem);
        if (launch is null)
        {
            Console.Error.WriteLine("farshot: " + problem);
            return CommandLine.UsageError;
        }
        var engine = launch.Engine;
        var stats = options.FrameStats ? FrameStats.FromEnvironment() : null;
        if (options.Headless) return RunHeadless(engine, launch.StartScene, options.Frames!.Value, stats);
        using var host = new DesktopHost(engine, launch.Width, launch.Height, launch.Fullscreen);
        if (options.RenderBench) return RenderBenchScene.Measure(host, Console.Out);
        host.Uncapped = stats is not null;
        host.Renderer.CountMeshes = stats is not null;
        if (stats is not null) host.Renderer.FinishEachFrame = Environment.GetEnvironmentVariable(FrameStats.FinishVariable) == "1";
        var code = host.Run(launch.StartScene, options.Frames, options.ScreenshotPath, stats);
        if (stats is not null)
        {
            Console.Out.WriteLine(host.FrameReport(stats));
            var breakdown = host.FrameBreakdown(stats);
            engine.Log.Info("Frame stats: " + breakdown);
            Console.Error.WriteLine("frame-stats: " + breakdown);
        }
        return code;
    }

    /// <summary>
    /// Opens the store, the log and the settings, makes the engine, registers the scenes and applies what the
    /// command line sets before the first scene starts; null (and the reason) when the start scene is unknown.
    /// </summary>
    public static Launch? Prepare(LaunchOptions options, out string? problem)
    {
        var prefsPath = Path.GetFullPath(options.PrefsPath ?? PreferenceStore.DefaultPath());
        var log = new Log(toStandardError: true) { StandardErrorLevel = LogLevel.Warning };
        log.WriteTo(Path.Combine(Path.GetDirectoryName(prefsPath) ?? ".", LogFileName));
        var prefs = PreferenceStore.Open(prefsPath, log);
        var settings = GameSettings.Load(GameSettings.PathBeside(prefsPath), log);
        var seed = options.Seed ?? Environment.TickCount;
        log.Info($"Farshot starting: prefs {prefsPath}, seed {seed}{(options.Headless ? ", headless" : "")}.");

        // Without a window the engine keeps its null renderer and the audio stays silent.
        var engine = new Engine(new EngineOptions { Log = log, Prefs = prefs, Seed = seed });
        settings.AttachTo(engine);
        RegisterScenes(engine);

        var names = engine.Scenes.Names.ToList();
        var start = options.RenderBench ? options with { Scene = RenderBenchScene.Name } : options;
        problem = start.CheckScene(names);
        if (problem is not null) return null;

        if (options.Level is { } level) prefs.SetInt("levelConditions", level);
        if (options.Offline) engine.Device.Offline = true;
        var width = options.Width ?? settings.WindowWidth;
        var height = options.Height ?? settings.WindowHeight;
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        return new Launch(engine, settings, start.StartScene(names), width, height, options.Fullscreen || settings.Fullscreen);
    }

    /// <summary>The game's scenes first (the first one is the default start), then the window tests' scenes.</summary>
    public static void RegisterScenes(Engine engine)
    {
        GameScenes.Register(engine);
        TestScenes.Register(engine);
    }

    private static int RunHeadless(Engine engine, string scene, int frames, FrameStats? stats)
    {
        engine.MakeCurrent();
        engine.Scenes.LoadImmediately(scene);
        var ran = 0;
        // The first frame builds the scene: the real-time ratio counts the frames after it.
        long? afterLoad = null;
        while (ran < frames && !engine.QuitRequested)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(HeadlessFrameDelta);
            stats?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            ran++;
            afterLoad ??= Stopwatch.GetTimestamp();
        }
        var wall = afterLoad is { } t ? Stopwatch.GetElapsedTime(t).TotalSeconds : 0;
        Console.Out.WriteLine($"Ran {ran} frames of \"{scene}\" headless.");
        if (stats is not null)
        {
            var game = (ran - 1) * (double)HeadlessFrameDelta;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{stats.Summary()}, {game:F1} s of game in {wall:F3} s after the scene was built: {game / Math.Max(wall, 1e-9):F0}x real time"));
        }
        return 0;
    }
}
