using System.Numerics;
using Farshot.Platform;
using static Farshot.Tests.Physics.PhysicsFixture;

namespace Farshot.Tests.Physics;

/// <summary>The worker-thread step is for the window only: tests repeat exactly, and a threaded world lands where a single-threaded one does.</summary>
[Collection(nameof(MultiThreadedStepTests))]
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

    private static (Vector3[] Resting, List<int> ContactThreads, int Awake) Settle(bool multiThreaded)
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
        return ([.. boxes.Select(b => b.Transform.Position)], [.. recorders.SelectMany(r => r.Threads)], e.Physics.AwakeBodyCount);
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
        Assert.Equal(PhysicsWorld.WorkerThreadCount, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount);
        Assert.All(threaded.ContactThreads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }
}

/// <summary>The library's worker pool is process-wide: its threaded steps run with no other test's world stepping beside them.</summary>
[CollectionDefinition(nameof(MultiThreadedStepTests), DisableParallelization = true)]
public sealed class MultiThreadedStepCollection;
