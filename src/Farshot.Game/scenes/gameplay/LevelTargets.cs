using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>One thing put on a stand of a level: a counted target (bottle, melon) or a bomb, and whether a plank half hides it.</summary>
/// <param name="Position">Foot of the target in the coordinates of the level's content root.</param>
public sealed record TargetSpot(string Tag, GlassColour Glass, float Scale, Vector3 Position, int Stand, bool Covered);

/// <summary>
/// Puts the targets into the levels: exactly the level's count of bottles and melons on the stands of its
/// layout, bombs beside bottles from level 7 on, planks that half hide some targets in the later levels, the
/// receivers of the stands, and the scene's wind and score display. The later the level, the farther, smaller,
/// more hidden and windier its targets.
/// </summary>
public static class LevelTargets
{
    public const string EnvironmentName = "Environment", ScoreName = "ScoreManager", CoverName = "Cover";

    /// <summary>Centre-to-centre room a standard-size target takes on a stand, and the wider room around a bomb.</summary>
    public const float Spacing = 0.36f, BombSpacing = 0.5f;

    private static readonly int[] BombsPerLevel = [0, 0, 0, 0, 0, 0, 3, 0, 0, 1, 0, 0, 1, 0, 1, 2];

    // Side wind (units/s² toward the shooter's right; negative to the left) per level.
    private static readonly float[] SideWind = [0, 0, 0, 0, 0.4f, -0.5f, 0.6f, -0.7f, 0.8f, -0.9f, 1f, -1.1f, 1.2f, -1.3f, 1.4f, -1.5f];

    /// <summary>
    /// Builds every level's targets under its content root and the scene-wide pieces. Called once at the end of
    /// the gameplay scene's build; the wind is the one of the level stored to be played.
    /// </summary>
    public static void Populate(Engine engine, IReadOnlyList<SceneObject?> lplayRoots)
    {
        var level = StoredProgress.Of(engine).CurrentLevel;
        var wind = LevelTable.IsLevel(level) ? Wind(level) : Vector3.Zero;
        AddSceneKit(engine, wind);
        for (var i = 0; i < lplayRoots.Count && i < LevelTable.LastLevel; i++)
        {
            if (lplayRoots[i] is not { } root) continue;
            var layout = LevelLayout.For(i + 1);
            AddStandReceivers(root, layout);
            foreach (var spot in Plan(layout.Level)) Place(engine, root, spot);
            LevelRigs.Build(engine, root, layout);
        }
    }

    /// <summary>The scene's wind for <paramref name="level"/>: across the level's line of fire.</summary>
    public static Vector3 Wind(int level)
    {
        var layout = LevelLayout.For(level);
        var yaw = layout.Heading * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        return right * SideWind[level - 1];
    }

    /// <summary>
    /// Scale of the targets of <paramref name="level"/>: large enough to read at a glance through the scope at
    /// 200 m, shrinking from 1.6 to 1.2 times the standard size over the sixteen levels.
    /// </summary>
    public static float TargetScale(int level) => MathF.Round(1.6f - 0.4f * (level - 1) / 15f, 2);

