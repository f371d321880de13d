using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The game's icon, for the window, the desktop entry and the executables: a scope's view of an evening range
/// (sky over a green hill) inside the accent-coloured scope ring, the fine cross reticle and a bottle standing
/// at the centre, on a dark rounded tile. Drawn from distances, so every size is sharp; at the smallest sizes
/// the ring and the cross stay thick enough to read.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktops ask for: the window and Windows' icon up to 256, macOS up to 1024.</summary>
    public static IReadOnlyList<int> WindowSizes { get; } = [16, 32, 48, 64, 128];
    public static IReadOnlyList<int> WindowsSizes { get; } = [16, 24, 32, 48, 64, 128, 256];
    public static IReadOnlyList<int> MacSizes { get; } = [16, 32, 64, 128, 256, 512, 1024];

    private static readonly Color Tile = Color.FromHex(0x141B24);
    private static readonly Color SkyTop = new(0.2f, 0.34f, 0.56f);
    private static readonly Color SkyLow = new(0.96f, 0.7f, 0.45f);
    private static readonly Color Hill = new(0.24f, 0.42f, 0.2f);
    private static readonly Color Glass = new(0.25f, 0.7f, 0.35f);

    public static ImageData Make(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), size, "The icon is at least 16 pixels.");
        var image = new ImageData(size, size);
        float s = size;
        var centre = new Vector2(s * 0.5f);
        // Below 48 pixels the lines would fall under a pixel: they keep a floor in pixels instead.
        float ring = MathF.Max(1.5f, s * 0.075f);
        float lens = s * 0.4f;
        float cross = MathF.Max(0.6f, s * 0.012f);
        float soft = MathF.Max(1f, s / 256f);

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float tile = Sdf.Coverage(Sdf.RoundedBox(p, centre, centre, s * 0.2f), soft);
                if (tile <= 0) continue;
                image.BlendPixel(x, y, Tile, tile);

                float inLens = Sdf.Coverage(Sdf.Circle(p, centre, lens), soft);
                if (inLens > 0)
                {
                    float t = Math.Clamp((p.Y - (centre.Y - lens)) / (lens * 1.15f), 0f, 1f);
                    var colour = Color.Lerp(SkyTop, SkyLow, t * t);
                    // A hill across the lower half, rising to the right.
                    float ground = centre.Y + lens * 0.28f - (p.X - centre.X) * 0.12f + MathF.Sin(p.X / s * 9f) * s * 0.02f;
                    colour = Color.Lerp(colour, Hill, Sdf.Coverage(ground - p.Y, soft));
                    image.BlendPixel(x, y, colour, inLens * tile);
                }
            }
        }

        // A green bottle on the hill, just under the cross.
        var bottle = centre + new Vector2(0f, s * 0.08f);
        float body = s * 0.055f, neck = s * 0.022f;
        Fill(image, p => Sdf.Union(
            Sdf.RoundedBox(p, bottle + new Vector2(0, s * 0.02f), new Vector2(body, s * 0.075f), body * 0.6f),
            Sdf.RoundedBox(p, bottle - new Vector2(0, s * 0.075f), new Vector2(neck, s * 0.05f), neck * 0.5f)), Glass, soft);

        // The fine cross over the lens, then the thick posts from the ring inward.
        Fill(image, p => Sdf.Subtract(Sdf.Union(
            Sdf.Bar(p, centre - new Vector2(lens, 0), centre + new Vector2(lens, 0), cross),
            Sdf.Bar(p, centre - new Vector2(0, lens), centre + new Vector2(0, lens), cross)),
            -Sdf.Circle(p, centre, lens)), Color.Black, soft);
        float post = MathF.Max(1f, s * 0.028f);
        Fill(image, p =>
        {
            float d = float.MaxValue;
            foreach (var dir in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY])
                d = Sdf.Union(d, Sdf.Bar(p, centre + dir * lens * 0.62f, centre + dir * lens, post));
            return d;
        }, Color.Black, soft);

        Fill(image, p => Sdf.Ring(p, centre, lens + ring * 0.5f, ring * 0.5f), PanelArt.Accent, soft);
        return image;
    }

    /// <summary>The icon at each of <paramref name="sizes"/>.</summary>
    public static IReadOnlyList<ImageData> Sizes(IEnumerable<int> sizes) => sizes.Select(Make).ToList();

    private static void Fill(ImageData image, Func<Vector2, float> distance, Color colour, float soft)
    {
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                float c = Sdf.Coverage(distance(new Vector2(x + 0.5f, y + 0.5f)), soft);
                if (c > 0) image.BlendPixel(x, y, colour, c);
            }
    }
}
