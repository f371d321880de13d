namespace Farshot.Platform.Assets;

/// <summary>
/// An RGBA8 picture in memory, 4 bytes a pixel, rows from the top (row 0 is the top row), the
/// layout the renderer uploads as a texture. Colours are stored unpremultiplied.
/// </summary>
public sealed class ImageData
{
    public ImageData(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"An image is at least 1 × 1, got {width} × {height}.");
        if ((long)width * height > int.MaxValue / 4)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is too large for one image.");
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    /// <summary>Wraps existing pixels (they are not copied).</summary>
    public ImageData(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"An image is at least 1 × 1, got {width} × {height}.");
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width} × {height} RGBA needs {(long)width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Offset(x, y);
        var (r, g, b, a) = color.ToBytes();
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    /// <summary>Alpha of the pixel in 0..1, without building a colour.</summary>
    public float GetAlpha(int x, int y) => Rgba[Offset(x, y) + 3] / 255f;

    /// <summary>
    /// Paints <paramref name="color"/> over the pixel with its alpha times <paramref name="coverage"/>
    /// ("over" compositing), so shapes drawn on a transparent image keep soft, clean edges.
    /// </summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        float sa = Math.Clamp(color.A * coverage, 0f, 1f);
        if (sa <= 0f)
            return;
        int i = Offset(x, y);
        float da = Rgba[i + 3] / 255f;
        float outA = sa + da * (1f - sa);
        float keep = da * (1f - sa);
        float r = (color.R * sa + Rgba[i] / 255f * keep) / outA;
        float g = (color.G * sa + Rgba[i + 1] / 255f * keep) / outA;
        float b = (color.B * sa + Rgba[i + 2] / 255f * keep) / outA;
        SetPixel(x, y, new Color(r, g, b, outA));
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            Rgba[i] = r;
            Rgba[i + 1] = g;
            Rgba[i + 2] = b;
            Rgba[i + 3] = a;
        }
    }

    public ImageData Clone() => new(Width, Height, (byte[])Rgba.Clone());

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} image.");
        return (y * Width + x) * 4;
    }
}
