using System.Numerics;
using Farshot.Platform;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

/// <summary>The worker-thread step is for the window only: tests repeat exactly, and a threaded world lands where a single-threaded one does.</summary>
public class MultiThreadedStepTests
{
    /// <summary>Records the thread each contact begin arrives on.</summary>
    private sealed class ThreadRecorder : Component
    {
        public readonly List<int> Threads = [];
        protected internal override void OnContactBegin(Contact contact) => Threads.Add(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_new_engine_steps_its_physics_on_one_thread()
    {
        Assert.False(new Engine().Physics.MultiThreaded);
        Assert.False(NewEngine().Physics.MultiThreaded);
    }

    private static (Vector3[] Resting, List<int> ContactThreads, int Awake, int Gated, int Stepped) Settle(bool multiThreaded)
    {
        var e = NewEngine();
        e.Physics.MultiThreaded = multiThreaded;
        Terrain(e, Rolling);
        var boxes = new List<SceneObject>();
        var recorders = new List<ThreadRecorder>();
        for (var i = 0; i < 36; i++)
        {
            var x = i % 6 * 2.5f - 6.25f;
            var z = i / 6 * 2.5f - 6.25f;
            var box = DynamicBox(e, "Box " + i, new Vector3(x, Rolling(x, z) + 0.3f, z), 0.4f);
            recorders.Add(box.AddComponent<ThreadRecorder>());
            boxes.Add(box);
        }
        Run(e, 4f);
        return ([.. boxes.Select(b => b.Transform.Position)], [.. recorders.SelectMany(r => r.Threads)], e.Physics.AwakeBodyCount,
            e.Physics.ThreadedSteps + e.Physics.SteppedAloneWhilePoolBusy, e.Physics.LibrarySteps);
    }

    [Fact]
    public void A_threaded_world_settles_where_a_single_threaded_one_does_and_reports_contacts_on_the_engine_thread()
    {
        var single = Settle(multiThreaded: false);
        var threaded = Settle(multiThreaded: true);
        Assert.True(single.Awake <= 1, $"{single.Awake} boxes still moving single-threaded");
        Assert.True(threaded.Awake <= 1, $"{threaded.Awake} boxes still moving multi-threaded");
        for (var i = 0; i < single.Resting.Length; i++) AssertNear(single.Resting[i], threaded.Resting[i], 0.05f);
        Assert.Equal(single.ContactThreads.Count, threaded.ContactThreads.Count);
        Assert.NotEmpty(threaded.ContactThreads);
        // Every library step of the threaded world went through the pool's gate (threaded, or alone while another
        // world had the pool); none of the single-threaded one did. Once every box sleeps the world skips the step.
        Assert.InRange(threaded.Stepped, 50, 200);
        Assert.Equal(threaded.Stepped, threaded.Gated);
        Assert.Equal(0, single.Gated);
        Assert.All(threaded.ContactThreads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(36, true)]
    [InlineData(37, false)]
    public void A_world_smaller_than_the_threshold_steps_on_one_thread(int threshold, bool expectThreaded)
    {
        var e = NewEngine();
        e.Physics.MultiThreaded = true;
        e.Physics.ThreadedFromAwakeBodies = threshold;
        Terrain(e, Rolling, half: 6f);
        for (var b = 0; b < 36; b++)
            DynamicBox(e, "Box " + b, new Vector3(b % 6 * 1.2f - 3f, 2f + b / 6 * 0.6f, b / 6 * 1.2f - 3f), 0.4f);
        for (var frame = 0; frame < 10; frame++) e.Frame(Step);
        Assert.Equal(expectThreaded, e.Physics.ThreadedSteps + e.Physics.SteppedAloneWhilePoolBusy > 0);
    }

    /// <summary>
    /// Several engines on several threads turn threading on and step threaded at the same moment, beside
    /// single-threaded ones: the library's worker pool is one per process, made by the first threaded step and
    /// taking one caller at a time. Every step finishes (a hang fails the test after a minute), and each threaded
    /// engine's steps all went through the pool's gate, threaded or alone while another had the pool.
    /// </summary>
    [Fact]
    public async Task Engines_stepping_threaded_on_several_threads_at_once_all_finish()
    {
        const int engines = 6;
        using var start = new Barrier(engines);
        var awake = new int[engines];
        var gated = new int[engines];
        var runs = Enumerable.Range(0, engines).Select(i => Task.Factory.StartNew(() =>
        {
            var e = NewEngine();
            Terrain(e, Rolling, half: 6f);
            for (var b = 0; b < 40; b++)
                DynamicBox(e, "Box " + b, new Vector3(b % 8 * 1.2f - 4.2f, 2f + b / 8 * 0.6f, b / 8 * 1.2f - 2.4f), 0.4f);
            start.SignalAndWait();
            // Two of every three switch threading on at once (the first threaded step creates the pool under the
            // others' first steps); the rest keep to one thread beside them.
            if (i % 3 != 2) e.Physics.MultiThreaded = true;
            for (var frame = 0; frame < 120; frame++) e.Frame(Step);
            awake[i] = e.Physics.AwakeBodyCount;
            gated[i] = e.Physics.ThreadedSteps + e.Physics.SteppedAloneWhilePoolBusy;
        }, TaskCreationOptions.LongRunning)).ToArray();
        var all = Task.WhenAll(runs);
        // A hang fails the test instead of stopping the run.
        Assert.True(await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(60))) == all, "a threaded physics step did not return");
        await all;
        Assert.All(awake, n => Assert.InRange(n, 0, 40));
        for (var i = 0; i < engines; i++) Assert.Equal(i % 3 != 2 ? 120 : 0, gated[i]);
    }
}
