namespace Farshot.Game;

/// <summary>
/// The flags of the level being played. A plain object, one per running engine (<see cref="GameState"/>),
/// kept for the engine's life; scene loads never touch it and it is never saved.
/// </summary>
/// <remarks>
/// The three outcome flags are a record of what happened, not one state: the first outcome of a level shows its
/// panel, and a later one of another kind still writes its flag (a bomb after a win sets <see cref="gameover"/>
/// beside <see cref="win"/>), which the panels' guards read. So they are written only by the transitions below,
/// each applying the outcome rules and telling <see cref="LevelEvents.LevelEnded"/> when its panel shows.
/// </remarks>
public sealed class GameManager
{
    private readonly LevelEvents events;

    internal GameManager(LevelEvents events) => this.events = events;

    /// <summary>The current engine's level flags.</summary>
    public static GameManager Instance => GameState.Current.Level;

    /// <summary>Counted targets broken so far in the current level.</summary>
    public int Counter;

    public bool gameover;
    public bool win;
    public bool timeover;

    /// <summary>Some outcome has ended the level: the level is no longer played.</summary>
    public bool IsOver => win || gameover || timeover;

    /// <summary>
    /// The outcome whose panel is shown, or none while the level is played. The flags cannot tell which came
    /// first once two are set, so the transitions keep it.
    /// </summary>
    public LevelEnd? Outcome { get; private set; }

    /// <summary>A level starts: nothing broken yet and no outcome.</summary>
    public void Begin()
    {
        Counter = 0;
        gameover = false;
        win = false;
        timeover = false;
        Outcome = null;
        firsttime = true;
    }

    /// <summary>The level is won: <see cref="win"/> is set; true (and the level ended) unless a loss or a time-over came first.</summary>
    public bool Win()
    {
        win = true;
        return !gameover && !timeover && End(LevelEnd.Won);
    }

    /// <summary>The level is lost: <see cref="gameover"/> is set; true (and the level ended) unless a win or a time-over came first.</summary>
    public bool Lose()
    {
        gameover = true;
        return !win && !timeover && End(LevelEnd.Lost);
    }

    /// <summary>
    /// The countdown ran out: after a win nothing is written; else <see cref="timeover"/> is set, and true (the
    /// level ended) unless a loss came first.
    /// </summary>
    public bool RunOutOfTime()
    {
        if (win) return false;
        timeover = true;
        return !gameover && End(LevelEnd.TimeOver);
    }

    private bool End(LevelEnd end)
    {
        Outcome = end;
        events.EndLevel(end);
        return true;
    }

    /// <summary>The one-time gameplay hint has not been shown yet since the game started.</summary>
    public bool onetime = true;

    /// <summary>The win panel's Next was pressed: the selection opens on the stored next level (it clears this).</summary>
    public bool nextChosen;

    /// <summary>Written by the body-hit receiver; read by nobody.</summary>
    public bool shoot = true;

    /// <summary>Set when the gameplay screen starts; read by nobody.</summary>
    public bool firsttime;
}
