using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>The rifle's reticle pictures: the scope's tube and cross, and the hip-fire cross.</summary>
public static class ReticleArt
{
    /// <summary>
    /// The scope picture drawn over the zoomed view: opaque black around a clear circle whose rim
    /// darkens like the inside of a tube, a fine cross reticle meeting at the centre, thick posts
    /// from the rim inward, and range marks on the fine lines (longer ones below the centre for
    /// holding over at distance).
    /// </summary>
    public static ImageData Scope(int size, Color? reticle = null)
    {
        if (size < 16)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A scope picture is at least 16 pixels.");
        var ink = reticle ?? Color.Black;
        var image = new ImageData(size, size);
        var c = new Vector2(size * 0.5f);
        float radius = size * 0.46f;
        float rim = size * 0.05f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                float surround = Sdf.Coverage(radius - d);
                float t = Math.Clamp((d - (radius - rim)) / rim, 0f, 1f);
                float shade = 0.65f * t * t;
                image.SetPixel(x, y, new Color(0, 0, 0, MathF.Max(surround, shade)));
            }
        }

        // At least two pixels wide: the lines sit on the pixel boundary through the centre, so they stay solid rather than two grey halves.
        float fine = MathF.Max(1f, size / 1024f);
        float post = MathF.Max(1.5f, size * 0.008f);
        float postStart = radius * 0.55f;
        ImageBuilder.PaintBar(image, c - new Vector2(radius, 0), c + new Vector2(radius, 0), fine, ink);
        ImageBuilder.PaintBar(image, c - new Vector2(0, radius), c + new Vector2(0, radius), fine, ink);
        foreach (var dir in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY])
            ImageBuilder.PaintBar(image, c + dir * postStart, c + dir * (radius + 1f), post, ink);

        float step = radius * 0.1f;
        float tick = MathF.Max(2f, size * 0.008f);
        for (int i = 1; i <= 4; i++)
        {
            float along = i * step;
            // Left, right and up: equal short marks.
            ImageBuilder.PaintBar(image, c + new Vector2(along, -tick), c + new Vector2(along, tick), fine, ink);
            ImageBuilder.PaintBar(image, c + new Vector2(-along, -tick), c + new Vector2(-along, tick), fine, ink);
            ImageBuilder.PaintBar(image, c + new Vector2(-tick, -along), c + new Vector2(tick, -along), fine, ink);
            // Down: wider marks that shrink with range, for holdover.
            float hold = tick * (2.6f - 0.3f * i);
            ImageBuilder.PaintBar(image, c + new Vector2(-hold, along), c + new Vector2(hold, along), fine, ink);
        }
        return image;
    }

    /// <summary>
    /// A plain crosshair: four thin lines from a centre gap out to the edges, on a transparent
    /// square. <paramref name="gap"/> is the half-width of the empty centre in pixels (default a
    /// fifth of the size).
    /// </summary>
    public static ImageData Crosshair(int size, Color color, float thickness = 2f, float? gap = null)
    {
        if (size < 8)
            throw new ArgumentOutOfRangeException(nameof(size), size, "A crosshair is at least 8 pixels.");
        if (!(thickness > 0))
            throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "Lines need a positive thickness.");
        float g = gap ?? size * 0.2f;
        if (g < 0 || g >= size * 0.5f - 1f)
            throw new ArgumentOutOfRangeException(nameof(gap), g, "The gap must leave room for the lines.");
        var image = new ImageData(size, size);
        var c = new Vector2(size * 0.5f);
        float end = size * 0.5f - 1f;
        float half = thickness * 0.5f;
        foreach (var dir in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY])
            ImageBuilder.PaintBar(image, c + dir * g, c + dir * end, half, color);
        return image;
    }
}
