using Farshot.Platform;

namespace Farshot.Game;

/// <summary>
/// A jelly wobble: first wider (x 1.1), and once that has completed a pass, taller (y 1.1) as well, both
/// ping-ponging for ever with an elastic ease.
/// </summary>
public sealed class jellyeffect : Component
{
    private bool second;

    protected override void OnStart() =>
        Engine.Tweens.ScaleTo(SceneObject, new Axes(X: 1.1f, Y: 1f)).Time(0.3f).Ease(Ease.OutElastic).Loop(LoopMode.PingPong).OnComplete(scaleeffect);

    /// <summary>The second wobble; the first one's completion call (run at the end of each of its passes) starts it once.</summary>
    public void scaleeffect()
    {
        if (second) return;
        second = true;
        Engine.Tweens.ScaleTo(SceneObject, new Axes(X: 1f, Y: 1.1f)).Time(0.8f).Ease(Ease.OutElastic).Loop(LoopMode.PingPong);
    }
}
