namespace Farshot.Game;

/// <summary>
/// What happens in a level that more than one part of the game follows. One per engine (<see cref="GameState"/>).
/// </summary>
public sealed class LevelEvents
{
    /// <summary>
    /// A counted target (a bottle or a melon) broke. The engine's game state listens first: the level flags count
    /// it up for the win check, then the live gameplay screen's "targets" count for the HUD goes down.
    /// </summary>
    public event Action? TargetBroken;

    /// <summary>Tells every listener that a counted target broke.</summary>
    public void BreakTarget() => TargetBroken?.Invoke();
}
