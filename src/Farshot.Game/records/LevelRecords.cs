using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>The stars, score and best line of one win panel.</summary>
public sealed record WinPanelResult(Sprite[] Stars, TextLabel Score, TextLabel Best);

/// <summary>
/// Keeps what a won level earns: when the win panel is shown, the stars (from the rounds and time left, by
/// <see cref="StarRule"/>) and the score go onto the panel and into the level's bests, which never fall.
/// It counts the level's shots itself, from the rifle, so the rounds left do not depend on where the bolt is.
/// </summary>
public sealed class LevelRecords : Component
{
    public static readonly Color StarEarned = new(1f, 0.8f, 0.25f, 1f);
    public static readonly Color StarMissing = new(1f, 1f, 1f, 0.16f);

    public Gun? gun;
    public GamePlayScript? screen;

    /// <summary>Told of the win, for the count of levels won.</summary>
    public PlayStatistics? statistics;

    /// <summary>The stars and texts of the win panels ("LevelComplete", "Win").</summary>
    public WinPanelResult[] results = [];

    /// <summary>Shots fired in this level.</summary>
    public int shots;

    /// <summary>The stars of the win, once it is shown; 0 before.</summary>
    public int stars;

    /// <summary>The score of the win, once it is shown.</summary>
    public int score;

    /// <summary>The win beat the level's best score (its first win always does).</summary>
    public bool newBest;

    protected override void OnStart()
    {
        PlayRecords.SkipOutOfRange(Engine.Prefs, Engine.Log);
        if (gun is not null) gun.Fired += CountShot;
        GameState.Of(Engine).Events.LevelEnded += OnLevelEnded;
    }

    protected override void OnDestroyed()
    {
        if (gun is not null) gun.Fired -= CountShot;
        GameState.Of(Engine).Events.LevelEnded -= OnLevelEnded;
    }

    private void OnLevelEnded(LevelEnd end)
    {
        if (end == LevelEnd.Won) LevelWon();
    }

    private void CountShot() => shots++;

    /// <summary>The win panel is being shown: rate the win, keep the bests, fill the panel.</summary>
    public void LevelWon()
    {
        var prefs = Engine.Prefs;
        var level = StoredProgress.Of(Engine).CurrentLevel;
        var ammo = AmmoTable.Ammo(level) ?? 0;
        score = Engine.FindObjectOfType<ScoreManager>()?.Score ?? 0;
        stars = StarRule.ForLevel(level, Math.Max(0, ammo - shots), screen?.Count ?? 0f);
        var best = PlayRecords.ScoreOf(prefs, level);
        (newBest, _) = PlayRecords.RecordWin(prefs, level, score, stars);
        foreach (var result in results) Show(result, best);
        statistics?.LevelWon();
    }

    private void Show(WinPanelResult result, int previousBest)
    {
        for (var i = 0; i < result.Stars.Length; i++) result.Stars[i].color = i < stars ? StarEarned : StarMissing;
        result.Score.text = "SCORE " + score.ToString(CultureInfo.InvariantCulture);
        result.Best.text = newBest ? "NEW BEST" : "BEST " + previousBest.ToString(CultureInfo.InvariantCulture);
        result.Best.color = newBest ? StarEarned : PanelArt.TextMuted;
    }
}
