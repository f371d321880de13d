using System.Text.Json;
using System.Text.Json.Nodes;

namespace Farshot.Platform;

/// <summary>What a game tells its store about its keys (see <see cref="PreferenceStore.Open"/>).</summary>
/// <param name="KnownKeys">The keys the game itself uses: a store grown past what the reader accepts keeps these.</param>
/// <param name="NeverLowered">Integer keys a save never lowers below what another game wrote meanwhile (the level reached).</param>
public sealed record StoreRules(IReadOnlySet<string> KnownKeys, IReadOnlySet<string> NeverLowered)
{
    public static readonly StoreRules None = new(new HashSet<string>(), new HashSet<string>());
}

/// <summary>
/// Key-value store of integers and floats that outlives the process. A file-backed store writes every change
/// to disk at once (<see cref="StoreFile.WriteAtomically"/>), so a crash never leaves a half-written file
/// behind. A file it cannot read as its own is moved aside, never overwritten (see the reading half).
/// Several games may run on one store: each save takes the store's lock, reads the file again and applies
/// only the keys this game changed, so what another game saved meanwhile is kept.
/// </summary>
public sealed partial class PreferenceStore
{
    /// <summary>How long a save waits for another game's save to finish before it goes ahead without the lock.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    /// <summary>Keys set or deleted since the last save that reached the disk.</summary>
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    /// <summary>True after <see cref="DeleteAll"/> until a save reaches the disk.</summary>
    private bool cleared;
    private readonly Log log;
    private readonly Func<DateTime> clock;
    private readonly StoreRules rules;
    private bool writeFailed;
    private bool trimFailureReported;

