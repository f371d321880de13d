using System.Numerics;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Rocks its object between +5 and −5 degrees about its z axis, at 45 degrees a second, for ever.</summary>
public sealed class ButtonEffect : Component
{
    protected override void OnStart()
    {
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        Engine.Tweens.RotateTo(SceneObject, new Axes(Z: -5f)).Speed(45f).Loop(LoopMode.PingPong);
    }
}
