using Farshot.Platform;

namespace Farshot.Game;

public static partial class TargetArt
{
    /// <summary>Mass of a generated bottle: the generator's push of 540 up then throws it about 6 m high.</summary>
    public const float ThrownBottleMass = 1f, DroppedMelonMass = 2f;

    private static readonly Dictionary<(GlassColour, float), ObjectTemplate> thrownBottles = [];
    private static readonly Dictionary<float, ObjectTemplate> droppedMelons = [];

    /// <summary>
    /// A bottle for a generator to throw: a solid capsule on a rigid body under gravity, removed when it lands on
    /// the ground. It carries no shards (their kinematic bodies would sit inside its own): it bursts into the
    /// glass splinters of its hit effect.
    /// </summary>
    public static ObjectTemplate ThrownBottle(GlassColour colour, float scale = 1f)
    {
        scale = MathF.Round(scale, 2);
        lock (thrownBottles)
        {
            if (!thrownBottles.TryGetValue((colour, scale), out var t))
            {
                var parts = new Lazy<BottleParts>(() => BottleParts.Make(colour, scale));
                t = new ObjectTemplate(BottleName, e =>
                {
                    var bottle = BuildBottle(e, scale, parts.Value, solid: true);
                    Fly(bottle, ThrownBottleMass);
                    return bottle;
                }) { Tag = DamageManager.BottleTag };
                thrownBottles[(colour, scale)] = t;
            }
            return t;
        }
    }

    /// <summary>A melon for a generator to put down: it drops onto what is below it and is removed if that is the ground.</summary>
    public static ObjectTemplate DroppedMelon(float scale = 1f)
    {
        scale = MathF.Round(scale, 2);
        lock (droppedMelons)
        {
            if (!droppedMelons.TryGetValue(scale, out var t))
            {
                var mesh = new Lazy<(Mesh, MeshLod[])>(() => MelonMesh(scale));
                t = new ObjectTemplate(MelonName, e =>
                {
                    var melon = BuildMelon(e, scale, mesh.Value);
                    Fly(melon, DroppedMelonMass);
                    return melon;
                }) { Tag = DamageManager.MelonTag };
                droppedMelons[scale] = t;
            }
            return t;
        }
    }

    private static void Fly(SceneObject target, float mass)
    {
        target.AddComponent<RigidBody>(r =>
        {
            r.mass = mass;
            r.angularDrag = 0.5f;
        });
        target.AddComponent<CollisionScript>();
    }
}
