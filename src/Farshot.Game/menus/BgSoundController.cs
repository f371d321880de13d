using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Keeps one background-music object alive across scene loads: the first one made becomes the holder and
/// survives every load; any later one is removed at the end of its first frame. The music is whatever audio
/// the object carries.
/// </summary>
public sealed class BgSoundController : Component
{
    private static BgSoundController? instance;

    /// <summary>The surviving holder; none once it was removed (or it belongs to an engine that is gone).</summary>
    public static BgSoundController? Instance => instance is { IsDestroyed: false } i && ReferenceEquals(i.Engine, Engine.CurrentOrNull) ? i : null;

    protected override void OnCreate()
    {
        if (Instance is { } kept && !ReferenceEquals(kept, this))
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        Engine.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets the holder, as a fresh launch would (tests only).</summary>
    internal static void ResetForTests() => instance = null;
}
