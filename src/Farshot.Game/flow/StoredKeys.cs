using System.Collections.Frozen;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Every key the game stores and the values it may hold. A key not listed here, or a value outside its range,
/// means some screen wrote what no other screen expects; the soak checks the store against this after every frame.
/// </summary>
public static class StoredKeys
{
    /// <summary>Integer keys and their ranges. "levelConditions" may be one past the last level: the win panel's
    /// next-level button on the last level stores it, and the selection screen replaces it before any level starts.
    /// The play records (<see cref="PlayRecords"/>) follow, under keys of their own shape.</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, int Max)> Ints = new Dictionary<string, (int, int)>(
        new Dictionary<string, (int, int)>
        {
            [StoredProgress.UnlockedLevelKey] = (LevelTable.FirstLevel, LevelTable.LastLevel),
            [StoredProgress.CurrentLevelKey] = (LevelTable.FirstLevel, LevelTable.LastLevel + 1),
            [StoredProgress.PolicyKey] = (0, 1),
            [StoredProgress.ConsentKey] = (0, 1),
        }.Concat(PlayRecords.IntRanges()), StringComparer.Ordinal);

    /// <summary>Float keys and their ranges.</summary>
    public static readonly IReadOnlyDictionary<string, (float Min, float Max)> Floats = new Dictionary<string, (float, float)>(
        new Dictionary<string, (float, float)> { [StoredProgress.MusicVolumeKey] = (0f, 1f) }.Concat(PlayRecords.FloatRanges()), StringComparer.Ordinal);

    /// <summary>
    /// What the store is told about these keys: the ones a store grown too large keeps (these and the keys of
    /// <see cref="_PlayerPrefs"/>'s accessors), and "Level", the level reached, which a save never lowers when
    /// another game on the same store got further meanwhile.
    /// </summary>
    public static readonly StoreRules Rules = new(
        Ints.Keys.Concat(Floats.Keys).Concat(
        [
            "Coins", "Mode", "Rate", "Weapon", "Vibration", "Sound", "Music", "Area", "AreaConditions", "Tutorial",
            "Car1", "Car2", "Car3", "Car4", "MissileC1", "MissileC2", "MissileC3", "MissileC4",
            "MortalC1", "MortalC2", "MortalC3", "MortalC4",
        ]).ToFrozenSet(StringComparer.Ordinal),
        new[] { StoredProgress.UnlockedLevelKey }.ToFrozenSet(StringComparer.Ordinal));

    /// <summary>Null when every stored key is known and in range, else the first one that is not.</summary>
    public static string? Check(PreferenceStore prefs)
    {
        foreach (var (key, value) in prefs.Ints)
        {
            if (!Ints.TryGetValue(key, out var range)) return $"unknown stored integer \"{key}\" = {value}";
            if (value < range.Min || value > range.Max) return $"\"{key}\" = {value} is outside {range.Min}..{range.Max}";
        }
        foreach (var (key, value) in prefs.Floats)
        {
            if (!Floats.TryGetValue(key, out var range)) return $"unknown stored float \"{key}\" = {value}";
            if (!(value >= range.Min && value <= range.Max)) return $"\"{key}\" = {value} is outside {range.Min}..{range.Max}";
        }
        return null;
    }
}
