/*
 * Paints the test ads' level picture in code and holds their texts and colours. The first read of
 * LevelPictureTexture runs LevelPicture at 512 by 288, and later reads share that texture. The
 * picture is built back to front: landscape, table, targets, scope edge, reticle. Shapes are
 * signed distance functions in pixels, negative inside, with y growing downward; FillShape blends
 * each over what is already there, so the order of the calls decides what covers what.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;

namespace Farshot.Game;

/// <summary>
/// The house content of the stand-in test ads: a picture of a level (a bottle table on a hillside seen through
/// the scope) and the colours of the ad frames. Generated once per process.
/// </summary>
public static class AdArt
{
    public const string Title = "FARSHOT";
    public const string Tagline = "Sixteen levels of long-range shooting";

    /// <summary>The marker every test ad carries.</summary>
    public const string TestAdLabel = "Test ad";

    public static readonly Color BannerFill = Color.FromHex(0x13202E);
    public static readonly Color BadgeFill = Color.FromHex(0xF2C94C);
    public static readonly Color BadgeText = Color.FromHex(0x1B1B1B);
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.92f);
    public static readonly Color CardFill = Color.FromHex(0x1C2733);

    /// <summary>
    /// Lazy puts the painting off until an ad needs the picture, and runs it once even if several
    /// threads ask together.
    /// </summary>
    private static readonly Lazy<Texture> levelPicture = new(() => new Texture("AdLevelPicture", LevelPicture(512, 288)));

    /// <summary>A 16:9 picture of a level through the scope.</summary>
    public static Texture LevelPictureTexture => levelPicture.Value;

    /// <summary>
    /// Positions and most sizes are fractions of width and height, but corner radii, reticle
    /// thickness and the scope's dark rim are fixed pixel counts, so they look heavier in a smaller
    /// picture.
    /// </summary>
    public static ImageData LevelPicture(int width, int height)
    {
        var image = new ImageData(width, height);
        var skyTop = Color.FromHex(0x4A86C5);
        var horizon = Color.FromHex(0xCFE3F1);
        var farHill = Color.FromHex(0x7D9DB5);
        var nearHill = Color.FromHex(0x5E8A4A);
        var grass = Color.FromHex(0x6FA24E);
        var grassNear = Color.FromHex(0x4C7A35);
        var wood = Color.FromHex(0x8A5A33);
        var woodDark = Color.FromHex(0x5E3B20);
        var sun = new Vector2(width * 0.8f, height * 0.2f);
        float w = width, h = height;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var u = x / w;
                var v = y / h;
                var c = Color.Lerp(skyTop, horizon, v / 0.55f);
                // Fades from 1 at the sun's centre to 0 at 0.12 of the height, about 35 pixels at
                // height 288.
                var glow = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, y), sun) / (h * 0.12f));
                c = Color.Lerp(c, Color.FromHex(0xFFF6D8), glow);
                // The two sines move the ridge between 0.42 and 0.58 of the height. Each later
                // test overwrites the colour, so nearer ground hides what lies behind it.
                var far = 0.5f - 0.05f * MathF.Sin(u * 7.1f + 0.6f) - 0.03f * MathF.Sin(u * 17.3f);
                if (v > far) c = Color.Lerp(farHill, horizon, 0.25f);
                // This ridge stays between 0.525 and 0.675, above the foreground that starts at
                // 0.72, so a strip of near hill shows in every column.
                var near = 0.6f - 0.06f * MathF.Sin(u * 4.3f + 2.1f) - 0.015f * MathF.Sin(u * 23f);
                if (v > near) c = Color.Lerp(nearHill, grass, (v - near) * 4f);
                if (v > 0.72f) c = Color.Lerp(grass, grassNear, (v - 0.72f) / 0.28f);
                image.SetPixel(x, y, c);
            }

        // The bottle table and its targets.
        var top = h * 0.66f;
        FillShape(image, p => Sdf.RoundedBox(p, new Vector2(w * 0.5f, top + h * 0.015f), new Vector2(w * 0.3f, h * 0.022f), 2f), wood);
        FillShape(image, p => Sdf.Union(
            Sdf.RoundedBox(p, new Vector2(w * 0.24f, top + h * 0.12f), new Vector2(w * 0.014f, h * 0.1f), 1f),
            Sdf.RoundedBox(p, new Vector2(w * 0.76f, top + h * 0.12f), new Vector2(w * 0.014f, h * 0.1f), 1f)), woodDark);
        Bottle(image, new Vector2(w * 0.36f, top), h * 0.24f, Color.FromHex(0x2E8B57, 0.95f));
        Bottle(image, new Vector2(w * 0.5f, top), h * 0.27f, Color.FromHex(0x8B5A2B, 0.95f));
        Bottle(image, new Vector2(w * 0.74f, top), h * 0.22f, Color.FromHex(0xCFE8E4, 0.9f));
        var melon = new Vector2(w * 0.62f, top - h * 0.075f);
        var r = h * 0.075f;
        FillShape(image, p => Sdf.Circle(p, melon, r), Color.FromHex(0x2F6B2A));
        // Five stripes at -0.8, -0.4, 0, 0.4 and 0.8 of the radius. The larger of two distances is
        // their intersection, which keeps each stripe inside the melon.
        for (var i = -2; i <= 2; i++)
        {
            var dx = i * r * 0.4f;
            FillShape(image, p => MathF.Max(Sdf.Circle(p, melon, r * 0.97f), Sdf.Segment(p, melon + new Vector2(dx, -r), melon + new Vector2(dx * 1.1f, r), r * 0.08f)), Color.FromHex(0x9CCB6B));
        }

        // The scope: the edge of its circle darkens the corners; a thin reticle on the brown bottle.
        var centre = new Vector2(w * 0.5f, top - h * 0.14f);
        var radius = w * 0.5f;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) - radius;
                // Darkening starts 24 pixels inside the circle and reaches its limit of 0.97 about
                // 5 pixels outside. At 512 by 288 the corners are fully dark, while the middle of
                // the top edge, over 100 pixels inside, stays clear.
                if (d > -24f) image.BlendPixel(x, y, new Color(0.02f, 0.02f, 0.03f), Math.Clamp((d + 24f) / 30f, 0f, 0.97f));
            }
        var reticle = new Color(0.05f, 0.05f, 0.05f, 0.9f);
        // The arms stop at 0.08 of the radius from the centre, about 20 pixels at width 512,
        // leaving room for the red ring at 0.04. They are drawn after the darkening so that it
        // does not cover them.
        FillShape(image, p => Sdf.Union(
            Sdf.Segment(p, centre - new Vector2(radius, 0f), centre - new Vector2(radius * 0.08f, 0f), 0.9f),
            Sdf.Segment(p, centre + new Vector2(radius * 0.08f, 0f), centre + new Vector2(radius, 0f), 0.9f)), reticle);
        FillShape(image, p => Sdf.Union(
            Sdf.Segment(p, centre - new Vector2(0f, radius), centre - new Vector2(0f, radius * 0.08f), 0.9f),
            Sdf.Segment(p, centre + new Vector2(0f, radius * 0.08f), centre + new Vector2(0f, radius), 0.9f)), reticle);
        FillShape(image, p => Sdf.Ring(p, centre, radius * 0.04f, 0.8f), new Color(0.85f, 0.1f, 0.1f, 0.9f));
        return image;
    }

    /// <summary>
    /// Builds upward from the foot, so y is subtracted. The body takes 0.6 of the height and the
    /// neck runs from 0.58 to 0.98, overlapping the body so that the union has no seam.
    /// </summary>
    private static void Bottle(ImageData image, Vector2 foot, float height, Color glass)
    {
        var bodyHalf = new Vector2(height * 0.17f, height * 0.3f);
        var bodyCentre = foot - new Vector2(0f, bodyHalf.Y);
        var neckHalf = new Vector2(height * 0.06f, height * 0.2f);
        var neckCentre = foot - new Vector2(0f, bodyHalf.Y * 2f + neckHalf.Y * 0.9f);
        FillShape(image, p => Sdf.Union(
            Sdf.RoundedBox(p, bodyCentre, bodyHalf, bodyHalf.X * 0.5f),
            Sdf.RoundedBox(p, neckCentre, neckHalf, neckHalf.X * 0.4f)), glass);
        var shine = bodyCentre - new Vector2(bodyHalf.X * 0.45f, 0f);
        FillShape(image, p => Sdf.RoundedBox(p, shine, new Vector2(bodyHalf.X * 0.12f, bodyHalf.Y * 0.7f), 1f), new Color(1f, 1f, 1f, 0.55f));
    }

    /// <summary>
    /// Samples the distance at pixel centres and blends by coverage, which smooths the edges. The
    /// whole image is visited for each shape, so parts reaching outside it, such as the ends of the
    /// vertical reticle arms, are simply cut off.
    /// </summary>
    private static void FillShape(ImageData image, Func<Vector2, float> distance, Color color)
    {
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var coverage = Sdf.Coverage(distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (coverage > 0f) image.BlendPixel(x, y, color, coverage);
            }
    }
}
