using System.Diagnostics;

namespace tovask.Engine.Hosting;

/// <summary>The cost of one frame in <see cref="Stopwatch"/> ticks: the update part (time, input, scheduler, behaviours,
/// hooks, audio upkeep) and the drawing part (the draw phase, and in a window showing the canvas).</summary>
public readonly record struct FrameTiming(long UpdateTicks, long DrawTicks)
{
    public double UpdateMilliseconds => UpdateTicks * 1000.0 / Stopwatch.Frequency;

    public double DrawMilliseconds => DrawTicks * 1000.0 / Stopwatch.Frequency;
}
