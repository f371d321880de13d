namespace Farshot.Game;

/// <summary>Cartridges each level loads into the rifle and the counted breaks that win it.</summary>
public static class AmmoTable
{
    // Index = level - 1.
    private static readonly int[] Ammunition = [7, 12, 10, 10, 25, 25, 50, 25, 13, 23, 12, 5, 25, 12, 24, 30];
    private static readonly int[] WinCounts = [3, 7, 7, 8, 18, 17, 10, 20, 11, 19, 10, 4, 21, 8, 20, 24];

    /// <summary>Cartridges for <paramref name="level"/>; null outside 1..16 (the rifle keeps its own).</summary>
    public static int? Ammo(int level) => LevelTable.IsLevel(level) ? Ammunition[level - 1] : null;

    /// <summary>Counted breaks needed to win <paramref name="level"/>; null outside 1..16 (never won).</summary>
    public static int? WinCount(int level) => LevelTable.IsLevel(level) ? WinCounts[level - 1] : null;
}
