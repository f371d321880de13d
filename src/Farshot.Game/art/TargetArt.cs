using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>The glass a bottle is blown from.</summary>
public enum GlassColour
{
    Green,
    Brown,
    Clear,
}

/// <summary>
/// The breakable targets as templates: bottles in three glasses (each holding the shards it breaks into),
/// striped melons and black bombs with a red band, each with its hit points, body receiver, tag, effect and
/// sound. Sizes are metres with a target's origin at the foot it stands on; <c>scale</c> makes the later
/// levels' targets smaller.
/// </summary>
public static partial class TargetArt
{
    public const string BottleName = "Bottle", MelonName = "Melon", BombName = "Bomb", PiecesName = "Pieces";

    /// <summary>Hit points of every target: one body hit of the rifle (damage 10) breaks it.</summary>
    public const int TargetHp = 10;

    public const float BottleHeight = 0.36f, BottleRadius = 0.052f, MelonRadius = 0.17f, BombRadius = 0.16f;

    /// <summary>Shards per bottle: wedges around times bands up the bottle.</summary>
    public const int ShardWedges = 4, ShardBands = 2;

    public static Color Glass(GlassColour colour) => colour switch
    {
        GlassColour.Green => new Color(0.18f, 0.55f, 0.24f, 0.82f),
        GlassColour.Brown => new Color(0.5f, 0.27f, 0.1f, 0.85f),
        _ => new Color(0.82f, 0.9f, 0.92f, 0.5f),
    };

    // (radius, height) from the foot to the lip of a tall bottle of BottleHeight.
    private static readonly Vector2[] Profile =
    [
        new(0f, 0f), new(0.046f, 0f), new(0.052f, 0.008f), new(0.052f, 0.2f), new(0.048f, 0.226f),
        new(0.03f, 0.262f), new(0.017f, 0.3f), new(0.016f, 0.344f), new(0.019f, 0.348f), new(0.019f, 0.36f), new(0f, 0.36f),
    ];

    private static readonly Dictionary<(GlassColour, float), ObjectTemplate> bottles = [];
    private static readonly Dictionary<float, ObjectTemplate> melons = [];
    private static readonly Dictionary<float, ObjectTemplate> bombs = [];

    /// <summary>A bottle of <paramref name="colour"/> glass, <paramref name="scale"/> times the standard size.</summary>
    public static ObjectTemplate Bottle(GlassColour colour, float scale = 1f)
    {
        scale = MathF.Round(scale, 2);
        lock (bottles)
        {
            if (!bottles.TryGetValue((colour, scale), out var t))
            {
                var parts = new Lazy<BottleParts>(() => BottleParts.Make(colour, scale));
                t = new ObjectTemplate(BottleName, e => BuildBottle(e, scale, parts.Value, solid: false));
                bottles[(colour, scale)] = t;
            }
            return t;
        }
    }

    public static ObjectTemplate Melon(float scale = 1f)
    {
        scale = MathF.Round(scale, 2);
        lock (melons)
        {
            if (!melons.TryGetValue(scale, out var t))
            {
                var mesh = new Lazy<(Mesh, MeshLod[])>(() => MelonMesh(scale));
                t = new ObjectTemplate(MelonName, e => BuildMelon(e, scale, mesh.Value));
                melons[scale] = t;
            }
            return t;
        }
    }

    public static ObjectTemplate Bomb(float scale = 1f)
    {
        scale = MathF.Round(scale, 2);
        lock (bombs)
        {
            if (!bombs.TryGetValue(scale, out var t))
            {
                var meshes = new Lazy<(Mesh Shell, Mesh Band, Mesh Spark)>(() => BombMeshes(scale));
                t = new ObjectTemplate(BombName, e => BuildBomb(e, scale, meshes.Value));
                bombs[scale] = t;
            }
            return t;
        }
    }

