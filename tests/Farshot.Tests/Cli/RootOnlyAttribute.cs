using Farshot.Tests.Window;

namespace Farshot.Tests.Cli;

/// <summary>
/// Cases that make device nodes with mknod, mount a private file system or plant files as a second user: they
/// need root and are skipped with a message otherwise. They never touch a real device or system folder.
/// </summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!ProgramRun.IsRoot) Skip = "Needs root (mknod, a private mount, a second user): skipped when the suite does not run as root.";
    }
}
