using System.Diagnostics;
using System.Globalization;

namespace Farshot.Bench;

/// <summary>
/// Where the settling step of <see cref="PhysicsBench"/> goes (<c>--physics-breakdown</c>): the whole engine
/// frame, the library's own stages (its debug timings) and what is left for ours (rays, pose sync, write-back,
/// sweeps). A plain timed loop, not a BenchmarkDotNet run: repeat it and compare medians.
/// </summary>
public static class PhysicsBreakdown
{
    private const int Rounds = 5;
    private const float Step = 0.02f;
    private const int Steps = 100;

    public static void Run(TextWriter output)
    {
        Run(output, multiThreaded: false);
        Run(output, multiThreaded: true);
    }

    private static void Run(TextWriter output, bool multiThreaded)
    {
        var inv = CultureInfo.InvariantCulture;
        var totals = new List<double>();
        Dictionary<string, List<double>> stages = [];
        for (var round = 0; round < Rounds; round++)
        {
            var bench = new PhysicsBench { MultiThreaded = multiThreaded };
            bench.SetupSettling();
            var engine = bench.Settling;
            var world = engine.Physics.Library;
            var sums = new Dictionary<string, double>();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Steps; i++)
            {
                engine.Frame(Step);
                var timings = world.DebugTimings;
                for (var k = 0; k < timings.Length; k++)
                {
                    var name = ((Jitter2.World.Timings)k).ToString();
                    sums[name] = sums.GetValueOrDefault(name) + timings[k];
                }
            }
            // The first round warms the compiler up.
            if (round == 0) continue;
            totals.Add(clock.Elapsed.TotalMilliseconds / Steps);
            foreach (var (name, sum) in sums)
            {
                if (!stages.TryGetValue(name, out var list)) stages[name] = list = [];
                list.Add(sum / Steps);
            }
        }
        static double Median(List<double> v)
        {
            var s = v.Order().ToList();
            return s[s.Count / 2];
        }
        output.WriteLine(string.Create(inv, $"physics step, {(multiThreaded ? "multi" : "single")}-threaded (500 boxes settling on a terrain mesh, 50 all-hit rays): {Median(totals):F3} ms a step, median of {totals.Count} rounds of {Steps} steps"));
        var library = 0.0;
        foreach (var (name, values) in stages.OrderByDescending(p => Median(p.Value)))
        {
            library += Median(values);
            output.WriteLine(string.Create(inv, $"  {name,-18} {Median(values):F3} ms"));
        }
        output.WriteLine(string.Create(inv, $"  library in all     {library:F3} ms; ours (rays, sync, write-back, sweeps) {Median(totals) - library:F3} ms"));
    }
}
