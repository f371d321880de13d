using System.Numerics;

namespace Farshot.Game;

/// <summary>
/// How one level starts: its countdown, the targets to break, the cartridges, and where the player stands and looks.
/// </summary>
/// <param name="Count">Seconds on the countdown.</param>
/// <param name="Target">Counted targets to break; also the count the win check waits for.</param>
/// <param name="Position">Local position of the object named "Player".</param>
/// <param name="Rotation">World Euler angles of "Player", in degrees.</param>
/// <param name="Ammo">Cartridges the rifle is loaded with: the level's whole supply.</param>
public sealed record LevelSetup(int Level, float Count, int Target, Vector3 Position, Vector3 Rotation, int Ammo)
{
    /// <summary>Entry of <c>GamePlayScript.LPlay</c> holding the level's content.</summary>
    public int ContentIndex => Level - 1;
}

/// <summary>
/// The sixteen levels of the gameplay scene, in order: the one table of their set-up (the HUD's target count, the
/// win check and the rifle's load all read it). Any other level number sets nothing up.
/// </summary>
public static class LevelTable
{
    public const int FirstLevel = 1;
    public const int LastLevel = 16;

    private static readonly LevelSetup[] Levels =
    [
        new(1, 60f, 3, new(44.8f, 2.19f, -74f), new(0f, 90f, 0f), 7),
        new(2, 80f, 7, new(23.9f, 2.19f, -123.39f), new(0f, 130f, 0f), 12),
        new(3, 60f, 7, new(-4.6f, 2.19f, -151.7f), new(0f, 163f, 0f), 10),
        new(4, 80f, 8, new(-62.2f, 2.19f, -151f), new(0f, 182f, 0f), 10),
        new(5, 120f, 18, new(-109f, 2.19f, -135.5f), new(0f, 204f, 0f), 25),
        new(6, 100f, 17, new(-152.65f, 2.19f, -119f), new(0f, 265.6f, 0f), 25),
        new(7, 230f, 10, new(-157.5f, 2.44f, -70.6f), new(0f, 270f, 0f), 50),
        new(8, 100f, 20, new(-158.15f, 2.4f, -15f), new(0f, 282f, 0f), 25),
        new(9, 60f, 11, new(-163.8f, 2.4f, 34.6f), new(0f, 282f, 0f), 13),
        new(10, 110f, 19, new(-169.12f, 2.2f, 82.19f), new(0f, 285f, 0f), 23),
        new(11, 70f, 10, new(-142.14f, 2.1f, 139.62f), new(0f, 310f, 0f), 12),
        new(12, 60f, 4, new(-77.3f, 2.2f, 165.47f), new(0f, -3.2f, 0f), 5),
        new(13, 100f, 21, new(-22.78f, 2.2f, 140.98f), new(0f, 32.8f, 0f), 25),
        new(14, 70f, 8, new(1.7f, 2.2f, 90.2f), new(0f, 65.9f, 0f), 12),
        new(15, 90f, 20, new(15.2f, 2.2f, 36.9f), new(0f, 74f, 0f), 24),
        new(16, 120f, 24, new(13.6f, 2.19f, -17.9f), new(0f, 90f, 0f), 30),
    ];

    public static IReadOnlyList<LevelSetup> All => Levels;

    public static bool IsLevel(int level) => level is >= FirstLevel and <= LastLevel;

    /// <summary>The set-up of <paramref name="level"/>, or null when the number is not a level.</summary>
    public static LevelSetup? Get(int level) => IsLevel(level) ? Levels[level - 1] : null;
}
