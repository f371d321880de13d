using BenchmarkDotNet.Running;

namespace Farshot.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--physics-breakdown"])
        {
            PhysicsBreakdown.Run(Console.Out);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
