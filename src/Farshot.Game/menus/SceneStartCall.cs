using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Calls what the scene gave it once, when the scene starts or <see cref="delay"/> seconds of game time later (the
/// way a scene calls the main menu's entrance, or shows a hint once the button it points at has arrived).
/// </summary>
public sealed class SceneStartCall : Component
{
    public Action? call;
    public float delay;

    protected override void OnStart()
    {
        if (delay > 0f) Invoke(Call, delay);
        else Call();
    }

    private void Call() => call?.Invoke();
}
