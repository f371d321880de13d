namespace Farshot.Game;

/// <summary>
/// How many stars a won level earns, from the rounds and the time it had left. The spare rounds are the level's
/// ammunition less the targets it needs, so a win without a miss keeps every spare round; the same rule, as a
/// table, is in docs/decisions.md.
/// </summary>
public static class StarRule
{
    /// <summary>Share of the spare rounds still in the rifle for a star of its own.</summary>
    public const float RoundsShare = 0.5f;

    /// <summary>Share of the countdown still to run for a star of its own.</summary>
    public const float TimeShare = 0.25f;

    /// <summary>
    /// 1 for any win, 2 when either half the spare rounds are left or a quarter of the countdown is, 3 when both
    /// are. A level with no spare rounds at all counts its rounds as kept.
    /// </summary>
    public static int Stars(int roundsLeft, int spareRounds, float timeLeft, float countdown)
    {
        var rounds = spareRounds <= 0 || roundsLeft >= spareRounds * RoundsShare;
        var time = countdown <= 0f || timeLeft >= countdown * TimeShare;
        return 1 + (rounds ? 1 : 0) + (time ? 1 : 0);
    }

    /// <summary>The stars of a win of <paramref name="level"/> with that many rounds and seconds left; 0 for a number outside the table.</summary>
    public static int ForLevel(int level, int roundsLeft, float timeLeft)
    {
        if (LevelTable.Get(level) is not { } row || AmmoTable.Ammo(level) is not { } ammo || AmmoTable.WinCount(level) is not { } needed) return 0;
        return Stars(roundsLeft, ammo - needed, timeLeft, row.Count);
    }
}
