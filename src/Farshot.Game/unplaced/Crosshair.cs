using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: the rifle draws its own crosshair (Gun.CrosshairImg); this is the design's stand-alone one.
/// <summary>A plain crosshair at its own pixel size in the centre of the screen.</summary>
public sealed class Crosshair : Component
{
    public Texture? CrosshairImg;

    protected override void OnOverlay()
    {
        if (CrosshairImg is not null) WeaponZoom.DrawCentred(Engine, CrosshairImg);
    }
}
