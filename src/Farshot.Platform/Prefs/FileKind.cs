using System.Runtime.InteropServices;

namespace Farshot.Platform;

/// <summary>What a path names, as the file system sees it (without following a final link).</summary>
public enum FileKind { Missing, Regular, Directory, Link, Fifo, Socket, CharacterDevice, BlockDevice, Other }

/// <summary>An entry's kind, owner and permission bits; <see cref="Uid"/> is -1 where they are not known.</summary>
public readonly record struct FileFacts(FileKind Kind, long Uid, int Mode);

/// <summary>
/// Tells a regular file from a FIFO, a device or a directory before anything opens it: opening a FIFO blocks
/// until a writer comes, and reading a device such as /dev/zero never ends. The runtime's own file attributes
/// call all of these "normal", so this asks the kernel (statx, which has one layout on every Linux).
/// </summary>
public static partial class FileProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8;
    private const int UidOffset = 20;
    private const int ModeOffset = 28;
    private const int BufferSize = 256;

    private static bool statxMissing;

    /// <summary>The kind of the entry at <paramref name="path"/> itself (a link is reported as a link).</summary>
    public static FileKind Kind(string path) => Facts(path).Kind;

    /// <summary>
    /// Kind, owner and permissions of the entry at <paramref name="path"/>: of a final link itself, or of what it
    /// leads to when <paramref name="followLink"/>.
    /// </summary>
    public static FileFacts Facts(string path, bool followLink = false)
    {
        // Stryker disable once Logical : elsewhere the first call fails into the same fallback, and it is remembered
        if (!statxMissing && OperatingSystem.IsLinux())
        {
            try
            {
                return FactsFromStatx(path, followLink);
            }
            // Stryker disable once all : only on a system whose C library has no statx (not Linux)
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // Stryker disable once Boolean : only on a system whose C library has no statx (not Linux)
                statxMissing = true;
            }
        }
        return RuntimeFacts(path);
    }

    /// <summary>What can be known where the kernel cannot be asked: the kind as the runtime sees it, no owner.</summary>
    internal static FileFacts RuntimeFacts(string path) => new(KindFromRuntime(path), -1, 0);

    /// <summary>The user this process acts as (its effective user id); -1 where the system has no such thing.</summary>
    public static long EffectiveUser
    {
        get
        {
            // Stryker disable once Unary : only on systems other than Linux
            if (!OperatingSystem.IsLinux()) return -1;
            try
            {
                return GetEuid();
            }
            // Stryker disable once all : only on a system whose C library has no geteuid (not Linux)
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return -1;
            }
        }
    }

    private static unsafe FileFacts FactsFromStatx(string path, bool followLink)
    {
        var buffer = stackalloc byte[BufferSize];
        // Stryker disable once Bitwise : the kernel fills the basic fields (type, mode, owner) whatever the mask asks
        if (Statx(AtFdCwd, path, followLink ? 0 : AtSymlinkNoFollow, StatxType | StatxMode | StatxUid, buffer) != 0)
        {
            // ENOENT and ENOTDIR mean nothing is there; anything else (EACCES on a folder) is not ours to open.
            var errno = Marshal.GetLastPInvokeError();
            return new FileFacts(errno is 2 or 20 ? FileKind.Missing : FileKind.Other, -1, 0);
        }
        var mode = *(ushort*)(buffer + ModeOffset);
        return new FileFacts(KindOf(mode), *(uint*)(buffer + UidOffset), mode & 0xFFF);
    }

    private static FileKind KindOf(int mode) =>
        (mode & 0xF000) switch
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

    /// <summary>Where the kernel cannot be asked: the runtime's view, which cannot tell FIFOs or devices apart.</summary>
    private static FileKind KindFromRuntime(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (info.Exists) return FileKind.Regular;
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEuid();

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
