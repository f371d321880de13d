using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Calls what the scene gave it once, when the scene starts (the way a scene calls the main menu's entrance).</summary>
public sealed class SceneStartCall : Component
{
    public Action? call;

    protected override void OnStart() => call?.Invoke();
}
