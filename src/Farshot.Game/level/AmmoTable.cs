namespace Farshot.Game;

/// <summary>Cartridges each level loads into the rifle and the counted breaks that win it: views of <see cref="LevelTable"/>.</summary>
public static class AmmoTable
{
    /// <summary>Cartridges for <paramref name="level"/>; null outside 1..16 (the rifle keeps its own).</summary>
    public static int? Ammo(int level) => LevelTable.Get(level)?.Ammo;

    /// <summary>Counted breaks needed to win <paramref name="level"/>; null outside 1..16 (never won).</summary>
    public static int? WinCount(int level) => LevelTable.Get(level)?.Target;
}
