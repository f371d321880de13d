using System.Numerics;
using Farshot.Game;
using Farshot.Platform;

namespace Farshot.Tests.Game.Integration;

/// <summary>
/// Where a target will be: one that flies falls under gravity from its present velocity; one carried by tweened
/// holders goes where their tweens will have put them (the tween's own sums, per pass and loop mode).
/// </summary>
internal static class Motion
{
    /// <summary>Slower than this (units per second) a loose target counts as lying still.</summary>
    public const float AtRest = 0.1f;

    public static bool IsMoving(DamageManager target) =>
        Flying(target) || Holders(target).Count > 0;

    /// <summary>A loose body on its way through the air.</summary>
    public static bool Flying(DamageManager target) =>
        target.GetComponent<RigidBody>() is { isKinematic: false } body && body.velocity.Length() > AtRest;

    /// <summary>The world point <paramref name="local"/> of <paramref name="target"/> at scaled time <paramref name="time"/>.</summary>
    public static Vector3 Predict(DamageManager target, Vector3 local, float time)
    {
        var engine = target.Engine;
        var dt = time - engine.Time.Time;
        var now = target.Transform.TransformPoint(local);
        if (target.GetComponent<RigidBody>() is { isKinematic: false } body)
            return Flying(target) ? now + body.velocity * dt + 0.5f * engine.Physics.Gravity * dt * dt : now;

        var holders = Holders(target);
        if (holders.Count == 0) return now;
        var saved = holders.Select(t => (t.Target.Transform, t.Target.Transform.LocalPosition, t.Target.Transform.LocalRotation)).ToList();
        foreach (var tween in holders) tween.Write(ValueAt(tween, time));
        var then = target.Transform.TransformPoint(local);
        foreach (var (transform, position, rotation) in saved) transform.SetLocalPositionAndRotation(position, rotation);
        return then;
    }

    /// <summary>The running tweens of the target and of every object above it.</summary>
    private static List<Tween> Holders(DamageManager target)
    {
        var list = new List<Tween>();
        for (var t = target.Transform; t is not null; t = t.Parent)
            list.AddRange(target.Engine.Tweens.Of(t.SceneObject).Where(w => w.Kind != TweenKind.Scale));
        return list;
    }

    private static Vector3 ValueAt(Tween tween, float time)
    {
        Vector3 from, end;
        float duration;
        if (tween.Begun)
        {
            (from, end, duration) = (tween.From, tween.End, tween.DurationSeconds);
        }
        else
        {
            from = tween.Read();
            end = tween.To.Apply(from);
            duration = tween.SpeedPerSecond is { } speed ? (speed > 0f ? Vector3.Distance(from, end) / speed : 0f) : tween.DurationSeconds;
        }
        var elapsed = time - tween.CreatedAt - tween.DelaySeconds;
        if (elapsed <= 0 || duration <= 1e-6f) return elapsed <= 0 ? tween.Read() : end;
        var passes = (int)Math.Floor(elapsed / duration);
        if (tween.LoopKind == LoopMode.None && passes >= 1) return end;
        var within = (float)((elapsed - passes * duration) / duration);
        var forward = tween.LoopKind != LoopMode.PingPong || passes % 2 == 0;
        return Vector3.Lerp(from, end, Eases.Evaluate(tween.EaseKind, forward ? within : 1f - within));
    }
}
