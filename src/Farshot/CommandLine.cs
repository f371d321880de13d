/*
 * Turns the argument list into either a LaunchOptions to run with or a finished text with an exit
 * code; nothing is printed here. Parse puts the shared static options on a new root command, lets
 * System.CommandLine convert the values, then hands the filled LaunchOptions to Check, which tests
 * ranges and combinations. Conversion errors and the problem Check finds both leave through
 * Refuse, while --help and --version are rendered into a string. A new option needs its field, its
 * Add in BuildCommand, its assignment in Parse and, where it clashes with others, a rule in Check.
 */
using System.CommandLine;
using System.Globalization;
using Farshot.Game;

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
    /// <summary>
    /// Exit code of every refusal. DesktopHost's window watchdog exits with it too, so a change
    /// here also changes what a display that never answers returns.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// The scene list is read from Launcher once, when this class initializes. Check refuses only a
    /// blank name and does not compare it with the list.
    /// </summary>
    private static readonly Option<string?> SceneOption = new("--scene")
    {
        Description = "Scene to start with: " + string.Join(", ", Launcher.SceneNames) + " (default: the first).",
        HelpName = "NAME",
    };

    private static readonly Option<int?> LevelOption = WholeNumber("--level", "N",
        $"Store N ({LevelTable.FirstLevel} to {LevelTable.LastLevel}) as the level to play (\"levelConditions\") before the first scene starts.");

    private static readonly Option<int?> FramesOption = WholeNumber("--frames", "N",
        "Run N frames, then quit.");

    private static readonly Option<string?> ScreenshotOption = new("--screenshot")
    {
        Description = "With --frames: save the last frame to this PNG file (.png).",
        HelpName = "PATH",
    };

    private static readonly Option<string?> DumpFrameOption = new("--dump-frame")
    {
        Description = "With --frames: write what the cameras of the last frame hand to GL (meshes, textures, instances, view, light, fog) "
            + "to PATH, for the bench's floor program (dotnet run --project bench/Farshot.Bench -- --floor PATH).",
        HelpName = "PATH",
    };

    private static readonly Option<bool> HeadlessOption = new("--headless")
    {
        Description = "No window and no sound: run --frames N frames of 1/60 s and exit.",
    };

    private static readonly Option<string?> PrefsOption = new("--prefs")
    {
        Description = "Preference store file (default: $FARSHOT_PREFS, else $XDG_CONFIG_HOME/farshot/prefs.json, "
            + "else $HOME/.config/farshot/prefs.json). "
            + "The log (farshot.log) and the settings (settings.json) live beside it.",
        HelpName = "PATH",
    };

    private static readonly Option<bool> OfflineOption = new("--offline")
    {
        Description = "Behave as if the network were unreachable.",
    };

    private static readonly Option<int?> SeedOption = WholeNumber("--seed", "N",
        "Seed of the game's random source.");

    private static readonly Option<int?> WidthOption = WholeNumber("--width", "PIXELS",
        $"Window width in pixels ({LaunchOptions.MinWidth} to {LaunchOptions.MaxWidth}; fitted to the screen).");

    private static readonly Option<int?> HeightOption = WholeNumber("--height", "PIXELS",
        $"Window height in pixels ({LaunchOptions.MinHeight} to {LaunchOptions.MaxHeight}; fitted to the screen).");

    private static readonly Option<bool> FullscreenOption = new("--fullscreen")
    {
        Description = "Start in fullscreen (F11 toggles).",
    };

    /// <summary>
    /// The options named in this text and the ones Check refuses beside --render-bench have to be
    /// kept in step by hand.
    /// </summary>
    private static readonly Option<bool> RenderBenchOption = new("--render-bench")
    {
        Description = "Measure windowed frame times of 2000 lit meshes and print the median and 99th percentile "
            + "(a scene and frame count of its own: takes only --width, --height, --fullscreen, --prefs, --seed).",
    };

    private static readonly Option<bool> FrameStatsOption = new("--frame-stats")
    {
        Description = "At exit, print the frame times (median, p95, p99, leaving out the first 60 frames) and the last frame's draw calls and triangles.",
    };

    private static readonly Option<string?> WriteIconOption = new("--write-icon")
    {
        Description = "Write the game's icon to PATH and exit: a 256-pixel PNG (.png), a Windows icon (.ico) or a macOS icon (.icns).",
        HelpName = "PATH",
    };

    private static readonly Option<bool> PoseDigestOption = new("--pose-digest")
    {
        Description = "With --headless: at exit, print a digest of the pose of every body (two runs that repeat bit for bit print the same).",
    };

    /// <summary>
    /// A whole-number option whose refusal says so in words ("--frames needs a whole number, got \"many\"")
    /// rather than in the parser's type names.
    /// </summary>
    private static Option<int?> WholeNumber(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            // Tokens[0] is read below, so an option without a value has to leave here.
            if (result.Tokens.Count == 0)
            {
                result.AddError($"{name} needs a whole number.");
                return null;
            }
            var text = result.Tokens[0].Value;
            // Only digits and a leading sign are accepted, whatever the system's locale: "-3"
            // parses and is left for Check to refuse by range, while "1,000", "2.5" and " 7" fail
            // here.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
            // The second parse, as a 64-bit number, only picks the wording: 3000000000 is above
            // int's 2147483647 but fits a long, so it is "out of range", while "many" fits neither
            // and "needs a whole number".
            var what = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                ? $"{name} is out of range, got {Quoted(text)}."
                : $"{name} needs a whole number, got {Quoted(text)}.";
            // The error makes Parse refuse before it reads any value, so the null returned next is
            // never mistaken for an option that was not given.
            result.AddError(what);
            return null;
        },
    };

    /// <summary>
    /// Refusals worded in this class pass text the user typed through here, so it is escaped before
    /// it reaches the terminal.
    /// </summary>
    private static string Quoted(string text) => "\"" + Farshot.Platform.Log.Escape(text) + "\"";

    private static RootCommand BuildCommand()
    {
        // RootCommand brings its own --help and --version options, which is why neither is added
        // below and why Single() finds a VersionOption to give a new action. Single() would throw
        // if there were none or several.
        var root = new RootCommand("Farshot: a 3D sniper game. F11 toggles fullscreen, F12 saves a screenshot to your pictures folder.");
        root.Options.Add(SceneOption);
        root.Options.Add(LevelOption);
        root.Options.Add(FramesOption);
        root.Options.Add(ScreenshotOption);
        root.Options.Add(DumpFrameOption);
        root.Options.Add(HeadlessOption);
        root.Options.Add(PrefsOption);
        root.Options.Add(OfflineOption);
        root.Options.Add(SeedOption);
        root.Options.Add(WidthOption);
        root.Options.Add(HeightOption);
        root.Options.Add(FullscreenOption);
        root.Options.Add(RenderBenchOption);
        root.Options.Add(FrameStatsOption);
        root.Options.Add(WriteIconOption);
        // The library's own --version prints the raw informational version; ours names the commit in words.
        root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();
        root.Options.Add(PoseDigestOption);
        return root;
    }

    /// <summary>
    /// Errors are looked at first, then actions, then values: GetValue is reached only after a
    /// clean parse that asked for neither help nor version.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var command = BuildCommand();
        var parsed = command.Parse(args);

        if (parsed.Errors.Count > 0)
        {
            // All conversion errors are reported together, one prefixed line each, whereas Check
            // reports a single problem.
            var lines = parsed.Errors.Select(e => "farshot: " + e.Message);
            return Refuse(string.Join(Environment.NewLine, lines));
        }

        // The root command is given no action of its own, so a plain run has null here and goes on
        // to the options.
        if (parsed.Action is not null)
        {
            // --help or --version: let the library print, into a string we hand back.
            using var output = new StringWriter();
            // Both writers share one string, so whatever the action prints comes back as Output
            // and Error stays null.
            var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new CommandLineResult(null, code, output.ToString(), null);
        }

        // An option left out arrives as null, or false for a switch. Check relies on these
        // matching the defaults of a new LaunchOptions; if one differed, --write-icon alone would
        // be refused.
        var options = new LaunchOptions
        {
            Scene = parsed.GetValue(SceneOption),
            Level = parsed.GetValue(LevelOption),
            Frames = parsed.GetValue(FramesOption),
            ScreenshotPath = parsed.GetValue(ScreenshotOption),
            DumpFramePath = parsed.GetValue(DumpFrameOption),
            Headless = parsed.GetValue(HeadlessOption),
            PrefsPath = parsed.GetValue(PrefsOption),
            Offline = parsed.GetValue(OfflineOption),
            Seed = parsed.GetValue(SeedOption),
            Width = parsed.GetValue(WidthOption),
            Height = parsed.GetValue(HeightOption),
            Fullscreen = parsed.GetValue(FullscreenOption),
            RenderBench = parsed.GetValue(RenderBenchOption),
            FrameStats = parsed.GetValue(FrameStatsOption),
            WriteIconPath = parsed.GetValue(WriteIconOption),
            PoseDigest = parsed.GetValue(PoseDigestOption),
        };

        var problem = Check(options);
        return problem is null ? new CommandLineResult(options, 0, null, null) : Refuse("farshot: " + problem);
    }

    /// <summary>
    /// Returns the first problem found, without the "farshot: " prefix that Parse adds, or null
    /// when the options can run. The order of the tests decides which message a command line with
    /// several problems gets.
    /// </summary>
    private static string? Check(LaunchOptions o)
    {
        if (o.WriteIconPath is { } icon)
        {
            if (string.IsNullOrWhiteSpace(icon)) return "--write-icon needs a file path.";
            if (IconFile.FormatOf(icon) is null)
                return $"--write-icon writes .png, .ico or .icns files, got {Quoted(icon)}.";
            // Record equality covers every property at once: with the icon path cleared, anything
            // else given, such as --seed 5, differs from the defaults. A property added to
            // LaunchOptions is covered without a change here.
            if (o with { WriteIconPath = null } != new LaunchOptions())
                return "--write-icon only writes the icon; it cannot be used with other options.";
            return null;
        }
        if (o.Scene is not null && string.IsNullOrWhiteSpace(o.Scene)) return "--scene needs a scene name.";
        // A missing value does not match "< 1", so only a given 0 or negative number is refused.
        if (o.Frames is < 1) return $"--frames must be at least 1, got {o.Frames}.";
        // "or" belongs to the pattern and binds tighter than "&&", so this reads: a level was
        // given, and it lies below the first or above the last. Both ends are allowed, as with
        // width and height below.
        if (o.Level is { } level && level is < LevelTable.FirstLevel or > LevelTable.LastLevel)
            return $"--level must be a level from {LevelTable.FirstLevel} to {LevelTable.LastLevel}, got {level}.";
        if (o.Width is { } w && w is < LaunchOptions.MinWidth or > LaunchOptions.MaxWidth)
            return $"--width must be from {LaunchOptions.MinWidth} to {LaunchOptions.MaxWidth} pixels, got {w}.";
        if (o.Height is { } h && h is < LaunchOptions.MinHeight or > LaunchOptions.MaxHeight)
            return $"--height must be from {LaunchOptions.MinHeight} to {LaunchOptions.MaxHeight} pixels, got {h}.";
        if (o.ScreenshotPath is not null)
        {
            if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) return "--screenshot needs a file path.";
            // Only the last extension counts, in any case: "shot.PNG" passes, "shot.png.jpg" does
            // not.
            if (!string.Equals(Path.GetExtension(o.ScreenshotPath), ".png", StringComparison.OrdinalIgnoreCase))
                return $"--screenshot saves PNG pictures only: the file name must end in .png, got {Quoted(o.ScreenshotPath)}.";
            // DesktopHost.Run captures when its counter reaches N - 1, so without N the picture
            // would never be taken.
            if (o.Frames is null) return "--screenshot needs --frames N (the screenshot is the last of the N frames).";
            if (o.Headless) return "--screenshot cannot be used with --headless: nothing is drawn without a window.";
        }
        if (o.DumpFramePath is not null)
        {
            if (string.IsNullOrWhiteSpace(o.DumpFramePath)) return "--dump-frame needs a file path.";
            if (o.Frames is null) return "--dump-frame needs --frames N (the dump is of the last of the N frames).";
            if (o.Headless) return "--dump-frame cannot be used with --headless: nothing is drawn without a window.";
        }
        // Path.GetFullPath, which DeploymentSettings.PathBeside calls on this path, throws on an
        // empty one.
        if (o.PrefsPath is not null && string.IsNullOrWhiteSpace(o.PrefsPath)) return "--prefs needs a file path.";
        if (o.Headless && o.Frames is null)
            return "--headless needs --frames N: without a window nothing else would ever end the run.";
        if (o.PoseDigest && !o.Headless) return "--pose-digest needs --headless: a windowed run does not repeat.";
        if (o.FrameStats && o.RenderBench) return "--frame-stats cannot be used with --render-bench, which prints its own figures.";
        if (o.RenderBench)
        {
            if (o.Headless) return "--render-bench measures the window; it cannot be used with --headless.";
            // Collects every clash so one message names them all: --render-bench --scene x
            // --offline gives "--scene, --offline". --pose-digest needs no entry, because it is
            // refused either for lacking --headless or, with it, just above.
            var ignored = new List<string>();
            if (o.Scene is not null) ignored.Add("--scene");
            if (o.Frames is not null) ignored.Add("--frames");
            if (o.ScreenshotPath is not null) ignored.Add("--screenshot");
            if (o.DumpFramePath is not null) ignored.Add("--dump-frame");
            if (o.Level is not null) ignored.Add("--level");
            if (o.Offline) ignored.Add("--offline");
            if (ignored.Count > 0)
                return $"--render-bench runs its own scene for a fixed number of frames; it cannot be used with {string.Join(", ", ignored)}.";
        }
        return null;
    }

    /// <summary>
    /// Null Options is what makes ShouldExit true; the hint goes on a line of its own after the
    /// message.
    /// </summary>
    private static CommandLineResult Refuse(string message) =>
        new(null, UsageError, null, message + Environment.NewLine + "Try 'farshot --help' for the options.");

    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the invocation's configured output, not to Console, so the line lands in
            // the string that Parse returns.
            parseResult.InvocationConfiguration.Output.WriteLine(BuildInfo.Current.ToString());
            return 0;
        }
    }

    /// <summary>The help text, for the documentation and the tests.</summary>
    public static string HelpText()
    {
        // Takes the same route as a user's --help, so this text cannot drift from what the program
        // prints.
        var result = Parse(["--help"]);
        return result.Output ?? "";
    }
}
