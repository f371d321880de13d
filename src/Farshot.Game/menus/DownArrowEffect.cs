using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Nudges its object 0.2 down and back, half a second each way, for ever.</summary>
public sealed class DownArrowEffect : Component
{
    protected override void OnStart()
    {
        var p = Transform.Position;
        Engine.Tweens.MoveTo(SceneObject, new Axes(p.X, p.Y - 0.2f, 0f)).Time(0.5f).Ease(Ease.OutSine).Loop(LoopMode.PingPong);
    }
}