    /// <summary>Height of a target's top above its foot, for placing cover in front of it.</summary>
    public static float Height(string tag, float scale) => tag switch
    {
        DamageManager.BottleTag => BottleHeight * scale,
        DamageManager.MelonTag => MelonRadius * 2f * 0.92f * scale,
        _ => BombRadius * 2f * scale,
    };

    // ----- bottles -----

    // Round targets are made of this many segments around; from further off, of fewer (CoarseSegments), each from
    // where its outline strays under a pixel of a 1080-pixel screen from the full one's (a scope magnifies the
    // distances, so what it shows keeps its detail). A bottle 30 m off is a dozen pixels tall.
    private const int BottleSegments = 18, RoundSegments = 18;
    private static readonly int[] CoarseSegments = [10, 6];

    private static float RoundFrom(float radius, int segments) => MeshLod.FacetDistance(radius, segments);

    private sealed record BottleParts(Mesh Body, MeshLod[] BodyLods, Mesh Label, MeshLod[] LabelLods, Material Glass, (Mesh Mesh, Vector3 Centre, Vector3 Box)[] Shards, ObjectTemplate Splinters)
    {
        public static BottleParts Make(GlassColour colour, float scale)
        {
            var profile = Profile.Select(p => p * scale).ToArray();
            var tint = TargetArt.Glass(colour);
            var body = new Mesh(MeshBuilder.Lathe(profile, BottleSegments), "bottle");
            Mesh Label(int segments, int capSegments) => new(MeshData.Combine(
                MeshBuilder.Cylinder(0.0535f * scale, 0.09f * scale, segments, caps: false, color: LabelColour(colour)).Transformed(Matrix4x4.CreateTranslation(0, 0.12f * scale, 0)),
                MeshBuilder.Cylinder(0.021f * scale, 0.016f * scale, capSegments, color: new Color(0.78f, 0.7f, 0.22f)).Transformed(Matrix4x4.CreateTranslation(0, 0.356f * scale, 0))), "bottle-label");
            var label = Label(BottleSegments, 10);
            var bodyLods = CoarseSegments.Select(n => new MeshLod(new Mesh(MeshBuilder.Lathe(profile, n), "bottle"), RoundFrom(BottleRadius * scale, n))).ToArray();
            var labelLods = CoarseSegments.Select(n => new MeshLod(Label(n, Math.Min(n, 10)), RoundFrom(BottleRadius * scale, n))).ToArray();
            var shards = MeshBuilder.LatheFragments(profile, 16, ShardWedges, ShardBands, 0.004f * scale)
                .Select(f => (new Mesh(f.Mesh, "bottle-shard"), f.Centre, ShardBox(f.Mesh)))
                .ToArray();
            var glass = Material.Glass(tint, "glass-" + colour);
            glass.DoubleSided = true;
            return new BottleParts(body, bodyLods, label, labelLods, glass, shards, EffectArt.GlassSplinters(tint with { A = 1f }));
        }

        // A box inside the shard's bounds: flat enough to lie still once it lands (a ball would roll off the
        // stand), small enough that neighbouring shards do not start out overlapping.
        private static Vector3 ShardBox(MeshData mesh) => Vector3.Max(mesh.Bounds.Size * 0.6f, new Vector3(0.008f));
    }

    private static readonly Material labelMaterial = new("bottle-label") { Specular = 0.1f };

    private static Color LabelColour(GlassColour colour) => colour switch
    {
        GlassColour.Green => new Color(0.93f, 0.88f, 0.7f),
        GlassColour.Brown => new Color(0.85f, 0.2f, 0.16f),
        _ => new Color(0.2f, 0.45f, 0.8f),
    };