    private PreferenceStore(string? path, Log log, Func<DateTime>? clock, StoreRules? rules)
    {
        FilePath = path;
        TargetPath = path;
        this.log = log;
        this.clock = clock ?? (() => DateTime.Now);
        this.rules = rules ?? StoreRules.None;
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The file actually written: <see cref="FilePath"/>, or the target when that is a link.</summary>
    public string? TargetPath { get; private set; }

    /// <summary>
    /// True when the file could be neither read nor moved aside: it is left as it is, and this session's
    /// progress lives in memory only.
    /// </summary>
    public bool MemoryOnly { get; private set; }

    public static PreferenceStore InMemory(Log log) => new(null, log, null, null);

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    /// <param name="clock">Local time for the names of moved-aside copies; the tests fix it.</param>
    /// <param name="rules">The game's keys; without them every key is one this run may drop when the store outgrows the reader.</param>
    public static PreferenceStore Open(string path, Log log, Func<DateTime>? clock = null, StoreRules? rules = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), log, clock, rules);
        store.ReadFile();
        return store;
    }

    /// <summary>
    /// The default location: $FARSHOT_PREFS, else $XDG_CONFIG_HOME/farshot/prefs.json, else
    /// $HOME/.config/farshot/prefs.json; null (and the reason) when none of them is an absolute path, or the one
    /// that would be used is not UTF-8 text.
    /// </summary>
    public static string? DefaultPath(out string? problem)
    {
        var home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } set ? set : null;
        // Windows sets no HOME: its user profile folder stands in, so a double-clicked game finds a place to keep progress.
        // Stryker disable once all : only on Windows
        if (home is null && OperatingSystem.IsWindows()) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return StoreLocation.Find(Environment.GetEnvironmentVariable, home, out problem, StoreLocation.IsUndecodable);
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    /// <summary>The stored integers, for checks over the whole store.</summary>
    public IReadOnlyDictionary<string, int> Ints => ints;

    /// <summary>The stored floats.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        ints[key] = value;
        changed.Add(key);
        Save();
    }

    /// <summary>Stores a float; infinity and NaN cannot be written to the file, so they are refused with a line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Warning($"Preferences: {value} for \"{key}\" is not a finite number; not stored.");
            return;
        }
        ints.Remove(key);
        floats[key] = value;
        changed.Add(key);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (!(ints.Remove(key) | floats.Remove(key))) return;
        changed.Add(key);
        Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        // Stryker disable once Statement : with the store cleared, a key left here is deleted from a file that is emptied anyway
        changed.Clear();
        cleared = true;
        Save();
    }

    /// <summary>
    /// Writes this game's changes: under the store's lock, the file is read again, the keys this game set or
    /// deleted are applied to what it holds (a key in <see cref="StoreRules.NeverLowered"/> never goes below the
    /// file's value), and the result is written atomically and becomes the store's content.
    /// </summary>
    private void Save()
    {
        if (TargetPath is null || MemoryOnly) return;
        using var held = StoreFile.Lock(TargetPath, LockWait);
        if (!OnDisk(out var mergedInts, out var mergedFloats)) return;
        if (cleared)
        {
            mergedInts.Clear();
            mergedFloats.Clear();
        }
        foreach (var key in changed)
        {
            var theirs = mergedInts.TryGetValue(key, out var t) ? t : (int?)null;
            mergedInts.Remove(key);
            mergedFloats.Remove(key);
            if (ints.TryGetValue(key, out var mine))
                // Stryker disable once Equality : keeping theirs or mine when the two are equal stores the same number
                mergedInts[key] = theirs is { } other && other > mine && rules.NeverLowered.Contains(key) ? other : mine;
            else if (floats.TryGetValue(key, out var f)) mergedFloats[key] = f;
        }
        var bytes = Serialize(mergedInts, mergedFloats);
        if (bytes.Length > StoreFile.MaxBytes)
        {
            bytes = Trim(bytes, mergedInts, mergedFloats);
            if (bytes is null) return;
        }
        try
        {
            StoreFile.WriteAtomically(TargetPath, bytes);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailed)
                log.Error($"Preferences cannot be written to {TargetPath} ({e.Message}); keeping them in memory for this session.");
            writeFailed = true;
            // Kept for the next save, which tries again.
            return;
        }
        ints = mergedInts;
        floats = mergedFloats;
        changed.Clear();
        cleared = false;
    }

    /// <summary>
    /// The file's content as it is now (empty when it is gone). A file that has turned into something this store
    /// cannot read is moved aside first; false when the store must not be written at all.
    /// </summary>
    private bool OnDisk(out Dictionary<string, int> fileInts, out Dictionary<string, float> fileFloats)
    {
        fileInts = new(StringComparer.Ordinal);
        fileFloats = new(StringComparer.Ordinal);
        var read = StoreFile.Read(TargetPath!);
        switch (read.Fault)
        {
            case ReadFault.None:
                if (Parse(read.Bytes!, fileInts, fileFloats, out _) is not { } problem) return true;
                fileInts.Clear();
                fileFloats.Clear();
                return SetAsideBeforeSave(problem);
            case ReadFault.Missing:
                return true;
            case ReadFault.Device or ReadFault.Directory or ReadFault.BadLink:
                KeepInMemory(read.Reason, null);
                return false;
            default:
                return SetAsideBeforeSave(read.Reason);
        }
    }

    private bool SetAsideBeforeSave(string reason)
    {
        var aside = StoreFile.MoveAside(TargetPath!, AsideTag, clock(), out var error);
        if (aside is null)
        {
            KeepInMemory(reason, error);
            return false;
        }
        log.Error($"Preferences {TargetPath} {reason} when this game saved; moved aside to {aside}; this game's progress is written in its place.");
        return true;
    }

    /// <summary>
    /// A store that would outgrow what the reader accepts keeps only the game's own keys and those this run set;
    /// the whole of it is copied aside first. Null when even that does not fit (or no copy could be kept).
    /// </summary>
    private byte[]? Trim(byte[] whole, Dictionary<string, int> mergedInts, Dictionary<string, float> mergedFloats)
    {
        bool Keep(string key) => rules.KnownKeys.Contains(key) || changed.Contains(key);
        var keptInts = mergedInts.Where(p => Keep(p.Key)).ToDictionary(StringComparer.Ordinal);
        var keptFloats = mergedFloats.Where(p => Keep(p.Key)).ToDictionary(StringComparer.Ordinal);
        var trimmed = Serialize(keptInts, keptFloats);
        var aside = trimmed.Length <= StoreFile.MaxBytes ? StoreFile.CopyAside(TargetPath!, whole, AsideTag, clock(), out var error) : null;
        if (aside is null)
        {
            if (!trimFailureReported)
                log.Error($"Preferences {TargetPath} would grow past {StoreFile.MaxBytes / 1024} KB and cannot be trimmed; "
                    + "keeping this session's changes in memory only.");
            trimFailureReported = true;
            return null;
        }
        var dropped = mergedInts.Count + mergedFloats.Count - keptInts.Count - keptFloats.Count;
        log.Warning($"Preferences {TargetPath} would grow past {StoreFile.MaxBytes / 1024} KB: {dropped} keys the game does not use "
            + $"were dropped; the whole store is kept as {aside}.");
        mergedInts.Clear();
        mergedFloats.Clear();
        foreach (var (k, v) in keptInts) mergedInts[k] = v;
        foreach (var (k, v) in keptFloats) mergedFloats[k] = v;
        return trimmed;
    }

    /// <summary>The file's bytes: compact, keys in ordinal order.</summary>
    private static byte[] Serialize(Dictionary<string, int> intValues, Dictionary<string, float> floatValues)
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(intValues.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["floats"] = new JsonObject(floatValues.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, JsonOptions);
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = false };
}
