using WorkerPool = Jitter2.Parallelization.ThreadPool;

namespace Farshot.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The library's worker pool is one per process, and it must not be sized, nor stepped on, by two callers at
    /// once: re-making its workers under another world's threaded step left that step waiting for ever. Every
    /// threaded step of every world, and the one sizing of the pool before the first of them, happen inside this
    /// gate.
    /// </summary>
    private static readonly Lock PoolGate = new();

    /// <summary>The pool has its thread count (set once, inside <see cref="PoolGate"/>).</summary>
    private static bool poolSized;

    private bool multiThreaded;

    /// <summary>
    /// Steps the library's world on its worker threads as well as this one. Off by default so the headless host
    /// and the tests repeat exactly; the windowed game turns it on. Our own work (pose sync, gravity, contact
    /// notifications, write-back, ray casts) stays on the engine's thread either way: the library runs step
    /// events on the calling thread, and only its collision filters (the trigger filter, which just reads a
    /// flag) may run on the workers. A step that finds another world stepping on the workers takes one thread
    /// instead of waiting (<see cref="StepLibrary"/>).
    /// </summary>
    public bool MultiThreaded
    {
        get => multiThreaded;
        set => multiThreaded = value;
    }

    /// <summary>Physics gets at most this many threads (its own included), so it leaves cores to the software rasterizer's threads.</summary>
    internal static int WorkerThreadCount => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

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
        if (!multiThreaded)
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
            if (!poolSized)
            {
                // The first touch of the pool creates it: inside the gate, so never two at once.
                var pool = WorkerPool.Instance;
                if (pool.ThreadCount != WorkerThreadCount) pool.ChangeThreadCount(WorkerThreadCount);
                poolSized = true;
            }
            world.Step(dt, multiThread: true);
            ThreadedSteps++;
        }
        finally
        {
            PoolGate.Exit();
        }
    }
}
