using System.Numerics;
using BenchmarkDotNet.Attributes;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>One frame of the engine core: 10 000 objects with a trivial frame step and 1 000 running tweens.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnFrame() => Angle += Time.DeltaTime;
    }

    private Engine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        for (var i = 0; i < 10_000; i++)
        {
            var o = engine.CreateObject("o" + i);
            o.AddComponent<Spinner>();
            if (i < 1_000)
                engine.Tweens.MoveTo(o, new Axes(X: 10, Y: 5)).Time(2f).Loop(LoopMode.PingPong);
        }
        // Warm up: starts, first tween passes.
        for (var i = 0; i < 10; i++) engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => engine.Frame(1f / 60f);
}
