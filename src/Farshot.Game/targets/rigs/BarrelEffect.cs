using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Bobs along a short diagonal: 0.3 to the side and 0.2 down from where it starts, at 0.3 units a second, to and fro.</summary>
public sealed class BarrelEffect : Component
{
    public const float Side = 0.3f, Drop = 0.2f, UnitsPerSecond = 0.3f;

    protected override void OnStart()
    {
        var p = Transform.LocalPosition;
        Engine.Tweens.MoveTo(SceneObject, new Axes(X: p.X + Side, Y: p.Y - Drop)).Speed(UnitsPerSecond).Local().Ease(Ease.Linear).Loop(LoopMode.PingPong);
    }
}
