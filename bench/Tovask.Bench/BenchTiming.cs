using System.Diagnostics;
using System.Globalization;

namespace tovask.Bench;

/// <summary>Shared timing and option helpers of the benchmarks. Runs on the calling thread.</summary>
internal static class BenchTiming
{
    /// <summary>The median wall time in milliseconds of <paramref name="iterations"/> runs after <paramref name="warmup"/> unmeasured ones.</summary>
    public static double Median(int warmup, int iterations, Action action)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }

        var times = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        return iterations % 2 == 1 ? times[iterations / 2] : (times[(iterations / 2) - 1] + times[iterations / 2]) / 2;
    }

    /// <summary>The positive integer after <paramref name="name"/>, else <paramref name="fallback"/>.</summary>
    public static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : fallback;
    }
}
