using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Farshot.Bench;

/// <summary>
/// What one pair costs the physics library's general contact test (<c>--narrow-pairs</c>): a melon resting on a
/// melon, a melon on a table top, a box on a terrain triangle, as the game builds them (a melon's sphere placed
/// off its body's origin), each in a shallow resting overlap; beside them a closed-form box-and-triangle test
/// (<see cref="BoxTriangleTest"/>), and what the library's step then does with each contact found: looking up the
/// pair's record and adding the point to it. A plain timed loop, medians of several rounds.
/// </summary>
public static class NarrowPairs
{
    private const int Rounds = 7;
    private const int Calls = 200_000;

    /// <summary>The depth from which the library refines its test (its own setting for the step).</summary>
    private const float EpaThreshold = 0.02f;

    public static void Run(TextWriter output)
    {
        const float r = 0.17f;
        var melon = new TransformedShape(new SphereShape(r), new JVector(0f, r * 0.92f, 0f));
        var table = new TransformedShape(new BoxShape(new JVector(1.2f, 0.06f, 0.6f)), new JVector(0f, -0.03f, 0f), JMatrix.CreateRotationY(0.3f));
        var box = new BoxShape(0.4f);
        var mesh = new TriangleMesh([new JTriangle(new JVector(-1f, 0f, -1f), new JVector(0f, 0.05f, 1f), new JVector(1f, 0f, -1f))]);
        var triangle = new TriangleShape(mesh, 0);
        var identity = JQuaternion.Identity;
        var tilted = JQuaternion.CreateFromAxisAngle(JVector.Normalize(new JVector(1f, 0f, 1f)), 0.05f);

        // Melon on melon: the upper one 1 mm into the lower, a little off the vertical.
        Time(output, "melon on melon (placed spheres)", () =>
            NarrowPhase.MprEpa(melon, melon, identity, identity, JVector.Zero, new JVector(0.05f, 2f * r * 0.99f - 0.001f, 0.02f), out _, out _, out _, out _, EpaThreshold));
        Time(output, "melon on a table top (placed sphere, turned box)", () =>
            NarrowPhase.MprEpa(melon, table, identity, identity, new JVector(0.1f, r * 0.08f - 0.001f, 0.05f), JVector.Zero, out _, out _, out _, out _, EpaThreshold));
        Time(output, "box on a terrain triangle", () =>
            NarrowPhase.MprEpa(box, triangle, tilted, identity, new JVector(0.1f, 0.24f, 0.1f), JVector.Zero, out _, out _, out _, out _, EpaThreshold));
        Quaternion boxTurn = tilted;
        var v0 = new Vector3(-1f, 0f, -1f);
        var v1 = new Vector3(0f, 0.05f, 1f);
        var v2 = new Vector3(1f, 0f, -1f);
        Time(output, "box on a terrain triangle, closed form", () =>
            BoxTriangleTest.BoxTriangle(new Vector3(0.1f, 0.24f, 0.1f), boxTurn, new Vector3(0.2f), v0, v1, v2, out _, out _, out _, out _));
        NarrowPhase.MprEpa(box, triangle, tilted, identity, new JVector(0.1f, 0.24f, 0.1f), JVector.Zero, out _, out _, out var libraryNormal, out var libraryDepth, EpaThreshold);
        BoxTriangleTest.BoxTriangle(new Vector3(0.1f, 0.24f, 0.1f), boxTurn, new Vector3(0.2f), v0, v1, v2, out var normal, out _, out _, out var depth);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the two agree: normal {normal.X:F3}, {normal.Y:F3}, {normal.Z:F3} against {libraryNormal.X:F3}, {libraryNormal.Y:F3}, {libraryNormal.Z:F3}; depth {depth * 1000f:F2} mm against {libraryDepth * 1000f:F2} mm"));

        // The same contact handed to the library, as its step does for every pair that touches.
        using var world = new Jitter2.World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(4f));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var body = world.CreateRigidBody();
        var shape = new BoxShape(0.4f);
        body.AddShape(shape);
        body.Position = new JVector(0f, 2.19f, 0f);
        var groundId = ground.Shapes[0].ShapeId;
        JVector pointOnBox = new(0.2f, 1.99f, 0.2f), pointOnGround = new(0.2f, 2f, 0.2f), up = JVector.UnitY;
        Time(output, "a resting contact registered (record looked up, point merged)", () =>
        {
            world.RegisterContact(groundId, shape.ShapeId, ground, body, pointOnGround, pointOnBox, up, Jitter2.Dynamics.ContactData.SolveMode.None);
            return true;
        });
    }

    private static void Time(TextWriter output, string name, Func<bool> test)
    {
        var hits = 0;
        for (var i = 0; i < Calls / 10; i++) hits += test() ? 1 : 0;
        if (hits == 0) throw new InvalidOperationException(name + ": the pair does not touch");
        var perCall = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Calls; i++) hits += test() ? 1 : 0;
            perCall.Add(clock.Elapsed.TotalMicroseconds / Calls);
        }
        perCall.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {perCall[Rounds / 2]:F3} µs a test (rounds {perCall[0]:F3}–{perCall[^1]:F3})"));
    }
}
