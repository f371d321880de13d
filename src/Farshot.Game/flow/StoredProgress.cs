using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The stored keys the game itself reads and writes, typed, over one engine's preference store: every read has
/// the default 0 and every write goes through to the store at once, as <see cref="_PlayerPrefs"/> does for the
/// current engine. The key names are the stored format; they live here and nowhere else in the game's code.
/// </summary>
public readonly struct StoredProgress(PreferenceStore prefs)
{
    public const string UnlockedLevelKey = "Level";
    public const string CurrentLevelKey = "levelConditions";
    public const string PolicyKey = "Policy";
    public const string ConsentKey = "ConsentSet";
    public const string MusicVolumeKey = "Volume";

    /// <summary>The stored progress of <paramref name="engine"/>.</summary>
    public static StoredProgress Of(Engine engine) => new(engine.Prefs);

    /// <summary>The highest unlocked level ("Level"); 0 on a fresh store.</summary>
    public int UnlockedLevel
    {
        get => prefs.GetInt(UnlockedLevelKey, 0);
        set => prefs.SetInt(UnlockedLevelKey, value);
    }

    /// <summary>The level chosen on the selection and played on the gameplay screen ("levelConditions").</summary>
    public int CurrentLevel
    {
        get => prefs.GetInt(CurrentLevelKey, 0);
        set => prefs.SetInt(CurrentLevelKey, value);
    }

    /// <summary>1 once the privacy policy was accepted ("Policy").</summary>
    public int Policy
    {
        get => prefs.GetInt(PolicyKey, 0);
        set => prefs.SetInt(PolicyKey, value);
    }

    /// <summary>1 once the player consented to personalised ads ("ConsentSet").</summary>
    public int ConsentSet
    {
        get => prefs.GetInt(ConsentKey, 0);
        set => prefs.SetInt(ConsentKey, value);
    }

    /// <summary>The stored music volume ("Volume"), a float.</summary>
    public float MusicVolume
    {
        get => prefs.GetFloat(MusicVolumeKey, 0f);
        set => prefs.SetFloat(MusicVolumeKey, value);
    }
}
