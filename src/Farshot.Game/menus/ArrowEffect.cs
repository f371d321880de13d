using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Breathes its object's width between its own and 0.98, at 0.1 scale units a second, for ever.</summary>
public sealed class ArrowEffect : Component
{
    protected override void OnStart() =>
        Engine.Tweens.ScaleTo(SceneObject, new Axes(X: 0.98f)).Speed(0.1f).Loop(LoopMode.PingPong);
}
