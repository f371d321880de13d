using System.Numerics;
using BenchmarkDotNet.Attributes;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Bench;

/// <summary>
/// The renderer's CPU side for one camera over 2 000 lit meshes: culling by layer, distance and frustum, and
/// ordering (opaque near to far, transparent far to near), with a tenth of the objects moving each frame.
/// The windowed frame time (GPU included) cannot be measured in BenchmarkDotNet's separate processes
/// without a window of their own; it is measured by the program itself: <c>farshot --render-bench</c> opens
/// the same 2 000 meshes in a 1280×720 window, runs them uncapped and prints the median and 99th percentile.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private const int Count = 2000;

    private Engine engine = null!;
    private Camera camera = null!;
    private readonly VisibleSet visible = new();
    private readonly List<Transform> movers = [];
    private float phase;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        var eye = engine.CreateObject("Camera");
        eye.Transform.SetPositionAndRotation(new Vector3(0f, 14f, -12f), MathX.Euler(24f, 0f, 0f));
        camera = eye.AddComponent<Camera>();
        camera.layerCullDistances[10] = 15f;

        Mesh[] meshes =
        [
            new(MeshBuilder.Box(new Vector3(0.8f))),
            new(MeshBuilder.Sphere(0.5f, 16, 12)),
            new(MeshBuilder.Cylinder(0.35f, 1f, 16)),
            new(MeshBuilder.Cone(0.45f, 1f, 16)),
        ];
        var lit = Material.Lit(Color.Gray);
        var glass = Material.Glass(new Color(0.3f, 0.7f, 0.3f, 0.5f));
        for (var i = 0; i < Count; i++)
        {
            var o = engine.CreateObject("Thing");
            o.Layer = i % 20 == 0 ? 10 : 0;
            o.Transform.Position = new Vector3((i % 50 - 25) * 1.6f, 0.6f, 4f + i / 50 * 1.6f);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = meshes[i % meshes.Length];
                r.Material = i % 10 == 0 ? glass : lit;
            });
            if (i % 10 == 3) movers.Add(o.Transform);
        }
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public int CollectOneCamera()
    {
        phase += 0.01f;
        var lift = MathF.Sin(phase) * 0.1f;
        foreach (var t in movers) t.Position = t.Position with { Y = 0.6f + lift };
        engine.RenderWorld.Collect(camera, visible);
        return visible.Opaque.Count + visible.Transparent.Count;
    }
}
