using Farshot.Platform;

namespace Farshot.Game;

// Placed in no scene: a rig of the design; no level places it.
/// <summary>Moves its object down in world y at 40 units a second toward −15 000, starting over when it gets there.</summary>
public sealed class WheelRotate : Component
{
    public const float TargetY = -15000f, UnitsPerSecond = 40f;

    protected override void OnStart() =>
        Engine.Tweens.MoveTo(SceneObject, new Axes(Y: TargetY)).Speed(UnitsPerSecond).Ease(Ease.Linear).Loop(LoopMode.Loop);
}
