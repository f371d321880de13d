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
        var scope = new PixelRect((w - side) / 2f, (h - side) / 2f, side, side);
        // The view takes a few frames to ease to the zoom's field of view, and the rig's scope surround only
        // covers the window from then on, while the view already draws only the scope's square: black out the
        // window round the scope from the first zoomed frame, so the scope never shows as a square over the
        // open view or over what the window held before.
        foreach (var band in AroundScope(w, h, scope)) overlay.DrawRect(band, Color.Black);
        overlay.DrawTexture(scope, CrosshairZoom);
        overlay.Label(OffsetLabelRect(Engine.Screen, CrosshairImg), OffsetLabel(Offset), OffsetStyle with { FontSize = OffsetStyle.FontSize * s });
    }

    /// <summary>The four bands of a <paramref name="w"/> × <paramref name="h"/> window outside <paramref name="scope"/>: left, right, above, below.</summary>
    internal static PixelRect[] AroundScope(float w, float h, PixelRect scope) =>
    [
        new(0f, 0f, scope.X, h),
        new(scope.X + scope.Width, 0f, w - scope.X - scope.Width, h),
        new(scope.X, 0f, scope.Width, scope.Y),
        new(scope.X, scope.Y + scope.Height, scope.Width, h - scope.Y - scope.Height),
    ];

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
