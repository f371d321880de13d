using Farshot.Game;
using Farshot.Platform;
using Xunit.Abstractions;

namespace Farshot.Tests.Game.Integration;

/// <summary>
/// The soak at the length CI can afford: every scene the program registers, under seeded random input, with
/// nothing thrown, no error but the one provoked on purpose, every stored key in range and live memory flat.
/// The benchmark program runs it at full length (Farshot.Bench --soak).
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "farshot-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(20_000, 7)]
    public void Every_registered_scene_survives_random_input_with_its_stored_keys_in_range(int frames, int seed)
    {
        var (report, host) = GameSoak.Run(Launcher.RegisterScenes, folder, frames, seed, segmentFrames: (300, 2000));
        output.WriteLine($"{report.Frames} frames, {report.SceneLoads} loads, {report.Elapsed.TotalSeconds:F1} s; "
            + string.Join(", ", report.FramesPerScene.Select(p => $"{p.Key} {p.Value}")));

        Assert.True(report.Failure is null, report.Failure);
        Assert.True(report.UnexpectedErrors.Count == 0, string.Join("\n", report.UnexpectedErrors));
        Assert.Equal(frames, report.Frames);
        Assert.Equal(1, report.ExpectedErrors);
        foreach (var scene in host.Engine.Scenes.Names)
            Assert.True(report.FramesPerScene.GetValueOrDefault(scene) > 0, $"\"{scene}\" was never run");

        // Flat: the second half of the run holds no more live memory than the first half did, give or take
        // what one scene's build may differ by.
        Assert.True(report.LiveGrowth < 16 << 20, $"live memory grew by {report.LiveGrowth / 1048576.0:F1} MB");

        // What the game holds in memory is what is on disk.
        var reopened = PreferenceStore.Open(host.Engine.Prefs.FilePath!, new Log());
        Assert.Equal(host.Engine.Prefs.Ints.OrderBy(p => p.Key), reopened.Ints.OrderBy(p => p.Key));
        Assert.Null(StoredKeys.Check(reopened));
    }
}
