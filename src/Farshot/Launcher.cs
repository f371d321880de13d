using System.Diagnostics;
using System.Globalization;
using Farshot.Ads;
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
    /// <summary>Set to "1" to step the windowed game's physics on one thread, as the headless host does.</summary>
    public const string SingleThreadPhysicsVariable = "FARSHOT_SINGLE_THREAD_PHYSICS";

    /// <summary>
    /// The window's physics goes to the worker threads only for this many awake bodies: a level's few dozen step
    /// faster on one thread than handed out, and the software rasteriser's threads keep the cores.
    /// </summary>
    public const int ThreadedPhysicsFromBodies = 128;

    public const string LogFileName = "farshot.log";
    public const float HeadlessFrameDelta = 1f / 60f;

    /// <param name="screen">The screen's size as the display probe found it, when known: the window is fitted to it.</param>
    public static int Run(LaunchOptions options, (int Width, int Height)? screen = null)
    {
        if (OutputProblem(options) is { } bad)
        {
            Console.Error.WriteLine(bad);
            return CommandLine.UsageError;
        }
        var launch = Prepare(options, out var problem);
        StartupClock.Mark("engine");
        if (launch is null)
        {
            Console.Error.WriteLine("farshot: " + Log.Escape(problem ?? ""));
            return CommandLine.UsageError;
        }
        var engine = launch.Engine;
        var stats = options.FrameStats ? FrameStats.FromEnvironment() : null;
        if (options.Headless) return RunHeadless(engine, launch.StartScene, options.Frames!.Value, stats, options.PoseDigest);
        var (width, height) = FitToScreen(launch.Width, launch.Height, screen, engine.Log);
        // The menu's pictures and sounds are made on workers while the window and its GL context open.
        GameScenes.StartWarming(launch.StartScene);
        _ = DeviceServices.WarmNetworkProbe();
        // The desktop layer's own code (renderer, ads stand-in, devices) compiled ahead too.
        _ = Task.Run(static () => CodeWarmUp.CompileAhead(typeof(Launcher).Assembly));
        using var host = new DesktopHost(engine, width, height, launch.Fullscreen);
        // A window needs no repeatable runs, so physics may use worker threads (the variable turns that off to compare).
        engine.Physics.MultiThreaded = Environment.GetEnvironmentVariable(SingleThreadPhysicsVariable) != "1";
        engine.Physics.ThreadedFromAwakeBodies = ThreadedPhysicsFromBodies;
        if (options.RenderBench) return RenderBenchScene.Measure(host, Console.Out);
        host.Uncapped = stats is not null;
        // A measuring run keeps the settings it is given; a first launch times the menu and picks its graphics.
        if (stats is null && GraphicsPick.Needed(launch.Settings, launch.StartScene)) host.Pick = new GraphicsPick(launch.Settings, engine);
        host.Renderer.CountMeshes = stats is not null;
        if (stats is not null) host.Renderer.FinishEachFrame = Environment.GetEnvironmentVariable(FrameStats.FinishVariable) == "1";
        host.DumpFramePath = options.DumpFramePath;
        var code = host.Run(launch.StartScene, options.Frames, options.ScreenshotPath, stats);
        if (stats is not null)
        {
            Console.Out.WriteLine(host.FrameReport(stats));
            var breakdown = host.FrameBreakdown(stats);
            engine.Log.Info("Frame stats: " + breakdown);
            Console.Error.WriteLine("frame-stats: " + breakdown);
            if (Environment.GetEnvironmentVariable(FrameStats.CsvVariable) is { Length: > 0 } csv)
            {
                try
                {
                    using var file = new StreamWriter(csv);
                    stats.WriteCsv(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"farshot: {FrameStats.CsvVariable}={Log.Escape(csv)} cannot be written ({Log.Escape(e.Message.TrimEnd('.'))}).");
                    return 1;
                }
            }
        }
        return code;
    }

    /// <summary>
    /// Opens the store, the log and the settings, makes the engine, registers the scenes and applies what the
    /// command line sets before the first scene starts; null (and the reason) when the start scene is unknown.
    /// </summary>
    public static Launch? Prepare(LaunchOptions options, out string? problem)
    {
        problem = null;
        var chosen = options.PrefsPath ?? PreferenceStore.DefaultPath(out problem);
        if (chosen is null) return null;
        var prefsPath = Path.GetFullPath(chosen);
        var log = new Log(toStandardError: true) { StandardErrorLevel = LogLevel.Warning };
        // Beside the store, unless that is a device or a folder that is not the player's: never a file in /dev.
        var side = StoreLocation.SideFolder(prefsPath, StoreLocation.Find(
            name => name == "FARSHOT_PREFS" ? null : Environment.GetEnvironmentVariable(name), Environment.GetEnvironmentVariable("HOME"), out _,
            name => name != "FARSHOT_PREFS" && StoreLocation.IsUndecodable(name)));
        if (side is not null) log.WriteTo(Path.Combine(side, LogFileName));
        var seed = options.Seed ?? Environment.TickCount;
        // First, so a report's log says which build wrote it before anything the store or the settings complain of.
        log.Info($"{BuildInfo.Current} starting: prefs {prefsPath}, seed {seed}{(options.Headless ? ", headless" : "")}.");
        var prefs = PreferenceStore.Open(prefsPath, log, rules: StoredKeys.Rules);
        var settings = side is not null ? GameSettings.Load(Path.Combine(side, GameSettings.FileName), log) : new GameSettings();
        if (side is null) log.Warning($"Preferences {prefsPath} are not in a folder of yours: the log goes to standard error only and settings are not saved.");

        // Without a window the engine keeps its null renderer and the audio stays silent.
        var engine = new Engine(new EngineOptions { Log = log, Prefs = prefs, Seed = seed });
        settings.AttachTo(engine).ApplyTo(engine);
        // With ads switched off there is no SDK at all: nothing loads and nothing is drawn.
        if (settings.AdsEnabled) engine.Ads.Sdk = new StandInAdsSdk(engine);
        RegisterScenes(engine);

        var names = engine.Scenes.Names.ToList();
        var start = options.RenderBench ? options with { Scene = RenderBenchScene.Name } : options;
        problem = start.CheckScene(names);
        if (problem is not null) return null;

        if (options.Level is { } level) new StoredProgress(prefs).CurrentLevel = level;
        if (options.Offline) engine.Device.Offline = true;
        var width = options.Width ?? settings.WindowWidth;
        var height = options.Height ?? settings.WindowHeight;
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        return new Launch(engine, settings, start.StartScene(names), width, height, options.Fullscreen || settings.Fullscreen);
    }

    /// <summary>
    /// The window size, shrunk to fit the screen when it is larger (one line says so); never below the
    /// smallest window.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, (int Width, int Height)? screen, Log log)
    {
        if (screen is not var (sw, sh) || (width <= sw && height <= sh)) return (width, height);
        var fitted = (Math.Max(LaunchOptions.MinWidth, Math.Min(width, sw)), Math.Max(LaunchOptions.MinHeight, Math.Min(height, sh)));
        log.Warning($"Window {width}×{height} does not fit the {sw}×{sh} screen; opening at {fitted.Item1}×{fitted.Item2}.");
        return fitted;
    }

    /// <summary>
    /// The line for a file the run was asked to write that cannot be written (--screenshot, the frame-stats CSV),
    /// or null. Checked before anything runs (and before the display is asked), so a bad path is not found out
    /// only after all the frames.
    /// </summary>
    public static string? OutputProblem(LaunchOptions options)
    {
        if (options.ScreenshotPath is { } shot && ScreenshotProblem(shot) is { } bad)
            return $"farshot: --screenshot {Log.Escape(shot)} {bad}.";
        if (options.FrameStats && Environment.GetEnvironmentVariable(FrameStats.CsvVariable) is { Length: > 0 } csv && ScreenshotProblem(csv) is { } badCsv)
            return $"farshot: {FrameStats.CsvVariable}={Log.Escape(csv)} {badCsv}.";
        return null;
    }

    /// <summary>The longest name of one file or folder, in bytes, and of a whole path.</summary>
    private const int MaxNameBytes = 255, MaxPathBytes = 4095;

    /// <summary>Why a file (a screenshot, the frame-stats CSV) could not be written at <paramref name="path"/>, or null when it can.</summary>
    public static string? ScreenshotProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (full.Split('/').Any(part => System.Text.Encoding.UTF8.GetByteCount(part) > MaxNameBytes))
                return $"has a name that is too long (over {MaxNameBytes} bytes)";
            if (System.Text.Encoding.UTF8.GetByteCount(full) > MaxPathBytes) return $"is too long (over {MaxPathBytes} bytes)";
            switch (FileProbe.Kind(full))
            {
                case FileKind.Missing:
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                    return null;
                case FileKind.Regular:
                    using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                    return null;
                case FileKind.Directory:
                    return "is a folder";
                default:
                    return "is not a regular file";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be written ({Log.Escape(e.Message.TrimEnd('.'))})";
        }
    }

    /// <summary>The scenes <see cref="RegisterScenes"/> registers, in order, without making an engine.</summary>
    public static IReadOnlyList<string> SceneNames => [.. GameScenes.Names, .. TestScenes.Names];

    /// <summary>The game's scenes first (the first one is the default start), then the window tests' scenes.</summary>
    public static void RegisterScenes(Engine engine)
    {
        GameScenes.Register(engine);
        TestScenes.Register(engine);
    }

    private static int RunHeadless(Engine engine, string scene, int frames, FrameStats? stats, bool poseDigest)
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
        if (poseDigest)
        {
            var (digest, bodies) = PoseDigest.Of(engine);
            Console.Out.WriteLine($"pose digest {PoseDigest.Text(digest)} over {bodies} bodies");
        }
        if (stats is not null)
        {
            var game = (ran - 1) * (double)HeadlessFrameDelta;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{stats.Summary()}, {game:F1} s of game in {wall:F3} s after the scene was built: {game / Math.Max(wall, 1e-9):F0}x real time"));
        }
        return 0;
    }
}
