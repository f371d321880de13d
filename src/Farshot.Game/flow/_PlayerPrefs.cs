/*
 * Gives the screens typed get and set pairs over named values in the preference store. Each pair
 * shares one key string, and each call looks the store up again through the current engine, so
 * nothing is cached here and an engine must be current first. Values pass through without
 * clamping. The ranges live in StoredKeys, whose Check reports any stored key it does not list, so
 * a key needs an entry there before its setter is used.
 */
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Static accessors for the stored keys. Every setter writes through to the preference store at once;
/// every getter reads with the default 0, so an absent key and a stored 0 behave the same.
/// </summary>
public static class _PlayerPrefs
{
    /// <summary>The store of the engine running on this thread.</summary>
    private static PreferenceStore Store => Engine.Current.Prefs;

    /// <summary>
    /// Check accepts only LevelTable.FirstLevel to LevelTable.LastLevel here, so the caller must
    /// keep the value in that range.
    /// </summary>
    public static void SetLevelNumber(int value) => Store.SetInt("Level", value);
    public static int GetLevelNumber() => Store.GetInt("Level", 0);

    /// <summary>
    /// The key differs from the method name and starts in lower case; StoredKeys matches it by
    /// ordinal comparison, so the spelling must agree exactly in both places.
    /// </summary>
    public static void SetCurrentLevelNumber(int value) => Store.SetInt("levelConditions", value);
    public static int GetCurrentLevelNumber() => Store.GetInt("levelConditions", 0);

    /// <summary>
    /// Check accepts only 0 and 1; storing 2, for example, makes it return an out-of-range message.
    /// </summary>
    public static void SetPolicy(int value) => Store.SetInt("Policy", value);
    public static int GetPolicy() => Store.GetInt("Policy", 0);

    /// <summary>
    /// StoredKeys.Ints has no "Coins" entry, so once this key is stored Check returns an "unknown
    /// stored integer" message for whatever value it holds.
    /// </summary>
    public static void SetCoins(int value) => Store.SetInt("Coins", value);
    public static int GetCoins() => Store.GetInt("Coins", 0);

    public static void SetMode(int value) => Store.SetInt("Mode", value);
    public static int GetMode() => Store.GetInt("Mode", 0);

    public static void SetRateUs(int value) => Store.SetInt("Rate", value);
    public static int GetRateUs() => Store.GetInt("Rate", 0);

    public static void SetWeapon(int value) => Store.SetInt("Weapon", value);
    public static int GetWeapon() => Store.GetInt("Weapon", 0);

    public static void SetVibration(int value) => Store.SetInt("Vibration", value);
    public static int GetVibration() => Store.GetInt("Vibration", 0);

    public static void SetSound(int value) => Store.SetInt("Sound", value);
    public static int GetSound() => Store.GetInt("Sound", 0);

    public static void SetMusic(int value) => Store.SetInt("Music", value);
    public static int GetMusic() => Store.GetInt("Music", 0);

    public static void SetAreaNumber(int value) => Store.SetInt("Area", value);
    public static int GetAreaNumber() => Store.GetInt("Area", 0);

    /// <summary>
    /// Stored apart from "Area", so setting one leaves the other unchanged.
    /// </summary>
    public static void SetCurrentAreaNumber(int value) => Store.SetInt("AreaConditions", value);
    public static int GetCurrentAreaNumber() => Store.GetInt("AreaConditions", 0);

    public static void SetTutorial(int value) => Store.SetInt("Tutorial", value);
    public static int GetTutorial() => Store.GetInt("Tutorial", 0);

    public static void SetCar1(int value) => Store.SetInt("Car1", value);
    public static int GetCar1() => Store.GetInt("Car1", 0);

    public static void SetCar2(int value) => Store.SetInt("Car2", value);
    public static int GetCar2() => Store.GetInt("Car2", 0);

    public static void SetCar3(int value) => Store.SetInt("Car3", value);
    public static int GetCar3() => Store.GetInt("Car3", 0);

    public static void SetCar4(int value) => Store.SetInt("Car4", value);
    public static int GetCar4() => Store.GetInt("Car4", 0);

    /// <summary>
    /// The stored key carries a C before the digit, unlike the method name; searching for
    /// "Missile1" will not find it.
    /// </summary>
    public static void SetMissile1(int value) => Store.SetInt("MissileC1", value);
    public static int GetMissile1() => Store.GetInt("MissileC1", 0);

    public static void SetMissile2(int value) => Store.SetInt("MissileC2", value);
    public static int GetMissile2() => Store.GetInt("MissileC2", 0);

    public static void SetMissile3(int value) => Store.SetInt("MissileC3", value);
    public static int GetMissile3() => Store.GetInt("MissileC3", 0);

    public static void SetMissile4(int value) => Store.SetInt("MissileC4", value);
    public static int GetMissile4() => Store.GetInt("MissileC4", 0);

    public static void SetMortal1(int value) => Store.SetInt("MortalC1", value);
    public static int GetMortal1() => Store.GetInt("MortalC1", 0);

    public static void SetMortal2(int value) => Store.SetInt("MortalC2", value);
    public static int GetMortal2() => Store.GetInt("MortalC2", 0);

    public static void SetMortal3(int value) => Store.SetInt("MortalC3", value);
    public static int GetMortal3() => Store.GetInt("MortalC3", 0);

    public static void SetMortal4(int value) => Store.SetInt("MortalC4", value);
    public static int GetMortal4() => Store.GetInt("MortalC4", 0);

    /// <summary>
    /// The one float pair, checked against StoredKeys.Floats: 0 to 1 passes, while 1.2 or NaN is
    /// stored as given and then reported.
    /// </summary>
    public static void SetMusicVolume(float value) => Store.SetFloat("Volume", value);
    public static float GetMusicVolume() => Store.GetFloat("Volume", 0f);
}
