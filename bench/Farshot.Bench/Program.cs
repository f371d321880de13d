using BenchmarkDotNet.Running;

namespace Farshot.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher, or with <c>--soak [FRAMES] [--seed N]</c> the game's full-length soak
    /// (<see cref="SoakCommand"/>), or with <c>--physics-breakdown</c> the physics step's stages
    /// (<see cref="PhysicsBreakdown"/>), or with <c>--library-step</c> the physics library's empty step
    /// (<see cref="LibraryStep"/>), or with <c>--narrow-pairs</c> what one contact test of a pair costs (<see cref="NarrowPairs"/>),
    /// or with <c>--floor PATH</c> the floor program of a dumped frame (<see cref="FloorCommand"/>),
    /// or with <c>--upscale</c> what bringing a smaller picture up to the window costs (<see cref="UpscaleCommand"/>),
    /// or with <c>--latency-floor [FPS]</c> the least key-to-sound time of the machine's sound path (<see cref="LatencyFloor"/>).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--soak") return SoakCommand.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "--latency-floor") return LatencyFloor.Run(args[1..], Console.Out);
        if (args is ["--physics-breakdown"])
        {
            PhysicsBreakdown.Run(Console.Out);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--floor") return FloorCommand.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "--upscale") return UpscaleCommand.Run(args[1..], Console.Out);
        if (args is ["--narrow-pairs"])
        {
            NarrowPairs.Run(Console.Out);
            return 0;
        }
        if (args is ["--library-step"])
        {
            LibraryStep.Run(Console.Out);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
