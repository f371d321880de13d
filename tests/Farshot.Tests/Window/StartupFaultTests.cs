/*
 * Starts the program under awkward machine conditions and judges it by exit code, error output,
 * log and screenshot. Each test gets its own ProgramRun, whose temporary folder holds the
 * obstacles it sets up and the files the program leaves, and which Dispose removes. A bad
 * temporary folder or an oversized window must still end with exit code 0, while an unwritable
 * screenshot path must stop the run early with code 2.
 */
namespace Farshot.Tests.Window;

/// <summary>
/// Faults of the machine around a windowed start: each one costs at most a line in the log, never the start;
/// and what the native libraries say goes into the log, not onto the terminal.
/// </summary>
public sealed class StartupFaultTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    private string LogText => File.ReadAllText(run.PathIn("farshot.log"));

    [DisplayTheory]
    [InlineData("a missing folder")]
    [InlineData("a file")]
    [InlineData("a folder nobody may write")]
    public void An_unusable_temporary_folder_costs_one_line_and_the_game_runs(string tmpdir)
    {
        DisplayFactAttribute.RequireDisplay();
        var path = run.PathIn("tmp");
        // The missing-folder case matches neither branch, so the path simply does not exist.
        if (tmpdir == "a file") File.WriteAllText(path, "");
        if (tmpdir == "a folder nobody may write" && !OperatingSystem.IsWindows())
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // TMPDIR is set for the child process only. Root ignores permission bits, so the run drops
        // to an unprivileged user; otherwise the read-only folder would still be writable.
        var result = run.Run(["--scene", "Shell", "--frames", "5"], new Dictionary<string, string?> { ["TMPDIR"] = path }, unprivileged: true);

        Assert.True(result.ExitCode == 0, result.Error);
        // Exactly one line may mention the scratch folder; a repeated warning fails as surely as a
        // missing one.
        Assert.Single(result.Error.Split('\n'), l => l.Contains("No scratch folder", StringComparison.Ordinal));
        Assert.Contains("Window 1280×720 open", LogText, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_window_larger_than_the_screen_is_fitted_to_it_with_one_line()
    {
        DisplayFactAttribute.RequireDisplay();
        var shot = run.PathIn("big.png");

        var result = run.Run(["--scene", "Shell", "--frames", "5", "--width", "7680", "--height", "4320", "--screenshot", shot]);

        Assert.True(result.ExitCode == 0, result.Error);
        var line = Assert.Single(result.Error.Split('\n'), l => l.Contains("does not fit", StringComparison.Ordinal));
        Assert.Contains("Window 7680×4320 does not fit the", line, StringComparison.Ordinal);
        var png = Png.Read(shot);
        // The screenshot shows the size the window really got, and both sides must have shrunk.
        Assert.True(png.Width < 7680 && png.Height < 4320, $"{png.Width}×{png.Height}");
    }

    [DisplayFact]
    public void Nothing_prints_to_standard_output_during_play_and_raylib_speaks_through_the_log()
    {
        DisplayFactAttribute.RequireDisplay();

        var result = run.Run(["--scene", "Shell", "--frames", "10"]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Equal("", result.Output);
        Assert.DoesNotContain("INFO:", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", result.Error, StringComparison.Ordinal);
        // Raylib's info lines are dropped at the source; a warning of its own would arrive marked as its.
        Assert.DoesNotContain("raylib: INFO", LogText, StringComparison.Ordinal);
        // Standard error may be empty, but any line on it must carry one of the program's own
        // prefixes, which catches native libraries writing there directly.
        Assert.All(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => Assert.True(l.StartsWith("warning: ", StringComparison.Ordinal) || l.StartsWith("error: ", StringComparison.Ordinal), l));
    }

    [DisplayTheory]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_any_frame_runs(string kind)
    {
        DisplayFactAttribute.RequireDisplay();
        var blocker = run.PathIn("blocker");
        File.WriteAllText(blocker, "");
        // Two ways to be unwritable: the path is itself a directory, or its parent is an ordinary
        // file.
        var path = kind == "folder" ? run.PathIn("sub.png") : Path.Combine(blocker, "shot.png");
        if (kind == "folder") Directory.CreateDirectory(path);

        var result = run.Run(["--scene", "Shell", "--frames", "600", "--screenshot", path]);

        Assert.Equal(2, result.ExitCode);
        // The refusal must be the only line on standard error, so any extra warning or stack trace
        // fails the test.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"farshot: --screenshot {path} ", line, StringComparison.Ordinal);
        // A missing log file is the evidence that the refusal came before start-up proper.
        Assert.False(File.Exists(run.PathIn("farshot.log")), "the run went as far as opening its log");
    }
}
