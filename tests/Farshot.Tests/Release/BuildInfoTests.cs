/*
 * Checks how the build's version and commit are split out of the informational version, printed by
 * --version and written at the head of the log. The parsing cases go straight to BuildInfo.Parse,
 * while the other two go through CommandLine.Parse and Launcher.Prepare and compare with
 * BuildInfo.Current, so they hold for whichever build runs them. xUnit makes a new instance for
 * each case, so each has a temporary folder of its own, which Dispose deletes.
 */
using System.Text.RegularExpressions;

namespace Farshot.Tests.Release;

public sealed class BuildInfoTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("farshot-build-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The plus sign is the split. A 40-digit hash is cut to its first 12 digits, a shorter one
    /// such as abc123 stays whole, and an absent or empty one becomes "unknown".
    /// </summary>
    [Theory]
    [InlineData("1.0.0+86bda143da2e44ea17097596224f30224bcd60de", "1.0.0", "86bda143da2e", "Farshot 1.0.0 (commit 86bda143da2e)")]
    [InlineData("2.1.0-beta.1+abc123", "2.1.0-beta.1", "abc123", "Farshot 2.1.0-beta.1 (commit abc123)")]
    [InlineData("1.0.0", "1.0.0", "unknown", "Farshot 1.0.0 (commit unknown)")]
    [InlineData("1.0.0+", "1.0.0", "unknown", "Farshot 1.0.0 (commit unknown)")]
    [InlineData(null, "0.0.0", "unknown", "Farshot 0.0.0 (commit unknown)")]
    public void The_informational_version_splits_into_version_and_commit(string? informational, string version, string commit, string line)
    {
        var build = BuildInfo.Parse(informational);

        Assert.Equal((version, commit, line), (build.Version, build.ShortCommit, build.ToString()));
    }

    [Fact]
    public void Version_prints_the_builds_version_and_commit_in_one_line_and_stops()
    {
        var result = CommandLine.Parse(["--version"]);

        Assert.True(result.ShouldExit);
        Assert.Equal(0, result.ExitCode);
        // A build inside the repository knows its commit; one from an exported tree says "unknown".
        Assert.Matches(new Regex(@"^Farshot \d+\.\d+\.\d+\S* \(commit ([0-9a-f]{12}|unknown)\)\r?\n$"), result.Output);
        Assert.Equal(BuildInfo.Current + Environment.NewLine, result.Output);
    }

    [Fact]
    public void The_logs_first_line_names_the_build_before_what_the_settings_complain_of()
    {
        // Only the prefs path is passed to the launcher, so settings.json must lie in the same
        // folder to be read. The 9 is there to draw a complaint, which gives the log a second line
        // to check the order against.
        File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "lookSensitivity": 9 }""");

        var launch = Launcher.Prepare(new LaunchOptions { PrefsPath = Path.Combine(folder, "prefs.json"), Seed = 3 }, out _);

        Assert.NotNull(launch);
        var lines = File.ReadAllLines(Path.Combine(folder, "farshot.log"));
        Assert.EndsWith($"Info    {BuildInfo.Current} starting: prefs {Path.Combine(folder, "prefs.json")}, seed 3.", lines[0], StringComparison.Ordinal);
        Assert.Contains("lookSensitivity 9 is outside", lines[1], StringComparison.Ordinal);
    }
}
