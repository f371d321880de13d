using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Tests.Physics;

/// <summary>Small worlds for the physics tests: a bare engine stepped by hand at the default 0.02 s step.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { RethrowComponentExceptions = true });
        e.Time.FixedDeltaTime = Step;
        return e;
    }

    public static void Run(Engine e, float seconds)
    {
        var frames = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < frames; i++) e.Frame(Step);
    }

    /// <summary>A static box (a collider with no rigid body).</summary>
    public static SceneObject StaticBox(Engine e, string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var o = e.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(b => b.size = size);
        return o;
    }

    public static SceneObject DynamicBox(Engine e, string name, Vector3 position, float size = 0.5f, float mass = 1f)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(b => b.size = new Vector3(size));
        o.AddComponent<RigidBody>(r => r.mass = mass);
        return o;
    }

    /// <summary>A terrain of mesh colliders (one per chunk) over [-half, half]² with 1 m cells.</summary>
    public static SceneObject Terrain(Engine e, Func<float, float, float> height, float half = 10f, int chunkCells = 8)
    {
        var root = e.CreateObject("Terrain");
        root.Tag = "ground";
        var cells = (int)(2f * half);
        var chunks = MeshBuilder.Terrain(height, (_, _, _) => Color.White, -half, -half, 2f * half, 2f * half, cells, cells, chunkCells);
        for (var i = 0; i < chunks.Count; i++)
        {
            var chunk = e.CreateObject("Chunk " + i, root);
            var mesh = chunks[i];
            chunk.AddComponent<MeshCollider>(m => m.mesh = mesh);
        }
        return root;
    }

    public static float Flat(float x, float z) => 0f;

    /// <summary>Level ground with a ridge along z at x = 5, 2 m high with 45° flanks.</summary>
    public static float Ridge(float x, float z) => MathF.Max(0f, 2f - MathF.Abs(x - 5f));

    /// <summary>Gentle rolling ground, never steeper than about 17°.</summary>
    public static float Rolling(float x, float z) => 0.8f * MathF.Sin(x * 0.35f) + 0.5f * MathF.Cos(z * 0.3f);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Counts the contact begins its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<Contact> Contacts = [];
    protected internal override void OnContactBegin(Contact contact) => Contacts.Add(contact);
}
