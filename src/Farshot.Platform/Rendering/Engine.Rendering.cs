namespace Farshot.Platform;

public sealed partial class Engine
{
    private RenderWorld? renderWorld;

    /// <summary>Renderers, cameras, lights and effects currently enabled, and what each camera draws.</summary>
    public RenderWorld RenderWorld => renderWorld ??= new RenderWorld(this);

    /// <summary>Sky, ambient light and fog of the scene.</summary>
    public RenderSettings RenderSettings => RenderWorld.Settings;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera => RenderWorld.MainCamera;
}
