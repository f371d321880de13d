using System.Text.Json;
using Farshot.Tests.Window;

namespace Farshot.Tests.Cli;

/// <summary>The built program's exits that need no display: refusals, a run without a window, no display at all.</summary>
public sealed class ProgramExitTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_2()
    {
        var result = run.Run(["--frames", "3"], NoDisplay);

        Assert.Equal(2, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("DISPLAY", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_no_display()
    {
        var result = run.Run(["--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = ":97" });

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("DISPLAY", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_frames_and_stores_the_level()
    {
        var result = run.Run(["--headless", "--scene", "Shell", "--frames", "5", "--level", "9", "--seed", "3"], NoDisplay);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Ran 5 frames of \"Shell\" headless", result.Output, StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllText(run.PrefsPath));
        Assert.Equal(9, prefs.RootElement.GetProperty("ints").GetProperty("levelConditions").GetInt32());
    }

    [Fact]
    public void An_unknown_scene_or_option_is_refused_with_exit_code_2()
    {
        var scene = run.Run(["--headless", "--frames", "1", "--scene", "Nowhere"], NoDisplay);
        Assert.Equal(2, scene.ExitCode);
        Assert.Contains("\"Nowhere\"", scene.Error, StringComparison.Ordinal);

        var option = run.Run(["--frobnicate"], NoDisplay);
        Assert.Equal(2, option.ExitCode);
        Assert.Contains("--frobnicate", option.Error, StringComparison.Ordinal);
    }
}
