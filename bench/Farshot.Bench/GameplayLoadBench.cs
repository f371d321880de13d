using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>
/// Play on the selection screen, past its 4 s wait: from the asynchronous load of "2_GamePlay" to the end of
/// the first gameplay frame, headless, for a load after the first of the process (restarts, the next level,
/// back from the menus). <see cref="GameplayFirstLoadBench"/> measures the first. Goal: ≤ 0.5 s.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 15)]
[InvocationCount(1)]
[MemoryDiagnoser]
[MedianColumn]
public class GameplayLoadBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = GameplayLoad.OpenSelection();
        GameplayLoad.FromPlayToFirstFrame(host);
    }

    [IterationSetup]
    public void BackToSelection()
    {
        host.Engine.MakeCurrent();
        host.Engine.Scenes.LoadImmediately(SceneNames.Selection);
        host.Run(0.5f);
    }

    [Benchmark]
    public void PlayToFirstGameplayFrame() => GameplayLoad.FromPlayToFirstFrame(host);
}

/// <summary>The road both load benchmarks drive: the selection screen as a player reaches it, then Play.</summary>
internal static class GameplayLoad
{
    /// <summary>The selection screen, run for the 4 s (real time, frames at 60 a second) a player spends on it before the load starts.</summary>
    public static HeadlessHost OpenSelection()
    {
        var host = new HeadlessHost(new EngineOptions());
        host.Engine.Device.ReachabilityProbe = () => NetworkReachability.NotReachable;
        host.Engine.Prefs.SetInt("Policy", 1);
        host.Engine.Prefs.SetInt("levelConditions", 1);
        GameScenes.Register(host.Engine);
        host.Open(SceneNames.Selection);
        var until = DateTime.UtcNow.AddSeconds(4);
        while (DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(16);
        }
        return host;
    }

    /// <summary>The load the selection starts after its wait, stepped until the gameplay screen has drawn its first frame.</summary>
    public static void FromPlayToFirstFrame(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        var load = host.Engine.Scenes.LoadAsync(SceneNames.GamePlay);
        if (!host.StepUntil(() => load.IsDone, 100_000)) throw new InvalidOperationException("\"2_GamePlay\" never finished loading.");
        host.Step();
    }
}
