using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Shows the how-to-play hint the first time it runs in this launch of the game, for 4 s.</summary>
public sealed class tagScript : Component
{
    public const float ShowSeconds = 4f;

    public SceneObject? hint;

    protected override void OnFrame()
    {
        var state = GameManager.Instance;
        if (!state.onetime) return;
        hint?.SetActive(true);
        Invoke(ScaleZero, ShowSeconds);
        state.onetime = false;
    }

    /// <summary>Hides the hint.</summary>
    public void ScaleZero() => hint?.SetActive(false);
}
