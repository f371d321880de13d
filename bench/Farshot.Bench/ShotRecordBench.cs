using System.Numerics;
using BenchmarkDotNet.Attributes;
using Farshot.Game;

namespace Farshot.Bench;

/// <summary>
/// Recording a shot's flight: 1000 physics steps of one bullet into a record (past its capacity, so the thinning
/// is in it too). The memory column is the point: it must read nothing allocated.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ShotRecordBench
{
    private const int Steps = 1000;
    private readonly FlightRecord record = new();

    [Benchmark(OperationsPerInvoke = Steps)]
    public int RecordSteps()
    {
        var p = Vector3.Zero;
        for (var i = 0; i < Steps; i++)
        {
            p.Z += 15.8f;
            record.Step(p, 0.02f);
        }
        return record.Count;
    }
}
