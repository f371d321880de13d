using System.Diagnostics;
using System.Globalization;
using Jitter2;
using Jitter2.LinearMath;

namespace Farshot.Bench;

/// <summary>
/// The physics library's own floor (<c>--library-step</c>): the cost of one world step of an empty world, with
/// nothing of ours in it, in each solver order. The headless run of a level takes one step per 0.02 s of game,
/// so this times the level's step count is the least any run of it can cost. A plain timed loop: medians of
/// several rounds.
/// </summary>
public static class LibraryStep
{
    private const int Rounds = 7;
    private const int Steps = 11_500;

    public static void Run(TextWriter output)
    {
        foreach (var mode in new[] { SolveMode.Regular, SolveMode.Deterministic })
        {
            var perStep = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                using var world = new World { Gravity = JVector.Zero, SolveMode = mode };
                for (var i = 0; i < 200; i++) world.Step(0.02f, multiThread: false);
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < Steps; i++) world.Step(0.02f, multiThread: false);
                perStep.Add(clock.Elapsed.TotalMicroseconds / Steps);
            }
            perStep.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"empty world, {mode}: {perStep[Rounds / 2]:F2} µs a step (rounds {perStep[0]:F2}–{perStep[^1]:F2}), {Steps} steps {perStep[Rounds / 2] * Steps / 1e6:F3} s"));
        }
    }
}
