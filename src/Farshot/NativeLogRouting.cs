using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Farshot.Platform;
using Raylib_cs;

namespace Farshot;

/// <summary>
/// Sends what the native libraries say into the game's log instead of the terminal: Raylib's trace lines
/// (warnings and errors kept, its chatty info dropped; by default it prints them to standard output) and the
/// sound library's ALSA complaints (by default printed to standard error, dozens at each start on a machine
/// without a sound card), which go to the log file only, the first few of each run.
/// </summary>
internal static unsafe class NativeLogRouting
{
    /// <summary>ALSA lines kept in the log per run; the rest would say the same again.</summary>
    public const int AlsaLinesKept = 20;

    private static Log? target;
    private static int alsaLines;
    private static bool alsaHooked;

    public static void Install(Log log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibTrace);
        HookAlsa();
    }

    private static List<string>? captured;

    /// <summary>
    /// Runs <paramref name="action"/> with Raylib's info lines collected instead of dropped, and hands them back
    /// (the audio device says its backend and format only at that level). Nothing is collected before
    /// <see cref="Install"/>.
    /// </summary>
    public static IReadOnlyList<string> CollectInfo(Action action)
    {
        if (target is null)
        {
            action();
            return [];
        }
        captured = [];
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        try
        {
            action();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        var lines = captured;
        captured = null;
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args).TrimEnd();
            if (captured is { } collecting && (TraceLogLevel)level == TraceLogLevel.Info)
            {
                collecting.Add(message);
                return;
            }
            var line = "raylib: " + message;
            switch ((TraceLogLevel)level)
            {
                case >= TraceLogLevel.Error: target?.Error(line); break;
                case TraceLogLevel.Warning: target?.Warning(line); break;
                default: target?.Info(line); break;
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a line that cannot be formatted is dropped.
        }
    }

    /// <summary>
    /// The sound library loads libasound when it opens the device; loading it first and setting its error
    /// handler reaches the same library, so its messages come here.
    /// </summary>
    private static void HookAlsa()
    {
        if (alsaHooked || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
        alsaHooked = true;
    }

    // ALSA's handler is variadic; the fixed leading arguments arrive where a plain function expects them, and the
    // format's own arguments are left unread (the format text alone says what went wrong).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            if (++alsaLines > AlsaLinesKept) return;
            var where = $"{Text(file)}:{line} {Text(function)}";
            target?.Info($"audio: ALSA {where}: {Text(format)}{(error != 0 ? $" (error {error})" : "")}"
                + (alsaLines == AlsaLinesKept ? "; further ALSA lines are not logged" : ""));
        }
        catch (Exception)
        {
            // As above: never throw into native code.
        }
    }

    private static string Text(sbyte* s) => s == null ? "" : new string(s);
}
