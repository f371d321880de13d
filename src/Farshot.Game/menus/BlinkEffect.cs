using System.Collections;
using Farshot.Platform;

namespace Farshot.Game;

/// <summary>Flickers its object's sprite for ever: hidden and shown in turn, each phase a random time under a second.</summary>
public sealed class BlinkEffect : Component
{
    /// <summary>Length of the current blink phase, seconds.</summary>
    public float time;

    private Sprite? sprite;

    protected override void OnStart()
    {
        sprite = GetComponent<Sprite>();
        StartRoutine(Blink());
    }

    private IEnumerator Blink()
    {
        SetAlpha(0f);
        time = Below1();
        yield return Wait.Seconds(time);
        SetAlpha(1f);
        time = Below1();
        yield return Wait.Seconds(time);
        StartRoutine(Blink());
    }

    private void SetAlpha(float alpha)
    {
        if (sprite is not null) sprite.color = Color.White with { A = alpha };
    }

    // The engine's float draw includes 1; a phase is strictly shorter than a second.
    private float Below1() => MathF.Min(Random.Value, 0.99999994f);
}
