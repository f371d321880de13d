namespace Farshot.Game;

/// <summary>What moves a level's targets, or makes them.</summary>
public enum RigKind
{
    /// <summary>A box that turns its melons toward the shooter 1.5 s in every 5 s (<see cref="BoxScript"/>).</summary>
    TurningBox,
    /// <summary>The turning box named "Object5", whose turns also shuffle its melons in levels 12 and 14.</summary>
    ShufflingBox,
    /// <summary>A wheel standing across the line of fire, turning its bottles round (<see cref="LoopRotate"/>).</summary>
    Wheel,
    /// <summary>A disc turning its bottles about the upright (<see cref="Rotation"/>).</summary>
    Turntable,
    /// <summary>An arm swinging a target to and fro (<see cref="FanRotate"/>).</summary>
    SwingArm,
    /// <summary>A hanging tray that bobs along a short diagonal (<see cref="BarrelEffect"/>).</summary>
    Bob,
    /// <summary>A table that a melon generator drops melons onto (<see cref="RandomMelons"/>); its group is 1 or 2.</summary>
    MelonDrop,
}

/// <summary>One rig of a level, on the stand of that index in the level's layout, carrying <paramref name="Targets"/> counted targets.</summary>
public sealed record RigSpot(RigKind Kind, int Stand, int Targets, int Group = 0);

/// <summary>
/// The motion of one level: its rigs, whether it throws bottles (<see cref="EndlessBottles"/>, from one or two
/// launchers), and how many of its counted targets only a generator makes (they are left off the stands).
/// </summary>
public sealed record LevelMotionPlan(int Level, IReadOnlyList<RigSpot> Rigs, int Throwers, int GeneratedToWin)
{
    /// <summary>Counted targets the rigs carry from the start.</summary>
    public int RigTargets => Rigs.Sum(r => r.Targets);

    /// <summary>Stands that hold a rig instead of targets.</summary>
    public IEnumerable<int> RigStands => Rigs.Select(r => r.Stand);
}

/// <summary>
/// How motion arrives over the sixteen levels: still targets first, a turning box early on, spinning, swinging
/// and bobbing holders in the middle levels, the shuffling box in 12 and 14 (a still one in 13), and generators
/// in the last three. Every level keeps its count of targets: those on rigs and those a generator must make
/// are taken off the stands.
/// </summary>
public static class LevelMotion
{
    /// <summary>Melons a melon generator's level needs broken before it can be won.</summary>
    public const int GeneratedMelons = 4;

    private static readonly LevelMotionPlan[] Plans =
    [
        new(1, [], 0, 0),
        new(2, [new(RigKind.TurningBox, 2, 2)], 0, 0),
        new(3, [new(RigKind.TurningBox, 3, 2)], 0, 0),
        new(4, [new(RigKind.TurningBox, 1, 2), new(RigKind.SwingArm, 4, 1)], 0, 0),
        new(5, [new(RigKind.Wheel, 4, 3)], 0, 0),
        new(6, [new(RigKind.Bob, 3, 1), new(RigKind.Bob, 6, 1), new(RigKind.SwingArm, 8, 1)], 0, 0),
        new(7, [new(RigKind.Turntable, 2, 3)], 0, 0),
        new(8, [new(RigKind.Wheel, 3, 3), new(RigKind.SwingArm, 6, 1), new(RigKind.SwingArm, 9, 1), new(RigKind.Bob, 11, 1)], 0, 0),
        new(9, [new(RigKind.Bob, 2, 1), new(RigKind.Bob, 5, 1), new(RigKind.SwingArm, 4, 1)], 0, 0),
        new(10, [new(RigKind.Wheel, 3, 4), new(RigKind.TurningBox, 7, 2)], 0, 0),
        new(11, [new(RigKind.Turntable, 2, 3), new(RigKind.SwingArm, 5, 1)], 0, 0),
        new(12, [new(RigKind.ShufflingBox, 1, 4)], 0, 0),
        new(13, [new(RigKind.ShufflingBox, 2, 4), new(RigKind.Wheel, 6, 3)], 0, 0),
        new(14, [new(RigKind.ShufflingBox, 2, 4)], 1, 0),
        new(15, [new(RigKind.MelonDrop, 1, 0, 1), new(RigKind.MelonDrop, 4, 0, 2), new(RigKind.Wheel, 7, 3)], 2, GeneratedMelons),
        new(16, [new(RigKind.MelonDrop, 0, 0, 1), new(RigKind.MelonDrop, 5, 0, 2), new(RigKind.Turntable, 3, 3), new(RigKind.SwingArm, 8, 1), new(RigKind.Bob, 10, 1)], 2, GeneratedMelons),
    ];

    public static IReadOnlyList<LevelMotionPlan> All => Plans;

    /// <summary>The motion of level 1..16.</summary>
    public static LevelMotionPlan For(int level) =>
        LevelTable.IsLevel(level) ? Plans[level - 1] : throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are 1..16.");
}
