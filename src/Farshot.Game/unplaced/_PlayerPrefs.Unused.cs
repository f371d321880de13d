/*
 * Keeps a set of whole numbers under fixed text keys in the class's shared Store, one setter and
 * one getter to a key. A value goes straight through to Store and comes back the same way, with no
 * range check, cached copy or event in between. The two halves of a pair are tied only by spelling
 * the same key, so a key must be changed in both or the getter stops seeing what the setter wrote.
 * The setters make no separate save call here.
 */
using Farshot.Platform;

namespace Farshot.Game;

// Read and written by nothing in the game: the rest of the design's stored keys (coins, modes, vehicles, areas,
// switches), kept as the design's accessor set. The game's own keys are in StoredProgress.
public static partial class _PlayerPrefs
{
    public static void SetCoins(int value) => Store.SetInt("Coins", value);
    /// <summary>
    /// The 0 is the fallback for a key with no entry, so a caller can't tell "never written" from a
    /// stored 0; the other getters here work alike.
    /// </summary>
    public static int GetCoins() => Store.GetInt("Coins", 0);

    public static void SetMode(int value) => Store.SetInt("Mode", value);
    public static int GetMode() => Store.GetInt("Mode", 0);

    /// <summary>
    /// The key is "Rate", not the method's name; renaming it would orphan values already stored.
    /// </summary>
    public static void SetRateUs(int value) => Store.SetInt("Rate", value);
    public static int GetRateUs() => Store.GetInt("Rate", 0);

    public static void SetWeapon(int value) => Store.SetInt("Weapon", value);
    public static int GetWeapon() => Store.GetInt("Weapon", 0);

    public static void SetVibration(int value) => Store.SetInt("Vibration", value);
    public static int GetVibration() => Store.GetInt("Vibration", 0);

    public static void SetSound(int value) => Store.SetInt("Sound", value);
    /// <summary>
    /// With no entry this reads 0, just as after SetSound(0), so whoever interprets the number also
    /// decides what a first launch gets.
    /// </summary>
    public static int GetSound() => Store.GetInt("Sound", 0);

    public static void SetMusic(int value) => Store.SetInt("Music", value);
    public static int GetMusic() => Store.GetInt("Music", 0);

    public static void SetAreaNumber(int value) => Store.SetInt("Area", value);
    public static int GetAreaNumber() => Store.GetInt("Area", 0);

    /// <summary>
    /// Separate from "Area": after SetAreaNumber(3) alone, GetCurrentAreaNumber still gives 0.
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
    /// The stored keys carry an extra C before the digit, unlike the Car keys.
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
}
