using System.Numerics;

namespace Farshot.Game;

/// <summary>What a target can stand on.</summary>
public enum StandKind
{
    /// <summary>A wooden table: room for a row of bottles or melons.</summary>
    Table,
    /// <summary>A single crate.</summary>
    Crate,
    /// <summary>Two crates stacked, the upper one turned a little.</summary>
    CrateStack,
    /// <summary>A fence post with a flat top: one target.</summary>
    Post,
    /// <summary>An oil drum standing upright.</summary>
    Barrel,
}

/// <summary>Scenery of a level that holds no target.</summary>
public enum PropKind
{
    /// <summary>A post-and-rail fence segment running along local +z from its base point.</summary>
    Fence,
    /// <summary>A round hay bale lying on its side.</summary>
    HayBale,
    /// <summary>A crate lying about.</summary>
    LooseCrate,
    /// <summary>A low earth bank behind targets, running along local x.</summary>
    Berm,
}

/// <summary>
/// One stand of a level. <see cref="Top"/> is the centre of its top surface in the coordinates of the level's
/// content root (the <c>LPlay</c> entry): a target put there with its base at that point stands on it.
/// </summary>
/// <param name="TopSize">Usable top: width along the stand's own x and depth along its own z.</param>
/// <param name="Yaw">Turn of the stand about the root's up axis, degrees.</param>
public sealed record StandSpot(StandKind Kind, Vector3 Top, Vector2 TopSize, float Yaw)
{
    /// <summary>Height of the top above the ground under the stand.</summary>
    public float Height => StandShapes.Height(Kind);

    /// <summary>Root-local points spread evenly along the top for <paramref name="count"/> targets.</summary>
    public IReadOnlyList<Vector3> Slots(int count)
    {
        var list = new List<Vector3>(count);
        if (count <= 0) return list;
        var yaw = Yaw * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var usable = TopSize.X * 0.8f;
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0f : (i / (float)(count - 1) - 0.5f) * usable;
            list.Add(Top + along * t);
        }
        return list;
    }
}

/// <summary>A prop of a level, with its base point on the ground in root coordinates.</summary>
public sealed record PropSpot(PropKind Kind, Vector3 Base, float Yaw, float Length);

/// <summary>Sizes of the stands, shared by the layout and by the meshes that draw them.</summary>
public static class StandShapes
{
    public static float Height(StandKind kind) => kind switch
    {
        StandKind.Table => 0.9f,
        StandKind.Crate => 0.6f,
        StandKind.CrateStack => 1.2f,
        StandKind.Post => 1.3f,
        _ => 0.95f,
    };

    public static Vector2 TopSize(StandKind kind) => kind switch
    {
        StandKind.Table => new Vector2(1.8f, 0.8f),
        StandKind.Crate => new Vector2(0.6f, 0.6f),
        StandKind.CrateStack => new Vector2(0.6f, 0.6f),
        StandKind.Post => new Vector2(0.22f, 0.22f),
        _ => new Vector2(0.56f, 0.56f),
    };
}

/// <summary>
/// Where one level's content goes. The content root stands on the ground of the firing position and faces the
/// level's heading, so root-local +z runs down the field of fire and +x to the shooter's right. Stands lie
/// between 25 and 250 m out, inside the field the hills leave open.
/// </summary>
public sealed record LevelLayout(int Level, Vector3 RootPosition, float Heading, IReadOnlyList<StandSpot> Stands, IReadOnlyList<PropSpot> Props)
{
    /// <summary>Stands are kept within this half-angle of the heading, well inside the open field.</summary>
    public const float StandHalfAngleDegrees = 17f;

    public const float NearestStand = 25f, FarthestStand = 250f;

    /// <summary>Length of every fence segment, a little over their spacing so the rails overlap.</summary>
    public const float FenceSegmentLength = 6.5f;

    // Distance bands per level (metres): the early levels are close, the later ones reach out to 250 m.
    private static readonly (float Near, float Far)[] Bands =
    [
        (25, 60), (30, 80), (35, 100), (40, 110), (40, 130), (50, 140), (60, 250), (50, 160),
        (60, 170), (60, 180), (70, 190), (120, 250), (70, 200), (80, 210), (80, 230), (90, 250),
    ];

    private static readonly LevelLayout[] Layouts = LevelTable.All.Select(Build).ToArray();

    public static IReadOnlyList<LevelLayout> All => Layouts;

    /// <summary>The layout of level 1..16.</summary>
    public static LevelLayout For(int level) =>
        LevelTable.IsLevel(level) ? Layouts[level - 1] : throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are 1..16.");

