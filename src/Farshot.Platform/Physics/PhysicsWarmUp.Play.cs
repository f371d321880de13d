using System.Numerics;
using Farshot.Platform.Assets;

namespace Farshot.Platform;

internal static partial class PhysicsWarmUp
{
    private const int PlayRounds = 4;
    private const int PlayFrames = 90;
    private const float PlayStep = 0.02f;

    /// <summary>
    /// Plays a small scene of every kind of body and query the game uses (boxes, spheres and capsules falling on
    /// a mesh ground, a table and each other, a moving kinematic body, a trigger, rays, a walking character), on
    /// an engine of its own. The library compiles its collision code separately for each pair of shape kinds and
    /// the runtime compiles each path when it is first taken: without this, the first melon to land on a table
    /// or the first shard to hit the ground in a level stalled that frame's physics step by 10 to 40 ms.
    /// </summary>
    internal static void Play()
    {
        for (var round = 0; round < PlayRounds; round++)
        {
            if (round > 0) Thread.Sleep(PauseMilliseconds);
            _ = PlayRound(round);
        }
    }

    internal static Engine PlayRound(int round)
    {
        var engine = new Engine(new EngineOptions { Seed = round + 1 });
        engine.Time.FixedDeltaTime = PlayStep;
        var ground = engine.CreateObject("Warm-up ground");
        var mesh = MeshBuilder.Terrain(static (x, z) => 0.4f * MathF.Sin(x * 0.5f) + 0.3f * MathF.Cos(z * 0.4f),
            static (_, _, _) => Color.White, -8f, -8f, 16f, 16f, 16, 16, 16)[0];
        ground.AddComponent<MeshCollider>(c => c.mesh = mesh);

        var table = engine.CreateObject("Warm-up table");
        table.Transform.Position = new Vector3(2f, 1f, 0f);
        table.AddComponent<BoxCollider>(c => c.size = new Vector3(3f, 0.2f, 2f));

        var rig = engine.CreateObject("Warm-up rig");
        rig.Transform.Position = new Vector3(-2f, 1.5f, 0f);
        rig.AddComponent<BoxCollider>(c => c.size = new Vector3(1.5f, 0.2f, 1.5f));
        rig.AddComponent<RigidBody>(r => r.isKinematic = true);

        var trigger = engine.CreateObject("Warm-up trigger");
        trigger.Transform.Position = new Vector3(0f, 1f, 2f);
        trigger.AddComponent<SphereCollider>(c =>
        {
            c.radius = 1.5f;
            c.isTrigger = true;
        });

        for (var i = 0; i < 12; i++)
        {
            var body = engine.CreateObject("Warm-up body " + i);
            body.Transform.Position = new Vector3(i % 4 - 1.5f, 2.5f + i * 0.45f, i / 4 - 1f);
            body.Transform.Rotation = MathX.Euler(i * 17f, i * 29f, 0f);
            switch (i % 3)
            {
                // Off its object's centre, as a bottle's or a melon's collider can be: the library wraps the shape.
                case 0 when i % 2 == 0:
                    body.AddComponent<BoxCollider>(c =>
                    {
                        c.size = new Vector3(0.3f, 0.1f, 0.2f);
                        c.center = new Vector3(0f, 0.1f, 0f);
                    });
                    break;
                case 0: body.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 0.1f, 0.2f)); break;
                case 1: body.AddComponent<SphereCollider>(c => c.radius = 0.25f); break;
                default:
                    body.AddComponent<CapsuleCollider>(c =>
                    {
                        c.radius = 0.1f;
                        c.height = 0.6f;
                    });
                    break;
            }
            // Every fourth one is thrown hard enough to be swept between steps, as shards and thrown bottles are.
            var speed = i % 4 == 3 ? 25f : 0.5f;
            body.AddComponent<RigidBody>(r =>
            {
                r.mass = 0.5f;
                r.velocity = new Vector3(i % 2 == 0 ? speed : -speed, -1f, 0f);
            });
        }

        var walker = engine.CreateObject("Warm-up walker");
        walker.Transform.Position = new Vector3(-5f, 2f, -5f);
        var motor = walker.AddComponent<CharacterMotor>();

        var hits = new List<RaycastHit>();
        for (var frame = 0; frame < PlayFrames; frame++)
        {
            rig.Transform.Position = new Vector3(-2f + MathF.Sin(frame * 0.1f), 1.5f, 0f);
            rig.Transform.Rotation = MathX.Euler(0f, frame * 3f, 0f);
            motor.Move(new Vector3(0.05f, -0.2f, 0.05f));
            engine.Physics.Raycast(new Vector3(frame % 9 - 4f, 8f, 0.5f), -Vector3.UnitY, out _, 20f);
            engine.Physics.RaycastAll(new Vector3(-8f, 1f, frame % 5 - 2f), Vector3.UnitX, hits, 16f);
            // Bodies leave as broken targets and spent shards do.
            if (frame == PlayFrames / 2) engine.Destroy(engine.Find("Warm-up body 0")!);
            engine.Frame(PlayStep);
        }
        return engine;
    }
}
