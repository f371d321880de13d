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

    /// <summary>
    /// The state of the screen playing the level: its countdown, pause and hold, and whether its empty rifle was
    /// reported. Each screen brings its own (<see cref="Begin(LevelRun)"/>), so a screen left behind by a load
    /// never writes into the next one's.
    /// </summary>
    public LevelRun Play { get; private set; } = new();

    /// <summary>What lost the level, once it is lost (the fail panel says it).</summary>
    public LevelLoss LossCause { get; private set; }

    /// <summary>A level starts on a fresh screen state: nothing broken yet and no outcome.</summary>
    public void Begin() => Begin(new LevelRun());

    /// <summary>A level starts on the screen state <paramref name="play"/>: nothing broken yet and no outcome.</summary>
    public void Begin(LevelRun play)
    {
        Play = play;
        Counter = 0;
        gameover = false;
        win = false;
        timeover = false;
        Outcome = null;
        LossCause = LevelLoss.OutOfAmmo;
        firsttime = true;
    }

    /// <summary>The level is won: <see cref="win"/> is set; the level ends unless a loss or a time-over came first.</summary>
    public void Win()
    {
        win = true;
        if (!gameover && !timeover) End(LevelEnd.Won);
    }

    /// <summary>
    /// The level is lost by <paramref name="cause"/>: <see cref="gameover"/> is set; the level ends, with
    /// <see cref="LossCause"/> the cause, unless a win or a time-over came first.
    /// </summary>
    public void Lose(LevelLoss cause = LevelLoss.OutOfAmmo)
    {
        gameover = true;
        if (win || timeover) return;
        LossCause = cause;
        End(LevelEnd.Lost);
    }

    /// <summary>
    /// The countdown reached zero; the screen asks every frame until its step has run. The step is then done and
    /// the countdown stops. After a win that is all. Otherwise <see cref="timeover"/> is set, the level ends unless
    /// a loss came first, and the game is held, even after a loss. True when the game is held.
    /// </summary>
    public bool CountdownRanOut()
    {
        var held = !win;
        if (held)
        {
            timeover = true;
            if (!gameover) End(LevelEnd.TimeOver);
            Play.FreezeHeld = true;
        }
        Play.TimeOverDone = true;
        Play.CountdownStopped = true;
        return held;
    }

    /// <summary>
    /// The rifle is empty: true the first time in this level (the screen's controller reports the loss then),
    /// false after. A second loss of another cause (a bomb) is not held back by this.
    /// </summary>
    public bool RifleEmptied()
    {
        if (Play.RifleEmptyReported) return false;
        Play.RifleEmptyReported = true;
        return true;
    }

    /// <summary>
    /// A pause: over or not, the game is held from now on; a level not over is paused too, and true is returned
    /// (the pause panel comes).
    /// </summary>
    public bool Pause()
    {
        var shown = !IsOver;
        if (shown) Play.Paused = true;
        Play.FreezeHeld = true;
        return shown;
    }

    /// <summary>The pause panel's Resume: the game is no longer paused or held.</summary>
    public void Resume()
    {
        Play.FreezeHeld = false;
        Play.Paused = false;
    }

    /// <summary>Replay or the menu: the hold is lifted for the load.</summary>
    public void Release() => Play.FreezeHeld = false;

    private void End(LevelEnd end)
    {
        Outcome = end;
        events.EndLevel(end);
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

/// <summary>
/// What one gameplay screen knows about its level besides the outcome: the countdown stopped or running, the
/// time-over step done, the pause, the hold on the clock and the empty rifle reported. Written only by the
/// level's transitions (<see cref="GameManager"/>) and the screen's show and hide of the controls; the screen's
/// and controller's flags of the same names are views of it.
/// </summary>
public sealed class LevelRun
{
    /// <summary>The countdown is stopped (the screen's <c>onetime</c>): paused, over, or the controls put away.</summary>
    public bool CountdownStopped { get; internal set; }

    /// <summary>The time-over step has run (the screen's <c>twotime</c>).</summary>
    public bool TimeOverDone { get; internal set; }

    /// <summary>The pause panel is up or on its way.</summary>
    public bool Paused { get; internal set; }

    /// <summary>A pause or a time-over holds the game: it is frozen, or will be once its panel has arrived.</summary>
    public bool FreezeHeld { get; internal set; }

    /// <summary>The empty-rifle loss was reported (the controller's <c>once</c>).</summary>
    public bool RifleEmptyReported { get; internal set; }
}
