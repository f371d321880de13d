using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// Pictures of the menus: the scrolling panorama behind them (evening hills that repeat seamlessly from side to
/// side), the level tiles and their selection outline, the page dots, the focus ring and the title's glint.
/// Each is made once per process.
/// </summary>
public static class MenuArt
{
    public const int PanoramaWidth = 1024, PanoramaHeight = 384;

    private static readonly Lazy<Texture> panorama = new(() => new Texture("MenuPanorama", MakePanorama()) { Repeat = true });
    private static readonly Lazy<Texture> tile = new(() => new Texture("LevelTile", ImageBuilder.RoundedRect(176, 176, 30f, PanelArt.PanelFill, PanelArt.PanelBorder, 3f)));
    private static readonly Lazy<Texture> tileOpen = new(() => new Texture("LevelTileOpen", ImageBuilder.RoundedRect(176, 176, 30f, new Color(0.16f, 0.2f, 0.26f, 0.95f), new Color(1f, 1f, 1f, 0.3f), 3f)));
    private static readonly Lazy<Texture> tileLocked = new(() => new Texture("LevelTileLocked", ImageBuilder.RoundedRect(176, 176, 30f, new Color(0.05f, 0.06f, 0.08f), new Color(1f, 1f, 1f, 0.2f), 3f)));
    private static readonly Lazy<Texture> outline = new(() => new Texture("LevelOutline", MakeOutline(200, 40f, 9f, PanelArt.Accent)));
    private static readonly Lazy<Texture> focusRing = new(() => new Texture("FocusRing", MakeOutline(256, 60f, 6f, new Color(1f, 1f, 1f, 0.95f))));
    private static readonly Lazy<Texture> dotOn = new(() => new Texture("PageDotOn", ImageBuilder.Disc(28, PanelArt.Accent, 1.5f)));
    private static readonly Lazy<Texture> dotOff = new(() => new Texture("PageDotOff", ImageBuilder.Disc(18, new Color(1f, 1f, 1f, 0.55f), 1.5f)));
    private static readonly Lazy<Texture> glint = new(() => new Texture("Glint", MakeGlint(96)));
    private static readonly Lazy<Texture> barBack = new(() => new Texture("BarBack", ImageBuilder.RoundedRect(512, 40, 20f, new Color(1f, 1f, 1f, 0.16f))));
    private static readonly Lazy<Texture> barFill = new(() => new Texture("BarFill", ImageBuilder.RoundedRect(512, 40, 20f, PanelArt.Accent)));

    public static Texture Panorama => panorama.Value;
    public static Texture Tile => tile.Value;
    public static Texture TileOpen => tileOpen.Value;
    public static Texture TileLocked => tileLocked.Value;
    public static Texture Outline => outline.Value;
    public static Texture FocusRing => focusRing.Value;
    public static Texture PageDotOn => dotOn.Value;
    public static Texture PageDotOff => dotOff.Value;
    public static Texture Glint => glint.Value;
    public static Texture BarBack => barBack.Value;
    public static Texture BarFill => barFill.Value;

    /// <summary>Makes every picture now (on a worker, before the first menu frame needs them).</summary>
    public static void Warm()
    {
        _ = (Panorama, Tile, TileOpen, TileLocked, Outline, FocusRing, PageDotOn, PageDotOff, Glint, BarBack, BarFill);
        foreach (var icon in new[] { "lock", "star", "gear", "shield", "power", "left", "right", "play", "menu" }) PanelArt.Icon(icon);
    }

