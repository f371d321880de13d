using System.Runtime.InteropServices;
using System.Text;

namespace Farshot.Platform;

/// <summary>
/// The log's file: opened for appending (O_APPEND, so several games writing to one log never overwrite each
/// other's lines), each line handed to the kernel in a single write, and rotated at a size limit into
/// <c>NAME.1</c> (one previous file kept).
/// </summary>
internal sealed partial class LogFile : IDisposable
{
    /// <summary>Bytes written between looks at the file's real size (other games write to it too).</summary>
    private const long CheckEvery = 64 * 1024;

    private const int OWronly = 0x1, OCreat = 0x40, OAppend = 0x400, ONonblock = 0x800, ONofollow = 0x20000, OCloexec = 0x80000;

    private readonly string path;
    private readonly long rotateAt;
    private int fd = -1;
    private FileStream? fallback;
    private long writtenSinceOpen;
    private long writtenSinceCheck;

    private LogFile(string path, long rotateAt)
    {
        this.path = path;
        this.rotateAt = rotateAt;
    }

    public string Path => path;

    /// <summary>Opens (creating) the file for appending, rotating it first when it is already at the limit.</summary>
    public static LogFile Open(string path, long rotateAt)
    {
        // A FIFO would block the start until something reads it, a device takes lines nobody keeps.
        // A link is written at its target, and only where the store would follow it (StoreFile.MayFollow).
        var target = StoreFile.Resolve(path, out var refusal) ?? throw new IOException("it " + refusal);
        if (FileProbe.Kind(target) is not (FileKind.Missing or FileKind.Regular))
            throw new IOException("it is not a regular file");
        var file = new LogFile(target, rotateAt);
        if (File.Exists(target) && new FileInfo(target).Length >= rotateAt) file.Rotate();
        file.OpenHandle();
        return file;
    }

    private void OpenHandle()
    {
        writtenSinceOpen = 0;
        writtenSinceCheck = 0;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                fd = OpenNative(path, OWronly | OCreat | OAppend | ONonblock | ONofollow | OCloexec, Convert.ToInt32("644", 8));
                if (fd < 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
                return;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                fd = -1;
            }
        }
        // Elsewhere the runtime's append mode: it seeks to the end once, which is right for a single game.
        fallback = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Appends one line (newline added) in one write.</summary>
    public unsafe void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (fd >= 0)
        {
            fixed (byte* p = bytes)
            {
                var done = 0;
                while (done < bytes.Length)
                {
                    var n = (long)WriteNative(fd, p + done, (nuint)(bytes.Length - done));
                    if (n < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == 4) continue; // EINTR
                        throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
                    }
                    done += (int)n;
                }
            }
        }
        else
        {
            fallback!.Write(bytes);
            fallback.Flush();
        }
        writtenSinceOpen += bytes.Length;
        writtenSinceCheck += bytes.Length;
        if (writtenSinceCheck >= CheckEvery || writtenSinceOpen >= rotateAt) CheckSize();
    }

    private void CheckSize()
    {
        writtenSinceCheck = 0;
        var size = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (size < writtenSinceOpen)
        {
            // Another game rotated it under us: follow to the new file.
            Reopen(rotate: false);
            return;
        }
        if (size >= rotateAt) Reopen(rotate: true);
    }

    private void Reopen(bool rotate)
    {
        CloseHandle();
        if (rotate) Rotate();
        OpenHandle();
    }

    private void Rotate()
    {
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another game rotated it first, or the folder does not allow it: keep appending.
        }
    }

    private void CloseHandle()
    {
        if (fd >= 0) CloseNative(fd);
        fd = -1;
        fallback?.Dispose();
        fallback = null;
    }

    public void Dispose() => CloseHandle();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteNative(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseNative(int fd);
}
