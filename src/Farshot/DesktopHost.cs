using System.Diagnostics;
using System.Globalization;
using Farshot.Platform;
using Farshot.Rendering;
using Raylib_cs;

namespace Farshot;

/// <summary>Thrown when the window cannot be opened although a display seemed to be there.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// The desktop window around one engine: opens it, plugs in the Raylib renderer and devices, and runs the
/// frame loop on real time until the window closes or the game quits. F11 toggles fullscreen, F12 saves a
/// screenshot to the pictures folder.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    public const string Title = "Farshot";

    public static readonly string NoDisplayMessage = DisplayProbe.NoDisplay;

    private readonly Engine engine;
    private readonly RaylibRenderer renderer;
    private int appliedFrameRate = -1;
    private bool vsyncApplied;
    private (int W, int H) windowedSize;
    private string? raylibScratch;
    private bool disposed;

    /// <summary>
    /// How long the window's own connection to the display may take to open before the game gives up: 20 s, or
    /// the seconds in FARSHOT_WINDOW_OPEN_SECONDS (the tests shorten it).
    /// </summary>
    public static TimeSpan WindowOpenTimeout =>
        int.TryParse(Environment.GetEnvironmentVariable("FARSHOT_WINDOW_OPEN_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is > 0 and < 3600
            ? TimeSpan.FromSeconds(s)
            : TimeSpan.FromSeconds(20);

    public DesktopHost(Engine engine, int width, int height, bool fullscreen)
    {
        this.engine = engine;
        CatchStopSignals();
        NativeLogRouting.Install(engine.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        OpenWindowWithin(WindowOpenTimeout, width, height);
        StartupClock.Mark("window");
        if (!Raylib.IsWindowReady()) throw new NoDisplayException(NoDisplayMessage);
        Raylib.SetExitKey(KeyboardKey.Null);
        SetWindowIcon();
        RedirectRaylibScreenshots();
        Raylib.SetWindowMinSize(LaunchOptions.MinWidth, LaunchOptions.MinHeight);
        if (fullscreen) ToggleFullscreen();
        renderer = new RaylibRenderer(engine.Log);
        engine.Renderer = renderer;
        ConnectDevices();
        StartupClock.Mark("devices");
        SyncScreen();
        engine.Log.Info($"Window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()} open ({Rlgl.GetVersion()}; {GlDescription()}).");
    }

    public Engine Engine => engine;
    public RaylibRenderer Renderer => renderer;

    /// <summary>True when there is a display server to open a window on.</summary>
    public static bool DisplayAvailable() => DisplayProbe.DisplayAvailable();

    /// <summary>
    /// Opens <paramref name="scene"/> and runs frames until the window closes, the game quits, or
    /// <paramref name="frames"/> have run; the last of those is saved to <paramref name="screenshot"/> when given.
    /// With <paramref name="stats"/>, every frame's time and phases go into it.
    /// </summary>
    public int Run(string scene, int? frames, string? screenshot, FrameStats? stats = null)
    {
        engine.MakeCurrent();
        ShowLoading();
        StartupClock.Mark("loading shown");
        engine.Scenes.LoadImmediately(scene);
        StartupClock.Mark("scene built");
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var ran = 0;
        while (!ShouldClose)
        {
            if (frames is { } n && screenshot is not null && ran == n - 1) renderer.CaptureFrame(screenshot);
            if (frames is { } count && DumpFramePath is { } dump && ran == count - 1) renderer.DumpFrame(dump);
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)(now - last);
            last = now;
            // The first frame has no previous one to measure from: give it one frame at the target rate.
            stats?.BeforeFrame();
            var frameStart = Stopwatch.GetTimestamp();
            Frame(ran == 0 ? 1f / Math.Max(1, engine.TargetFrameRate) : dt);
            var phases = Phases(Stopwatch.GetTimestamp() - frameStart);
            stats?.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, phases);
            if (Pick is { } pick && pick.Observe(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds))
            {
                Pick = null;
                Uncapped = stats is not null;
            }
            ran++;
            if (ran == 1)
            {
                FirstFrameAfterLaunch = StartupClock.SinceLaunch;
                StartupClock.Mark("first frame", FirstFrameAfterLaunch.Value);
            }
            if (frames is { } max && ran >= max) break;
        }
        stats?.Finish();
        if (screenshot is not null && renderer.LastCaptureError is { } error)
        {
            Console.Error.WriteLine($"farshot: the screenshot could not be saved: {error}.");
            return 1;
        }
        if (DumpFramePath is not null && renderer.LastDumpError is { } dumpError)
        {
            Console.Error.WriteLine($"farshot: the frame dump could not be written: {dumpError}.");
            return 1;
        }
        return 0;
    }

    /// <summary>With a frame count: the file that receives the last frame's draw load (<see cref="RaylibRenderer.DumpFrame"/>).</summary>
    public string? DumpFramePath { get; set; }

    /// <summary>From the process's start to the end of the first frame the window drew (the start scene built and shown).</summary>
    public TimeSpan? FirstFrameAfterLaunch { get; private set; }

    /// <summary>The last frame's phases, its update being what the renderer did not take of <paramref name="frameTicks"/>.</summary>
    private FramePhases Phases(long frameTicks)
    {
        var t = renderer.LastFrameTimings;
        return new FramePhases(
            Update: RenderTimings.Ms(frameTicks - t.Total),
            Collect: RenderTimings.Ms(t.Collect),
            SubmitWorld: RenderTimings.Ms(t.World - t.Collect),
            SubmitFlat: RenderTimings.Ms(t.Flat),
            Finish: RenderTimings.Ms(t.Finish),
            Present: RenderTimings.Ms(t.Present),
            Repainted: t.Repainted);
    }

    /// <summary>The report of --frame-stats: the summary line, then what the last frame drew.</summary>
    public string FrameReport(FrameStats stats)
    {
        var (_, calls, _) = renderer.LastFrameCounts;
        return string.Create(CultureInfo.InvariantCulture,
            $"{stats.Summary()}, last frame {calls} draw calls {renderer.LastFrameTriangles} triangles");
    }

    /// <summary>The breakdown of --frame-stats: the medians of the phases and each camera's counts in the last frame.</summary>
    public string FrameBreakdown(FrameStats stats)
    {
        var inv = CultureInfo.InvariantCulture;
        var cameras = string.Join("; ", renderer.LastFrameCameras.Select(c =>
            string.Create(inv, $"\"{c.Camera}\" {c.Meshes} meshes {c.DrawCalls} calls {c.Triangles} triangles")
            + (c.Heaviest.Count == 0 ? "" : " (" + string.Join(", ", c.Heaviest.Select(m => string.Create(inv, $"{m.Mesh} {m.Instances}x {m.Triangles}"))) + ")")));
        var cpu = stats.CpuPerFrame is { } ms ? string.Create(inv, $", process CPU {ms:F2} ms a frame") : "";
        var start = FirstFrameAfterLaunch is { } first ? string.Create(inv, $", first frame {first.TotalSeconds:F2} s after launch ({StartupClock.Summary()})") : "";
        return $"{stats.PhaseSummary() ?? "no measured frame"}{cpu}{start}; {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}; cameras: {cameras}";
    }

    /// <summary>
    /// A first picture while the start scene generates its meshes and textures (the first frame builds it): a
    /// dark window with "Loading...", instead of a black or garbage one. Drawn with Raylib's built-in font, which
    /// needs no loading itself.
    /// </summary>
    private static void ShowLoading()
    {
        const string text = "Loading...";
        const int size = 30;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(22, 28, 38, 255));
        var width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (Raylib.GetScreenWidth() - width) / 2, (Raylib.GetScreenHeight() - size) / 2, size, new Raylib_cs.Color(235, 238, 242, 255));
        Raylib.EndDrawing();
    }

    /// <summary>True once the window's close button was pressed, the game asked to quit, or a stop signal came.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || engine.QuitRequested || stopSignalled;

    /// <summary>One frame of the window: its own keys, the screen size, the frame rate, then the engine's frame.</summary>
    public void Frame(float realDelta)
    {
        HandleWindowKeys();
        SyncScreen();
        ApplyFrameRate();
        engine.Frame(realDelta);
    }

    /// <summary>Keeps the engine's idea of the window size (and fullscreen state) in step with the window.</summary>
    public void SyncScreen()
    {
        engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        engine.Screen.FullScreen = Raylib.IsWindowFullscreen();
    }

    /// <summary>The first launch's graphics pick, fed each frame's time until it has picked (the frames run uncapped meanwhile).</summary>
    public GraphicsPick? Pick
    {
        get => pick;
        set
        {
            pick = value;
            if (value is not null) Uncapped = true;
        }
    }

    private GraphicsPick? pick;

    /// <summary>Ignores the game's frame cap, so measured frame times show the frame's own cost rather than the wait for the cap.</summary>
    public bool Uncapped { get; set; }

    private void ApplyFrameRate()
    {
        if (engine.Screen.VSync != vsyncApplied)
        {
            vsyncApplied = engine.Screen.VSync;
            if (vsyncApplied) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var rate = Uncapped ? 0 : engine.Screen.FrameCap ?? engine.TargetFrameRate;
        if (rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        Raylib.SetTargetFPS(Math.Max(0, rate));
    }

    private void HandleWindowKeys()
    {
        if (engine.Screen.RequestedFullScreen is { } wanted)
        {
            engine.Screen.RequestedFullScreen = null;
            if (wanted != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        }
        // The player's keys for the window's two controls (F11 and F12 unless moved on the Controls page).
        var keys = Farshot.Game.GameSettings.Of(engine).Controls;
        if (Pressed(keys.Get("fullscreen", Farshot.Game.ControlDevice.Keyboard))) ToggleFullscreen();
        if (Pressed(keys.Get("screenshot", Farshot.Game.ControlDevice.Keyboard)))
        {
            var path = ScreenshotPath(DateTime.Now);
            renderer.CaptureFrame(path);
        }
    }

    private static bool Pressed(Farshot.Game.Binding binding) =>
        binding.Kind == Farshot.Game.BindingKind.Key && Backends.RaylibInputDevice.ToRaylib(binding.Key) is var code
        && code != KeyboardKey.Null && Raylib.IsKeyPressed(code);

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Fullscreen at the monitor's own size, not the window's; remember the window for the way back.
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (windowedSize is var (w, h) && w > 0) Raylib.SetWindowSize(w, h);
        }
    }

    /// <summary>The game's icon at the sizes a window manager picks from (taskbar, title bar, switcher).</summary>
    private static unsafe void SetWindowIcon()
    {
        var pictures = Farshot.Game.GameIcon.Sizes(Farshot.Game.GameIcon.WindowSizes);
        var handles = pictures.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[pictures.Count];
            for (int i = 0; i < pictures.Count; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // The window system copies the pixels: they need to live only through the call.
            Raylib.SetWindowIcons(images, pictures.Count);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    /// <summary>
    /// Raylib saves a screenshot of its own on F12 ("screenshot000.png"), into the folder the program started
    /// in. Its folder is the buffer that Raylib's GetWorkingDirectory fills, so asking for the working directory
    /// while it is a scratch folder sends those copies there; the folder goes when the window closes.
    /// </summary>
    private unsafe void RedirectRaylibScreenshots()
    {
        try
        {
            raylibScratch = Directory.CreateTempSubdirectory("farshot-window-").FullName;
            var current = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(raylibScratch);
            _ = Raylib.GetWorkingDirectory();
            Directory.SetCurrentDirectory(current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unusable TMPDIR costs only this redirect, never the start.
            engine.Log.Warning($"No scratch folder in the temporary folder ({e.Message}); Raylib's own F12 screenshots stay in the working folder.");
        }
    }

    /// <summary>
    /// Where F12 saves: the pictures folder ($XDG_PICTURES_DIR, else ~/Pictures), farshot-YYYYMMDD-HHMMSS-mmm.png,
    /// with -2, -3... when that name is taken, so two presses never overwrite one picture.
    /// </summary>
    public static string ScreenshotPath(DateTime now)
    {
        var folder = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(folder) || !Path.IsPathRooted(folder))
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return ScreenshotPath(folder, now);
    }

    /// <summary>The F12 name in <paramref name="folder"/>.</summary>
    public static string ScreenshotPath(string folder, DateTime now)
    {
        var stem = Path.Combine(folder, "farshot-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture));
        var path = stem + ".png";
        for (var i = 2; FileProbe.Kind(path) != FileKind.Missing && i < 1000; i++) path = $"{stem}-{i}.png";
        return path;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisconnectDevices();
        engine.Renderer = NullRenderer.Instance;
        renderer.Dispose();
        Raylib.CloseWindow();
        RemoveScratch();
        foreach (var r in stopSignals) r.Dispose();
        stopSignals.Clear();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
    }

    private void RemoveScratch()
    {
        if (Interlocked.Exchange(ref raylibScratch, null) is not { } scratch) return;
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temp cleaner.
        }
    }
}
