using System.Runtime.InteropServices;
using Raylib_cs;

namespace Farshot;

/// <summary>
/// The window's ways out that are not its close button: a stop signal (Ctrl+C, SIGTERM, SIGHUP, SIGQUIT) ends the
/// frame loop, so the window closes and its scratch folder goes as on any exit; a second one ends the process at
/// once (the folder is removed first); an exit through Environment.Exit or an exception no one catches removes
/// it too. A display whose window connection never answers ends the start with one
/// line and exit code 2 instead of hanging.
/// </summary>
public sealed partial class DesktopHost
{
    private readonly List<PosixSignalRegistration> stopSignals = [];
    private volatile bool stopSignalled;

    private void CatchStopSignals()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
            stopSignals.Add(PosixSignalRegistration.Create(signal, OnStopSignal));
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) => RemoveScratch();

    private void OnStopSignal(PosixSignalContext context)
    {
        if (!stopSignalled)
        {
            stopSignalled = true;
            context.Cancel = true;
            return;
        }
        RemoveScratch();
    }

    private void OnProcessExit(object? sender, EventArgs e) => RemoveScratch();

    /// <summary>
    /// Opens the window; when the display's answer to the window's own connection does not come within
    /// <paramref name="timeout"/> (a display that answered the probe can still stall here), says so and exits 2.
    /// </summary>
    private static void OpenWindowWithin(TimeSpan timeout, int width, int height)
    {
        using var opened = new ManualResetEventSlim();
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var watchdog = new Thread(() =>
        {
            if (opened.Wait(timeout)) return;
            try
            {
                Console.Error.WriteLine(DisplayProbe.WindowNoAnswer(display, timeout));
            }
            finally
            {
                Environment.Exit(CommandLine.UsageError);
            }
        })
        {
            IsBackground = true,
            Name = "window open watchdog",
        };
        watchdog.Start();
        Raylib.InitWindow(width, height, Title);
        opened.Set();
        watchdog.Join();
    }

    /// <summary>The GL driver's own words for itself: renderer, vendor and version (for reports of native crashes).</summary>
    private static unsafe string GlDescription()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var export))
            return "GL renderer unknown";
        var getString = (delegate* unmanaged<uint, byte*>)export;
        string Get(uint name) => Platform.Log.Escape(Marshal.PtrToStringUTF8((nint)getString(name)) ?? "?");
        return $"GL renderer {Get(0x1F01)}, vendor {Get(0x1F00)}, version {Get(0x1F02)}";
    }
}
