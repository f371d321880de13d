using System.Numerics;
using BenchmarkDotNet.Attributes;
using Farshot.Game;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Bench;

/// <summary>
/// The physics step on the engine, single- and multi-threaded: 500 small boxes dropped onto a hilly terrain mesh, settling
/// while 50 all-hit rays of 20 m are cast each step (goal ≤ 2 ms a step); and 2 000 boxes asleep on the
/// ground (goal ≤ 0.2 ms a step).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Step = 0.02f;
    private const int SettlingSteps = 100;

    /// <summary>Casts the rays from inside the physics step, where the bullets cast theirs.</summary>
    private sealed class RayCaster : Component
    {
        private readonly List<RaycastHit> hits = [];
        public Vector3[] Origins = [];
        public Vector3[] Directions = [];
        public int Hits;

        protected internal override void OnPhysicsStep()
        {
            var physics = Engine.Physics;
            for (var i = 0; i < Origins.Length; i++) Hits += physics.RaycastAll(Origins[i], Directions[i], hits, 20f, GameLayers.BulletHitMask);
        }
    }

    /// <summary>Steps the library's world on its worker threads too, as the windowed game does.</summary>
    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    private Engine settling = null!;

    /// <summary>The settling scene after <see cref="SetupSettling"/>, for the step breakdown.</summary>
    internal Engine Settling => settling;
    private Engine resting = null!;

    private static float Hills(float x, float z) => 1.6f * MathF.Sin(x * 0.09f) + 1.1f * MathF.Cos(z * 0.11f) + 0.3f * MathF.Sin((x + z) * 0.4f);

    [IterationSetup(Target = nameof(SettlingBoxesWithRays))]
    public void SetupSettling()
    {
        var e = new Engine();
        e.Time.FixedDeltaTime = Step;
        e.Physics.MultiThreaded = MultiThreaded;
        var chunks = MeshBuilder.Terrain(Hills, (_, _, _) => Color.White, -60, -60, 120, 120, 60, 60, 30);
        foreach (var chunk in chunks) e.CreateObject("Terrain").AddComponent<MeshCollider>(m => m.mesh = chunk);

        var random = new Random(7);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 500; i++)
        {
            var o = e.CreateObject("Box " + i);
            var x = Next(-20, 20);
            var z = Next(-20, 20);
            o.Transform.SetPositionAndRotation(new Vector3(x, Hills(x, z) + Next(1, 3), z), MathX.Euler(Next(0, 360), Next(0, 360), 0));
            o.AddComponent<BoxCollider>(b => b.size = new Vector3(0.4f));
            o.AddComponent<RigidBody>();
        }
        var origins = new Vector3[50];
        var directions = new Vector3[50];
        for (var i = 0; i < 50; i++)
        {
            origins[i] = new Vector3(Next(-20, 20), 6, Next(-20, 20));
            directions[i] = Vector3.Normalize(new Vector3(Next(-1, 1), -1.5f, Next(-1, 1)));
        }
        e.CreateObject("Rays").AddComponent<RayCaster>(r =>
        {
            r.Origins = origins;
            r.Directions = directions;
        });
        settling = e;
    }

    /// <summary>Per step: the boxes' first 2 s, from the drop through landing and tumbling to settling.</summary>
    [Benchmark(OperationsPerInvoke = SettlingSteps)]
    public void SettlingBoxesWithRays()
    {
        for (var i = 0; i < SettlingSteps; i++) settling.Frame(Step);
    }

    [GlobalSetup(Target = nameof(RestingBoxes))]
    public void SetupResting()
    {
        var e = new Engine();
        e.Time.FixedDeltaTime = Step;
        e.Physics.MultiThreaded = MultiThreaded;
        var ground = e.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(120, 1, 120));
        for (var i = 0; i < 2000; i++)
        {
            var o = e.CreateObject("Box " + i);
            o.Transform.Position = new Vector3(i % 45 * 1.2f - 27f, 0.25f, i / 45 * 1.2f - 27f);
            o.AddComponent<BoxCollider>(b => b.size = new Vector3(0.5f));
            o.AddComponent<RigidBody>();
        }
        for (var i = 0; i < 1000 && (i < 10 || e.Physics.AwakeBodyCount > 0); i++) e.Frame(Step);
        if (e.Physics.AwakeBodyCount > 0) throw new InvalidOperationException($"{e.Physics.AwakeBodyCount} boxes never came to rest.");
        resting = e;
    }

    /// <summary>One frame with one physics step over 2 000 sleeping boxes.</summary>
    [Benchmark]
    public void RestingBoxes() => resting.Frame(Step);
}
