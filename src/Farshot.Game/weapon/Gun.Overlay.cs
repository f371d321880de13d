using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

public sealed partial class Gun
{
    /// <summary>The scope picture's side, as a share of the window's height.</summary>
    public const float ScopeShare = 0.8f;

    private static readonly Color CrosshairTint = new(1f, 1f, 1f, 0.8f);
    private static readonly TextStyle OffsetStyle = new() { FontSize = 24f, Color = new Color(0f, 0f, 0f, 1f) };

    /// <summary>The crosshair while not zoomed; the scope picture and the sight offset while zoomed.</summary>
    protected override void OnOverlay()
    {
        if (!Active || NormalCamera is not { Enabled: true }) return;
        var overlay = Engine.Overlay;
        var w = Engine.Screen.Width;
        var h = Engine.Screen.Height;
        if (!Zooming)
        {
            if (CrosshairImg is not null)
                overlay.DrawTexture(new PixelRect((w - CrosshairImg.Width) / 2f, (h - CrosshairImg.Height) / 2f, CrosshairImg.Width, CrosshairImg.Height), CrosshairImg, CrosshairTint);
            return;
        }
        if (CrosshairZoom is null) return;
        var side = ScopeShare * h;
        overlay.DrawTexture(new PixelRect((w - side) / 2f, (h - side) / 2f, side, side), CrosshairZoom);
        // The label sits just right of the centre, placed from the crosshair's size (none: as if it were 0).
        var cw = CrosshairImg?.Width ?? 0;
        var ch = CrosshairImg?.Height ?? 0;
        var rect = new PixelRect(w / 2 - cw * 0.2f + 30f, h / 2 - ch * 0.2f, 200f, 30f);
        overlay.Label(rect, OffsetLabel(Offset), OffsetStyle);
    }

    /// <summary>"H x : V y" with the numbers in general form (whole values without a decimal point).</summary>
    internal static string OffsetLabel(System.Numerics.Vector2 offset) =>
        "H " + (offset.X + 0f).ToString(CultureInfo.InvariantCulture) + " : V " + (offset.Y + 0f).ToString(CultureInfo.InvariantCulture);
}
