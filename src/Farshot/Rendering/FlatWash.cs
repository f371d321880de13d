using System.Numerics;
using Farshot.Platform;

namespace Farshot.Rendering;

/// <summary>
/// Full-window washes of one colour (the dimmed backdrop behind a panel, a second one behind the panel over it)
/// taken together: drawn one after another, each blends every pixel of the window; one wash of their combined
/// colour blends the window once to the same picture. A software rasteriser pays each full-window layer in
/// full (about 3 ms at 1280 × 720 on two raster threads).
/// </summary>
internal struct FlatWash
{
    // Premultiplied: what the washes add to a pixel, and how much of the pixel they keep.
    private Vector3 added;
    private float kept;
    private int count;

    /// <summary>True while washes wait to be drawn.</summary>
    public readonly bool Pending => count > 0;

    public readonly int Count => count;

    /// <summary>Lays <paramref name="c"/> (straight alpha) over the washes taken so far.</summary>
    public void Add(Color c)
    {
        if (count == 0)
        {
            added = Vector3.Zero;
            kept = 1f;
        }
        var a = Math.Clamp(c.A, 0f, 1f);
        added = new Vector3(c.R, c.G, c.B) * a + added * (1f - a);
        kept *= 1f - a;
        count++;
    }

    /// <summary>The one colour (straight alpha) that blended once gives what the washes taken give; then empties.</summary>
    public Color Take()
    {
        var alpha = 1f - kept;
        var colour = alpha > 0f ? added / alpha : Vector3.Zero;
        count = 0;
        return new Color(colour.X, colour.Y, colour.Z, alpha);
    }

    /// <summary>Whether a quad of this texture is a plain colour: no texture, or one whose pixels are all opaque white.</summary>
    public static bool IsPlain(Texture? texture)
    {
        if (texture is null) return true;
        var rgba = texture.Image.Rgba;
        foreach (var b in rgba)
            if (b != 255) return false;
        return true;
    }
}
