using System.Globalization;
using System.Text;

namespace Farshot;

/// <summary>
/// What one frame cost, split where the frame's time goes: the engine's update (input to late steps, and the
/// overlay pass), building the cameras' draw lists, handing the world and the flat layers to GL, waiting for GL
/// to finish (only when asked for, see <see cref="FrameStats.FinishVariable"/>) and presenting the picture.
/// All in milliseconds of the main thread.
/// </summary>
public readonly record struct FramePhases(double Update, double Collect, double SubmitWorld, double SubmitFlat, double Finish, double Present, int Repainted = 0);

/// <summary>
/// The frame-time report of <c>--frame-stats</c>: frame times after the first <see cref="SkippedFrames"/> (the
/// warm-up: uploads, JIT, the first scene's starts), their median and 95th and 99th percentiles, the medians of
/// the frame's phases, and the counts of the last frame.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out at the start.</summary>
    public const int SkippedFrames = 60;

    /// <summary>
    /// Set to 1 to make the window wait for GL at the end of each frame (glFinish) and time that wait separately
    /// from the presentation: a measuring run, a little slower than a normal one.
    /// </summary>
    public const string FinishVariable = "FARSHOT_GL_FINISH";

    /// <summary>Set to a number of frames to leave out instead of <see cref="SkippedFrames"/> (a measuring run that first drives the game somewhere, such as into the scope).</summary>
    public const string SkipVariable = "FARSHOT_FRAME_STATS_SKIP";

    /// <summary>
    /// Set to a file path to have every measured frame written there as a line of comma-separated milliseconds
    /// (frame, then the phases), for finding out what the slow frames have in common.
    /// </summary>
    public const string CsvVariable = "FARSHOT_FRAME_STATS_CSV";

    private readonly List<double> frames = [];
    private readonly List<FramePhases> phases = [];
    private readonly int skip;
    private int seen;

    public FrameStats(int skip = SkippedFrames) => this.skip = Math.Max(0, skip);

    /// <summary>Frames left out at the start: <see cref="SkippedFrames"/>, or the number in <see cref="SkipVariable"/>.</summary>
    public static FrameStats FromEnvironment() =>
        new(int.TryParse(Environment.GetEnvironmentVariable(SkipVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : SkippedFrames);

    /// <summary>Frames offered so far, the skipped ones included.</summary>
    public int Seen => seen;

    /// <summary>Frames measured (offered after the skipped ones).</summary>
    public int Count => frames.Count;

    private TimeSpan? cpuStart;
    private TimeSpan? cpuEnd;

    /// <summary>
    /// Call before each frame: at the first measured frame it notes the process's CPU time, which (with
    /// <see cref="Finish"/>) gives the CPU the whole process spends on a frame, the rasteriser's threads included.
    /// Less disturbed by other work on the machine than the frame time.
    /// </summary>
    public void BeforeFrame()
    {
        if (seen == skip) cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    }

    /// <summary>Call after the last frame.</summary>
    public void Finish()
    {
        if (cpuStart is not null) cpuEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    }

    /// <summary>Mean CPU time of the process per measured frame, all threads; null before <see cref="Finish"/>.</summary>
    public double? CpuPerFrame => cpuStart is { } a && cpuEnd is { } b && frames.Count > 0 ? (b - a).TotalMilliseconds / frames.Count : null;

    /// <summary>Offers one frame's time; the first <see cref="SkippedFrames"/> are not kept.</summary>
    public void Add(double frameMs, FramePhases phase = default)
    {
        if (seen++ < skip) return;
        frames.Add(frameMs);
        phases.Add(phase);
    }

    /// <summary>Writes the measured frames, one a line: frame, update, draw lists, world to GL, flat layers to GL, GL finish, present.</summary>
    public void WriteCsv(TextWriter to)
    {
        var inv = CultureInfo.InvariantCulture;
        to.WriteLine("frame,update,draw_lists,world_to_gl,flat_to_gl,gl_finish,present");
        for (var i = 0; i < frames.Count; i++)
        {
            var p = phases[i];
            to.WriteLine(string.Create(inv, $"{frames[i]:F3},{p.Update:F3},{p.Collect:F3},{p.SubmitWorld:F3},{p.SubmitFlat:F3},{p.Finish:F3},{p.Present:F3}"));
        }
    }

    /// <summary>The value below which the share <paramref name="p"/> of the values lies (nearest rank); NaN when there are none.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        var rank = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToList();
        sorted.Sort();
        return Percentile(sorted, 0.5);
    }

    /// <summary>"frames N median X ms p95 Y ms p99 Z ms"; with no measured frame, says how many were needed.</summary>
    public string Summary()
    {
        if (frames.Count == 0)
            return string.Create(CultureInfo.InvariantCulture, $"frames 0 (ran {seen}; the first {skip} are not measured)");
        var sorted = frames.ToList();
        sorted.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {sorted.Count} median {Percentile(sorted, 0.5):F2} ms p95 {Percentile(sorted, 0.95):F2} ms p99 {Percentile(sorted, 0.99):F2} ms");
    }

    /// <summary>The medians of the phases, e.g. "update 1.20 ms, draw lists 0.40 ms, ...", or null with no measured frame.</summary>
    public string? PhaseSummary()
    {
        if (phases.Count == 0) return null;
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"update {Median(phases.Select(p => p.Update)):F2} ms, draw lists {Median(phases.Select(p => p.Collect)):F2} ms, ");
        text.Append(inv, $"world to GL {Median(phases.Select(p => p.SubmitWorld)):F2} ms, flat layers to GL {Median(phases.Select(p => p.SubmitFlat)):F2} ms, ");
        if (phases.Any(p => p.Finish > 0)) text.Append(inv, $"GL finish {Median(phases.Select(p => p.Finish)):F2} ms, ");
        text.Append(inv, $"present {Median(phases.Select(p => p.Present)):F2} ms");
        // A flat layer kept in a picture costs its items' drawing only in the frames that paint it again.
        var repainted = phases.Count(p => p.Repainted > 0);
        if (repainted > 0) text.Append(inv, $", flat layers painted again in {repainted} of {phases.Count} frames");
        return text.ToString();
    }
}
