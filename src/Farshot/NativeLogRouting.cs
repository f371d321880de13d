using System.Globalization;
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
        if (alsaHooked || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, void>, int>)setHandler)(&OnAlsaError);
        alsaHooked = true;
    }

    // ALSA's handler is variadic. On the 64-bit Linux calling conventions (x86-64 and arm64) the leading whole-number
    // and pointer arguments of a variadic call sit where a plain function with that many such parameters reads
    // them, so the format's first arguments arrive as a0..a5 (its messages pass strings and numbers, never
    // floating point); the format is filled in here. A format asking for more than six is shown with "?" past them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format, nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        try
        {
            if (++alsaLines > AlsaLinesKept) return;
            var where = $"{Text(file)}:{line} {Text(function)}";
            ReadOnlySpan<nint> args = [a0, a1, a2, a3, a4, a5];
            target?.Info($"audio: ALSA {where}: {FormatAlsa(Text(format), args, p => Text((sbyte*)p))}{(error != 0 ? $" (error {error})" : "")}"
                + (alsaLines == AlsaLinesKept ? "; further ALSA lines are not logged" : ""));
        }
        catch (Exception)
        {
            // As above: never throw into native code.
        }
    }

    /// <summary>
    /// Fills a C format with its arguments: strings (<c>%s</c>, read by <paramref name="text"/>), whole numbers in
    /// any size, hex, characters and pointers; flags, widths and precisions are read and ignored. A floating-point
    /// or missing argument shows as "?".
    /// </summary>
    internal static string FormatAlsa(string format, ReadOnlySpan<nint> args, Func<nint, string> text)
    {
        var sb = new System.Text.StringBuilder(format.Length + 32);
        var next = 0;
        for (var i = 0; i < format.Length; i++)
        {
            var c = format[i];
            if (c != '%' || i + 1 >= format.Length)
            {
                sb.Append(c);
                continue;
            }
            var j = i + 1;
            if (format[j] == '%')
            {
                sb.Append('%');
                i = j;
                continue;
            }
            while (j < format.Length && "-+ #0123456789.*".Contains(format[j]))
            {
                if (format[j] == '*') next++;
                j++;
            }
            var longs = 0;
            while (j < format.Length && "hlLqjzt".Contains(format[j]))
            {
                if (format[j] is 'l' or 'q' or 'j' or 'z' or 't') longs++;
                j++;
            }
            if (j >= format.Length)
            {
                sb.Append(format, i, format.Length - i);
                break;
            }
            var conversion = format[j];
            i = j;
            if (conversion is 'f' or 'F' or 'e' or 'E' or 'g' or 'G' or 'a' or 'A')
            {
                sb.Append('?');
                continue;
            }
            if (next >= args.Length)
            {
                sb.Append('?');
                continue;
            }
            var arg = args[next++];
            var value = (long)arg;
            switch (conversion)
            {
                case 's': sb.Append(arg == 0 ? "(null)" : text(arg)); break;
                case 'd' or 'i': sb.Append(longs > 0 ? value : (int)value); break;
                case 'u': sb.Append(longs > 0 ? (ulong)value : (uint)value); break;
                case 'x': sb.Append((longs > 0 ? (ulong)value : (uint)value).ToString("x", CultureInfo.InvariantCulture)); break;
                case 'X': sb.Append((longs > 0 ? (ulong)value : (uint)value).ToString("X", CultureInfo.InvariantCulture)); break;
                case 'o': sb.Append(Convert.ToString(longs > 0 ? value : (uint)value, 8)); break;
                case 'c': sb.Append((char)(byte)value); break;
                case 'p': sb.Append("0x").Append(((ulong)value).ToString("x", CultureInfo.InvariantCulture)); break;
                default: sb.Append('%').Append(conversion); next--; break;
            }
        }
        return sb.ToString();
    }

    private static string Text(sbyte* s) => s == null ? "" : new string(s);
}
