using System.Diagnostics;

namespace tovask.Engine;

/// <summary>The real monotonic clock of the machine (windowed play). Thread-safe.</summary>
public sealed class StopwatchClock : IGameClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
