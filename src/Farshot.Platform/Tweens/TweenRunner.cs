using System.Numerics;

namespace Farshot.Platform;

/// <summary>Advances every running tween in the frame's tween step.</summary>
public sealed class TweenRunner
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = [];
    /// <summary>
    /// Tweens wait here until the next Step, so a callback that starts one does not change the list
    /// being walked.
    /// </summary>
    private readonly List<Tween> added = [];

    internal TweenRunner(Engine engine) => this.engine = engine;

    public int RunningCount => tweens.Count(t => t.IsRunning) + added.Count(t => t.IsRunning);

    public Tween MoveTo(SceneObject target, Axes to) => Add(new Tween(target, TweenKind.Move, to, engine.Time.Time));
    public Tween RotateTo(SceneObject target, Axes eulerDegrees) => Add(new Tween(target, TweenKind.Rotate, eulerDegrees, engine.Time.Time));
    public Tween ScaleTo(SceneObject target, Axes to) => Add(new Tween(target, TweenKind.Scale, to, engine.Time.Time));

    public IEnumerable<Tween> Of(SceneObject target) => tweens.Concat(added).Where(t => t.IsRunning && t.Target == target);

    public void StopAll(SceneObject target)
    {
        foreach (var t in tweens) if (t.Target == target) t.IsRunning = false;
        foreach (var t in added) if (t.Target == target) t.IsRunning = false;
    }

    private Tween Add(Tween t)
    {
        added.Add(t);
        return t;
    }

    internal void Step()
    {
        // Stryker disable once Equality : adding and clearing an empty list changes nothing
        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }
        var now = engine.Time.Time;
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.IsRunning) Advance(t, now);
        }
        // Stryker disable once Statement : stopped tweens are skipped and never counted; removing them only keeps the list short
        tweens.RemoveAll(static t => !t.IsRunning);
    }

    private void Advance(Tween t, double now)
    {
        // A removed or inactive target ends its tween for good, even during the delay, and without
        // a completion call; reactivating the object does not resume it.
        if (t.Target.Removed || !t.Target.ActiveInHierarchy)
        {
            t.IsRunning = false;
            return;
        }
        var elapsed = now - t.CreatedAt - t.DelaySeconds;
        // Stryker disable once Equality : differs only when the clock lands exactly on the tolerance's edge
        if (elapsed < -1e-6) return;
        if (!t.Begun)
        {
            t.Begun = true;
            t.From = t.Read();
            t.End = t.To.Apply(t.From);
            // Speed becomes a duration once the distance is known: 6 units at 3 per second take 2
            // s. A speed of zero or less gives 0 s, which jumps to the end below.
            if (t.SpeedPerSecond is { } speed)
                t.Time(speed > 0f ? Vector3.Distance(t.From, t.End) / speed : 0f);
        }

        var d = (double)t.DurationSeconds;
        // Stryker disable once Equality : differs only for a duration of exactly 1e-9 s
        if (d <= 1e-9)
        {
            // Zero length: jump to the end and finish, whatever the loop mode (a looping one would never end a pass).
            t.Write(t.End);
            t.IsRunning = false;
            Complete(t);
            return;
        }

        // Whole passes since the delay ended: 5 s into a 2 s tween gives 2. The small tolerance
        // lets a frame landing a hair early count as the end of the pass.
        var passes = (int)Math.Floor((elapsed + 1e-6) / d);
        if (t.LoopKind == LoopMode.None && passes >= 1)
        {
            t.Write(t.End);
            t.IsRunning = false;
            t.PassesCompleted = 1;
            t.Completed?.Invoke();
            return;
        }

        // Fraction of the current pass, 0.5 in that example. The tolerance above can push it just
        // below zero, hence the clamp.
        var within = (float)((elapsed - passes * d) / d);
        // Stryker disable once Equality : sets zero to zero
        if (within < 0f) within = 0f;
        // Odd passes of a ping-pong run backwards by evaluating the ease at 1 - within.
        var forward = t.LoopKind != LoopMode.PingPong || passes % 2 == 0;
        var p = Eases.Evaluate(t.EaseKind, forward ? within : 1f - within);
        t.Write(Vector3.Lerp(t.From, t.End, p));

        // One completion per pass that has ended since the last frame.
        while (t.PassesCompleted < passes && t.IsRunning)
            Complete(t);
    }

    private static void Complete(Tween t)
    {
        // Counted before the call, so a callback reading the count finds its own pass included.
        t.PassesCompleted++;
        t.Completed?.Invoke();
    }
}
