using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Swings about its local y between its first angle and 25°, at 25° a second, to and fro for ever.</summary>
public sealed class FanRotate : Component
{
    public const float TargetAngle = 25f, DegreesPerSecond = 25f;

    protected override void OnStart() =>
        Engine.Tweens.RotateTo(SceneObject, new Axes(Y: TargetAngle)).Speed(DegreesPerSecond).Local().Ease(Ease.Linear).Loop(LoopMode.PingPong);
}
