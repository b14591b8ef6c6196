using System.Diagnostics;
using System.Globalization;

namespace Curbside.Benchmarks;

/// <summary>
/// <c>dotnet run -c Release --project bench/Curbside.Benchmarks -- physics-vs-bare [steps] [rounds]</c>:
/// the world of <see cref="PhysicsBenchmarks"/> stepped by our physics layer and by bare Jitter2, in
/// alternating blocks of steps in one process (this machine is shared and noisy, so both sides see the same
/// moments), after a warm-up long enough for the runtime to optimise both. Prints one JSON line: the
/// median step time of each side, their ratio (ours / bare, the median of the rounds' ratios) and the
/// managed bytes our steps allocated.
/// </summary>
internal static class PhysicsVsBare
{
    public static int Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
        var bench = new PhysicsBenchmarks();
        bench.Setup();
        try
        {
            // Long enough for both sides to be promoted to optimised code (a few seconds of calls).
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 4)
            {
                Block(bench.Ours, 500);
                Block(bench.Bare, 500);
            }

            var ours = new double[rounds];
            var bare = new double[rounds];
            var ratios = new double[rounds];
            long bytes = 0;
            for (var r = 0; r < rounds; r++)
            {
                // Which side goes first alternates too, so neither always follows the other's cache state.
                var before = GC.GetAllocatedBytesForCurrentThread();
                if (r % 2 == 0)
                {
                    ours[r] = Block(bench.Ours, steps);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    bare[r] = Block(bench.Bare, steps);
                }
                else
                {
                    bare[r] = Block(bench.Bare, steps);
                    before = GC.GetAllocatedBytesForCurrentThread();
                    ours[r] = Block(bench.Ours, steps);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }

                ratios[r] = ours[r] / bare[r];
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"physics vs bare\",\"steps\":{steps},\"rounds\":{rounds},\"oursUs\":{Median(ours):0.00},\"bareUs\":{Median(bare):0.00},\"ratio\":{Median(ratios):0.000},\"bytesPerStep\":{(double)bytes / (steps * (long)rounds):0.0}}}"));
        }
        finally
        {
            bench.Cleanup();
        }

        return 0;
    }

    /// <summary>Microseconds per step over a block of <paramref name="steps"/>.</summary>
    private static double Block(Action step, int steps)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < steps; i++)
        {
            step();
        }

        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / steps;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
