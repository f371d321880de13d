using System.CommandLine;

namespace Farshot;

/// <summary>
/// The outcome of reading the command line: options to run with, or text to print and an exit code.
/// </summary>
public sealed record CommandLineResult(LaunchOptions? Options, int ExitCode, string? Output, string? Error)
{
    /// <summary>True when the program should print <see cref="Output"/>/<see cref="Error"/> and stop.</summary>
    public bool ShouldExit => Options is null;
}

/// <summary>
/// Reads the program's arguments. Parsing is separate from running so the tests can check every value and
/// every refusal without opening a window.
/// </summary>
public static class CommandLine
{
    public const int UsageError = 2;

    private static readonly Option<string?> SceneOption = new("--scene")
    {
        Description = "Scene to start with (default: the first one registered).",
        HelpName = "NAME",
    };

    private static readonly Option<int?> LevelOption = new("--level")
    {
        Description = "Store N as the level to play (\"levelConditions\") before the first scene starts.",
        HelpName = "N",
    };

    private static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "Run N frames, then quit.",
        HelpName = "N",
    };

    private static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        Description = "With --frames: save the last frame as a PNG file.",
        HelpName = "PATH",
    };

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "No window and no sound: run --frames N frames of 1/60 s and exit.",
    };

    private static readonly Option<string?> PrefsOption = new("--prefs")
    {
        Description = "Preference store file (default: $FARSHOT_PREFS, else ~/.config/farshot/prefs.json). "
            + "The log (farshot.log) and the settings (settings.json) live beside it.",
        HelpName = "PATH",
    };

    private static readonly Option<bool> OfflineOption = new("--offline")
    {
        Description = "Behave as if the network were unreachable.",
    };

    private static readonly Option<int?> SeedOption = new("--seed")
    {
        Description = "Seed of the game's random source.",
        HelpName = "N",
    };

    private static readonly Option<int?> WidthOption = new("--width")
    {
        Description = $"Window width in pixels (at least {LaunchOptions.MinWidth}).",
        HelpName = "PIXELS",
    };

    private static readonly Option<int?> HeightOption = new("--height")
    {
        Description = $"Window height in pixels (at least {LaunchOptions.MinHeight}).",
        HelpName = "PIXELS",
    };

    private static readonly Option<bool> FullscreenOption = new("--fullscreen")
    {
        Description = "Start in fullscreen (F11 toggles).",
    };

    private static readonly Option<bool> RenderBenchOption = new("--render-bench")
    {
        Description = "Measure windowed frame times of 2000 lit meshes and print the median and 99th percentile.",
    };

    private static readonly Option<bool> FrameStatsOption = new("--frame-stats")
    {
        Description = "At exit, print the frame times (median, p95, p99, leaving out the first 60 frames) and the last frame's draw calls and triangles.",
    };

    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("Farshot: a 3D sniper game. F11 toggles fullscreen, F12 saves a screenshot to your pictures folder.");
        root.Options.Add(SceneOption);
        root.Options.Add(LevelOption);
        root.Options.Add(FramesOption);
        root.Options.Add(ScreenshotOption);
        root.Options.Add(HeadlessOption);
        root.Options.Add(PrefsOption);
        root.Options.Add(OfflineOption);
        root.Options.Add(SeedOption);
        root.Options.Add(WidthOption);
        root.Options.Add(HeightOption);
        root.Options.Add(FullscreenOption);
        root.Options.Add(RenderBenchOption);
        root.Options.Add(FrameStatsOption);
        return root;
    }

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var command = BuildCommand();
        var parsed = command.Parse(args);

        if (parsed.Errors.Count > 0)
        {
            var lines = parsed.Errors.Select(e => "farshot: " + e.Message);
            return Refuse(string.Join(Environment.NewLine, lines));
        }

        if (parsed.Action is not null)
        {
            // --help or --version: let the library print, into a string we hand back.
            using var output = new StringWriter();
            var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new CommandLineResult(null, code, output.ToString(), null);
        }

        var options = new LaunchOptions
        {
            Scene = parsed.GetValue(SceneOption),
            Level = parsed.GetValue(LevelOption),
            Frames = parsed.GetValue(FramesOption),
            ScreenshotPath = parsed.GetValue(ScreenshotOption),
            Headless = parsed.GetValue(HeadlessOption),
            PrefsPath = parsed.GetValue(PrefsOption),
            Offline = parsed.GetValue(OfflineOption),
            Seed = parsed.GetValue(SeedOption),
            Width = parsed.GetValue(WidthOption),
            Height = parsed.GetValue(HeightOption),
            Fullscreen = parsed.GetValue(FullscreenOption),
            RenderBench = parsed.GetValue(RenderBenchOption),
            FrameStats = parsed.GetValue(FrameStatsOption),
        };

        var problem = Check(options);
        return problem is null ? new CommandLineResult(options, 0, null, null) : Refuse("farshot: " + problem);
    }

    private static string? Check(LaunchOptions o)
    {
        if (o.Scene is not null && string.IsNullOrWhiteSpace(o.Scene)) return "--scene needs a scene name.";
        if (o.Frames is < 1) return $"--frames must be at least 1, got {o.Frames}.";
        if (o.Level is < 0) return $"--level must not be negative, got {o.Level}.";
        if (o.Width is { } w && w < LaunchOptions.MinWidth) return $"--width must be at least {LaunchOptions.MinWidth}, got {w}.";
        if (o.Height is { } h && h < LaunchOptions.MinHeight) return $"--height must be at least {LaunchOptions.MinHeight}, got {h}.";
        if (o.ScreenshotPath is not null)
        {
            if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return "--screenshot needs a file path.";
            if (o.Frames is null) return "--screenshot needs --frames N (the screenshot is the last of the N frames).";
            if (o.Headless) return "--screenshot cannot be used with --headless: nothing is drawn without a window.";
        }
        if (o.PrefsPath is not null && string.IsNullOrWhiteSpace(o.PrefsPath)) return "--prefs needs a file path.";
        if (o.Headless && o.Frames is null)
            return "--headless needs --frames N: without a window nothing else would ever end the run.";
        if (o.FrameStats && o.RenderBench) return "--frame-stats cannot be used with --render-bench, which prints its own figures.";
        if (o.RenderBench && o.Headless) return "--render-bench measures the window; it cannot be used with --headless.";
        return null;
    }

    private static CommandLineResult Refuse(string message) =>
        new(null, UsageError, null, message + Environment.NewLine + "Try 'farshot --help' for the options.");

    /// <summary>The help text, for the documentation and the tests.</summary>
    public static string HelpText()
    {
        var result = Parse(["--help"]);
        return result.Output ?? "";
    }
}
