using System.Runtime.InteropServices;

namespace Farshot.Platform;

/// <summary>What a path names, as the file system sees it (without following a final link).</summary>
public enum FileKind { Missing, Regular, Directory, Link, Fifo, Socket, CharacterDevice, BlockDevice, Other }

/// <summary>
/// Tells a regular file from a FIFO, a device or a directory before anything opens it: opening a FIFO blocks
/// until a writer comes, and reading a device such as /dev/zero never ends. The runtime's own file attributes
/// call all of these "normal", so this asks the kernel (statx, which has one layout on every Linux).
/// </summary>
public static partial class FileProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int BufferSize = 256;

    private static bool statxMissing;

    /// <summary>The kind of the entry at <paramref name="path"/> itself (a link is reported as a link).</summary>
    public static FileKind Kind(string path)
    {
        if (!statxMissing && OperatingSystem.IsLinux())
        {
            try
            {
                return KindFromStatx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                statxMissing = true;
            }
        }
        return KindFromRuntime(path);
    }

    private static unsafe FileKind KindFromStatx(string path)
    {
        var buffer = stackalloc byte[BufferSize];
        if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            // ENOENT and ENOTDIR mean nothing is there; anything else (EACCES on a folder) is not ours to open.
            var errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20 ? FileKind.Missing : FileKind.Other;
        }
        var mode = *(ushort*)(buffer + ModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            _ => FileKind.Other,
        };
    }

    /// <summary>Where the kernel cannot be asked: the runtime's view, which cannot tell FIFOs or devices apart.</summary>
    private static FileKind KindFromRuntime(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (info.Exists) return FileKind.Regular;
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
