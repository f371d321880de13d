using System.Globalization;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The statistics behind the main menu's chart button: shots fired, hits, accuracy, longest hit, targets
/// broken, levels won and time played, read from the store each time it opens. Reset asks first; only a
/// second, explicit press clears them.
/// </summary>
public sealed class StatisticsPanel : Component
{
    public SceneObject? panel;

    /// <summary>The question and its two answers, shown in place of Reset and Done while asked.</summary>
    public SceneObject? confirm;

    /// <summary>Reset and Done, hidden while the question is up.</summary>
    public SceneObject? actions;

    public AudioSource? click;

    /// <summary>The value labels, one a row, in the order of <see cref="Rows"/>.</summary>
    public TextLabel?[] values = [];

    public static readonly string[] Rows = ["Shots fired", "Hits", "Accuracy", "Longest hit", "Targets broken", "Levels won", "Time played"];

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The reset question is up.</summary>
    public bool Asking => confirm is { ActiveSelf: true };

    public void Open()
    {
        PlayRecords.SkipOutOfRange(Engine.Prefs, Engine.Log);
        panel?.SetActive(true);
        ShowQuestion(false);
        Refresh();
    }

    public void Close()
    {
        PlayClick();
        ShowQuestion(false);
        panel?.SetActive(false);
    }

    /// <summary>The back key: leaves the question if it is up, else closes the panel.</summary>
    public void Back()
    {
        if (Asking) btnKeep();
        else Close();
    }

    public void btnReset()
    {
        PlayClick();
        ShowQuestion(true);
    }

    public void btnConfirmReset()
    {
        PlayClick();
        var prefs = Engine.Prefs;
        foreach (var key in new[] { PlayRecords.Shots, PlayRecords.Hits, PlayRecords.Broken, PlayRecords.Wins, PlayRecords.PlaySeconds, PlayRecords.LongestHit })
            if (prefs.HasKey(key)) prefs.DeleteKey(key);
        ShowQuestion(false);
        Refresh();
    }

    public void btnKeep()
    {
        PlayClick();
        ShowQuestion(false);
    }

    /// <summary>The rows' texts for what the store holds.</summary>
    public static string[] Texts(PreferenceStore prefs)
    {
        var shots = Math.Max(0, prefs.GetInt(PlayRecords.Shots, 0));
        var hits = Math.Max(0, prefs.GetInt(PlayRecords.Hits, 0));
        var c = CultureInfo.InvariantCulture;
        var accuracy = shots == 0 ? "—" : (100.0 * Math.Min(hits, shots) / shots).ToString("0", c) + " %";
        var longest = prefs.GetFloat(PlayRecords.LongestHit, 0f);
        var seconds = Math.Max(0, prefs.GetInt(PlayRecords.PlaySeconds, 0));
        var time = TimeSpan.FromSeconds(seconds);
        var played = time.TotalHours >= 1 ? $"{(int)time.TotalHours} h {time.Minutes:00} min" : $"{time.Minutes} min {time.Seconds:00} s";
        return
        [
            shots.ToString(c),
            hits.ToString(c),
            accuracy,
            longest > 0f ? MathF.Floor(longest).ToString("0", c) + " m" : "—",
            Math.Max(0, prefs.GetInt(PlayRecords.Broken, 0)).ToString(c),
            Math.Max(0, prefs.GetInt(PlayRecords.Wins, 0)).ToString(c),
            played,
        ];
    }

    private void Refresh()
    {
        var texts = Texts(Engine.Prefs);
        for (var i = 0; i < values.Length && i < texts.Length; i++)
            if (values[i] is { } label) label.text = texts[i];
    }

    private void ShowQuestion(bool asking)
    {
        confirm?.SetActive(asking);
        actions?.SetActive(!asking);
    }

    private void PlayClick()
    {
        if (click is not null) click.Play();
    }
}