    /// <summary>
    /// What stands on the stands of <paramref name="level"/>, in the coordinates of its content root: the level's
    /// count of targets less those its rigs carry and those only a generator makes; stands holding a rig get none.
    /// </summary>
    public static IReadOnlyList<TargetSpot> Plan(int level)
    {
        var layout = LevelLayout.For(level);
        var motion = LevelMotion.For(level);
        var count = LevelTable.Get(level)!.Target - motion.RigTargets - motion.GeneratedToWin;
        var bombs = BombsPerLevel[level - 1];
        var rigStands = motion.RigStands.ToHashSet();
        var standIndex = Enumerable.Range(0, layout.Stands.Count).Where(i => !rigStands.Contains(i)).ToArray();
        var stands = standIndex.Select(i => layout.Stands[i]).ToList();
        var scale = TargetScale(level);
        var random = new Random(4409 * level);

        // Bombs go on the widest stands, among the bottles there.
        var bombStands = Enumerable.Range(0, stands.Count).OrderByDescending(i => stands[i].TopSize.X).ThenBy(i => i).Take(bombs).ToHashSet();
        var wanted = count + bombs;
        var spacingScale = scale;
        var capacity = stands.Select((s, i) => Capacity(s, bombStands.Contains(i), spacingScale)).ToArray();
        while (capacity.Sum() < wanted)
        {
            spacingScale *= 0.9f;
            capacity = stands.Select((s, i) => Capacity(s, bombStands.Contains(i), spacingScale)).ToArray();
        }

        // Round the stands, one counted target each pass, so every stand gets its share.
        var perStand = new int[stands.Count];
        foreach (var i in bombStands) perStand[i] = 1;
        for (var placed = 0; placed < count;)
        {
            for (var i = 0; i < stands.Count && placed < count; i++)
            {
                if (perStand[i] >= capacity[i]) continue;
                perStand[i]++;
                placed++;
            }
        }

        var spots = new List<TargetSpot>(wanted);
        var counted = 0;
        for (var i = 0; i < stands.Count; i++)
        {
            var n = perStand[i];
            if (n == 0) continue;
            var slots = stands[i].Slots(n);
            var bombSlot = bombStands.Contains(i) ? n / 2 : -1;
            // A melon only where it fits between its neighbours.
            var room = n == 1 ? float.PositiveInfinity : stands[i].TopSize.X * 0.8f / (n - 1);
            var melonFits = room >= 2.2f * TargetArt.MelonRadius * scale;
            for (var k = 0; k < n; k++)
            {
                if (k == bombSlot)
                {
                    spots.Add(new TargetSpot(DamageManager.BombTag, GlassColour.Green, scale, slots[k], standIndex[i], false));
                    continue;
                }
                var melon = counted % 3 == 2 && melonFits;
                var glass = (GlassColour)((counted / 3 + counted) % 3);
                var coverable = stands[i].Kind is StandKind.Table or StandKind.Crate or StandKind.Barrel;
                var covered = level >= 9 && coverable && !melon && random.NextDouble() < (level - 6) / 20.0;
                spots.Add(new TargetSpot(melon ? DamageManager.MelonTag : DamageManager.BottleTag, glass, scale, slots[k], standIndex[i], covered));
                counted++;
            }
        }
        return spots;
    }

    private static int Capacity(StandSpot stand, bool withBomb, float spacingScale)
    {
        var spacing = (withBomb ? BombSpacing : Spacing) * spacingScale;
        return Math.Max(1, (int)(stand.TopSize.X * 0.8f / spacing) + 1);
    }

    /// <summary>Wind, its holder for the bullets, the sound of it and of the open range, and the distance score display.</summary>
    public static void AddSceneKit(Engine engine, Vector3 wind)
    {
        engine.CreateObject("Ambience").AddComponent<AmbientBed>(b => b.Wind = wind);
        var environment = engine.CreateObject(EnvironmentName);
        environment.AddComponent<Oru_Environment>(e => e.WindSpeed = wind);
        environment.AddComponent<Oru_SniperManager>();
        engine.CreateObject(ScoreName).AddComponent<ScoreManager>();
    }

    /// <summary>Stands and cover knock, splinter and keep the hole; they take no damage.</summary>
    public static void AddWoodReceiver(SceneObject o) =>
        o.AddComponent<Hit_Normal>(h =>
        {
            h.Sounds = EffectArt.WoodSounds;
            h.ParticleHit = EffectArt.WoodChips;
            h.ParticleLifeTime = 1.5f;
            h.DecayFX = EffectArt.BulletHole;
        });

    private static void AddStandReceivers(SceneObject root, LevelLayout layout)
    {
        for (var i = 0; i < layout.Stands.Count; i++)
            if (root.Transform.Find("Stand" + i) is { } stand && stand.SceneObject.GetComponent<Oru_BulletHiter>() is null)
                AddWoodReceiver(stand.SceneObject);
    }

    /// <summary>Makes the target of <paramref name="spot"/> under <paramref name="root"/>, with its plank when it has one.</summary>
    public static SceneObject Place(Engine engine, SceneObject root, TargetSpot spot)
    {
        var template = spot.Tag switch
        {
            DamageManager.BottleTag => TargetArt.Bottle(spot.Glass, spot.Scale),
            DamageManager.MelonTag => TargetArt.Melon(spot.Scale),
            _ => TargetArt.Bomb(spot.Scale),
        };
        var target = Build(engine, template, root, spot.Position);
        if (spot.Covered) AddCover(engine, root, spot);
        return target;
    }

