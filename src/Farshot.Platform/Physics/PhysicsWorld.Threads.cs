namespace Farshot.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The library's worker pool is one per process and takes one caller at a time: every threaded step of every
    /// world, and so the pool's creation by the first of them, happen inside this gate.
    /// </summary>
    /// <remarks>
    /// The pool keeps the size the library gives it (nine tenths of the cores). Re-sizing it
    /// (<c>ChangeThreadCount</c>) waits for the old workers to stop, and in a busy process some of them never
    /// did: the call, made once under this gate before any threaded step, still hung a test run. So it is never
    /// re-sized; the window decides by measurement whether to step threaded at all.
    /// </remarks>
    private static readonly Lock PoolGate = new();

    /// <summary>
    /// Steps the library's world on its worker threads as well as this one. Off by default so the headless host
    /// and the tests repeat exactly; the windowed game turns it on. Our own work (pose sync, gravity, contact
    /// notifications, write-back, ray casts) stays on the engine's thread either way: the library runs step
    /// events on the calling thread, and only its collision filters (the trigger filter, which just reads a
    /// flag) may run on the workers. A step that finds another world stepping on the workers takes one thread
    /// instead of waiting (<see cref="StepLibrary"/>), and so does a small world (<see cref="ThreadedFromAwakeBodies"/>).
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// With <see cref="MultiThreaded"/>, the fewest awake bodies for which a step goes to the workers (0: always).
    /// Handing a step to a dozen threads costs more than a small world's whole step: a level's few dozen moving
    /// bodies step in a fraction of a millisecond on one thread, and a pile of hundreds is what the workers are for.
    /// </summary>
    public int ThreadedFromAwakeBodies { get; set; }

    // The library's count of active bodies includes kinematic ones, so only a count at or above the threshold
    // needs the dynamic ones counted.
    private bool TooFewAwakeForThreads() =>
        ThreadedFromAwakeBodies > 0
        && (world.RigidBodies.ActiveCount < ThreadedFromAwakeBodies || AwakeBodyCount < ThreadedFromAwakeBodies);

    /// <summary>Threaded steps taken, and threaded steps that found the pool busy and ran on one thread (for tests).</summary>
    internal int ThreadedSteps { get; private set; }
    internal int SteppedAloneWhilePoolBusy { get; private set; }

    /// <summary>
    /// One library step. Threaded only when asked and no other world is on the pool; otherwise on this thread.
    /// </summary>
    /// <remarks>
    /// Taking one thread rather than waiting keeps a frame from stalling behind another world's step and leaves no
    /// lock held across anything but the library's own step; a threaded step repeats no better than a single one,
    /// so nothing is lost by the fallback. Only one world runs in the game, so it finds the gate free.
    /// </remarks>
    private void StepLibrary(float dt)
    {
        if (!MultiThreaded || TooFewAwakeForThreads())
        {
            world.Step(dt, multiThread: false);
            return;
        }
        if (!PoolGate.TryEnter())
        {
            SteppedAloneWhilePoolBusy++;
            world.Step(dt, multiThread: false);
            return;
        }
        try
        {
            // The first threaded step creates the pool: inside the gate, so never two at once.
            world.Step(dt, multiThread: true);
            ThreadedSteps++;
        }
        finally
        {
            PoolGate.Exit();
        }
    }
}
