/*
 * Measures how long the outdoor world takes to prepare and how long the gameplay scene takes to
 * open and to run 60 frames at level 12. It writes the figures to the test output and asserts
 * nothing, so it fails only if something throws.
 */
using System.Diagnostics;
using Farshot.Game;
using Farshot.Platform;
using Xunit.Abstractions;

namespace Farshot.Tests.Game.Level;

[Collection(GameStateCollection.Name)]
public sealed class TmpProbe(ITestOutputHelper output)
{
    private void Run(string label, Action<Engine> build)
    {
        // A second pass on a fresh host separates first-use costs from those that come back every
        // time.
        for (var i = 0; i < 2; i++)
        {
            var host = new HeadlessHost();
            host.Engine.Scenes.Register("X", build);
            host.Engine.Prefs.SetInt("levelConditions", 12);
            var sw = Stopwatch.StartNew();
            host.Open("X");
            var open = sw.ElapsedMilliseconds;
            // These frames stay out of the 60-frame figure, so work done just after opening does
            // not distort it.
            host.Step(5);
            sw.Restart();
            host.Step(60);
            output.WriteLine($"{label}: open {open} ms, 60 frames {sw.ElapsedMilliseconds} ms, player {host.Engine.Find("Player")?.Transform.Position}");
        }
    }

    [Fact]
    public void Probe()
    {
        var sw = Stopwatch.StartNew();
        OutdoorWorld.Warm();
        output.WriteLine($"warm {sw.ElapsedMilliseconds} ms, terrain tris {OutdoorWorld.TerrainTriangles}, colliders {OutdoorWorld.ColliderTriangles}, scatter {OutdoorWorld.ScatterPlacements.Count}");
        Run("full", GamePlayScene.Build);
    }
}