    /// <summary>World point of a root-local point.</summary>
    public Vector3 ToWorld(Vector3 local)
    {
        var yaw = Heading * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        return RootPosition + right * local.X + Vector3.UnitY * local.Y + forward * local.Z;
    }

    /// <summary>Root-local height of the ground under the root-local point (x, z).</summary>
    public float GroundAt(float x, float z)
    {
        var w = ToWorld(new Vector3(x, 0f, z));
        return WorldShape.Height(w.X, w.Z) - RootPosition.Y;
    }

    private static LevelLayout Build(LevelSetup level)
    {
        var root = new Vector3(level.Position.X, level.Position.Y - WorldShape.PlayerAboveGround, level.Position.Z);
        var shell = new LevelLayout(level.Level, root, level.Rotation.Y, [], []);
        var random = new Random(7919 * level.Level);
        var (near, far) = Bands[level.Level - 1];
        var count = Math.Clamp((level.Target + 1) / 2 + 2, 4, 14);
        var stands = new List<StandSpot>(count);
        var tan = MathF.Tan(StandHalfAngleDegrees * MathF.PI / 180f);

        for (var i = 0; i < count; i++)
        {
            var kind = PickKind(random, i);
            var size = StandShapes.TopSize(kind);
            for (var attempt = 0; attempt < 40; attempt++)
            {
                var t = (i + (float)random.NextDouble()) / count;
                var z = near + (far - near) * t;
                var x = ((float)random.NextDouble() * 2f - 1f) * tan * z;
                if (stands.Any(s => Vector2.Distance(new Vector2(s.Top.X, s.Top.Z), new Vector2(x, z)) < 4f)) continue;
                var yaw = ((float)random.NextDouble() * 2f - 1f) * 12f;
                var top = new Vector3(x, shell.GroundAt(x, z) + StandShapes.Height(kind), z);
                stands.Add(new StandSpot(kind, top, size, yaw));
                break;
            }
        }
        stands.Sort(static (a, b) => a.Top.Z.CompareTo(b.Top.Z));
        return shell with { Stands = stands, Props = BuildProps(shell, stands, random, far) };
    }

    private static StandKind PickKind(Random random, int index)
    {
        // The first stands are tables so every level has room for a row of targets.
        if (index < 2) return StandKind.Table;
        var roll = random.NextDouble();
        return roll switch
        {
            < 0.35 => StandKind.Table,
            < 0.55 => StandKind.Crate,
            < 0.7 => StandKind.CrateStack,
            < 0.85 => StandKind.Post,
            _ => StandKind.Barrel,
        };
    }

    private static IReadOnlyList<PropSpot> BuildProps(LevelLayout shell, List<StandSpot> stands, Random random, float far)
    {
        var props = new List<PropSpot>();
        // Fences flank the near part of the range on both sides.
        const float fenceStart = 8f, fenceSegment = 6f;
        var fenceEnd = MathF.Min(70f, far);
        for (var z = fenceStart; z < fenceEnd; z += fenceSegment)
        {
            foreach (var sideSign in new[] { -1f, 1f })
            {
                var x = sideSign * (10f + z * 0.42f);
                var angle = MathF.Atan2(sideSign * 0.42f, 1f) * 180f / MathF.PI;
                props.Add(new PropSpot(PropKind.Fence, new Vector3(x, shell.GroundAt(x, z), z), angle, FenceSegmentLength));
            }
        }
        // An earth bank behind the farthest stands catches the eye and the misses.
        var farthest = stands.Count > 0 ? stands[^1].Top.Z : far;
        var bermZ = MathF.Min(farthest + 14f, FarthestStand + 20f);
        props.Add(new PropSpot(PropKind.Berm, new Vector3(0f, shell.GroundAt(0f, bermZ), bermZ), 0f, 30f + bermZ * 0.45f));
        // Hay bales and loose crates between the stands, clear of the lines to them.
        var extras = 3 + stands.Count / 3;
        for (var i = 0; i < extras; i++)
        {
            var z = 20f + (float)random.NextDouble() * (farthest - 10f);
            var side = random.NextDouble() < 0.5 ? -1f : 1f;
            var x = side * (MathF.Tan(StandHalfAngleDegrees * MathF.PI / 180f) * z + 4f + (float)random.NextDouble() * 6f);
            var kind = random.NextDouble() < 0.6 ? PropKind.HayBale : PropKind.LooseCrate;
            props.Add(new PropSpot(kind, new Vector3(x, shell.GroundAt(x, z), z), (float)random.NextDouble() * 360f, 1f));
        }
        return props;
    }
}
