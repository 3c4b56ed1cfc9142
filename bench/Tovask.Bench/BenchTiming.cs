using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace tovask.Bench;

/// <summary>Shared timing and option helpers of the benchmarks. Runs on the calling thread.</summary>
internal static class BenchTiming
{
    /// <summary>A warm-up batch runs at least this long, so the runtime's tiering (which waits for a quiet spell
    /// before it compiles hot code again) gets the time to act within it.</summary>
    private static readonly TimeSpan WarmupBatch = TimeSpan.FromMilliseconds(250);

    /// <summary>Batches in a row without a compiled method that end the warm-up (the runtime compiles hot code again
    /// only after a quiet spell, so one quiet batch can come before it).</summary>
    private const int QuietBatches = 3;

    /// <summary>The warm-up stops after this long even when the JIT still compiles now and then.</summary>
    private static readonly TimeSpan WarmupLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Times <paramref name="subject"/> against <paramref name="floor"/>: the first call of each (the JIT compiling it),
    /// then both run unmeasured, in turns, until the JIT is done (three batches in a row of at least a quarter of a
    /// second each in which no method was compiled, the first after at least <paramref name="minimumWarmup"/> runs of
    /// each; at most <see cref="WarmupLimit"/>), then the medians of <paramref name="iterations"/> measured runs of each, taken in
    /// turns so that both see the same machine (a busy machine slows both alike and the ratio holds).
    /// </summary>
    public static (Timing Subject, Timing Floor) Compare(int minimumWarmup, int iterations, Action subject, Action floor)
    {
        double subjectFirst = Time(subject);
        double floorFirst = Time(floor);

        var warmup = Stopwatch.StartNew();
        int runs = 0;
        int quietBatches = 0;
        while (quietBatches < QuietBatches && warmup.Elapsed < WarmupLimit)
        {
            long compiledBefore = JitInfo.GetCompiledMethodCount();
            var batch = Stopwatch.StartNew();
            do
            {
                subject();
                floor();
                runs++;
            }
            while (batch.Elapsed < WarmupBatch || runs < minimumWarmup);

            quietBatches = JitInfo.GetCompiledMethodCount() == compiledBefore ? quietBatches + 1 : 0;
        }

        var subjectTimes = new double[iterations];
        var floorTimes = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            // Each measured run starts without the other's garbage, so it pays for its own collections only.
            GC.Collect();
            subjectTimes[i] = Time(subject);
            GC.Collect();
            floorTimes[i] = Time(floor);
        }

        double seconds = warmup.Elapsed.TotalSeconds;
        return (new Timing(subjectFirst, Median(subjectTimes), runs, seconds), new Timing(floorFirst, Median(floorTimes), runs, seconds));
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(double[] times)
    {
        Array.Sort(times);
        int n = times.Length;
        return n % 2 == 1 ? times[n / 2] : (times[(n / 2) - 1] + times[n / 2]) / 2;
    }

    /// <summary>The positive integer after <paramref name="name"/>, else <paramref name="fallback"/>.</summary>
    public static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : fallback;
    }

    /// <summary>The word after <paramref name="name"/>, else null.</summary>
    public static string? TextOption(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>The processor time the calling thread has run so far (the scheduler's count in
    /// /proc/thread-self/schedstat, in nanoseconds): unlike the wall clock, it leaves out the time the thread waited for
    /// a core or the disk. Null where that file cannot be read.</summary>
    public static TimeSpan? ThreadProcessorTime()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            var end = text.IndexOf(' ', StringComparison.Ordinal);
            return long.TryParse(end > 0 ? text[..end] : text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var nanoseconds)
                ? TimeSpan.FromTicks(nanoseconds / 100)
                : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The resident memory of process <paramref name="pid"/> (this one by default) in MB; NaN when unreadable.</summary>
    public static double ResidentMb(int? pid = null)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/" + (pid?.ToString(CultureInfo.InvariantCulture) ?? "self") + "/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        return double.NaN;
    }
}

/// <summary>One measured action: its first call, and the median once the JIT was done, in milliseconds; the unmeasured
/// warm-up runs (of each compared action) and seconds in between.</summary>
internal readonly record struct Timing(double First, double Steady, int WarmupRuns, double WarmupSeconds);
