using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The interface space is drawn under the overlay, so the scope's black would hide the HUD while zoomed. This
/// draws what of the HUD is on screen again on the overlay, in the same places and sizes, for as long as the
/// scope is up. The widgets underneath still take the presses.
/// </summary>
public sealed class HudOverScope : Component
{
    /// <summary>The rifle whose scope covers the view.</summary>
    public Gun? gun;

    /// <summary>Where there is no single rifle (the range switches them): the holder whose current rifle counts.</summary>
    public GunHanddle? gunHanddle;

    /// <summary>Root of the HUD to draw again.</summary>
    public SceneObject? hud;

    // The HUD's widgets in drawing order (by sorting order, then hierarchy), gathered once.
    private InterfaceRect[] rects = [];

    protected override void OnStart()
    {
        if (hud is not null) rects = hud.GetComponentsInChildren<InterfaceRect>(includeInactive: true).OrderBy(r => r.sortingOrder).ToArray();
    }

    protected override void OnOverlay()
    {
        if ((gun ?? gunHanddle?.CurrentGun) is not { Zooming: true } scoped || scoped.NormalCamera is { Enabled: false }) return;
        var overlay = Engine.Overlay;
        var screen = Engine.Screen;
        var scale = screen.PixelsPerUnit;
        foreach (var rect in rects)
        {
            if (!InterfaceSystem.IsShown(rect)) continue;
            var centre = screen.InterfaceToPixels(rect.WorldCenter);
            switch (rect)
            {
                case InterfaceGraphic graphic:
                    var size = rect.WorldSize * scale;
                    var area = new PixelRect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
                    if (graphic.texture is { } texture) overlay.DrawTexture(area, texture, graphic.color);
                    else overlay.DrawRect(area, graphic.color);
                    break;
                case TextLabel label when !string.IsNullOrEmpty(label.text):
                    var height = label.fontSize * MathF.Abs(label.Transform.LossyScale.Y) * scale;
                    overlay.Label(TextArea(centre, height, label.alignment), label.text,
                        new TextStyle { FontSize = height, Color = label.color, Align = label.alignment });
                    break;
            }
        }
    }

    /// <summary>A box around a label's anchor that puts the text where the interface space would.</summary>
    private static PixelRect TextArea(Vector2 anchor, float height, TextAlign align)
    {
        const float width = 600f;
        var x = align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => anchor.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => anchor.X - width,
            _ => anchor.X - width / 2f,
        };
        var boxHeight = height * 1.6f;
        var y = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => anchor.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => anchor.Y - boxHeight,
            _ => anchor.Y - boxHeight / 2f,
        };
        return new PixelRect(x, y, width, boxHeight);
    }
}
