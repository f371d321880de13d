namespace Farshot.Game;

/// <summary>How a level ended: the outcome whose panel is shown.</summary>
public enum LevelEnd
{
    /// <summary>Enough counted targets broke (<see cref="GameManager.win"/>).</summary>
    Won,

    /// <summary>The rifle ran dry or a bomb broke (<see cref="GameManager.gameover"/>).</summary>
    Lost,

    /// <summary>The countdown ran out (<see cref="GameManager.timeover"/>).</summary>
    TimeOver,
}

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

    /// <summary>
    /// The level ended: an outcome that shows its panel happened (the first of the level, or the same kind again,
    /// which moves its panel in again). A later outcome of another kind only writes its flag and is not told.
    /// Raised by the level flags' transitions (<see cref="GameManager.Win"/>, <see cref="GameManager.Lose"/>,
    /// <see cref="GameManager.CountdownRanOut"/>); the gameplay screen moves the panel in.
    /// </summary>
    public event Action<LevelEnd>? LevelEnded;

    /// <summary>
    /// The panel of a level's end has arrived on screen (after its slide, which runs on game time, so the slow
    /// motion of a last shot or a pause lengthens it). The ads manager follows it with the level-end interstitial;
    /// the outcome is <see cref="GameManager.Outcome"/>.
    /// </summary>
    public event Action? OutcomeShown;

    /// <summary>Tells every listener that a counted target broke.</summary>
    public void BreakTarget() => TargetBroken?.Invoke();

    /// <summary>Tells every listener that the level ended with <paramref name="end"/>.</summary>
    internal void EndLevel(LevelEnd end) => LevelEnded?.Invoke(end);

    /// <summary>Tells every listener that the panel of the level's end (<see cref="GameManager.Outcome"/>) has arrived.</summary>
    internal void ShowOutcome() => OutcomeShown?.Invoke();
}
