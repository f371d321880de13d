/*
 * Turns the soak's command-line words into a frame count and seed, runs GameSoak in a throwaway
 * temp folder, and prints its report. Bad arguments end with code 2 before the soak starts;
 * otherwise report.Passed decides between 0 and 1. Results go to the given writer, usage errors to
 * standard error.
 */
using System.Globalization;
using Farshot.Game;

namespace Farshot.Bench;

/// <summary>
/// Runs the game's soak at full length (100 000 frames unless told otherwise) and prints what it saw: frames
/// per scene, scene loads, errors, live memory across the run and the time taken. Exit code 1 when it failed.
/// </summary>
public static class SoakCommand
{
    public static int Run(string[] args, TextWriter output)
    {
        var frames = GameSoak.FullLength;
        var seed = 1;
        for (var i = 0; i < args.Length; i++)
        {
            // "--seed 7" consumes both words, hence the extra i++. "--seed" without an integer
            // after it falls through to the frame count, fails there too and returns 2, as does a
            // count of 0.
            if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s)) { seed = s; i++; }
            else if (int.TryParse(args[i], CultureInfo.InvariantCulture, out var f) && f > 0) frames = f;
            else
            {
                Console.Error.WriteLine($"soak: unknown argument \"{args[i]}\"; usage: --soak [FRAMES] [--seed N]");
                return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "farshot-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (report, _) = GameSoak.Run(Launcher.RegisterScenes, folder, frames, seed);
            var inv = CultureInfo.InvariantCulture;
            // Max(1, ...) keeps the per-frame figure finite when no frame ran.
            output.WriteLine(string.Create(inv, $"soak: {report.Frames} frames, seed {seed}, {report.SceneLoads} scene loads, {report.QuitRequests} quit requests, {report.Elapsed.TotalSeconds:F1} s ({report.Elapsed.TotalMilliseconds / Math.Max(1, report.Frames):F3} ms a frame)"));
            foreach (var (scene, n) in report.FramesPerScene.OrderBy(p => p.Key, StringComparer.Ordinal))
                output.WriteLine(string.Create(inv, $"  {scene}: {n} frames"));
            var mb = report.LiveBytes.Select(b => b / 1048576.0).ToList();
            // Min, Max and the indexers throw on an empty list.
            if (mb.Count > 0)
                output.WriteLine(string.Create(inv, $"  live managed memory after each segment: first {mb[0]:F1} MB, min {mb.Min():F1}, max {mb.Max():F1}, last {mb[^1]:F1}; growth second half over first {report.LiveGrowth / 1048576.0:F1} MB; peak working set {report.PeakWorkingSet / 1048576.0:F0} MB"));
            output.WriteLine($"  errors: {report.ExpectedErrors} provoked on purpose, {report.UnexpectedErrors.Count} unexpected");
            foreach (var e in report.UnexpectedErrors) output.WriteLine("    " + e);
            output.WriteLine(report.Passed ? "  passed" : "  FAILED" + (report.Failure is null ? " (unexpected errors)" : ": " + report.Failure));
            return report.Passed ? 0 : 1;
        }
        finally
        {
            // Runs on the return path too; IOException includes a folder that was never created,
            // so that cannot replace the soak's exit code.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
