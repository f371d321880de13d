using System.Reflection;

namespace Farshot;

/// <summary>
/// Which build this is: the version given at build time and the commit it was built from. The build stamps both
/// into the program's informational version as "VERSION+COMMIT" (the commit comes from the repository the build
/// ran in; a build outside a repository has none).
/// </summary>
public sealed record BuildInfo(string Version, string? Commit)
{
    /// <summary>The running program's build.</summary>
    public static BuildInfo Current { get; } = Parse(
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>Reads "1.2.0+0123abcd...": the version before the plus, the commit after it.</summary>
    public static BuildInfo Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return new BuildInfo("0.0.0", null);
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return new BuildInfo(informational.Trim(), null);
        var commit = informational[(plus + 1)..].Trim();
        return new BuildInfo(informational[..plus].Trim(), commit.Length == 0 ? null : commit);
    }

    /// <summary>The commit shortened to 12 characters, as `git log` shows enough of it to find it.</summary>
    public string ShortCommit => Commit is null ? "unknown" : Commit.Length > 12 ? Commit[..12] : Commit;

    /// <summary>What --version prints and the log's first line begins with: "Farshot 1.0.0 (commit 0123abcd4567)".</summary>
    public override string ToString() => $"Farshot {Version} (commit {ShortCommit})";
}
