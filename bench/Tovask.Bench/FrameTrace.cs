using System.Globalization;
using System.Runtime.InteropServices;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;

namespace tovask.Bench;

/// <summary>
/// The frames benchmark's --trace: per measured frame, what the device and the kept frame did (draw groups, flushes,
/// uploads, render targets, glyph atlases, copies, the kept frame's outcome: C shown from its copy, W drawn whole, K
/// copied whole into it, bN with N boxes drawn again, H the canvas held the copy already, N the window not shown again;
/// <see cref="DrawStats"/>), the split of the
/// drawing time into the walk and the window's showing, and what the machine did meanwhile (the process's and the main
/// thread's processor time, the times the process was made to give way to another, page faults), so that a slow frame's
/// extra work can be told from a frame the machine held up. Printed after each scene: the median frame, then the
/// slowest frames. Linux only (the processor figures read getrusage); elsewhere those columns read 0.
/// </summary>
internal sealed class FrameTrace
{
    private const int SlowestShown = 6;

    private readonly List<Sample> _samples = new();
    private readonly bool _everyFrame;

    /// <param name="everyFrame">Every frame printed in its order, not the median and slowest alone.</param>
    public FrameTrace(bool everyFrame) => _everyFrame = everyFrame;
    private Counters _before;

    public void Begin() => _before = Counters.Now();

    /// <summary>Ends a frame's sample: its timing and the ticks of it spent showing the window.</summary>
    public void End(FrameTiming timing, long presentTicks)
    {
        var after = Counters.Now();
        var present = presentTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _samples.Add(new Sample(timing.UpdateMilliseconds, timing.DrawMilliseconds - present, present, after.Minus(_before)));
    }

    public void Print(string name)
    {
        if (_samples.Count == 0)
        {
            return;
        }

        Console.WriteLine("    trace " + name + ": frame  total  update  walk  present | groups flushes uploads(kpx) targets atlases quad blit layer keeper | cpu main-cpu  yields faults");
        var byTotal = Enumerable.Range(0, _samples.Count).OrderBy(i => _samples[i].Total).ToArray();
        Console.WriteLine(Row("median", _samples[byTotal[byTotal.Length / 2]]));
        foreach (var i in _everyFrame ? Enumerable.Range(0, _samples.Count) : byTotal.Reverse().Take(SlowestShown))
        {
            Console.WriteLine(Row("#" + i.ToString(CultureInfo.InvariantCulture), _samples[i]));
        }
    }

    private static string Row(string label, Sample s)
    {
        var inv = CultureInfo.InvariantCulture;
        var d = s.Delta;
        var keeper = (d.FromCopy > 0 ? "C" : string.Empty) + (d.Whole > 0 ? "W" : string.Empty) + (d.CopiesMade > 0 ? "K" : string.Empty) +
                     (d.Boxes > 0 ? "b" + d.Boxes.ToString(inv) : string.Empty) + (d.Held > 0 ? "H" : string.Empty) + (d.ShowsLeft > 0 ? "N" : string.Empty);
        return string.Format(inv, "      {0,-7} {1,6:0.0} {2,6:0.00} {3,5:0.0} {4,6:0.0}  | {5,6} {6,7} {7,5}({8,5:0}) {9,7} {10,7} {11,4} {12,4} {13,5} {14,-6} | {15,5:0.0} {16,5:0.0} {17,6} {18,6}",
            label, s.Total, s.Update, s.Walk, s.Present, d.Groups, d.Flushes, d.Uploads, d.PixelsUploaded / 1000.0, d.Targets, d.Atlases, d.Quad, d.Blit,
            d.Layers, keeper.Length == 0 ? "-" : keeper, d.CpuMs, d.MainCpuMs, d.Yields, d.Faults);
    }

    private readonly record struct Sample(double Update, double Walk, double Present, Counters Delta)
    {
        public double Total => Update + Walk + Present;
    }

    private readonly record struct Counters(long Groups, long Flushes, long Uploads, long PixelsUploaded, long Targets, long Atlases, long Quad, long Blit,
        long FromCopy, long CopiesMade, long Boxes, long Whole, long Layers, long Held, long ShowsLeft, double CpuMs, double MainCpuMs, long Yields, long Faults)
    {
        public static Counters Now()
        {
            var self = Usage(0);
            var thread = Usage(1);
            return new Counters(DrawStats.Groups, DrawStats.Flushes, DrawStats.TexturesUploaded, DrawStats.PixelsUploaded, DrawStats.TargetsMade,
                DrawStats.AtlasesMade, DrawStats.QuadCopies, DrawStats.BlitCopies, DrawStats.FramesFromCopy, DrawStats.FrameCopiesMade, DrawStats.BoxesDrawn,
                DrawStats.FramesDrawnWhole, DrawStats.LayerCopiesMade, DrawStats.CopiesHeld, DrawStats.ShowsLeft, self.CpuMs, thread.CpuMs, self.Involuntary, self.MinorFaults + self.MajorFaults);
        }

        public Counters Minus(Counters o) => new(Groups - o.Groups, Flushes - o.Flushes, Uploads - o.Uploads, PixelsUploaded - o.PixelsUploaded,
            Targets - o.Targets, Atlases - o.Atlases, Quad - o.Quad, Blit - o.Blit, FromCopy - o.FromCopy, CopiesMade - o.CopiesMade, Boxes - o.Boxes,
            Whole - o.Whole, Layers - o.Layers, Held - o.Held, ShowsLeft - o.ShowsLeft, CpuMs - o.CpuMs, MainCpuMs - o.MainCpuMs, Yields - o.Yields, Faults - o.Faults);
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        public long MaxRss;
        public long Ixrss;
        public long Idrss;
        public long Isrss;
        public long MinFlt;
        public long MajFlt;
        public long NSwap;
        public long InBlock;
        public long OuBlock;
        public long MsgSnd;
        public long MsgRcv;
        public long NSignals;
        public long NVcsw;
        public long NIvcsw;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    private static (double CpuMs, long Involuntary, long MinorFaults, long MajorFaults) Usage(int who)
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(who, out var u) != 0)
        {
            return default;
        }

        var ms = ((u.UserSeconds + u.SystemSeconds) * 1000.0) + ((u.UserMicros + u.SystemMicros) / 1000.0);
        return (ms, u.NIvcsw, u.MinFlt, u.MajFlt);
    }
}
