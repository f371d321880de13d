using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class Gun
{
    /// <summary>The scope picture's side, as a share of the window's height.</summary>
    public const float ScopeShare = 0.8f;

    private static readonly Color CrosshairTint = new(1f, 1f, 1f, 0.8f);
    private static readonly TextStyle OffsetStyle = new() { FontSize = 24f, Color = new Color(0f, 0f, 0f, 1f), Outline = ScoreManager.TextOutline };

    /// <summary>
    /// The crosshair while not zoomed; the scope picture and the sight offset while zoomed. Sizes are for a
    /// 720-pixel-high window and scale with its height.
    /// </summary>
    protected override void OnOverlay()
    {
        if (!Active || NormalCamera is not { Enabled: true }) return;
        var overlay = Engine.Overlay;
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        var s = Engine.Screen.OverlayScale;
        if (!Zooming)
        {
            if (CrosshairImg is not null)
            {
                var (cw0, ch0) = (CrosshairImg.Width * s, CrosshairImg.Height * s);
                overlay.DrawTexture(new PixelRect((w - cw0) / 2f, (h - ch0) / 2f, cw0, ch0), CrosshairImg, CrosshairTint);
            }
            return;
        }
        if (CrosshairZoom is null) return;
        var side = ScopeShare * h;
        overlay.DrawTexture(new PixelRect((w - side) / 2f, (h - side) / 2f, side, side), CrosshairZoom);
        overlay.Label(OffsetLabelRect(Engine.Screen, CrosshairImg), OffsetLabel(Offset), OffsetStyle with { FontSize = OffsetStyle.FontSize * s });
    }

    /// <summary>Where the sight-offset label goes: just right of the centre, placed from the crosshair's size (none: as if it were 0).</summary>
    public static PixelRect OffsetLabelRect(Screen screen, Texture? crosshair)
    {
        var s = screen.OverlayScale;
        var cw = (crosshair?.Width ?? 0) * s;
        var ch = (crosshair?.Height ?? 0) * s;
        return new PixelRect(screen.Width / 2 - cw * 0.2f + 30f * s, screen.Height / 2 - ch * 0.2f, 200f * s, 30f * s);
    }

    /// <summary>"H x : V y" with the numbers in general form (whole values without a decimal point).</summary>
    internal static string OffsetLabel(System.Numerics.Vector2 offset) =>
        "H " + (offset.X + 0f).ToString(CultureInfo.InvariantCulture) + " : V " + (offset.Y + 0f).ToString(CultureInfo.InvariantCulture);
}
