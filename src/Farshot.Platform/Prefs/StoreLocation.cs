using System.Runtime.InteropServices;

namespace Farshot.Platform;

/// <summary>
/// Where the store lives when the command line does not say. Progress must not depend on the folder the game
/// was started from, so a relative XDG_CONFIG_HOME is ignored (as the XDG rules ask), and without an absolute
/// HOME the game refuses to start with a line saying what to set, rather than guessing a folder (the runtime's
/// own guess for a user without HOME can be the working folder or the root folder).
/// </summary>
public static partial class StoreLocation
{
    public const string FileName = "prefs.json";

    /// <param name="environment">Reads one environment variable (null when unset).</param>
    /// <param name="userHome">$HOME.</param>
    /// <param name="undecodable">True for a variable whose bytes are not UTF-8 text (see <see cref="IsUndecodable"/>).</param>
    public static string? Find(Func<string, string?> environment, string? userHome, out string? problem, Func<string, bool>? undecodable = null)
    {
        problem = null;
        undecodable ??= static _ => false;
        if (undecodable("FARSHOT_PREFS")) return Refuse("FARSHOT_PREFS", out problem);
        var explicitPath = environment("FARSHOT_PREFS");
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        if (undecodable("XDG_CONFIG_HOME")) return Refuse("XDG_CONFIG_HOME", out problem);
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "farshot", FileName);
        if (undecodable("HOME")) return Refuse("HOME", out problem);
        if (!string.IsNullOrWhiteSpace(userHome) && Path.IsPathRooted(userHome))
            return Path.Combine(userHome, ".config", "farshot", FileName);
        problem = "there is no folder to keep progress in: neither XDG_CONFIG_HOME nor HOME names an absolute folder. "
            + "Set HOME (or XDG_CONFIG_HOME), or give the store's file with --prefs PATH.";
        return null;
    }

    private static string? Refuse(string variable, out string problem)
    {
        // The runtime would read such a name with replacement characters: a different folder, where the player's
        // progress is never found (and often cannot be made).
        problem = $"{variable} is not valid UTF-8 text, so the folder it names cannot be used as it is. "
            + "Give the store's file with --prefs PATH or FARSHOT_PREFS.";
        return null;
    }

    /// <summary>True when the process's variable <paramref name="name"/> is set to bytes that are not UTF-8 text.</summary>
    public static unsafe bool IsUndecodable(string name)
    {
        // Stryker disable once Boolean : only on systems other than Linux
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var value = GetEnv(name);
            if (value == null) return false;
            return !System.Text.Unicode.Utf8.IsValid(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(value));
        }
        // Stryker disable once all : only on a system whose C library has no getenv (not Linux)
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial byte* GetEnv(string name);

    /// <summary>
    /// The folder the log and the settings file go in for a store at <paramref name="storePath"/>: the store's own
    /// folder, unless the store is a device or its folder is not the player's to write (a system folder such as
    /// /dev, or one the player may not change); then the folder of the default store (<paramref name="defaultStore"/>,
    /// found without $FARSHOT_PREFS), or null when that one is no better: the game writes no file beside a device.
    /// </summary>
    public static string? SideFolder(string storePath, string? defaultStore)
    {
        var target = StoreFile.Resolve(storePath) ?? Path.GetFullPath(storePath);
        var own = Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? "/";
        var device = FileProbe.Kind(target) is FileKind.CharacterDevice or FileKind.BlockDevice;
        if (!device && IsPlayersFolder(own)) return own;
        var fallback = defaultStore is null ? null : Path.GetDirectoryName(Path.GetFullPath(defaultStore));
        return fallback is not null && fallback != own && IsPlayersFolder(fallback) ? fallback : null;
    }

    /// <summary>
    /// True when the player may write in <paramref name="folder"/> (or, for one not made yet, in the nearest folder
    /// above it that exists) and it is not one of the system's own folders, which even root must not fill.
    /// </summary>
    public static bool IsPlayersFolder(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (IsSystemFolder(full)) return false;
        var existing = full;
        while (FileProbe.Kind(existing) == FileKind.Missing)
        {
            var up = Path.GetDirectoryName(existing);
            // Stryker disable once Boolean : only where a root itself can be missing (a drive on Windows)
            if (up is null) return false;
            existing = up;
        }
        return MayWrite(existing);
    }

    /// <summary>The root and the system's folders (and all below those that hold only the system's files).</summary>
    private static bool IsSystemFolder(string full)
    {
        // Stryker disable once all : only on systems other than Linux and macOS
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        if (full is "/" or "/run" or "/var") return true;
        foreach (var root in SystemTrees)
            if (full == root || full.StartsWith(root + "/", StringComparison.Ordinal)) return true;
        return false;
    }

    private static readonly string[] SystemTrees =
        ["/dev", "/proc", "/sys", "/etc", "/usr", "/bin", "/sbin", "/lib", "/lib32", "/lib64", "/libx32", "/boot", "/var/lib", "/var/log", "/var/run", "/var/cache", "/var/spool"];

    private static bool MayWrite(string folder)
    {
        // Stryker disable once Boolean : only on systems other than Linux
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return FAccessAt(AtFdCwd, folder, WriteOk, AtEAccess) == 0;
        }
        // Stryker disable once all : only on a system whose C library has no faccessat (not Linux)
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
    }

    private const int AtFdCwd = -100, WriteOk = 2, AtEAccess = 0x200;

    [LibraryImport("libc", EntryPoint = "faccessat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FAccessAt(int dirFd, string path, int mode, int flags);
}
