using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// What the store keeps of how well the game has been played, beside the progress keys: each level's best score
/// and best stars, and the player's statistics. The keys are lower case with a dot ("best.score.7",
/// "stats.shots"), a shape none of the progress keys has, so neither can ever take the other's place. A stored
/// value outside its range (a store edited by hand, or by a later version) is skipped, as a value that does not
/// fit its type is: removed, and one line names how many and the first.
/// </summary>
public static class PlayRecords
{
    public const string BestScorePrefix = "best.score.";
    public const string BestStarsPrefix = "best.stars.";

    public const string Shots = "stats.shots";
    public const string Hits = "stats.hits";
    public const string Broken = "stats.broken";
    public const string Wins = "stats.wins";
    public const string PlaySeconds = "stats.playSeconds";

    /// <summary>The longest hit, in metres; the one float among the records.</summary>
    public const string LongestHit = "stats.longestHit";

    /// <summary>Beyond any shot a bullet's life allows (it flies 5 s at 790 m/s); more is not a reading.</summary>
    public const float MaxHitDistance = 5000f;

    public static string BestScore(int level) => BestScorePrefix + level.ToString(CultureInfo.InvariantCulture);
    public static string BestStars(int level) => BestStarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every integer record and its range.</summary>
    public static IEnumerable<KeyValuePair<string, (int Min, int Max)>> IntRanges()
    {
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++)
        {
            yield return new(BestScore(level), (0, int.MaxValue));
            yield return new(BestStars(level), (1, 3));
        }
        foreach (var key in new[] { Shots, Hits, Broken, Wins, PlaySeconds }) yield return new(key, (0, int.MaxValue));
    }

    /// <summary>Every float record and its range.</summary>
    public static IEnumerable<KeyValuePair<string, (float Min, float Max)>> FloatRanges()
    {
        yield return new(LongestHit, (0f, MaxHitDistance));
    }

    /// <summary>
    /// Removes the records that are outside their range and says so in one line; returns how many. Only the
    /// records are looked at: the progress keys have rules of their own.
    /// </summary>
    public static int SkipOutOfRange(PreferenceStore prefs, Log log)
    {
        List<string>? skipped = null;
        foreach (var (key, value) in prefs.Ints.ToArray())
        {
            if (!StoredKeys.Ints.TryGetValue(key, out var range) || !IsRecord(key)) continue;
            if (value >= range.Min && value <= range.Max) continue;
            (skipped ??= []).Add($"\"{key}\" = {value.ToString(CultureInfo.InvariantCulture)}, outside {range.Min}..{range.Max}");
            prefs.DeleteKey(key);
        }
        foreach (var (key, value) in prefs.Floats.ToArray())
        {
            if (!StoredKeys.Floats.TryGetValue(key, out var range) || !IsRecord(key)) continue;
            if (value >= range.Min && value <= range.Max) continue;
            (skipped ??= []).Add($"\"{key}\" = {value.ToString(CultureInfo.InvariantCulture)}, outside {range.Min.ToString(CultureInfo.InvariantCulture)}..{range.Max.ToString(CultureInfo.InvariantCulture)}");
            prefs.DeleteKey(key);
        }
        // Stored under the other type, a record is just as unusable.
        foreach (var key in prefs.Floats.Keys.Where(k => StoredKeys.Ints.ContainsKey(k) && IsRecord(k)).ToArray())
        {
            (skipped ??= []).Add($"\"{key}\" is not a whole number");
            prefs.DeleteKey(key);
        }
        foreach (var key in prefs.Ints.Keys.Where(k => StoredKeys.Floats.ContainsKey(k) && IsRecord(k)).ToArray())
        {
            // A whole number is a fine float: keep it as one.
            var value = prefs.GetInt(key);
            prefs.DeleteKey(key);
            if (value >= 0 && value <= MaxHitDistance) prefs.SetFloat(key, value);
            else (skipped ??= []).Add($"\"{key}\" = {value.ToString(CultureInfo.InvariantCulture)}, outside 0..{MaxHitDistance.ToString(CultureInfo.InvariantCulture)}");
        }
        if (skipped is null) return 0;
        var noun = skipped.Count == 1 ? "record is" : "records are";
        log.Warning($"Preferences: {skipped.Count} stored {noun} out of range and {(skipped.Count == 1 ? "was" : "were")} skipped (first: {skipped[0]}).");
        return skipped.Count;
    }

    private static bool IsRecord(string key) =>
        key.StartsWith(BestScorePrefix, StringComparison.Ordinal) || key.StartsWith(BestStarsPrefix, StringComparison.Ordinal)
        || key.StartsWith("stats.", StringComparison.Ordinal);

    /// <summary>The best stars of a level: 1..3 once it has been won, else 0.</summary>
    public static int StarsOf(PreferenceStore prefs, int level) => prefs.GetInt(BestStars(level), 0) is var s and >= 1 and <= 3 ? s : 0;

    /// <summary>The best score of a level; 0 before it has been won.</summary>
    public static int ScoreOf(PreferenceStore prefs, int level) => Math.Max(0, prefs.GetInt(BestScore(level), 0));

    /// <summary>
    /// Keeps a win's score and stars where they beat the level's bests; a best never falls. True for the score
    /// when it is a new best (the first win of a level always is).
    /// </summary>
    public static (bool NewScore, bool NewStars) RecordWin(PreferenceStore prefs, int level, int score, int stars)
    {
        if (!LevelTable.IsLevel(level)) return (false, false);
        var first = !prefs.HasKey(BestScore(level));
        var newScore = first || score > ScoreOf(prefs, level);
        if (newScore) prefs.SetInt(BestScore(level), Math.Max(0, score));
        var newStars = stars is >= 1 and <= 3 && stars > StarsOf(prefs, level);
        if (newStars) prefs.SetInt(BestStars(level), stars);
        return (newScore, newStars);
    }
}
