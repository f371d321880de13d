using System.Text;

namespace Farshot.Platform;

/// <summary>
/// A console stream that never throws: standard output or error may be closed, a full device or a pipe whose
/// reader left, and a line that cannot be written there is dropped (the log file still has it). The game
/// installs it over both (<see cref="Install"/>) before it says anything.
/// </summary>
public sealed class DroppingWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    /// <summary>True once a write failed.</summary>
    public bool Dropped { get; private set; }

    /// <summary>Wraps the process's standard output and error.</summary>
    public static void Install()
    {
        if (Console.Out is not DroppingWriter) Console.SetOut(new DroppingWriter(Console.Out));
        if (Console.Error is not DroppingWriter) Console.SetError(new DroppingWriter(Console.Error));
    }

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void WriteLine() => Try(inner.WriteLine);

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Dropped = true;
        }
    }
}
