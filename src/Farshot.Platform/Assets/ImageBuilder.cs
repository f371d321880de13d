using System.Numerics;

namespace Farshot.Platform.Assets;

/// <summary>
/// Procedural textures. Shapes are anti-aliased by distance to their edge so they stay clean
/// when scaled; shapes that do not fill their image leave the rest transparent.
/// </summary>
public static partial class ImageBuilder
{
    public static ImageData Solid(int width, int height, Color color)
    {
        var image = new ImageData(width, height);
        image.Fill(color);
        return image;
    }

    /// <summary>From <paramref name="top"/> on row 0 to <paramref name="bottom"/> on the last row (sky, panel shading).</summary>
    public static ImageData VerticalGradient(int width, int height, Color top, Color bottom)
    {
        var image = new ImageData(width, height);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0f : (float)y / (height - 1));
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, c);
        }
        return image;
    }

    public static ImageData HorizontalGradient(int width, int height, Color left, Color right)
    {
        var image = new ImageData(width, height);
        for (int x = 0; x < width; x++)
        {
            var c = Color.Lerp(left, right, width == 1 ? 0f : (float)x / (width - 1));
            for (int y = 0; y < height; y++)
                image.SetPixel(x, y, c);
        }
        return image;
    }

    /// <summary>
    /// <paramref name="centre"/> in the middle fading to <paramref name="edge"/> at half the
    /// shorter side and beyond (glows, puffs: give the edge zero alpha).
    /// </summary>
    public static ImageData RadialGradient(int width, int height, Color centre, Color edge)
    {
        var image = new ImageData(width, height);
        var mid = new Vector2(width, height) * 0.5f;
        float radius = Math.Min(width, height) * 0.5f;
        ForEachPixel(image, p => Color.Lerp(centre, edge, Vector2.Distance(p, mid) / radius));
        return image;
    }

    /// <summary>A disc filling the square image, its edge ramped over <paramref name="softness"/> pixels.</summary>
    public static ImageData Disc(int size, Color color, float softness = 1f)
    {
        RequireSoftness(softness);
        var image = new ImageData(size, size);
        var c = new Vector2(size * 0.5f);
        float radius = size * 0.5f - softness * 0.5f;
        Paint(image, p => Sdf.Circle(p, c, radius), color, softness);
        return image;
    }

    /// <summary>A ring <paramref name="thickness"/> pixels wide touching the square image's edges.</summary>
    public static ImageData Ring(int size, float thickness, Color color, float softness = 1f)
    {
        RequireSoftness(softness);
        if (!(thickness > 0))
            throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "A ring needs a positive thickness.");
        var image = new ImageData(size, size);
        var c = new Vector2(size * 0.5f);
        float half = Math.Min(thickness, size * 0.5f) * 0.5f;
        float radius = size * 0.5f - softness * 0.5f - half;
        Paint(image, p => Sdf.Ring(p, c, radius, half), color, softness);
        return image;
    }

    /// <summary>
    /// <paramref name="count"/> pairs of stripes (a, then b) across the width. At angle 0 the
    /// stripes run top to bottom and tile left to right (melon rind around a sphere); other angles
    /// tilt them (warning bands). Edges between stripes are anti-aliased.
    /// </summary>
    public static ImageData Stripes(int width, int height, Color a, Color b, int count, float angleDegrees = 0f)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "At least one pair of stripes.");
        var image = new ImageData(width, height);
        float angle = angleDegrees * MathF.PI / 180f;
        var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float halfPeriod = width / (2f * count);
        ForEachPixel(image, p =>
        {
            float u = Vector2.Dot(p, across) / halfPeriod;
            float band = MathF.Floor(u);
            float f = u - band;
            float edgeDistance = MathF.Min(f, 1f - f) * halfPeriod;
            bool isB = ((int)band & 1) == 1;
            float blend = Math.Clamp(0.5f - edgeDistance, 0f, 0.5f);
            return isB ? Color.Lerp(b, a, blend) : Color.Lerp(a, b, blend);
        });
        return image;
    }

    /// <summary>Squares of <paramref name="cellSize"/> pixels, <paramref name="a"/> in the top-left one.</summary>
    public static ImageData Checker(int width, int height, int cellSize, Color a, Color b)
    {
        if (cellSize < 1)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell is at least one pixel.");
        var image = new ImageData(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                image.SetPixel(x, y, ((x / cellSize + y / cellSize) & 1) == 0 ? a : b);
        return image;
    }

    /// <summary>
    /// Seeded value noise (several octaves) blending <paramref name="a"/> (low) to <paramref name="b"/>
    /// (high). It tiles seamlessly. Equal cells give grass or dirt; stretched cells
    /// (say 1 × 24) give wood grain running along x.
    /// </summary>
    public static ImageData Noise(int width, int height, Color a, Color b, int seed, int cellsX = 8, int cellsY = 8, int octaves = 4)
    {
        if (cellsX < 1 || cellsY < 1)
            throw new ArgumentOutOfRangeException(nameof(cellsX), "Noise needs at least one cell each way.");
        if (octaves < 1 || octaves > 8)
            throw new ArgumentOutOfRangeException(nameof(octaves), octaves, "1..8 octaves.");
        var image = new ImageData(width, height);
        float norm = 0f;
        for (int o = 0; o < octaves; o++)
            norm += 1f / (1 << o);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float sum = 0f;
                for (int o = 0; o < octaves; o++)
                {
                    int cx = cellsX << o, cy = cellsY << o;
                    sum += ValueNoise((x + 0.5f) * cx / width, (y + 0.5f) * cy / height, cx, cy, seed + o * 7919) / (1 << o);
                }
                image.SetPixel(x, y, Color.Lerp(a, b, sum / norm));
            }
        }
        return image;
    }

    /// <summary>
    /// A filled rectangle over the whole image with corners of <paramref name="radius"/> pixels and
    /// an optional inner border <paramref name="borderWidth"/> pixels wide (interface panels, buttons).
    /// </summary>
    public static ImageData RoundedRect(int width, int height, float radius, Color fill, Color border = default, float borderWidth = 0f)
    {
        if (radius < 0 || borderWidth < 0)
            throw new ArgumentOutOfRangeException(nameof(radius), "Radius and border width cannot be negative.");
        var image = new ImageData(width, height);
        var half = new Vector2(width, height) * 0.5f;
        float r = MathF.Min(radius, MathF.Min(half.X, half.Y));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = Sdf.RoundedBox(new Vector2(x + 0.5f, y + 0.5f), half, half, r);
                float outside = Sdf.Coverage(d);
                if (outside <= 0)
                    continue;
                var c = borderWidth > 0 ? Color.Lerp(border, fill, Sdf.Coverage(d + borderWidth)) : fill;
                image.SetPixel(x, y, c with { A = c.A * outside });
            }
        }
        return image;
    }

    /// <summary>
    /// Blends a shape given by its signed distance in pixels (pixel centres at +0.5) over the
    /// image, visiting only the pixels of <paramref name="region"/> (min and max corners, pixels) when given.
    /// </summary>
    internal static void Paint(ImageData image, Func<Vector2, float> distance, Color color, float softness = 1f, (Vector2 Min, Vector2 Max)? region = null)
    {
        int x0 = 0, y0 = 0, x1 = image.Width - 1, y1 = image.Height - 1;
        if (region is { } r)
        {
            x0 = Math.Max(x0, (int)MathF.Floor(r.Min.X - softness));
            y0 = Math.Max(y0, (int)MathF.Floor(r.Min.Y - softness));
            x1 = Math.Min(x1, (int)MathF.Ceiling(r.Max.X + softness));
            y1 = Math.Min(y1, (int)MathF.Ceiling(r.Max.Y + softness));
        }
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float coverage = Sdf.Coverage(distance(new Vector2(x + 0.5f, y + 0.5f)), softness);
                if (coverage > 0)
                    image.BlendPixel(x, y, color, coverage);
            }
        }
    }

    /// <summary>Paints a straight bar with square ends, visiting only the pixels around it.</summary>
    public static void PaintBar(ImageData image, Vector2 a, Vector2 b, float halfWidth, Color color)
    {
        var pad = new Vector2(halfWidth + 1f);
        Paint(image, p => Sdf.Bar(p, a, b, halfWidth), color, 1f, (Vector2.Min(a, b) - pad, Vector2.Max(a, b) + pad));
    }

    private static void ForEachPixel(ImageData image, Func<Vector2, Color> shade)
    {
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                image.SetPixel(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)));
    }

    private static void RequireSoftness(float softness)
    {
        if (!(softness >= 0.5f) || float.IsInfinity(softness))
            throw new ArgumentOutOfRangeException(nameof(softness), softness, "Edge softness is at least half a pixel.");
    }

    /// <summary>Smoothly interpolated lattice noise in 0..1, periodic over (periodX, periodY) cells.</summary>
    private static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
        float sy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        float Lattice(int i, int j) => Hash01(Mod(i, periodX), Mod(j, periodY), seed);
        float top = Lerp(Lattice(x0, y0), Lattice(x0 + 1, y0), sx);
        float bottom = Lerp(Lattice(x0, y0 + 1), Lattice(x0 + 1, y0 + 1), sx);
        return Lerp(top, bottom, sy);
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A fixed integer hash (not <see cref="Random"/>), so a seed draws the same picture on every runtime.</summary>
    private static float Hash01(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
