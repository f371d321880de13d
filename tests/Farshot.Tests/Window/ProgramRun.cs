using System.Diagnostics;

namespace Farshot.Tests.Window;

/// <summary>The outcome of one run of the built program.</summary>
public sealed record ProgramResult(int ExitCode, string Output, string Error);

/// <summary>
/// Starts the built program (the farshot.dll the test project copies beside itself) in a process of its own,
/// with its preference store, log, settings and home folder in a fresh temporary folder and sound sent nowhere.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    /// <summary>
    /// The longest a run may take before it counts as hung: far past what any run needs on an idle machine (a few
    /// seconds), so a machine loaded by other work slows a run down without failing it.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    public ProgramRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), "farshot-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AlsaConfig = Path.Combine(Folder, "asound.conf");
        File.WriteAllText(AlsaConfig, "pcm.!default { type null }\nctl.!default { type null }\n");
    }

    public string Folder { get; }
    public string PrefsPath => Path.Combine(Folder, "prefs.json");
    private string AlsaConfig { get; }

    public string PathIn(string name) => Path.Combine(Folder, name);

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "farshot.dll");

    /// <summary>True when these tests run as root, which reads every file whatever its permissions say.</summary>
    public static bool IsRoot => Environment.UserName == "root";

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    /// <param name="unprivileged">Run as the "nobody" user when the tests run as root (so file permissions count).</param>
    /// <param name="shell">
    /// A bash command line that starts the program as <c>"$@"</c> (to close or redirect its standard streams, or
    /// to set a variable to bytes that are not text); null starts it directly.
    /// </param>
    public ProgramResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool unprivileged = false,
        string? shell = null)
    {
        var dropRoot = unprivileged && IsRoot;
        var first = dropRoot ? "setpriv" : shell is not null ? "bash" : DotnetHost();
        var info = new ProcessStartInfo(first)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (dropRoot && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(Folder, (UnixFileMode)0b111_111_111);
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups" }) info.ArgumentList.Add(a);
            if (shell is not null) info.ArgumentList.Add("bash");
        }
        if (shell is not null)
            foreach (var a in new[] { "-c", shell, "farshot" }) info.ArgumentList.Add(a);
        if (dropRoot || shell is not null) info.ArgumentList.Add(DotnetHost());
        info.ArgumentList.Add(ProgramDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["FARSHOT_PREFS"] = PrefsPath;
        info.Environment["XDG_CONFIG_HOME"] = Folder;
        // Whatever the program would put in a home folder (a screenshot, a fallback store) stays in the test's.
        info.Environment["HOME"] = Folder;
        info.Environment["ALSA_CONFIG_PATH"] = AlsaConfig;
        if (dropRoot && !OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie && File.Exists(cookie))
        {
            // xvfb-run's cookie file is readable by its owner only; the unprivileged run gets a copy of its own.
            var copy = PathIn("Xauthority");
            File.Copy(cookie, copy, overwrite: true);
            File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            info.Environment["XAUTHORITY"] = copy;
        }
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("The program could not be started.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"farshot {string.Join(' ', args)} did not end within {Timeout.TotalSeconds} s.");
        }
        return new ProgramResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The dotnet host that runs these tests, so the program runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A folder the program still holds open is left for the system's temp cleaner.
        }
    }
}
