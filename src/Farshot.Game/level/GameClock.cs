using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// The one owner of the game's time scale: every writer asks here, and this decides. Three writers, highest
/// first: a pause or a time-over holds the game (the gameplay screen freezes the clock half a second later and
/// frees it on resume, replay or menu); the bullet camera's slow motion, which writes every frame while it runs;
/// and play, the screens' one-off return to normal speed as they start or resume. While the game is held the
/// camera may only give the clock back (scale 1), never slow it: so the panel arrives and the freeze falls as
/// without a slow motion, and the slow motion carries on after a resume. One per engine (<see cref="GameState"/>).
/// </summary>
public sealed class GameClock
{
    public enum Writer
    {
        Play,
        BulletCamera,
        Hold,
    }

    private readonly Engine engine;

    internal GameClock(Engine engine) => this.engine = engine;

    /// <summary>The time-scale owner of <paramref name="engine"/>.</summary>
    public static GameClock Of(Engine engine) => GameState.Of(engine).Clock;

    /// <summary>A pause or a time-over holds the game: the live gameplay screen says so.</summary>
    public bool Held => GameState.Of(engine).GamePlay is { FreezeHeld: true, IsDestroyed: false };

    /// <summary>Asks for <paramref name="scale"/> on behalf of <paramref name="writer"/>; false when it is refused.</summary>
    public bool Set(Writer writer, float scale)
    {
        if (writer == Writer.BulletCamera && scale != 1f && Held) return false;
        engine.Time.TimeScale = scale;
        return true;
    }

    /// <summary>Normal speed, for a screen that starts or resumes play.</summary>
    public void Play() => Set(Writer.Play, 1f);
}
