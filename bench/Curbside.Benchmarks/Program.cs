using BenchmarkDotNet.Running;

namespace Curbside.Benchmarks;

internal static class Program
{
    /// <summary>
    /// "render [frames] [rounds]" runs the window render benchmark, "render-vs-bare [frames] [rounds]" the
    /// renderer against a bare program doing the same work, "physics-vs-bare [steps] [rounds]" the paired
    /// physics one; anything else goes to BenchmarkDotNet.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics-vs-bare")
        {
            return PhysicsVsBare.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "render")
        {
            return RenderBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "render-vs-bare")
        {
            return RenderVsBareBenchmark.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
