using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Farshot.Platform;

/// <summary>
/// Puts a large static triangle mesh into a scratch physics world and takes it out again, a few times, once
/// per process. The library's broad-phase code otherwise first meets thousands of triangles in the frame a
/// scene goes live, still in its quickly compiled, slow form: adding a terrain then costs three to four times
/// what it does once that code has been optimised. Then it plays a small scene of bodies and queries
/// (<see cref="Play"/>) so the collision paths are compiled before a level first takes them.
/// </summary>
internal static partial class PhysicsWarmUp
{
    // The runtime optimises a method in stages, each after it has been called a while and then left a short
    // quiet spell; rounds spaced out over about a second carry the code through all of them.
    private const int Rounds = 8;
    private const int RoundTriangles = 3000;
    private const int PauseMilliseconds = 120;
    private static int started;

    /// <summary>
    /// Starts the warm-up on two background threads the first time (it takes about a second, mostly pausing);
    /// later calls do nothing. Nothing waits for it: a load that comes sooner is only slower.
    /// </summary>
    public static void Start(TriangleMesh triangles)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Task.Factory.StartNew(() => Run(triangles), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Beside it, not after it: a level's first contacts come within a second of its start.
        Task.Factory.StartNew(Play, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private static void Run(TriangleMesh triangles)
    {
        var world = new World();
        var shapes = new List<RigidBodyShape>(triangles.Indices.Length);
        for (var round = 0; round < Rounds; round++)
        {
            if (round > 0) Thread.Sleep(PauseMilliseconds);
            shapes.Clear();
            for (var i = 0; i < Math.Min(RoundTriangles, triangles.Indices.Length); i++) shapes.Add(new TriangleShape(triangles, i));
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            foreach (var shape in shapes) PhysicsLibrary.KeepOutOfRefit(world, shape);
            world.Step(1f / 60f, multiThread: false);
            world.Remove(body);
        }
        world.Dispose();
    }
}
