using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A crosshair and scope overlay driven by the view camera's field of view: at or below the threshold the
/// view counts as zoomed, the weapon model's visible parts are switched off and the scope picture is drawn
/// as an oversized square (1.8 × the screen height) so its black surround covers the window.
/// </summary>
public sealed class WeaponZoom : Component
{
    internal static readonly Color CrosshairTint = new(1f, 1f, 1f, 0.8f);

    public Texture? CrosshairImg;
    public Texture? CrosshairZoom;
    public Camera? FPSCamera;
    public float ThresholdFOV = 45f;
    public bool IsZoom;
    public SceneObject[] objectTemp = [];
    public bool saved;

    /// <summary>Collects the objects of the renderers on active objects here and below.</summary>
    public void SaveScale() =>
        objectTemp = SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.SceneObject).ToArray();

    protected override void OnStart()
    {
        SaveScale();
        if (FPSCamera is null && Transform.Parent is not null && Engine.Find("FPSCamera")?.GetComponent<Camera>() is { } cam)
            FPSCamera = cam;
    }

    public void Hiding(bool show)
    {
        if (!saved)
        {
            SaveScale();
            saved = true;
        }
        foreach (var o in objectTemp)
            if (!o.IsDestroyed) o.SetActive(show);
    }

    protected override void OnFrame()
    {
        if (FPSCamera is null) return;
        if (FPSCamera.fieldOfView <= ThresholdFOV && FPSCamera.Enabled)
        {
            IsZoom = true;
            Hiding(false);
        }
        else
        {
            IsZoom = false;
            Hiding(true);
        }
    }

    protected override void OnOverlay()
    {
        // Nothing of the rifle's sight over another camera's picture (the bullet camera's).
        if (FPSCamera is { Enabled: false }) return;
        if (!IsZoom)
        {
            if (CrosshairImg is not null) DrawCentred(Engine, CrosshairImg);
            return;
        }
        if (CrosshairZoom is null) return;
        var h = Engine.Screen.Height;
        var w = Engine.Screen.Width;
        var side = 1.8f * h;
        Engine.Overlay.DrawTexture(new PixelRect((w - side) / 2f, (h - side) / 2f, side, side), CrosshairZoom);
    }

    /// <summary>Draws a texture at its own pixel size in the middle of the screen, slightly see-through.</summary>
    internal static void DrawCentred(Engine engine, Texture image)
    {
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        engine.Overlay.DrawTexture(new PixelRect((w - image.Width) / 2f, (h - image.Height) / 2f, image.Width, image.Height), image, CrosshairTint);
    }
}
