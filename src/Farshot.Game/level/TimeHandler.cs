using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Holds the countdown's text label; the countdown itself is run by the gameplay screen.</summary>
public sealed class TimeHandler : Component
{
    public TextLabel? timer;

    protected override void OnStart() => timer = GetComponent<TextLabel>();
}
