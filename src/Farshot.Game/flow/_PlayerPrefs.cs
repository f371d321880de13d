using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Static accessors for the stored keys. Every setter writes through to the preference store at once;
/// every getter reads with the default 0, so an absent key and a stored 0 behave the same.
/// </summary>
public static partial class _PlayerPrefs
{
    /// <summary>The store of the engine running on this thread.</summary>
    private static PreferenceStore Store => Engine.Current.Prefs;

    public static void SetLevelNumber(int value) => Store.SetInt(StoredProgress.UnlockedLevelKey, value);
    public static int GetLevelNumber() => Store.GetInt(StoredProgress.UnlockedLevelKey, 0);

    public static void SetCurrentLevelNumber(int value) => Store.SetInt(StoredProgress.CurrentLevelKey, value);
    public static int GetCurrentLevelNumber() => Store.GetInt(StoredProgress.CurrentLevelKey, 0);

    public static void SetPolicy(int value) => Store.SetInt(StoredProgress.PolicyKey, value);
    public static int GetPolicy() => Store.GetInt(StoredProgress.PolicyKey, 0);

    public static void SetMusicVolume(float value) => Store.SetFloat(StoredProgress.MusicVolumeKey, value);
    public static float GetMusicVolume() => Store.GetFloat(StoredProgress.MusicVolumeKey, 0f);
}
