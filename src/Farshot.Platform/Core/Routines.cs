using System.Collections;

namespace Farshot.Platform;

/// <summary>What a routine can wait for: yield one of these (or null for one frame, or another routine or iterator).</summary>
public abstract class Wait
{
    /// <summary>One frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class FrameWait : Wait;
    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public float Duration { get; } = seconds;
        public bool Real { get; } = real;
    }
    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}

/// <summary>A running delayed routine, owned by a component.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top; only the top one is advanced, and its parent resumes
    /// once it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal int ResumeFrame;
    internal double ResumeAt;
    internal bool ResumeOnRealTime;
    internal Func<bool>? Until;
    internal Routine? Awaited;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>Delayed routines and delayed method calls; both resume in the frame's routine step.</summary>
public sealed class RoutineRunner
{
    private sealed class DelayedCall
    {
        public required Component Owner;
        public required Action Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private readonly List<Routine> routines = [];
    private readonly List<DelayedCall> calls = [];

    internal RoutineRunner(Engine engine) => this.engine = engine;

    /// <summary>
    /// Finished routines stay listed until the next Step clears them, hence the filter.
    /// </summary>
    public int RunningCount => routines.Count(r => !r.IsDone);

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (owner.Removed || !owner.IsActiveAndEnabled)
        {
            // A routine cannot run on an inactive or removed owner; it ends before it begins.
            engine.Log.Warning($"Routine not started: {owner} is inactive.");
            r.IsDone = true;
            return r;
        }
        owner.Routines ??= [];
        // Registered before the first Advance, so the body can already be stopped through its
        // owner. The routine may be done by the time Start returns.
        owner.Routines.Add(r);
        r.Stack.Push(body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        // Stryker disable once Statement : stopping a routine twice changes nothing either way (its stack is empty, it is off its owner's list)
        if (r.IsDone) return;
        r.IsDone = true;
        // Stryker disable once Statement : a done routine is never advanced again; clearing only lets its iterators go
        r.Stack.Clear();
        // Stryker disable once Statement : the owner's list only serves StopAll, which passes over routines already done; taking it off only keeps the list short
        r.Owner.Routines?.Remove(r);
    }

    public void StopAll(Component owner)
    {
        if (owner.Routines is null || owner.Routines.Count == 0) return;
        // Iterates over a copy because Stop removes each routine from the owner's list.
        foreach (var r in owner.Routines.ToArray()) Stop(r);
        // Stryker disable once Statement : every Stop above has already taken its routine off the list
        owner.Routines.Clear();
    }

    public void Invoke(Component owner, Action method, float delay, float repeat)
    {
        if (owner.Removed) return;
        // A negative delay counts as zero. Even then the method runs in a Step, not inside this
        // call.
        calls.Add(new DelayedCall { Owner = owner, Method = method, Due = engine.Time.Time + Math.Max(0f, delay), Repeat = repeat });
    }

    public void CancelInvoke(Component owner, Action? method)
    {
        // A null method cancels every pending call of the owner.
        foreach (var c in calls)
            if (c.Owner == owner && (method is null || c.Method.Equals(method))) c.Cancelled = true;
    }

    public bool IsInvoking(Component owner, Action method)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Method.Equals(method)) return true;
        return false;
    }

    /// <summary>The frame's routine step: resume every routine whose wait is over, then due delayed calls.</summary>
    internal void Step()
    {
        // The count is fixed up front, so routines started during this loop, which have already
        // had their first advance, are not visited until the next Step.
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsDone && IsDue(r)) Advance(r);
        }
        // Stryker disable once Statement : done routines are skipped and never counted; removing them only keeps the list short
        routines.RemoveAll(static r => r.IsDone);

        var now = engine.Time.Time;
        var m = calls.Count;
        for (var i = 0; i < m; i++)
        {
            var c = calls[i];
            // Stryker disable once Equality : differs only when the clock lands exactly on the tolerance's edge
            if (c.Cancelled || c.Due > now + 1e-6) continue;
            // Stryker disable once all : the removal that marks a component removed cancels its calls in the same step, so no call reaches here with a removed owner
            if (c.Owner.Removed) { c.Cancelled = true; continue; }
            // Rescheduled or cancelled before the call, so the method can cancel its own repeat or
            // invoke itself anew. Counting from the old due time avoids drift, and a late call
            // runs once per Step: due 1.0, repeat 0.5, now 1.7 runs once and leaves 1.5 for the
            // next Step.
            if (c.Repeat > 0f) c.Due += c.Repeat;
            else c.Cancelled = true;
            engine.Guard(c.Owner, _ => c.Method());
        }
        // Stryker disable once Statement : cancelled calls are skipped and never reported; removing them only keeps the list short
        calls.RemoveAll(static c => c.Cancelled);
    }

    private bool IsDue(Routine r)
    {
        if (engine.Time.FrameCount < r.ResumeFrame) return false;
        if (r.Awaited is not null) return r.Awaited.IsDone;
        if (r.Until is not null) return r.Until();
        var now = r.ResumeOnRealTime ? engine.Time.RealTime : engine.Time.Time;
        // Stryker disable once Equality : differs only when the clock lands exactly on the tolerance's edge
        return now + 1e-6 >= r.ResumeAt;
    }

    private void Advance(Routine r)
    {
        r.Awaited = null;
        r.Until = null;
        r.ResumeAt = 0;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportException(r.Owner, e);
                Stop(r);
                return;
            }
            // Checked before the Pop below, since Stop has emptied the stack and Pop would throw.
            if (r.IsDone) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                continue; // the enclosing iterator resumes now
            }
            r.ResumeFrame = engine.Time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                case Wait.FrameWait:
                    return;
                case Wait.SecondsWait s:
                    r.ResumeOnRealTime = s.Real;
                    r.ResumeAt = (s.Real ? engine.Time.RealTime : engine.Time.Time) + s.Duration;
                    return;
                case Wait.UntilWait u:
                    r.Until = u.Condition;
                    // Lets the condition be tested again in this same frame's Step, where the
                    // other waits need a later frame.
                    r.ResumeFrame = engine.Time.FrameCount;
                    if (u.Condition()) continue;
                    return;
                case Routine other:
                    r.Awaited = other;
                    if (other.IsDone) continue;
                    return;
                case IEnumerator nested:
                    // The nested iterator takes its first step at once, without losing a frame.
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
        // An empty stack means the outermost iterator has finished, so Stop marks the routine done
        // and whoever awaits it can go on.
        if (r.Stack.Count == 0) Stop(r);
    }
}
