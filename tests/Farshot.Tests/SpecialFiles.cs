using System.Diagnostics;
using System.Reflection;
using Xunit.Sdk;

namespace Farshot.Tests;

/// <summary>
/// Devices and FIFOs made inside a test's own temporary folder. A test never points the code under test at the
/// machine's real /dev: a faulty build that saved through such a path would rename its temporary file over
/// the real device (a store's save is a write beside the file, then a rename over it). A node made here has
/// the same major and minor numbers, so it reads and writes as the real one, and anything a faulty build does
/// to it stays in the folder.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Making a device node takes root; without it the cases that need one are skipped with this.</summary>
    public const string NeedsRoot = "Needs root to make a device node in a temporary folder (mknod); skipped.";

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>A character device at <paramref name="path"/> that acts as /dev/zero (reads never end) or /dev/full (writes fail).</summary>
    public static string Device(string path, string kind)
    {
        var minor = kind switch
        {
            "zero" => "5",
            "full" => "7",
            _ => throw new ArgumentException($"no such device kind: {kind}", nameof(kind)),
        };
        Run("mknod", "-m", "666", path, "c", "1", minor);
        return path;
    }

    public static string Fifo(string path)
    {
        Run("mkfifo", path);
        return path;
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} exited with {p.ExitCode}");
    }
}

/// <summary>
/// One row of a theory that needs a device node of its own (see <see cref="SpecialFiles"/>): skipped with a
/// message when the tests do not run as root.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class DeviceRowAttribute : DataAttribute
{
    private readonly object?[] data;

    public DeviceRowAttribute(params object?[] data)
    {
        this.data = data;
        if (!SpecialFiles.IsRoot) Skip = SpecialFiles.NeedsRoot;
    }

    public override IEnumerable<object?[]> GetData(MethodInfo testMethod) => [data];
}
