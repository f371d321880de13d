using System.Numerics;

namespace Farshot.Platform;

/// <summary>
/// The window's size in pixels and the interface space fitted into it. The interface space is a 2D world with
/// its origin at the window centre, y up, 3.2 units tall and 5.69 wide (16:9); on other window shapes this
/// design area is fitted inside the window and centred. A strip the system layer holds at the top of the
/// window (a banner ad) is left out of the fitting, so the interface never sits under it.
/// </summary>
public sealed class Screen
{
    public const float DesignHeight = 3.2f;
    public const float DesignWidth = 5.69f;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }

    /// <summary>
    /// A wish of the game to enter (true) or leave (false) fullscreen; the window applies it at its next frame
    /// and clears it. A host without a window leaves it as it is.
    /// </summary>
    public bool? RequestedFullScreen { get; set; }

    /// <summary>The smallest share of the window's width and height the 3D view may be drawn at.</summary>
    public const float MinRenderScale = 0.5f;

    /// <summary>
    /// The share of the window's width and height the cameras draw at (0.5..1); the window scales the picture up
    /// to its full size, and the interface, overlay and system layer are always drawn at full size.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    private float renderScale = 1f;

    /// <summary>The player's frame cap: frames a second, 0 for none; null leaves the game's own target frame rate.</summary>
    public int? FrameCap { get; set; }

    /// <summary>The player's wish to wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; }

    /// <summary>Window height the overlay's pixel sizes are given for; at other heights they scale with it.</summary>
    public const float OverlayReferenceHeight = 720f;

    /// <summary>Factor for the overlay's sizes and positions: 1 at 720 pixels high, 1.5 at 1080.</summary>
    public float OverlayScale => Height / OverlayReferenceHeight;

    /// <summary>
    /// Pixels at the top of the window that the system layer covers (a banner on screen); 0 when nothing does.
    /// The interface is fitted below it, and overlay labels anchored to the top edge start below it.
    /// </summary>
    public float TopInset
    {
        get => topInset;
        set => topInset = Math.Clamp(value, 0f, Height / 2f);
    }

    private float topInset;

    /// <summary>Height left to the interface below <see cref="TopInset"/>.</summary>
    private float UsableHeight => Height - TopInset;

    /// <summary>Overlay y of the centre of the interface space.</summary>
    private float CentreY => TopInset + UsableHeight / 2f;

    /// <summary>Pixels per interface unit: the largest scale at which the whole design area fits.</summary>
    public float PixelsPerUnit => MathF.Min(Width / DesignWidth, UsableHeight / DesignHeight);

    /// <summary>Interface-space point (y up, origin centre) to overlay pixels (origin top-left, y down).</summary>
    public Vector2 InterfaceToPixels(Vector2 p) =>
        new(Width / 2f + p.X * PixelsPerUnit, CentreY - p.Y * PixelsPerUnit);

    /// <summary>Overlay pixels (origin top-left, y down) to interface space.</summary>
    public Vector2 PixelsToInterface(Vector2 px) =>
        new((px.X - Width / 2f) / PixelsPerUnit, (CentreY - px.Y) / PixelsPerUnit);

    /// <summary>Touch/mouse position (origin bottom-left, y up) to interface space.</summary>
    public Vector2 TouchToInterface(Vector2 touch) => PixelsToInterface(new Vector2(touch.X, Height - touch.Y));

    /// <summary>The design area in overlay pixels: (left, top, width, height).</summary>
    public (float X, float Y, float W, float H) DesignAreaPixels
    {
        get
        {
            var s = PixelsPerUnit;
            return (Width / 2f - DesignWidth / 2f * s, CentreY - DesignHeight / 2f * s, DesignWidth * s, DesignHeight * s);
        }
    }
}
