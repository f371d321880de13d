using Farshot.Platform;
using Raylib_cs;

namespace Farshot.Rendering;

/// <summary>
/// Draws the engine's model into the Raylib window, in the frame's draw order: the cameras by depth (sky,
/// opaque meshes near to far, transparent ones far to near, lines and particles), the interface space, the
/// overlay, then the system layer. Needs an open window (it compiles shaders and loads fonts when made).
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Frames between sweeps of GPU copies that the game no longer refers to.</summary>
    private const int SweepInterval = 300;

    private readonly Log log;
    private readonly GpuCache gpu;
    private readonly LitShader lit;
    private readonly SkyShader sky;
    private readonly FontCache fonts;
    private readonly Raylib_cs.Material material;
    private string? captureTo;
    private int frames;

    public RaylibRenderer(Log log)
    {
        this.log = log;
        gpu = new GpuCache();
        lit = new LitShader();
        sky = new SkyShader();
        fonts = new FontCache(log);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
    }

    /// <summary>Meshes and textures currently held on the GPU.</summary>
    public (int Meshes, int Textures) GpuObjects => (gpu.MeshCount, gpu.TextureCount);

    /// <summary>What the last frame drew: objects, draw calls for them, cameras.</summary>
    public (int Meshes, int DrawCalls, int Cameras) LastFrameCounts => (drawnMeshes, drawCalls, drawnCameras);

    /// <summary>Saves the picture of the frame being drawn (or the next one) to a PNG file, just before it is shown.</summary>
    public void CaptureFrame(string path) => captureTo = path;

    /// <summary>Set when the last capture failed; the message says why.</summary>
    public string? LastCaptureError { get; private set; }

    public void BeginFrame(Engine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    public void DrawWorld(Engine engine)
    {
        DrawCameras(engine);
        DrawInterface(engine);
    }

    public void DrawOverlay(Engine engine) => DrawOverlayCommands(engine);

    public void DrawSystemLayer(Engine engine)
    {
        systemCommands.Clear();
        engine.RenderWorld.CollectSystemLayer(systemCommands);
        DrawCommands(systemCommands);
    }

    public void EndFrame(Engine engine)
    {
        if (captureTo is { } path)
        {
            captureTo = null;
            Capture(path);
        }
        Raylib.EndDrawing();
        if (++frames % SweepInterval == 0) gpu.Sweep();
    }

    private void Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir is not null) Directory.CreateDirectory(dir);
            // The batch still holds the flat layers; reading the screen does not draw it first.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            LastCaptureError = ok ? null : $"the picture could not be written to {full}";
            if (ok) log.Info($"Screenshot saved to {full}.");
            else log.Error($"Screenshot: {LastCaptureError}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LastCaptureError = e.Message;
            log.Error($"Screenshot {path} failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        fonts.Dispose();
        gpu.Dispose();
        sky.Dispose();
        // The material's shader is the lit shader, unloaded with it; free only the material's own maps.
        unsafe
        {
            Raylib.MemFree(material.Maps);
        }
        lit.Dispose();
    }
}
