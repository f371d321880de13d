using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// Shows the how-to-play hint the first time it runs in this launch of the game, for 8 s. A hint that is a
/// <see cref="HelpCard"/> is shown and sent away as one (it holds the countdown meanwhile); any other is
/// switched on and off.
/// </summary>
public sealed class tagScript : Component
{
    public const float ShowSeconds = 8f;

    public SceneObject? hint;

    protected override void OnFrame()
    {
        var state = GameManager.Instance;
        if (!state.onetime) return;
        if (hint?.GetComponent<HelpCard>() is { } card) card.Show(ShowSeconds);
        else hint?.SetActive(true);
        Invoke(ScaleZero, ShowSeconds);
        state.onetime = false;
    }

    /// <summary>Hides the hint.</summary>
    public void ScaleZero()
    {
        if (hint?.GetComponent<HelpCard>() is { } card) card.Dismiss();
        else hint?.SetActive(false);
    }
}
