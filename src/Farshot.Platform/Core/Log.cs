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
/// lines are kept in memory so tests (and the game) can read what was said.
/// </summary>
public sealed class Log
{
    private readonly List<LogLine> lines = [];
    private readonly object gate = new();
    private StreamWriter? file;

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

    /// <summary>Also appends every line to this file; failure to open it is logged and otherwise ignored.</summary>
    public void WriteTo(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Debug && !DebugEnabled) return;
        var line = new LogLine(level, text, (float)Environment.TickCount64 / 1000f);
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > Keep) lines.RemoveRange(0, lines.Count - Keep);
        }
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", LogLevel.Debug => "debug: ", _ => "" };
        if (ToStandardError && level >= StandardErrorLevel) Console.Error.WriteLine(prefix + text);
        try
        {
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {text}");
        }
        catch (IOException)
        {
            file = null;
        }
        LineWritten?.Invoke(line);
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
