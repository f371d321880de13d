namespace Farshot.Platform;

/// <summary>
/// Something drawn above the overlay, after the game's own picture (the stand-in ads: banners, full-screen
/// interstitials). Each frame the renderer asks every drawer for its commands, in overlay pixels.
/// Register with <see cref="RenderWorld.AddSystemLayerDrawer"/>.
/// </summary>
public interface ISystemLayerDrawer
{
    /// <summary>Lower orders draw first, higher ones over them.</summary>
    int Order { get; }

    void Draw(Engine engine, List<OverlayCommand> into);
}
