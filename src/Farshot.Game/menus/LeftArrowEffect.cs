using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Nudges its object 0.2 to the right and back, half a second each way, for ever (a "this way" arrow).</summary>
public sealed class LeftArrowEffect : Component
{
    protected override void OnStart()
    {
        var p = Transform.Position;
        Engine.Tweens.MoveTo(SceneObject, new Axes(p.X + 0.2f, p.Y, 0f)).Time(0.5f).Ease(Ease.OutSine).Loop(LoopMode.PingPong);
    }
}
