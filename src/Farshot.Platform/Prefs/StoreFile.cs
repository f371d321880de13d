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
    /// Null when a link cannot be followed (a loop, too deep) or may not be (see <see cref="MayFollow"/>).
    /// </summary>
    public static string? Resolve(string path) => Resolve(path, out _);

    /// <summary>As <see cref="Resolve(string)"/>, with the reason in words when it gives null.</summary>
    public static string? Resolve(string path, out string? refusal)
    {
        refusal = null;
        var current = Path.GetFullPath(path);
        for (var hop = 0; ; hop++)
        {
            var facts = FileProbe.Facts(current);
            if (facts.Kind != FileKind.Link) return current;
            if (hop == MaxLinkHops) break;
            string? target;
            try
            {
                target = new FileInfo(current).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refusal = "is a link that cannot be followed";
                return null;
            }
            if (target is null) return current;
            var next = Path.GetFullPath(target, Path.GetDirectoryName(current)!);
            if (!MayFollow(current, facts, next))
            {
                refusal = "is a link in a folder other users can write, and the link or its target is not yours; it is not followed";
                return null;
            }
            current = next;
        }
        refusal = "is a link that cannot be followed";
        return null;
    }

    /// <summary>Links followed at most in one path: the kernel's own limit, so what it opens is what we resolve.</summary>
    private const int MaxLinkHops = 40;

    /// <summary>
    /// Whether a link may be followed: always in a folder only its owner (or the system) can change; in a folder
    /// other users can write (group or others may write it, or another user owns it), only when the link and
    /// what it leads to both belong to the player. The kernel asks the same of links in shared folders, so a
    /// link another user planted beside the store never makes the game write one of the player's own files.
    /// </summary>
    public static bool MayFollow(string link, FileFacts linkFacts, string target)
    {
        var me = FileProbe.EffectiveUser;
        if (me < 0 || linkFacts.Uid < 0) return true;
        var folder = FileProbe.Facts(Path.GetDirectoryName(link) ?? "/", followLink: true);
        var shared = (folder.Mode & 0b000_010_010) != 0 || (folder.Uid != me && folder.Uid != 0);
        if (!shared) return true;
        if (linkFacts.Uid != me) return false;
        var targetFacts = FileProbe.Facts(target, followLink: true);
        return targetFacts.Kind == FileKind.Missing || targetFacts.Uid == me;
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> from a regular file; anything else is a fault, unopened.</summary>
    public static StoreRead Read(string path, int maxBytes = MaxBytes)
    {
        var kind = FileProbe.Kind(path);
        switch (kind)
        {
            // Stryker disable once String : every caller starts afresh on a missing file without a word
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
            // Stryker disable once Linq,Arithmetic : only the first buffer's size; the loop grows it to whatever the file holds
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    // Stryker disable once all : a full buffer at the cap asks for no more bytes, gets none and ends the loop all the same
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
            // Stryker disable once String : a read that worked has no reason to give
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
            // Stryker disable once Statement : the move below refuses a taken name and the first catch moves on; the look only spares a failing call
            if (FileProbe.Kind(aside) != FileKind.Missing) continue;
            try
            {
                // Stryker disable once Boolean : the look above has skipped every taken name; only a name taken in between would tell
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

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new file named as <see cref="MoveAside"/> would; its name, or null with
    /// the reason. A copy that cannot be written whole (a full disk) is deleted, never left empty or cut short.
    /// </summary>
    public static string? CopyAside(string path, ReadOnlySpan<byte> bytes, string tag, DateTime now, out string? error)
    {
        error = null;
        foreach (var aside in AsideNames(path, tag, now))
        {
            FileStream stream;
            try
            {
                stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (FileProbe.Kind(aside) != FileKind.Missing)
            {
                // Name taken (or a link planted there): the next one.
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The name was ours: a failed write is not a collision, so no further name is tried.
                TryDelete(aside);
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
        // Renaming over a device, a FIFO or a folder would replace it in its folder: only files are replaced.
        if (FileProbe.Kind(path) is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"{path} is not a regular file");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var stream = CreateExclusive(temp);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                // Stryker disable once Statement,Boolean : against a power cut between the rename and the disk's own flush, which no test can make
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

    /// <summary>
    /// Holds the advisory lock of <paramref name="path"/> (an exclusive <c>flock</c> on <c>PATH.lock</c> beside it)
    /// until disposed, so a read-merge-write of the store by one game never interleaves with another's. Null when
    /// no lock can be had (a folder that cannot take the lock file, another system, or a holder that keeps it
    /// past <paramref name="wait"/>): the caller goes on without, as it did before there was a lock.
    /// </summary>
    public static IDisposable? Lock(string path, TimeSpan wait) => StoreLock.Take(path + ".lock", wait);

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
        // Stryker disable once Logical : listing a folder that is not there fails into the catch below, which keeps nothing either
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
