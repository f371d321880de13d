using System.Numerics;

namespace Farshot.Game;

/// <summary>
/// The shape of the outdoor range shared by the terrain, the tree lines and the level content: one height
/// function over the whole world, and the sixteen fields of fire (wedges opening from each firing position
/// along its heading) that the hills and trees must leave clear.
/// </summary>
public static class WorldShape
{
    /// <summary>Height of the rig's origin above the ground it stands on.</summary>
    public const float PlayerAboveGround = 0.95f;

    /// <summary>World rectangle covered by terrain (x from MinX, z from MinZ).</summary>
    public const float MinX = -600f, MinZ = -600f, SizeX = 1080f, SizeZ = 1180f;

    /// <summary>A field of fire starts a little behind the pad and runs this far out.</summary>
    public const float FieldBehind = 15f, FieldLength = 285f;

    /// <summary>Half-width of a field at the pad and how fast it opens (tangent of the half-angle).</summary>
    public const float FieldHalfWidthAtPad = 12f, FieldSpread = 0.5f;

    /// <summary>Radius of the flat dirt pad around each firing position, and of its blend into the grass.</summary>
    public const float PadRadius = 8f, PadBlend = 16f;

    // The firing positions ring this point; the ground rises gently away from it, so every field of fire
    // climbs a little toward its far end and targets stand against the slope rather than the sky.
    private static readonly Vector2 BowlCentre = new(-62f, 8f);
    private const float BowlFlatRadius = 170f, BowlSlope = 0.035f;
    private const float GroundDatum = 1.2f;

    private static readonly Field[] Fields = LevelTable.All.Select(l => new Field(l)).ToArray();

    /// <summary>One level's firing position seen from above: where the pad is and which way it faces.</summary>
    public readonly struct Field
    {
        public Field(LevelSetup level)
        {
            Level = level.Level;
            Pad = new Vector2(level.Position.X, level.Position.Z);
            PadHeight = level.Position.Y - PlayerAboveGround;
            var yaw = level.Rotation.Y * MathF.PI / 180f;
            Forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
            Right = new Vector2(Forward.Y, -Forward.X);
        }

        public int Level { get; }
        public Vector2 Pad { get; }
        public float PadHeight { get; }

        /// <summary>Heading in the ground plane (x, z); yaw 0 looks along +z, yaw 90 along +x.</summary>
        public Vector2 Forward { get; }
        public Vector2 Right { get; }

        /// <summary>How far outside this field the point lies, in metres (negative inside).</summary>
        public float Outside(float x, float z)
        {
            var d = new Vector2(x, z) - Pad;
            var along = Vector2.Dot(d, Forward);
            var side = MathF.Abs(Vector2.Dot(d, Right));
            var halfWidth = FieldHalfWidthAtPad + MathF.Max(0f, along) * FieldSpread;
            return MathF.Max(side - halfWidth, MathF.Max(along - FieldLength, -FieldBehind - along));
        }
    }

    public static IReadOnlyList<Field> LevelFields => Fields;

    /// <summary>Distance outside the nearest field of fire (negative inside one).</summary>
    public static float OutsideFields(float x, float z)
    {
        var best = float.MaxValue;
        foreach (var f in Fields) best = MathF.Min(best, f.Outside(x, z));
        return best;
    }

    /// <summary>Ground height at (x, z), with the pads flattened to their firing heights.</summary>
    public static float Height(float x, float z)
    {
        var h = OpenHeight(x, z);
        foreach (var f in Fields)
        {
            var dx = x - f.Pad.X;
            var dz = z - f.Pad.Y;
            var d2 = dx * dx + dz * dz;
            if (d2 >= PadBlend * PadBlend) continue;
            var t = SmoothStep(PadBlend, PadRadius, MathF.Sqrt(d2));
            h += (f.PadHeight - h) * t;
        }
        return h;
    }

    /// <summary>How much of the pad's bare dirt shows at (x, z): 1 on the pad, 0 on grass.</summary>
    public static float PadDirt(float x, float z)
    {
        var best = 0f;
        foreach (var f in Fields)
        {
            var d = Vector2.Distance(new Vector2(x, z), f.Pad);
            if (d < PadBlend) best = MathF.Max(best, SmoothStep(PadRadius + 3f, PadRadius - 1f, d));
        }
        return best;
    }

    /// <summary>The height before the pads are cut in: gentle fields, then hills wherever no field of fire runs.</summary>
    public static float OpenHeight(float x, float z)
    {
        var undulation = (Noise.Value(x / 70f, z / 70f, 11) - 0.5f) * 1.1f + (Noise.Value(x / 23f, z / 23f, 12) - 0.5f) * 0.3f;
        var r = Vector2.Distance(new Vector2(x, z), BowlCentre);
        var bowl = r > BowlFlatRadius ? (r - BowlFlatRadius) * BowlSlope : 0f;
        return GroundDatum + undulation + bowl + HillHeight(x, z, OutsideFields(x, z));
    }

    /// <summary>Hills rise from the edge of the fields: soft at first, then to ridges of 20 to 45 m.</summary>
    private static float HillHeight(float x, float z, float outside)
    {
        if (outside <= 0f) return 0f;
        var rise = 1f - MathF.Exp(-outside / 55f);
        var ridges = 0.55f + 0.45f * Noise.Fractal(x / 160f, z / 160f, 21, 3);
        var bumps = (Noise.Value(x / 35f, z / 35f, 22) - 0.5f) * 4f * MathF.Min(1f, outside / 20f);
        return 42f * rise * ridges + bumps;
    }

    /// <summary>Hermite step from 0 at <paramref name="edge0"/> to 1 at <paramref name="edge1"/> (either order).</summary>
    public static float SmoothStep(float edge0, float edge1, float v)
    {
        var t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise in [0, 1]: deterministic, so the world is the same on every run.</summary>
    public static class Noise
    {
        public static float Value(float x, float y, int seed)
        {
            var xi = (int)MathF.Floor(x);
            var yi = (int)MathF.Floor(y);
            var fx = x - xi;
            var fy = y - yi;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            var a = Hash(xi, yi, seed);
            var b = Hash(xi + 1, yi, seed);
            var c = Hash(xi, yi + 1, seed);
            var d = Hash(xi + 1, yi + 1, seed);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        public static float Fractal(float x, float y, int seed, int octaves)
        {
            float sum = 0f, amplitude = 1f, total = 0f;
            for (var i = 0; i < octaves; i++)
            {
                sum += Value(x, y, seed + i * 31) * amplitude;
                total += amplitude;
                amplitude *= 0.5f;
                x *= 2.03f;
                y *= 2.03f;
            }
            return sum / total;
        }

        /// <summary>A hash of the lattice point to [0, 1].</summary>
        public static float Hash(int x, int y, int seed)
        {
            unchecked
            {
                var h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
                h = (h ^ (h >> 13)) * 1103515245u;
                h ^= h >> 16;
                return (h & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }
    }
}
