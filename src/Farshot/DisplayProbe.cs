using System.Runtime.InteropServices;

namespace Farshot;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes connections, before the window library tries: when it
/// cannot reach the display, the window library crashes the process instead of failing.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>True when a display server is set and (for X) answers; a Wayland-only session is taken on trust.</summary>
    public static bool DisplayAvailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return XServerAnswers();
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static bool XServerAnswers()
    {
        // Without the X client library there is nothing to ask; let the window library find out.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return true;
        var open = (delegate* unmanaged<byte*, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        // A null name means "the one in DISPLAY".
        var display = open(null);
        if (display == 0) return false;
        close(display);
        return true;
    }
}
