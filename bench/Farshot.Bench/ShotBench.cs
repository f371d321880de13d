using System.Numerics;
using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Bench;

/// <summary>
/// One second of play, headless (logic and physics): 20 bullets in flight at once, each casting its hit ray and
/// its look-ahead every physics step, while 25 bottles that have just broken throw their 200 shards onto a
/// floor and tumble to rest. Reported per frame at 60 frames a second; goal ≤ 1 ms a frame.
/// </summary>
[ShortRunJob]
[InvocationCount(1)]
[MemoryDiagnoser]
public class ShotBench
{
    private const int Frames = 60;
    private const float FrameDelta = 1f / 60f;
    private Engine engine = null!;

    [IterationSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Time.FixedDeltaTime = 0.02f;
        var floor = engine.CreateObject("Floor");
        floor.Tag = "ground";
        floor.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(200f, 1f, 200f);
            c.center = new Vector3(0f, -0.5f, 0f);
        });
        var env = engine.CreateObject("Environment");
        env.AddComponent<Oru_Environment>(w => w.WindSpeed = new Vector3(1f, 0f, 0f));
        env.AddComponent<Oru_SniperManager>();

        var bottles = new List<DamageManager>();
        for (var i = 0; i < 25; i++)
        {
            var at = new Vector3((i % 5 - 2) * 1.5f, 0f, 20f + i / 5 * 1.5f);
            var colour = (GlassColour)(i % 3);
            bottles.Add(engine.Instantiate(TargetArt.Bottle(colour), at, Quaternion.Identity).GetComponent<DamageManager>()!);
        }

        // High over an empty field, so they fly the whole second without meeting anything.
        for (var i = 0; i < 20; i++)
        {
            var bullet = engine.Instantiate(BulletArt.Template, new Vector3(-60f + i * 6f, 60f, -100f), Quaternion.Identity);
            bullet.Transform.Forward = Vector3.Normalize(new Vector3(0.02f * (i - 10), 0.01f, 1f));
        }
        // The bullets' starts (each with its one-off path prediction) and the first step are not part of flight.
        engine.Frame(FrameDelta);
        engine.Frame(FrameDelta);
        foreach (var bottle in bottles) bottle.ApplyDamage(10, Vector3.Zero, 20f, 0);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithBulletsAndShards()
    {
        for (var i = 0; i < Frames; i++) engine.Frame(FrameDelta);
    }
}