    /// <summary>
    /// Dusk over rolling country: a sky from deep blue to a warm horizon, a low sun, three ranges of hills from
    /// hazy blue to dark green with a line of trees on the nearest. Every shape is a sum of whole waves across
    /// the width, so the picture's right edge meets its left edge.
    /// </summary>
    private static ImageData MakePanorama()
    {
        const int w = PanoramaWidth, h = PanoramaHeight;
        var image = new ImageData(w, h);
        var skyTop = new Color(0.12f, 0.2f, 0.38f);
        var skyLow = new Color(0.96f, 0.66f, 0.42f);
        var sun = new Vector2(w * 0.3f, h * 0.56f);
        (float Base, float Amp, int Seed, Color Color)[] ranges =
        [
            (0.52f, 0.07f, 1, new Color(0.42f, 0.47f, 0.62f)),
            (0.64f, 0.06f, 2, new Color(0.26f, 0.35f, 0.36f)),
            (0.76f, 0.05f, 3, new Color(0.13f, 0.21f, 0.16f)),
        ];
        for (var x = 0; x < w; x++)
        {
            var u = x / (float)w;
            var ridges = new float[ranges.Length];
            for (var r = 0; r < ranges.Length; r++)
                ridges[r] = (ranges[r].Base - ranges[r].Amp * Waves(u, ranges[r].Seed)) * h;
            // Trees stand on the nearest ridge: narrow bumps at whole-number spacing.
            var trees = Trees(u) * h;
            for (var y = 0; y < h; y++)
            {
                var t = y / (float)h;
                var c = Color.Lerp(skyTop, skyLow, MathF.Pow(Math.Clamp(t / 0.62f, 0f, 1f), 1.6f));
                var sunGlow = MathF.Exp(-Vector2.Distance(new Vector2(x, y), sun) / 60f);
                c = Color.Lerp(c, new Color(1f, 0.93f, 0.75f), Math.Clamp(sunGlow * 1.2f, 0f, 1f));
                for (var r = 0; r < ranges.Length; r++)
                {
                    var top = r == ranges.Length - 1 ? ridges[r] - trees : ridges[r];
                    if (y < top) continue;
                    // Each range darkens a little toward its foot, so the ridges read against each other.
                    var depth = Math.Clamp((y - top) / (h * 0.25f), 0f, 1f);
                    c = Color.Lerp(ranges[r].Color, ranges[r].Color * 0.7f, depth) with { A = 1f };
                }
                image.SetPixel(x, y, c with { A = 1f });
            }
        }
        return image;
    }

    private static float Waves(float u, int seed)
    {
        var v = 0f;
        for (var k = 1; k <= 5; k++)
        {
            var phase = seed * 1.7f + k * 2.3f;
            v += MathF.Sin((u * (k + seed) * 2f + phase / MathF.PI) * MathF.PI) / k;
        }
        return v / 1.5f;
    }

    private static float Trees(float u)
    {
        const int count = 64;
        var at = u * count;
        var f = at - MathF.Floor(at);
        var i = (int)MathF.Floor(at) % count;
        var height = 0.025f + 0.02f * ((i * 37 % 11) / 10f);
        var tree = MathF.Max(0f, 1f - MathF.Abs(f - 0.5f) * 4f);
        return (i * 13 % 5 == 0 ? 0f : tree) * height;
    }

    /// <summary>A rounded square outline: the selected level's frame, the keyboard focus.</summary>
    private static ImageData MakeOutline(int size, float radius, float width, Color color)
    {
        var image = new ImageData(size, size);
        var half = new Vector2(size) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f) - half, half - new Vector2(1.5f), radius);
                var coverage = Math.Clamp(0.5f - (MathF.Abs(d + width * 0.5f) - width * 0.5f), 0f, 1f);
                if (coverage > 0f) image.SetPixel(x, y, color with { A = color.A * coverage });
            }
        return image;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A four-pointed sparkle with a soft halo.</summary>
    private static ImageData MakeGlint(int size)
    {
        var image = new ImageData(size, size);
        var c = size * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Abs(x + 0.5f - c) / c;
                var dy = MathF.Abs(y + 0.5f - c) / c;
                var star = MathF.Max(0f, 1f - (MathF.Sqrt(dx) + MathF.Sqrt(dy)) * 1.1f);
                var halo = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy)) * 0.35f;
                var a = Math.Clamp(star * 2.2f + halo, 0f, 1f);
                if (a > 0f) image.SetPixel(x, y, new Color(1f, 0.95f, 0.8f, a));
            }
        return image;
    }
}
