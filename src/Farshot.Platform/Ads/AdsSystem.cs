namespace Farshot.Platform.Ads;

/// <summary>
/// The engine's side of the ads SDK: which SDK this device has (<see cref="Sdk"/>; none means no ads at all) and
/// the queue through which every SDK event reaches the game. Events are delivered in the frame's first step,
/// right after input is polled, in the order they fell due; an event posted while the queue is being delivered
/// (a handler's reload that completes at once) waits for the next frame, so no handler ever runs inside the
/// SDK call that caused it and a chain of instant failures cannot spin within one frame.
/// Delays are real seconds: a frozen clock (time scale 0) does not hold ads back.
/// </summary>
public sealed class AdsSystem : EngineSystem
{
    private readonly List<Pending> queue = [];
    private readonly List<Pending> due = [];
    private long nextSequence;

    private readonly record struct Pending(double Due, long Sequence, Action Deliver);

    /// <summary>After the input system (so an ad that took this frame's press reports it now), before the interface.</summary>
    public override int Order => -900;

    /// <summary>The device's ads SDK; null when the game runs without one.</summary>
    public IAdsSdk? Sdk { get; set; }

    /// <summary>Events waiting for their time.</summary>
    public int PendingCount => queue.Count;

    /// <summary>True while events are being handed to the game.</summary>
    public bool Delivering { get; private set; }

    /// <summary>Queues an event for delivery no earlier than <paramref name="delaySeconds"/> of real time from now.</summary>
    public void Post(Action deliver, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        var wait = float.IsFinite(delaySeconds) ? Math.Max(0f, delaySeconds) : 0f;
        queue.Add(new Pending(Engine.Time.RealTime + (double)wait, nextSequence++, deliver));
    }

    public override void PollInput()
    {
        if (Sdk is AdsSdkBase ours) ours.RunTick();
        DeliverDue();
    }

    /// <summary>Hands over every queued event that has fallen due (the frame does this; tests may too).</summary>
    public void DeliverDue()
    {
        if (queue.Count == 0 || Delivering) return;
        var now = Engine.Time.RealTime + 1e-6;
        foreach (var p in queue)
            if (p.Due <= now) due.Add(p);
        if (due.Count == 0) return;
        queue.RemoveAll(p => p.Due <= now);
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        Delivering = true;
        try
        {
            foreach (var p in due)
            {
                try
                {
                    p.Deliver();
                }
                catch (Exception e) when (!Engine.Options.RethrowComponentExceptions)
                {
                    Engine.Log.Error($"Ad event handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }
        }
        finally
        {
            due.Clear();
            Delivering = false;
        }
    }
}
