using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Pulses its object to 1.1 times its size and back with an elastic ease, half a second a way, for ever.</summary>
public sealed class ScaleBtnEffect : Component
{
    protected override void OnStart() =>
        Engine.Tweens.ScaleTo(SceneObject, new Axes(X: 1.1f, Y: 1.1f)).Time(0.5f).Ease(Ease.OutElastic).Loop(LoopMode.PingPong);
}
