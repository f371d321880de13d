namespace Farshot.Game;

/// <summary>
/// The flags of the level being played. A plain object, made on first use and kept for the life of the
/// process; scene loads never touch it and it is never saved.
/// </summary>
public sealed class GameManager
{
    private static GameManager? instance;

    private GameManager() { }

    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>Counted targets broken so far in the current level.</summary>
    public int Counter;

    public bool gameover;
    public bool win;
    public bool timeover;

    /// <summary>The one-time gameplay hint has not been shown yet in this process.</summary>
    public bool onetime = true;

    /// <summary>The win panel's Next was pressed: the selection opens on the stored next level (it clears this).</summary>
    public bool nextChosen;

    /// <summary>Written by the body-hit receiver; read by nobody.</summary>
    public bool shoot = true;

    /// <summary>Set when the gameplay screen starts; read by nobody.</summary>
    public bool firsttime;

    /// <summary>Forgets the process-wide state, as a fresh launch would (tests only).</summary>
    internal static void ResetForTests() => instance = null;
}
