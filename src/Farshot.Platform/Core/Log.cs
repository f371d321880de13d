using System.Globalization;
using System.Text;

namespace Farshot.Platform;

public enum LogLevel
{
    /// <summary>Chatter for a developer chasing a problem (per-frame values); written only when <see cref="Log.DebugEnabled"/>.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text, float RealTime);

/// <summary>
/// The debug log: lines go to standard error and, when a file is set, to a log file; the most recent
/// lines are kept in memory so tests (and the game) can read what was said. Every line is one line: control
/// characters in the text (a newline in a stored key, say) are written as escapes, so nothing logged can
/// forge a line of its own.
/// </summary>
public sealed class Log
{
    /// <summary>Size at which the log file is rotated (the previous one is kept as NAME.1).</summary>
    public const long DefaultRotateBytes = 1 << 20;

    private readonly List<LogLine> lines = [];
    private readonly object gate = new();
    private LogFile? file;

    public Log(bool toStandardError = false, int keep = 5000)
    {
        ToStandardError = toStandardError;
        Keep = keep;
    }

    public bool ToStandardError { get; set; }
    public int Keep { get; }

    /// <summary>Lowest level written to standard error.</summary>
    public LogLevel StandardErrorLevel { get; set; } = LogLevel.Info;

    public event Action<LogLine>? LineWritten;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    public IEnumerable<LogLine> Errors => Lines.Where(l => l.Level == LogLevel.Error);

    /// <summary>The file lines are appended to, or null.</summary>
    public string? FilePath => file?.Path;

    /// <summary>
    /// Also appends every line to this file (rotated at <paramref name="rotateBytes"/>); failure to open it is
    /// logged and otherwise ignored.
    /// </summary>
    public void WriteTo(string path, long rotateBytes = DefaultRotateBytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var opened = LogFile.Open(full, rotateBytes);
            lock (gate)
            {
                file?.Dispose();
                file = opened;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be written ({e.Message}); logging to standard error only.");
        }
    }

    /// <summary>Debug lines are dropped unless this is on (off by default: a per-frame line would fill the log file).</summary>
    public bool DebugEnabled { get; set; }

    /// <summary>Writes a debug line when <see cref="DebugEnabled"/> (callers building costly text test it first).</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Stops writing to the file.</summary>
    public void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Debug && !DebugEnabled) return;
        text = Escape(text);
        var line = new LogLine(level, text, (float)Environment.TickCount64 / 1000f);
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", LogLevel.Debug => "debug: ", _ => "" };
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > Keep) lines.RemoveRange(0, lines.Count - Keep);
            if (ToStandardError && level >= StandardErrorLevel)
            {
                try
                {
                    Console.Error.WriteLine(prefix + text);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // Standard error closed or full: the file and the in-memory lines still have it.
                }
            }
            try
            {
                file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file?.Dispose();
                file = null;
            }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>
    /// The text with control characters, the Unicode line separators, every format character (bidi controls
    /// such as U+202E and U+2066..U+2069, zero-width characters, U+FEFF) and halves of surrogate pairs written as
    /// escapes: a logged value can neither start a line of its own nor make a line read backwards.
    /// </summary>
    public static string Escape(string text)
    {
        var clean = true;
        for (var i = 0; i < text.Length; i++)
            if (NeedsEscape(text, i, out var width)) { clean = false; break; }
            else i += width - 1;
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(text, i, out var width))
            {
                sb.Append(text, i, width);
                i += width - 1;
            }
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (width == 2) sb.Append("\\U").Append(char.ConvertToUtf32(c, text[++i]).ToString("x8", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Whether the character (or surrogate pair, <paramref name="width"/> 2) at <paramref name="i"/> is escaped.</summary>
    private static bool NeedsEscape(string text, int i, out int width)
    {
        var c = text[i];
        width = 1;
        if (c < 0x7F) return c < 0x20;
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            width = 2;
            return CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(c, text[i + 1])) == UnicodeCategory.Format;
        }
        if (char.IsSurrogate(c)) return true;
        return char.IsControl(c) || c is '\u2028' or '\u2029' || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