    private static SceneObject Build(Engine engine, ObjectTemplate template, SceneObject root, Vector3 local)
    {
        // Built through the template so each copy is fresh, then hung under the content root in place.
        var o = engine.Instantiate(template, root.Transform.TransformPoint(local), root.Transform.Rotation, root);
        o.Transform.LocalPosition = local;
        o.Transform.LocalRotation = Quaternion.Identity;
        return o;
    }

    private static readonly Lazy<Mesh> plankMesh = new(() => new Mesh(Platform.Assets.MeshBuilder.Box(Vector3.One, WorldArt.Wood), "cover-plank"));
    private static readonly Material plankMaterial = new("cover-plank") { Specular = 0.05f };

    /// <summary>A plank on the stand between the target and the shooter, hiding the lower part of the target.</summary>
    private static void AddCover(Engine engine, SceneObject root, TargetSpot spot)
    {
        var toShooter = MathX.SafeNormalize(new Vector3(-spot.Position.X, 0f, -spot.Position.Z));
        var height = TargetArt.Height(spot.Tag, spot.Scale) * 0.45f;
        var size = new Vector3(0.26f, height, 0.025f);
        var plank = engine.CreateObject(CoverName, root);
        plank.Transform.LocalPosition = spot.Position + toShooter * 0.14f + new Vector3(0f, height * 0.5f, 0f);
        plank.Transform.LocalRotation = MathX.LookRotation(toShooter);
        plank.Transform.LocalScale = size;
        plank.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = plankMesh.Value;
            r.Material = plankMaterial;
        });
        plank.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        AddWoodReceiver(plank);
    }

    // ----- the practice range -----

    /// <summary>Size of the practice range's targets.</summary>
    public const float RangeScale = 1.4f;

    /// <summary>The practice range's stands: where they stand (metres down the range, metres to the right) and what they hold.</summary>
    public static readonly (StandKind Kind, float Distance, float Side, string[] Targets)[] RangeStands =
    [
        (StandKind.Table, 30f, 3f, ["bottle", "bottle", "bottle"]),
        (StandKind.Table, 60f, -5f, ["melon", "bottle", "melon"]),
        (StandKind.Crate, 90f, 4f, ["bomb"]),
        (StandKind.Table, 150f, -6f, ["bottle", "melon", "bottle"]),
        (StandKind.Barrel, 180f, 5f, ["bottle"]),
    ];

    /// <summary>
    /// Puts the practice range's stands of bottles, melons and its one bomb on the ground that
    /// <paramref name="groundHeight"/> describes (world x, z to height), with the range's calm wind and the score
    /// display. The range's scene calls it once while it builds.
    /// </summary>
    public static void PopulateRange(Engine engine, Func<float, float, float> groundHeight)
    {
        AddSceneKit(engine, Vector3.Zero);
        var holder = engine.CreateObject("RangeTargets");
        var meshes = new Dictionary<StandKind, Mesh>();
        var material = new Material("range-stands");
        for (var i = 0; i < RangeStands.Length; i++)
        {
            var (kind, distance, side, targets) = RangeStands[i];
            var height = StandShapes.Height(kind);
            var ground = groundHeight(side, distance);
            var stand = engine.CreateObject("Stand" + i, holder);
            stand.Transform.Position = new Vector3(side, ground, distance);
            if (!meshes.TryGetValue(kind, out var mesh)) meshes[kind] = mesh = new Mesh(WorldArt.Stand(kind), "range-stand-" + kind);
            stand.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = material;
            });
            var top = StandShapes.TopSize(kind);
            stand.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(top.X, height, top.Y);
                c.center = new Vector3(0f, height * 0.5f, 0f);
            });
            AddWoodReceiver(stand);

            var spot = new StandSpot(kind, new Vector3(side, ground + height, distance), top, 0f);
            var slots = spot.Slots(targets.Length);
            for (var k = 0; k < targets.Length; k++)
            {
                var glass = (GlassColour)((i + k) % 3);
                Place(engine, holder, new TargetSpot(targets[k], glass, RangeScale, slots[k], i, false));
            }
        }
    }
}
