using System.Globalization;
using System.Reflection;

namespace tovask.Bench;

/// <summary>
/// The frames benchmark's list of the process's active timers (<c>--list-bytes 2</c>, at each scene's first measured
/// frame): for each, the method its callback runs, with the time to its next wake and its period. A timer's callback
/// runs on a thread-pool thread, and what it allocates counts in whatever frame is drawn then; the list names what
/// can wake within the measured frames. It reads the runtime's own timer queues, which this runtime keeps under the
/// names looked up here; when they are not found it says so instead of a list. The reflection it calls is compiled
/// again by the runtime's background compiler once called often enough, which was seen to allocate (24 bytes) in a
/// measured frame: so it is listed with the threads, not with <c>--list-bytes 1</c>.
/// </summary>
internal static class FrameTimers
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic;

    public static string Describe()
    {
        var queueType = typeof(Timer).Assembly.GetType("System.Threading.TimerQueue");
        var timerType = typeof(Timer).Assembly.GetType("System.Threading.TimerQueueTimer");
        if (queueType?.GetProperty("Instances", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(null) is not Array queues || timerType == null)
        {
            return "(the runtime's timer queues were not found)";
        }

        var next = timerType.GetField("_next", Fields);
        var callback = timerType.GetField("_timerCallback", Fields);
        var due = timerType.GetField("_dueTime", Fields);
        var period = timerType.GetField("_period", Fields);
        var start = timerType.GetField("_startTicks", Fields);
        var lists = new[] { queueType.GetField("_shortTimers", Fields), queueType.GetField("_longTimers", Fields) };
        if (next == null || callback == null || due == null || period == null || start == null || lists.Any(l => l == null))
        {
            return "(the runtime's timer fields were not found)";
        }

        var now = Environment.TickCount64;
        var found = new List<string>();
        foreach (var queue in queues)
        {
            // The queue's own lock is not taken: a timer that changes while it is read is listed as it was or left out.
            foreach (var list in lists)
            {
                for (var timer = list!.GetValue(queue); timer != null && found.Count < 64; timer = next.GetValue(timer))
                {
                    var method = callback.GetValue(timer) switch
                    {
                        Delegate d => (d.Method.DeclaringType?.FullName ?? "?") + "." + d.Method.Name,
                        { } other => other.GetType().FullName ?? "?",
                        null => "(none)",
                    };
                    var dueIn = (uint)due.GetValue(timer)! - (now - (long)start.GetValue(timer)!);
                    var every = (uint)period.GetValue(timer)!;
                    found.Add(string.Format(CultureInfo.InvariantCulture, "{0} in {1:0.0} s{2}", method, dueIn / 1000.0,
                        every == uint.MaxValue ? string.Empty : string.Format(CultureInfo.InvariantCulture, ", every {0:0.0} s", every / 1000.0)));
                }
            }
        }

        return found.Count == 0 ? "none" : string.Join("; ", found);
    }
}
