using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>
/// One gameplay frame of level 7 through the scope at its last zoom step, headless (logic, physics and the overlay
/// pass), with the marksman's aids (wind gauge, rangefinder, holdover marks) on and off: the difference is their
/// cost. Goal: at most 0.05 ms a frame more. The countdown is lifted so the level plays on for every frame measured.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 600)]
[MemoryDiagnoser]
[MedianColumn]
public class ScopeAidsBench
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Aids;

    [GlobalSetup]
    public void Setup()
    {
        (host, _) = ZoomedLevel7();
        host.Engine.FindObjectOfType<ScopeAids>()!.Enabled = Aids;
        host.Run(2f);
    }

    /// <summary>Level 7 two seconds in, its countdown held off and the scope up at its last zoom step.</summary>
    internal static (HeadlessHost Host, Gun Gun) ZoomedLevel7()
    {
        var host = new HeadlessHost(new EngineOptions());
        var engine = host.Engine;
        engine.Device.ReachabilityProbe = () => NetworkReachability.NotReachable;
        engine.Prefs.SetInt("levelConditions", 7);
        engine.Prefs.SetInt("Level", 7);
        GamePlayScene.Register(engine);
        host.Open(GamePlayScene.Name);
        host.Step();
        GamePlayScript.Static?.btnOk();
        // The countdown would end the level (and freeze it) long before the benchmark does.
        GamePlayScript.Static!.Count = float.MaxValue;
        host.Run(2f);
        var gun = GamePlayScript.Static!.gun!;
        gun.IndexZoom = gun.ZoomFOVLists.Length - 1;
        gun.Zooming = true;
        return (host, gun);
    }

    [Benchmark]
    public void ZoomedFrame()
    {
        host.Engine.MakeCurrent();
        host.Step();
    }
}

/// <summary>
/// The aids' own work in one zoomed frame of level 7, apart from the rest of the frame so that a busy machine's
/// noise does not drown it: the overlay's per-frame reset alone (baseline), then the same with the aids' frame
/// step, their drawing, and a fifteenth of a rangefinder reading (one reading every 0.25 s at 60 frames a second).
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 20)]
[MemoryDiagnoser]
[MedianColumn]
public class ScopeAidsWorkBench
{
    private HeadlessHost host = null!;
    private ScopeAids aids = null!;
    private Transform view = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        (host, var gun) = ScopeAidsBench.ZoomedLevel7();
        host.Run(2f);
        aids = host.Engine.FindObjectOfType<ScopeAids>()!;
        view = gun.NormalCamera!.Transform;
    }

    [Benchmark(Baseline = true)]
    public int OverlayReset()
    {
        host.Engine.Overlay.BeforeOverlay();
        return host.Engine.Overlay.Commands.Count;
    }

    [Benchmark]
    public int WithAids()
    {
        var overlay = host.Engine.Overlay;
        overlay.BeforeOverlay();
        if (++frame % 15 == 0) aids.Measure(view);
        Component c = aids;
        c.OnFrame();
        c.OnOverlay();
        return overlay.Commands.Count;
    }
}
