using System.Numerics;

namespace Farshot.Platform.Assets;

/// <summary>Text-free button icons on transparent squares. Shapes are laid out in units of the icon's size, centred, y down.</summary>
public static partial class ImageBuilder
{
    /// <summary>Two upright bars.</summary>
    public static ImageData IconPause(int size, Color color) => Icon(size, color, p =>
        Sdf.Union(
            Sdf.RoundedBox(p, new Vector2(-0.14f, 0), new Vector2(0.08f, 0.3f), 0.03f),
            Sdf.RoundedBox(p, new Vector2(0.14f, 0), new Vector2(0.08f, 0.3f), 0.03f)));

    /// <summary>A triangle pointing right, its corners slightly rounded.</summary>
    public static ImageData IconPlay(int size, Color color)
    {
        Vector2[] triangle = [new(-0.2f, -0.29f), new(0.3f, 0f), new(-0.2f, 0.29f)];
        return Icon(size, color, p => Sdf.Polygon(p, triangle) - 0.03f);
    }

    /// <summary>A circular arrow turning anticlockwise, the head at the top right.</summary>
    public static ImageData IconReplay(int size, Color color)
    {
        var centre = new Vector2(0, 0.03f);
        const float radius = 0.27f;
        float start = -40f * MathF.PI / 180f;
        float sweep = 290f * MathF.PI / 180f;
        var end = centre + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        var outward = Vector2.Normalize(end - centre);
        // Moving toward smaller angles is anticlockwise on screen (y down).
        var ahead = new Vector2(outward.Y, -outward.X);
        Vector2[] head = [end + outward * 0.15f, end + ahead * 0.17f, end - outward * 0.15f];
        return Icon(size, color, p => Sdf.Union(
            Sdf.Arc(p, centre, radius, start + 0.12f, sweep - 0.12f, 0.055f),
            Sdf.Polygon(p, head)));
    }

    /// <summary>Three stacked bars.</summary>
    public static ImageData IconMenu(int size, Color color) => Icon(size, color, p =>
    {
        var bar = new Vector2(0.32f, 0.05f);
        return Sdf.Union(
            Sdf.RoundedBox(p, new Vector2(0, -0.2f), bar, 0.05f),
            Sdf.Union(Sdf.RoundedBox(p, Vector2.Zero, bar, 0.05f), Sdf.RoundedBox(p, new Vector2(0, 0.2f), bar, 0.05f)));
    });

    /// <summary>A padlock: a hoop over a rounded body with the keyhole cut out.</summary>
    public static ImageData IconLock(int size, Color color) => Icon(size, color, p =>
    {
        var hoopCentre = new Vector2(0, -0.1f);
        float hoop = Sdf.Union(
            Sdf.Arc(p, hoopCentre, 0.16f, MathF.PI, MathF.PI, 0.05f),
            Sdf.Union(Sdf.Segment(p, new Vector2(-0.16f, -0.1f), new Vector2(-0.16f, 0.05f), 0.05f),
                      Sdf.Segment(p, new Vector2(0.16f, -0.1f), new Vector2(0.16f, 0.05f), 0.05f)));
        float body = Sdf.RoundedBox(p, new Vector2(0, 0.14f), new Vector2(0.27f, 0.2f), 0.05f);
        float keyhole = Sdf.Union(
            Sdf.Circle(p, new Vector2(0, 0.1f), 0.055f),
            Sdf.RoundedBox(p, new Vector2(0, 0.18f), new Vector2(0.022f, 0.07f), 0.01f));
        return Sdf.Subtract(Sdf.Union(hoop, body), keyhole);
    });

    /// <summary>A five-pointed star, one point up.</summary>
    public static ImageData IconStar(int size, Color color)
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.46f : 0.19f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r + new Vector2(0, 0.03f);
        }
        return Icon(size, color, p => Sdf.Polygon(p, points));
    }

    /// <summary>The fire button: a target reticle (ring, four ticks through it, centre dot).</summary>
    public static ImageData IconFire(int size, Color color) => Icon(size, color, p =>
    {
        float d = Sdf.Ring(p, Vector2.Zero, 0.29f, 0.04f);
        d = Sdf.Union(d, Sdf.Circle(p, Vector2.Zero, 0.06f));
        foreach (var dir in (ReadOnlySpan<Vector2>)[Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY])
            d = Sdf.Union(d, Sdf.Bar(p, dir * 0.15f, dir * 0.46f, 0.03f));
        return d;
    });

    /// <summary>A magnifier with a plus in the lens.</summary>
    public static ImageData IconZoom(int size, Color color) => Icon(size, color, p =>
    {
        var lens = new Vector2(-0.08f, -0.08f);
        float d = Sdf.Ring(p, lens, 0.22f, 0.05f);
        d = Sdf.Union(d, Sdf.Segment(p, new Vector2(0.1f, 0.1f), new Vector2(0.34f, 0.34f), 0.065f));
        d = Sdf.Union(d, Sdf.Segment(p, lens - new Vector2(0.1f, 0), lens + new Vector2(0.1f, 0), 0.03f));
        return Sdf.Union(d, Sdf.Segment(p, lens - new Vector2(0, 0.1f), lens + new Vector2(0, 0.1f), 0.03f));
    });

    /// <summary>Draws one icon: <paramref name="shape"/> takes a point in icon units (-0.5..0.5) and returns its distance in icon units.</summary>
    private static ImageData Icon(int size, Color color, Func<Vector2, float> shape)
    {
        if (size < 8)
            throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is at least 8 pixels.");
        var image = new ImageData(size, size);
        float half = size * 0.5f;
        Paint(image, p => shape((p - new Vector2(half)) / size) * size, color);
        return image;
    }
}
