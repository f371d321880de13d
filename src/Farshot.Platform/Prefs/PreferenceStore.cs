using System.Text.Json;
using System.Text.Json.Nodes;

namespace Farshot.Platform;

/// <summary>
/// Key-value store of integers and floats that outlives the process. A file-backed store writes every change
/// to disk at once (<see cref="StoreFile.WriteAtomically"/>), so a crash never leaves a half-written file
/// behind. A file it cannot read as its own is moved aside, never overwritten (see the reading half).
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly Func<DateTime> clock;
    private bool writeFailed;

    private PreferenceStore(string? path, Log log, Func<DateTime>? clock)
    {
        FilePath = path;
        TargetPath = path;
        this.log = log;
        this.clock = clock ?? (() => DateTime.Now);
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

    public static PreferenceStore InMemory(Log log) => new(null, log, null);

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    /// <param name="clock">Local time for the names of moved-aside copies; the tests fix it.</param>
    public static PreferenceStore Open(string path, Log log, Func<DateTime>? clock = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), log, clock);
        store.ReadFile();
        return store;
    }

    /// <summary>
    /// The default location: $FARSHOT_PREFS, else $XDG_CONFIG_HOME/farshot/prefs.json, else
    /// $HOME/.config/farshot/prefs.json; null (and the reason) when none of them is an absolute path.
    /// </summary>
    public static string? DefaultPath(out string? problem) =>
        // Windows sets no HOME: its user profile folder stands in, so a double-clicked game finds a place to keep progress.
        StoreLocation.Find(Environment.GetEnvironmentVariable,
            Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home ? home
                : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : null,
            out problem);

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
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        Save();
    }

    private void Save()
    {
        if (TargetPath is null || MemoryOnly) return;
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["floats"] = new JsonObject(floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, JsonOptions);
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
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
}
