using System.Runtime.InteropServices;

namespace Farshot;

/// <summary>What the display probe found: a display to open a window on (and its screen's size), or why not.</summary>
public sealed record DisplayStatus(bool Available, int ScreenWidth, int ScreenHeight, string? Problem)
{
    /// <summary>The screen's size when the probe could ask for it.</summary>
    public (int Width, int Height)? ScreenSize => ScreenWidth > 0 && ScreenHeight > 0 ? (ScreenWidth, ScreenHeight) : null;
}

/// <summary>
/// Asks the X server named by DISPLAY whether it takes connections, before the window library tries: when it
/// cannot reach the display, the window library crashes the process instead of failing. The window library
/// speaks X only, so a Wayland session without XWayland (DISPLAY unset) is no display either. A server that
/// accepts the connection but never answers would hang the program, so the question has a time limit.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private const string Advice = "Run it in a desktop session or under xvfb-run, or use --headless --frames N.";

    public static readonly string NoDisplay =
        "farshot: cannot open a window: no display (DISPLAY is not set or cannot be reached). " + Advice;

    public static readonly string WaylandOnly =
        "farshot: cannot open a window: only a Wayland display is set (WAYLAND_DISPLAY) and the game needs an X display "
        + "(DISPLAY is not set; XWayland provides one). " + Advice;

    public static string Refused(string display, string why) =>
        $"farshot: cannot open a window: the display DISPLAY={display} refused the connection ({why}). " + Advice;

    public static string NoAnswer(string display, TimeSpan timeout) =>
        $"farshot: cannot open a window: the display DISPLAY={display} did not answer within {timeout.TotalSeconds:0} s. " + Advice;

    public static string WindowNoAnswer(string display, TimeSpan timeout) =>
        $"farshot: cannot open a window: the display DISPLAY={Platform.Log.Escape(display)} did not answer the window's connection within {timeout.TotalSeconds:0} s. " + Advice;

    /// <summary>True when a display server is set and answers.</summary>
    public static bool DisplayAvailable() => Probe().Available;

    public static DisplayStatus Probe() => Probe(DefaultTimeout);

    public static DisplayStatus Probe(TimeSpan timeout)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            return new DisplayStatus(false, 0, 0, wayland ? WaylandOnly : NoDisplay);
        }
        return AskXServer(display, timeout);
    }

    private static DisplayStatus AskXServer(string display, TimeSpan timeout)
    {
        // Without the X client library there is nothing to ask; let the window library find out.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return new DisplayStatus(true, 0, 0, null);
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return new DisplayStatus(true, 0, 0, null);
        NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screenExport);
        NativeLibrary.TryGetExport(x11, "XQueryExtension", out var extensionExport);
        NativeLibrary.TryGetExport(x11, "XMatchVisualInfo", out var visualExport);
        NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var widthExport);
        NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var heightExport);

        DisplayStatus? answer = null;
        // Xlib prints its own complaint (an authorisation refusal, say) on standard error; it becomes part of our line.
        var capture = StandardErrorCapture.Start();
        var asker = new Thread(() =>
        {
            var open = (delegate* unmanaged<byte*, nint>)openExport;
            var close = (delegate* unmanaged<nint, int>)closeExport;
            // A null name means "the one in DISPLAY".
            var connection = open(null);
            if (connection == 0)
            {
                answer = new DisplayStatus(false, 0, 0, NoDisplay);
                return;
            }
            int w = 0, h = 0;
            var screen = screenExport != 0 ? ((delegate* unmanaged<nint, int>)screenExport)(connection) : 0;
            if (widthExport != 0 && heightExport != 0)
            {
                w = ((delegate* unmanaged<nint, int, int>)widthExport)(connection, screen);
                h = ((delegate* unmanaged<nint, int, int>)heightExport)(connection, screen);
            }
            // The window library takes the process down on a server without GLX or without a true-colour visual.
            var lacking = Lacking(connection, screen, extensionExport, visualExport);
            close(connection);
            answer = lacking is null ? new DisplayStatus(true, w, h, null) : new DisplayStatus(false, w, h, Unusable(display, lacking));
        })
        {
            // A thread stuck on a silent server must not keep the process alive once it gives up.
            IsBackground = true,
            Name = "display probe",
        };
        asker.Start();
        var finished = asker.Join(timeout);
        var said = capture?.Stop() ?? "";
        if (!finished) return new DisplayStatus(false, 0, 0, NoAnswer(display, timeout));
        if (answer is { Available: false } && said.Length > 0)
            return answer with { Problem = Refused(display, Platform.Log.Escape(said.Trim().Replace('\n', ' '))) };
        return answer ?? new DisplayStatus(false, 0, 0, NoDisplay);
    }

    public static string Unusable(string display, string lacking) =>
        $"farshot: cannot open a window: the display DISPLAY={Platform.Log.Escape(display)} {lacking}. " + Advice;

    private const int TrueColor = 4;

    /// <summary>What the server lacks for an OpenGL window (GLX, a 24-bit true-colour visual), or null.</summary>
    private static string? Lacking(nint connection, int screen, nint extensionExport, nint visualExport)
    {
        if (extensionExport != 0)
        {
            int major, firstEvent, firstError;
            fixed (byte* name = "GLX\0"u8)
                if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)extensionExport)(connection, name, &major, &firstEvent, &firstError) == 0)
                    return "has no GLX (OpenGL for X), which the game draws with";
        }
        if (visualExport != 0)
        {
            // XVisualInfo is 64 bytes on 64-bit systems; room to spare.
            var info = stackalloc byte[128];
            if (((delegate* unmanaged<nint, int, int, int, byte*, int>)visualExport)(connection, screen, 24, TrueColor, info) == 0)
                return "has no 24-bit true-colour visual (an 8-bit screen?), which the game needs";
        }
        return null;
    }

    /// <summary>Points standard error (the descriptor) into a pipe for a while and hands back what was written.</summary>
    private sealed class StandardErrorCapture
    {
        private const int ONonblock = 0x800, OCloexec = 0x80000;
        private int saved = -1;
        private int readEnd = -1;

        public static StandardErrorCapture? Start()
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                var fds = stackalloc int[2];
                if (Pipe2(fds, ONonblock | OCloexec) != 0) return null;
                var capture = new StandardErrorCapture { readEnd = fds[0], saved = Dup(2) };
                if (capture.saved < 0 || Dup2(fds[1], 2) < 0)
                {
                    Close(fds[0]);
                    Close(fds[1]);
                    if (capture.saved >= 0) Close(capture.saved);
                    return null;
                }
                Close(fds[1]);
                return capture;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return null;
            }
        }

        public string Stop()
        {
            Dup2(saved, 2);
            Close(saved);
            var bytes = new List<byte>();
            var buffer = stackalloc byte[1024];
            while (bytes.Count < 16 * 1024)
            {
                var n = (long)Read(readEnd, buffer, 1024);
                if (n <= 0) break;
                for (var i = 0; i < n; i++) bytes.Add(buffer[i]);
            }
            Close(readEnd);
            return System.Text.Encoding.UTF8.GetString(bytes.ToArray());
        }
    }

    [LibraryImport("libc", EntryPoint = "pipe2")]
    private static partial int Pipe2(int* fds, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint Read(int fd, byte* buffer, nuint count);
}
