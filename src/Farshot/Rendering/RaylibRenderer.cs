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
    private readonly LitShaders lit;
    private readonly SkyShader sky;
    private readonly PictureShader pictureShader;
    private readonly FontCache fonts;
    private Raylib_cs.Material material;
    private string? captureTo;
    private string? dumpTo;
    private FrameDumpRecorder? recording;
    private int frames;
    private RenderTimings timings;
    private Action? glFinish;

    public RaylibRenderer(Log log)
    {
        this.log = log;
        gpu = new GpuCache();
        lit = new LitShaders();
        sky = new SkyShader();
        pictureShader = new PictureShader();
        fonts = new FontCache(log);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Full.Shader;
    }

    /// <summary>Meshes and textures currently held on the GPU.</summary>
    public (int Meshes, int Textures) GpuObjects => (gpu.MeshCount, gpu.TextureCount);

    /// <summary>What the last frame drew: objects, draw calls for them, cameras.</summary>
    public (int Meshes, int DrawCalls, int Cameras) LastFrameCounts => (drawnMeshes, drawCalls, drawnCameras);

    /// <summary>Triangles the last frame handed to GL for the cameras' meshes (instances times their mesh's triangles).</summary>
    public long LastFrameTriangles => drawnTriangles;

    /// <summary>What each camera of the last frame drew, in draw order.</summary>
    public IReadOnlyList<CameraCounts> LastFrameCameras => cameraCounts;

    /// <summary>Saves the picture of the frame being drawn (or the next one) to a PNG file, just before it is shown.</summary>
    public void CaptureFrame(string path) => captureTo = path;

    /// <summary>Writes what the cameras of the frame being drawn (or the next one) hand to GL to a <see cref="FrameDump"/> file.</summary>
    public void DumpFrame(string path) => dumpTo = path;

    /// <summary>Set when the last frame dump failed; the message says why.</summary>
    public string? LastDumpError { get; private set; }

    /// <summary>Set when the last capture failed; the message says why.</summary>
    public string? LastCaptureError { get; private set; }

    public void BeginFrame(Engine engine)
    {
        timings.BeginFrame();
        if (dumpTo is not null) recording = new FrameDumpRecorder();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    public void DrawWorld(Engine engine)
    {
        var start = RenderTimings.Now;
        // A dump is of the world as drawn, so a frame that writes one draws it even while the picture is held.
        var holding = engine.RenderWorld.PictureHeld && engine.RenderWorld.MainCamera is not null && dumpTo is null;
        // Under a held picture the interface is put together with the world's picture instead (see ShowHeld).
        if (!Probe.NoFlat) PaintFlatLayers(engine, withInterface: !holding);
        timings.Flat += RenderTimings.Now - start;
        start = RenderTimings.Now;
        var held = DrawCameras(engine, holding);
        timings.World += RenderTimings.Now - start;
        if (recording is { } r && dumpTo is { } path)
        {
            r.Dump.Width = drawnWidth;
            r.Dump.Height = drawnHeight;
            WriteDump(r.Dump, path);
            (recording, dumpTo) = (null, null);
            start = RenderTimings.Now;
        }
        start = RenderTimings.Now;
        if (held) ShowHeld(engine);
        else if (!holding && interfaceLayer.Painted) interfaceLayer.Show(pictureShader.Shader, OpaqueOverlay(engine));
        else if (!holding && interfaceTail.Painted)
        {
            // What keeps moving is drawn straight, the still tail laid over it from its picture.
            DrawInterfaceRange(engine, 0, tail.From);
            interfaceTail.Show(pictureShader.Shader, OpaqueOverlay(engine));
        }
        else if (!Probe.NoFlat) DrawInterface(engine);
        timings.Flat += RenderTimings.Now - start;
    }

    public void DrawOverlay(Engine engine)
    {
        var start = RenderTimings.Now;
        if (!Probe.NoFlat) DrawOverlayCommands(engine);
        timings.Flat += RenderTimings.Now - start;
    }

    public void DrawSystemLayer(Engine engine)
    {
        var start = RenderTimings.Now;
        systemCommands.Clear();
        engine.RenderWorld.CollectSystemLayer(systemCommands);
        if (!Probe.NoFlat) DrawCommands(systemCommands);
        timings.Flat += RenderTimings.Now - start;
    }

    public void EndFrame(Engine engine)
    {
        if (captureTo is { } path)
        {
            captureTo = null;
            Capture(path);
        }
        var start = RenderTimings.Now;
        if (glFinish is { } finish)
        {
            Rlgl.DrawRenderBatchActive();
            finish();
            timings.Finish += RenderTimings.Now - start;
            start = RenderTimings.Now;
        }
        Raylib.EndDrawing();
        timings.Present += RenderTimings.Now - start;
        if (++frames % SweepInterval == 0) gpu.Sweep();
    }

    /// <summary>
    /// Waits for GL to finish the frame before presenting it, so the wait shows apart from the presentation in
    /// <see cref="LastFrameTimings"/>: for measuring runs only (it stalls the pipeline).
    /// </summary>
    public bool FinishEachFrame
    {
        get => glFinish is not null;
        set => glFinish = value ? GlCalls.Load("glFinish", log) : null;
    }

    /// <summary>Keeps, per camera, the meshes that cost the most triangles (<see cref="CameraCounts.Heaviest"/>): for frame reports.</summary>
    public bool CountMeshes { get; set; }

    /// <summary>The main thread's time in the renderer's parts of the last frame.</summary>
    public RenderTimings LastFrameTimings => timings;

    private void WriteDump(FrameDump dump, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir is not null) Directory.CreateDirectory(dir);
            using (var file = File.Create(full)) dump.Write(file);
            LastDumpError = null;
            log.Info($"Frame dump saved to {full}: {dump.Cameras.Count} cameras, {dump.DrawCalls} draw calls, {dump.Triangles} triangles.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastDumpError = e.Message;
            log.Error($"Frame dump {path} failed: {e.Message}");
        }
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
        ReleaseTarget(ref scaledTarget);
        ReleaseTarget(ref composedTarget);
        interfaceLayer.Dispose();
        interfaceTail.Dispose();
        overlayLayer.Dispose();
        sky.Dispose();
        pictureShader.Dispose();
        // The material's shader is one of the lit shaders, unloaded with them; free only the material's own maps.
        unsafe
        {
            Raylib.MemFree(material.Maps);
        }
        lit.Dispose();
    }
}
