namespace Farshot.Game;

/// <summary>Holds the wind of the scene that is playing; filled by <see cref="Oru_SniperManager"/>.</summary>
public static class Oru_SniperKit
{
    /// <summary>
    /// The wind of the current engine's last scene that had a manager. After a load into a scene without one it
    /// still points at the old, removed component, which is why readers check <c>IsDestroyed</c> before trusting it.
    /// </summary>
    public static Oru_Environment? Environment
    {
        get => GameState.Current.Wind;
        set => GameState.Current.Wind = value;
    }

    /// <summary>The live wind, or nothing when the reference is empty or belongs to a scene that is gone.</summary>
    internal static Oru_Environment? Live => Environment is { IsDestroyed: false } e ? e : null;
}
