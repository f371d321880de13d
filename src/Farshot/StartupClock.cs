using System.Diagnostics;
using System.Globalization;

namespace Farshot;

/// <summary>
/// Marks on the way from the process's start to the first frame (display probed, window open, start scene
/// built, first frame shown), each as the time since the process started, so --frame-stats can say where the
/// start-up went. Marks are cheap enough to be taken on every launch.
/// </summary>
public static class StartupClock
{
    private static readonly List<(string Name, TimeSpan At)> marks = [];
    private static DateTime? processStart;

    /// <summary>Time since the process started (the kernel's start time, so the runtime's own start counts too).</summary>
    public static TimeSpan SinceLaunch
    {
        get
        {
            processStart ??= Process.GetCurrentProcess().StartTime.ToUniversalTime();
            return DateTime.UtcNow - processStart.Value;
        }
    }

    public static void Mark(string name) => Mark(name, SinceLaunch);

    public static void Mark(string name, TimeSpan at)
    {
        lock (marks) marks.Add((name, at));
    }

    /// <summary>"probe 0.12 s, window 0.31 s, ..." in the order the marks were taken; empty without marks.</summary>
    public static string Summary()
    {
        lock (marks)
            return string.Join(", ", marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.At.TotalSeconds:F2} s")));
    }
}
