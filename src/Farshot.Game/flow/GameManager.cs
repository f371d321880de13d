namespace Farshot.Game;

/// <summary>
/// The flags of the level being played. A plain object, one per running engine (<see cref="GameState"/>),
/// kept for the engine's life; scene loads never touch it and it is never saved.
/// </summary>
public sealed class GameManager
{
    internal GameManager() { }

    /// <summary>The current engine's level flags.</summary>
    public static GameManager Instance => GameState.Current.Level;

    /// <summary>Counted targets broken so far in the current level.</summary>
    public int Counter;

    public bool gameover;
    public bool win;
    public bool timeover;

    /// <summary>The one-time gameplay hint has not been shown yet since the game started.</summary>
    public bool onetime = true;

    /// <summary>The win panel's Next was pressed: the selection opens on the stored next level (it clears this).</summary>
    public bool nextChosen;

    /// <summary>Written by the body-hit receiver; read by nobody.</summary>
    public bool shoot = true;

    /// <summary>Set when the gameplay screen starts; read by nobody.</summary>
    public bool firsttime;
}
