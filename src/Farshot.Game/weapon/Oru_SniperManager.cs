using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Points <see cref="Oru_SniperKit.Environment"/> at this scene's wind each time a scene with a manager is made.</summary>
public sealed class Oru_SniperManager : Component
{
    protected override void OnCreate() =>
        Oru_SniperKit.Environment = Engine.FindObjectOfType<Oru_Environment>();
}
