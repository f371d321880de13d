using Farshot.Platform;

namespace Farshot.Ads;

/// <summary>
/// Where the stand-in ads sit in a window of a given size, in overlay pixels (top-left origin). Sizes follow the
/// window's height, 720 pixels being the design size, so the ads read the same in any window.
/// </summary>
public readonly record struct TestAdLayout(int Width, int Height)
{
    public float Scale => Math.Max(0.5f, Height / 720f);

    /// <summary>The banner: a strip across the top of the window.</summary>
    public PixelRect Banner => new(0f, 0f, Width, MathF.Round(56f * Scale));

    public PixelRect Window => new(0f, 0f, Width, Height);

    /// <summary>The card of a full-screen ad, centred in the window.</summary>
    public PixelRect Card
    {
        get
        {
            var s = Scale;
            var w = MathF.Min(Width - 60f * s, 920f * s);
            var h = MathF.Min(Height - 60f * s, 620f * s);
            return new PixelRect((Width - w) / 2f, (Height - h) / 2f, w, h);
        }
    }

    /// <summary>The close control at the card's top-right corner.</summary>
    public PixelRect Close
    {
        get
        {
            var s = Scale;
            var c = Card;
            var size = 48f * s;
            return new PixelRect(c.X + c.Width - size - 14f * s, c.Y + 14f * s, size, size);
        }
    }

    /// <summary>Where a press counts for the close control: the control and a finger's width around it.</summary>
    public bool HitsClose(System.Numerics.Vector2 p)
    {
        var c = Close;
        var slop = 10f * Scale;
        return new PixelRect(c.X - slop, c.Y - slop, c.Width + 2f * slop, c.Height + 2f * slop).Contains(p);
    }
}
