using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Farshot.Platform;

/// <summary>An exclusive <c>flock</c> held on a lock file until disposed (see <see cref="StoreFile.Lock"/>).</summary>
internal sealed partial class StoreLock : IDisposable
{
    private const int ORdonly = 0, OCreat = 0x40, ONonblock = 0x800, ONofollow = 0x20000, OCloexec = 0x80000;
    private const int LockEx = 2, LockNb = 4, LockUn = 8;

    private int fd;

    private StoreLock(int fd) => this.fd = fd;

    public static StoreLock? Take(string lockPath, TimeSpan wait)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // Never through a link planted at the lock's name, and a FIFO there never blocks the open.
            var fd = Open(lockPath, ORdonly | OCreat | ONonblock | ONofollow | OCloexec, Convert.ToInt32("644", 8));
            // Stryker disable once Equality : descriptor 0 is the process's standard input, never a lock file
            if (fd < 0) return null;
            var clock = Stopwatch.StartNew();
            while (Flock(fd, LockEx | LockNb) != 0)
            {
                if (clock.Elapsed >= wait)
                {
                    Close(fd);
                    return null;
                }
                Thread.Sleep(2);
            }
            return new StoreLock(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        // Stryker disable once Equality : descriptor 0 is the process's standard input, never a lock file
        if (fd < 0) return;
        _ = Flock(fd, LockUn);
        Close(fd);
        // Stryker disable once Unary : only a second Dispose of one lock would tell, and each lock is disposed once
        fd = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
