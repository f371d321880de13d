using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Farshot.Bench;

/// <summary>
/// The first load of "2_GamePlay" in a process, the one every player meets: each launch is a new process that
/// opens the selection screen, stays on it 4 s, and measures Play once (see <see cref="GameplayLoad"/>). The
/// median over the launches is the figure. Goal: ≤ 0.5 s.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 7, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
[MedianColumn]
public class GameplayFirstLoadBench
{
    private Farshot.Platform.HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = GameplayLoad.OpenSelection();

    [Benchmark]
    public void PlayToFirstGameplayFrame() => GameplayLoad.FromPlayToFirstFrame(host);
}