    /// <summary>
    /// A bottle as the stands hold it (a trigger capsule and the shards it breaks into), or, <paramref name="solid"/>,
    /// one that flies: a solid capsule and no shards, whose kinematic bodies would sit inside its own body.
    /// </summary>
    private static SceneObject BuildBottle(Engine e, float scale, BottleParts parts, bool solid)
    {
        var bottle = new SceneObject(e, BottleName) { Tag = DamageManager.BottleTag };
        bottle.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = parts.Body;
            r.Lods = parts.BodyLods;
            r.Material = parts.Glass;
        });
        // A trigger: ray casts find it, but the shards it releases are not pushed out of it.
        AddBreakable(bottle, BottleRadius * scale, BottleHeight * scale, BottleHeight * scale * 0.5f, parts.Splinters, 2f, EffectArt.GlassSounds, trigger: !solid);

        // The first child draws the label and cap and holds the shards, hidden until the bottle breaks.
        var pieces = new SceneObject(e, PiecesName, bottle);
        pieces.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = parts.Label;
            r.Lods = parts.LabelLods;
            r.Material = labelMaterial;
        });
        if (solid) return bottle;
        pieces.AddComponent<ShardScatter>();
        for (var i = 0; i < parts.Shards.Length; i++)
        {
            var (mesh, centre, box) = parts.Shards[i];
            var shard = new SceneObject(e, "Shard" + i, pieces);
            shard.Transform.LocalPosition = centre;
            shard.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = parts.Glass;
                r.Enabled = false;
            });
            shard.AddComponent<BoxCollider>(c => c.size = box);
            shard.AddComponent<RigidBody>(r =>
            {
                r.isKinematic = true;
                r.mass = 0.05f;
                r.angularDrag = 0.2f;
            });
        }
        return bottle;
    }

    /// <summary>
    /// Throws the shards apart the moment the bottle lets them go: out from the bottle's axis and a little up,
    /// each with its own spin, so the glass bursts instead of sagging in place.
    /// </summary>
    internal sealed class ShardScatter : Component
    {
        public float OutwardSpeed = 1.1f, UpSpeed = 0.9f, Spin = 14f;

        private RigidBody[] shards = [];

        protected override void OnStart() => shards = SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true).ToArray();

        protected override void OnPhysicsStep()
        {
            if (shards.Length == 0 || shards[0].isKinematic) return;
            var axis = Transform.Position;
            var up = Transform.Up;
            for (var i = 0; i < shards.Length; i++)
            {
                var offset = shards[i].Transform.Position - axis;
                var outward = MathX.SafeNormalize(offset - up * Vector3.Dot(offset, up));
                var jitter = 0.75f + 0.5f * ((i * 7919) % 13) / 12f;
                shards[i].velocity += (outward * OutwardSpeed + up * UpSpeed) * jitter;
                shards[i].angularVelocity = new Vector3(MathF.Sin(i * 1.7f), MathF.Cos(i * 2.3f), MathF.Sin(i * 3.1f + 1f)) * Spin;
            }
            Enabled = false;
        }
    }

    // ----- melons -----

    private static readonly Lazy<Material> rind = new(() => new Material("melon-rind")
    {
        Texture = new Texture("melon-stripes", ImageBuilder.Stripes(256, 64, new Color(0.13f, 0.33f, 0.12f), new Color(0.42f, 0.62f, 0.27f), 9)) { Repeat = true },
        Specular = 0.25f,
        Shininess = 20f,
    });

    private static (Mesh Mesh, MeshLod[] Lods) MelonMesh(float scale)
    {
        Mesh Sphere(int segments) => new(MeshBuilder.Sphere(MelonRadius * scale, segments, segments * 2 / 3).Transformed(Matrix4x4.CreateScale(1f, 0.92f, 1f)), "melon");
        return (Sphere(RoundSegments), [.. CoarseSegments.Select(n => new MeshLod(Sphere(n), RoundFrom(MelonRadius * scale, n)))]);
    }

    private static SceneObject BuildMelon(Engine e, float scale, (Mesh Mesh, MeshLod[] Lods) meshes)
    {
        var (mesh, lods) = meshes;
        var radius = MelonRadius * scale;
        var melon = new SceneObject(e, MelonName) { Tag = DamageManager.MelonTag };
        var look = new SceneObject(e, "Rind", melon);
        look.Transform.LocalPosition = new Vector3(0f, radius * 0.92f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Lods = lods;
            r.Material = rind.Value;
        });
        AddBreakable(melon, radius, radius * 2f, radius * 0.92f, EffectArt.MelonPulp, 2f, EffectArt.MelonSounds);
        return melon;
    }

    // ----- bombs -----

    private static readonly Material bombMaterial = new("bomb") { Specular = 0.6f, Shininess = 48f };
    private static readonly Material sparkMaterial = Material.UnlitColor(new Color(1f, 0.72f, 0.25f), "fuse-spark");

    private static (Mesh, Mesh, Mesh) BombMeshes(float scale)
    {
        var r = BombRadius * scale;
        var shell = MeshData.Combine(
            MeshBuilder.Sphere(r, 18, 12, new Color(0.07f, 0.07f, 0.08f)),
            MeshBuilder.Cylinder(r * 0.32f, r * 0.22f, 10, color: new Color(0.2f, 0.2f, 0.21f)).Transformed(Matrix4x4.CreateTranslation(0, r * 0.98f, 0)),
            MeshBuilder.Cylinder(r * 0.06f, r * 0.5f, 6, color: new Color(0.55f, 0.45f, 0.3f)).Transformed(Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(-r * 0.08f, r * 1.28f, 0)));
        var band = MeshBuilder.Cylinder(r * 1.015f, r * 0.34f, 24, caps: false, color: new Color(0.85f, 0.08f, 0.06f));
        var spark = MeshBuilder.Sphere(r * 0.07f, 6, 4, Color.White).Transformed(Matrix4x4.CreateTranslation(-r * 0.17f, r * 1.52f, 0));
        return (new Mesh(shell, "bomb"), new Mesh(band, "bomb-band"), new Mesh(spark, "bomb-spark"));
    }

    private static SceneObject BuildBomb(Engine e, float scale, (Mesh Shell, Mesh Band, Mesh Spark) meshes)
    {
        var r = BombRadius * scale;
        var bomb = new SceneObject(e, BombName) { Tag = DamageManager.BombTag };
        var look = new SceneObject(e, "Shell", bomb);
        look.Transform.LocalPosition = new Vector3(0f, r, 0f);
        look.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = meshes.Shell;
            m.Material = bombMaterial;
        });
        var band = new SceneObject(e, "Band", look);
        band.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = meshes.Band;
            m.Material = bombMaterial;
        });
        var spark = new SceneObject(e, "Spark", look);
        spark.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = meshes.Spark;
            m.Material = sparkMaterial;
        });
        AddBreakable(bomb, r, r * 2.6f, r * 1.3f, EffectArt.Blast, 3f, EffectArt.BlastSounds, soundNear: BlastSoundNearDistance);
        return bomb;
    }

    /// <summary>What every target carries: an upright capsule to be hit, its hit points and a body receiver with its effect and sounds.</summary>
    /// <summary>A blast carries: full volume out to this distance.</summary>
    public const float BlastSoundNearDistance = 40f;

    private static void AddBreakable(SceneObject target, float radius, float height, float centreY, ObjectTemplate? effect, float effectLifeTime, AudioClip[] sounds, bool trigger = false, float soundNear = Oru_BulletHiter.HitSoundNearDistance)
    {
        target.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = radius;
            c.height = height;
            c.center = new Vector3(0f, centreY, 0f);
            c.isTrigger = trigger;
        });
        target.AddComponent<DamageManager>(d => d.hp = TargetHp);
        target.AddComponent<Hit_Body>(h =>
        {
            h.ParticleHit = effect;
            h.ParticleLifeTime = effectLifeTime;
            h.Sounds = sounds;
            h.SoundNearDistance = soundNear;
        });
    }
}
