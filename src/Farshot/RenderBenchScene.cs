using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot;

/// <summary>
/// The windowed rendering benchmark (--render-bench): 2000 lit meshes on a lit, fogged terrain under the sun,
/// a few point lights, drawn uncapped; prints the median and 99th percentile of the frame time. Meshes and
/// ground have levels of detail as the game's world does, so it measures the renderer as the game uses it.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "Bench_LitMeshes";
    public const int MeshCount = 2000;
    public const int WarmupFrames = 60;
    public const int MeasuredFrames = 600;

    private const int GroundCells = 120;
    private const int GroundChunkCells = 20;
    private const float GroundLod1Distance = 60f;
    private const float GroundLod2Distance = 300f;

    public static void Build(Engine engine)
    {
        engine.RenderSettings.Reset();
        var camera = engine.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 14f, -12f), MathX.Euler(24f, 0f, 0f));
        camera.AddComponent<Camera>();

        var sun = engine.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(45f, 40f, 0f);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; });

        // The ground in chunks with coarser versions for the distance, the way the game's terrain is drawn.
        var groundMaterial = new Material("Ground");
        foreach (var (groundMesh, groundLods) in TerrainMeshes.Chunked(static (x, z) => 0.4f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.1f),
            static (_, _, _) => Color.FromHex(0x5E8C3A), -120f, -40f, 240f, 240f, GroundCells, GroundCells, GroundChunkCells,
            GroundLod1Distance, GroundLod2Distance, 1f, static _ => "Ground"))
        {
            engine.CreateObject("Ground").AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = groundMesh;
                r.Lods = groundLods;
                r.Material = groundMaterial;
            });
        }

        Mesh[] meshes =
        [
            new(MeshBuilder.Box(new Vector3(0.8f)), "Box"),
            new(MeshBuilder.Sphere(0.5f, 16, 12), "Sphere"),
            new(MeshBuilder.Cylinder(0.35f, 1f, 16), "Cylinder"),
            new(MeshBuilder.Cone(0.45f, 1f, 16), "Cone"),
        ];
        // Coarser versions from where their facets stray no more than a pixel of the bench's 720-pixel window
        // from the round outline.
        MeshLod[][] lods =
        [
            [],
            [Lod(MeshBuilder.Sphere(0.5f, 10, 7), "Sphere 10", 0.5f, 10), Lod(MeshBuilder.Sphere(0.5f, 7, 5), "Sphere 7", 0.5f, 7), Lod(MeshBuilder.Sphere(0.5f, 5, 4), "Sphere 5", 0.5f, 5)],
            [Lod(MeshBuilder.Cylinder(0.35f, 1f, 10), "Cylinder 10", 0.35f, 10), Lod(MeshBuilder.Cylinder(0.35f, 1f, 7), "Cylinder 7", 0.35f, 7), Lod(MeshBuilder.Cylinder(0.35f, 1f, 5), "Cylinder 5", 0.35f, 5)],
            [Lod(MeshBuilder.Cone(0.45f, 1f, 10), "Cone 10", 0.45f, 10), Lod(MeshBuilder.Cone(0.45f, 1f, 7), "Cone 7", 0.45f, 7), Lod(MeshBuilder.Cone(0.45f, 1f, 5), "Cone 5", 0.45f, 5)],
        ];
        Material[] materials =
        [
            Material.Lit(Color.FromHex(0xC8502E)),
            Material.Lit(Color.FromHex(0x3E7D2C)),
            Material.Lit(Color.FromHex(0xA8824F)),
            new("Shiny") { Color = Color.FromHex(0x4060A0), Specular = 0.6f, Shininess = 48f },
        ];
        const int columns = 50;
        for (var i = 0; i < MeshCount; i++)
        {
            var x = (i % columns - columns / 2) * 1.6f;
            var z = 4f + i / columns * 1.6f;
            var o = engine.CreateObject($"Thing {i}");
            o.Transform.Position = new Vector3(x, 0.6f, z);
            o.Transform.Rotation = MathX.Euler(0f, i * 37f % 360f, 0f);
            o.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = meshes[i % meshes.Length];
                r.Lods = lods[i % meshes.Length];
                r.Material = materials[i / 7 % materials.Length];
            });
        }
        for (var i = 0; i < 4; i++)
        {
            var lamp = engine.CreateObject($"Lamp {i}");
            lamp.Transform.Position = new Vector3(-24f + i * 16f, 2f, 20f);
            lamp.AddComponent<Light>(l => { l.color = new Color(1f, 0.7f, 0.4f); l.range = 12f; l.intensity = 1.5f; });
        }
    }

    private static MeshLod Lod(MeshData data, string name, float radius, int segments) =>
        new(new Mesh(data, name), MeshLod.FacetDistance(radius, segments, MeshLod.ReferenceScreenHeight / 720f));

    /// <summary>Runs the scene uncapped in <paramref name="host"/>'s window and writes the frame-time figures.</summary>
    public static int Measure(DesktopHost host, TextWriter output)
    {
        var engine = host.Engine;
        engine.MakeCurrent();
        engine.Scenes.LoadImmediately(Name);
        engine.TargetFrameRate = 0;
        var times = new List<double>(MeasuredFrames);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        for (var i = 0; i < WarmupFrames + MeasuredFrames && !host.ShouldClose; i++)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = i == 0 ? 1f / 60f : (float)(now - last);
            if (i > WarmupFrames) times.Add((now - last) * 1000.0);
            last = now;
            host.Frame(dt);
        }
        if (times.Count == 0)
        {
            Console.Error.WriteLine("farshot: the render benchmark was closed before it measured anything.");
            return 1;
        }
        times.Sort();
        var (meshes, calls, _) = host.Renderer.LastFrameCounts;
        var triangles = host.Renderer.LastFrameTriangles;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv,
            $"render-bench: {MeshCount} lit meshes, {engine.Screen.Width}x{engine.Screen.Height}, {times.Count} frames, {meshes} meshes in {calls} draw calls ({triangles} triangles) a frame: "
            + $"median {Percentile(times, 0.5):F2} ms, p99 {Percentile(times, 0.99):F2} ms, mean {times.Average():F2} ms"));
        return 0;
    }

    /// <summary>The value below which the share <paramref name="p"/> of the sorted values lies (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        var rank = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }
}
