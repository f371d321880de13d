using Farshot.Platform;

namespace Farshot.Game;

/// <summary>A turntable: turns about its local y at 90° a second down to −15 000°, then stops.</summary>
public sealed class Rotation : Component
{
    public const float TargetAngle = -15000f, DegreesPerSecond = 90f;

    protected override void OnStart() =>
        Engine.Tweens.RotateTo(SceneObject, new Axes(Y: TargetAngle)).Speed(DegreesPerSecond).Local().Ease(Ease.Linear);
}
