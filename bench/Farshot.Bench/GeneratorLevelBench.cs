using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>
/// The busiest generator level (16: melons dropped onto two tables, bottles thrown from two launchers, a
/// turntable, a swing arm and a bobbing tray), headless (logic and physics), after <see cref="PlayedSeconds"/> of
/// play with nobody shooting: every copy the generators made is still in the scene unless the ground removed it.
/// The countdown is held off so the level keeps playing. One invocation is one second of frames at 60 a second;
/// the figure per frame is the mean divided by 60. Goal: ≤ 1 ms a frame, the same after 10 s as after 230 s.
/// </summary>
[ShortRunJob]
[InvocationCount(1)]
[MemoryDiagnoser]
public class GeneratorLevelBench
{
    public const int Level = 16;
    private const int Frames = 60;
    private HeadlessHost host = null!;

    [Params(10, 60, 120, 180, 230)]
    public int PlayedSeconds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(frameDelta: 1f / 60f);
        host.Engine.Device.ReachabilityProbe = () => NetworkReachability.NotReachable;
        host.Engine.Prefs.SetInt("levelConditions", Level);
        host.Engine.Prefs.SetInt("Level", Level);
        GamePlayScene.Register(host.Engine);
        host.Open(GamePlayScene.Name);
        host.Step();
        for (var s = 0; s < PlayedSeconds; s++)
        {
            HoldCountdown();
            host.Step(Frames);
        }
    }

    private static void HoldCountdown()
    {
        if (GamePlayScript.Static is { } screen) screen.Count = 999f;
    }

    /// <summary>Copies of the generators' templates in the scene at the end of the setup, for the record.</summary>
    public int Copies => host.Engine.FindAllWithTag(DamageManager.MelonTag).Count + host.Engine.FindAllWithTag(DamageManager.BottleTag).Count;

    [Benchmark(OperationsPerInvoke = Frames)]
    public void OneSecondOfPlay()
    {
        HoldCountdown();
        host.Step(Frames);
    }
}
