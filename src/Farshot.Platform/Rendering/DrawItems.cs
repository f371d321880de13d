using System.Numerics;
using Farshot.Platform.Assets;

namespace Farshot.Platform;

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// An image the renderer can draw. The pixels are plain data so the headless host can make and inspect
/// textures; the renderer uploads each one once (again when <see cref="Version"/> changes).
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(string name, ImageData image)
    {
        Name = name;
        Image = image;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public ImageData Image { get; private set; }
    public int Id { get; }
    public int Version { get; private set; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>Repeat instead of clamping at the edges (terrain, stripes).</summary>
    public bool Repeat { get; init; }

    public void Replace(ImageData image)
    {
        Image = image;
        Version++;
    }

    public override string ToString() => Name;
}

/// <summary>A rectangle in overlay pixels: origin at the window's top-left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>How overlay text looks.</summary>
public sealed record TextStyle
{
    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; } = 18f;
    public Color Color { get; init; } = Color.White;
    public TextAlign Align { get; init; } = TextAlign.UpperLeft;
    public bool WordWrap { get; init; }
    public bool Bold { get; init; }

    /// <summary>A rim drawn around each glyph so the text reads over any background; transparent for none.</summary>
    public Color Outline { get; init; } = Color.Clear;
}

/// <summary>One thing drawn in the overlay pass, recorded so tests can read what was drawn.</summary>
public abstract record OverlayCommand;

/// <summary>A picture stretched over a rectangle, turned <see cref="RotationDegrees"/> clockwise on screen about the rectangle's centre.</summary>
public sealed record OverlayTexture(PixelRect Rect, Texture Texture, Color Tint, float RotationDegrees = 0f) : OverlayCommand;

public sealed record OverlayLabel(PixelRect Rect, string Text, TextStyle Style) : OverlayCommand;

/// <summary>A textured or coloured quad of the interface space (units of the 5.69 × 3.2 design area, y up).</summary>
public readonly record struct InterfaceQuad(
    Vector2 Center,
    Vector2 Size,
    float RotationDegrees,
    Color Color,
    Texture? Texture,
    float FillAmount,
    int Order);

/// <summary>Text of the interface space; <see cref="Height"/> is the line height in interface units.</summary>
public readonly record struct InterfaceText(
    Vector2 Position,
    string Text,
    float Height,
    Color Color,
    TextAlign Align,
    int Order);

/// <summary>A filled rectangle in overlay pixels, optionally with rounded corners (panels, ad frames, buttons).</summary>
public sealed record OverlayRect(PixelRect Rect, Color Color, float CornerRadius = 0f) : OverlayCommand;
