using Farshot.Platform;

namespace Farshot.Game;

/// <summary>An endless spin about one local axis at 45° a second, starting over from its first angle every 15 000°.</summary>
public sealed class LoopRotate : Component
{
    public enum rotateType
    {
        rotateX = 0,
        rotateY = 1,
        rotateZ = 2,
    }

    public const float TargetAngle = 15000f, DegreesPerSecond = 45f;

    public rotateType movement = rotateType.rotateX;

    protected override void OnStart()
    {
        Axes? to = movement switch
        {
            rotateType.rotateX => new Axes(X: TargetAngle),
            rotateType.rotateY => new Axes(Y: TargetAngle),
            rotateType.rotateZ => new Axes(Z: TargetAngle),
            _ => null,
        };
        if (to is { } axes)
            Engine.Tweens.RotateTo(SceneObject, axes).Speed(DegreesPerSecond).Local().Ease(Ease.Linear).Loop(LoopMode.Loop);
    }
}
