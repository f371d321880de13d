using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Keeps one background-music object alive across scene loads: the first one made becomes the holder and
/// survives every load; any later one is removed at the end of its first frame. The music is whatever audio
/// the object carries.
/// </summary>
public sealed class BgSoundController : Component
{
    /// <summary>The current engine's surviving holder; none once it was removed, or with no engine running.</summary>
    public static BgSoundController? Instance => Engine.CurrentOrNull is { } engine ? Live(GameState.Of(engine)) : null;

    private static BgSoundController? Live(GameState state) => state.Music is { IsDestroyed: false } kept ? kept : null;

    protected override void OnCreate()
    {
        var state = GameState.Of(Engine);
        if (Live(state) is { } kept && !ReferenceEquals(kept, this))
        {
            Destroy(SceneObject);
            return;
        }
        state.Music = this;
        Engine.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        var state = GameState.Of(Engine);
        if (ReferenceEquals(state.Music, this)) state.Music = null;
    }
}
