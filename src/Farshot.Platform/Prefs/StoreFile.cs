using System.Globalization;

namespace Farshot.Platform;

/// <summary>Why a file could not be read as ours, or <see cref="None"/> when its bytes were read.</summary>
public enum ReadFault { None, Missing, NotRegular, Device, Directory, TooLarge, Unreadable, BadLink }

/// <summary>The outcome of <see cref="StoreFile.Read"/>: the bytes, or the fault and a reason in words.</summary>
public readonly record struct StoreRead(ReadFault Fault, byte[]? Bytes, string Reason)
{
    public bool Ok => Fault == ReadFault.None;
}

/// <summary>
/// The file handling the preference store and the settings share: reads bounded in size that never open a FIFO
/// or a device, copies moved aside under names that never collide, and atomic writes that never go through a
/// link planted at the temporary name. A stored file that is itself a link is read and written at its target,
/// so the link survives.
/// </summary>
public static class StoreFile
{
    /// <summary>The most a store or settings file may hold; anything larger is not one of ours.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// The file a path stands for: the path itself, or the final target of a link (which need not exist yet).
    /// Null when a link cannot be followed (a loop, too deep).
    /// </summary>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        if (FileProbe.Kind(full) != FileKind.Link) return full;
        try
        {
            var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
            return target is null ? full : Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> from a regular file; anything else is a fault, unopened.</summary>
    public static StoreRead Read(string path, int maxBytes = MaxBytes)
    {
        var kind = FileProbe.Kind(path);
        switch (kind)
        {
            case FileKind.Missing: return new StoreRead(ReadFault.Missing, null, "does not exist");
            case FileKind.Regular: break;
            case FileKind.Directory: return new StoreRead(ReadFault.Directory, null, "is a folder, not a file");
            case FileKind.CharacterDevice or FileKind.BlockDevice:
                return new StoreRead(ReadFault.Device, null, "is a device, not a file");
            case FileKind.Link: return new StoreRead(ReadFault.BadLink, null, "is a link that cannot be followed");
            default: return new StoreRead(ReadFault.NotRegular, null, $"is not a regular file (a {Describe(kind)})");
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            // Read one byte past the cap, so a file that grows while it is read is still seen as too large.
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
                return new StoreRead(ReadFault.TooLarge, null, $"is larger than {maxBytes / 1024} KB");
            Array.Resize(ref buffer, total);
            return new StoreRead(ReadFault.None, buffer, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new StoreRead(ReadFault.Unreadable, null, $"cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// Renames <paramref name="path"/> to <c>PATH.TAG-YYYYMMDD-HHMMSS</c> (with -2, -3... when that name is taken,
    /// so every copy is kept); the new name, or null with the reason in <paramref name="error"/>.
    /// </summary>
    public static string? MoveAside(string path, string tag, DateTime now, out string? error)
    {
        error = null;
        foreach (var aside in AsideNames(path, tag, now))
        {
            if (FileProbe.Kind(aside) != FileKind.Missing) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (FileProbe.Kind(aside) != FileKind.Missing && FileProbe.Kind(path) != FileKind.Missing)
            {
                // Taken between the look and the move (another game found the same file): try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        error = "no free name to move it to";
        return null;
    }

    /// <summary>Writes <paramref name="bytes"/> to a new file named as <see cref="MoveAside"/> would; its name, or null.</summary>
    public static string? CopyAside(string path, ReadOnlySpan<byte> bytes, string tag, DateTime now, out string? error)
    {
        error = null;
        foreach (var aside in AsideNames(path, tag, now))
        {
            try
            {
                using var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
                return aside;
            }
            catch (IOException) when (FileProbe.Kind(aside) != FileKind.Missing)
            {
                // Name taken (or a link planted there): the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        error = "no free name to copy it to";
        return null;
    }

    private static IEnumerable<string> AsideNames(string path, string tag, DateTime now)
    {
        var stem = $"{path}.{tag}-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        yield return stem;
        for (var i = 2; i <= 1000; i++) yield return $"{stem}-{i}";
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> in one step: a temporary file beside it
    /// (one name per process, so two games saving at once never rename each other's half-written file),
    /// created exclusively (so a link or file planted at that name is removed, never followed), flushed to the
    /// disk, then renamed over the file. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot take it.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes) => WriteAtomically(path, bytes, TempName(path));

    /// <summary>The write through a given temporary name (the tests plant things there).</summary>
    internal static void WriteAtomically(string path, ReadOnlySpan<byte> bytes, string temp)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var stream = CreateExclusive(temp);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static int tempCounter;

    /// <summary>A temporary name for one write of <paramref name="path"/>: the process and a count, so no two writers share one.</summary>
    public static string TempName(string path) => $"{path}.tmp-{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}";

    /// <summary>
    /// Removes temporary files left beside <paramref name="path"/> by runs that were killed mid-write (their
    /// process is gone); unlinking never touches what a link there points to.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (dir is null || !Directory.Exists(dir)) return;
        try
        {
            var prefix = Path.GetFileName(path) + ".tmp";
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, prefix + "*"))
            {
                // NAME.tmp (older runs) or NAME.tmp-PID-N.
                var suffix = Path.GetFileName(entry)[prefix.Length..];
                var parts = suffix.Split('-');
                var stale = suffix.Length == 0
                    || (parts.Length == 3 && parts[0].Length == 0 && int.TryParse(parts[1], out var pid)
                        && pid != Environment.ProcessId && !ProcessAlive(pid));
                if (stale && FileProbe.Kind(entry) is FileKind.Regular or FileKind.Link) TryDelete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we may not list keeps its leftovers.
        }
    }

    private static bool ProcessAlive(int pid) =>
        !OperatingSystem.IsLinux() || Directory.Exists($"/proc/{pid}");

    private static FileStream CreateExclusive(string temp)
    {
        try
        {
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (FileProbe.Kind(temp) is FileKind.Regular or FileKind.Link or FileKind.Fifo or FileKind.Socket)
        {
            // A leftover of a run that was killed mid-write, or something planted there: unlinking a name never
            // touches what a link points to. If it comes back at once, the retry fails and the caller says so.
            File.Delete(temp);
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write removes it.
        }
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Fifo => "FIFO",
        FileKind.Socket => "socket",
        _ => "special file",
    };
}
