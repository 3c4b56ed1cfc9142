using System.Globalization;

namespace tovask.Bench;

/// <summary>
/// The frames benchmark's view of the process's other threads (<c>--list-bytes 2</c>): before and after each measured
/// frame, how many times each thread of the process was given the processor (Linux: /proc/self/task/N/schedstat), so
/// that a frame that allocated off the main thread names the threads that ran in it (their names as the runtime and
/// the libraries gave them: ".NET TP Worker" a thread-pool thread, ".NET Timer" the timer thread, ".NET Tiered Com" the
/// background compiler, ".NET Finalizer", "Store log copy", llvmpipe the software renderer's). Read between frames,
/// so its own allocations fall outside the frames it measures, but they bring collections into them: a frame in which
/// a collection ran can read a few kilobytes "on others" with no other thread run (the collector's own accounting of
/// the allocation buffers it takes back), which the listing shows with its count of collections. Elsewhere than on
/// Linux it names none.
/// </summary>
internal static class FrameThreads
{
    private const string Tasks = "/proc/self/task";

    /// <summary>Each thread's count of runs on the processor so far, by thread id.</summary>
    public static Dictionary<int, long> Snapshot()
    {
        var runs = new Dictionary<int, long>();
        if (!Directory.Exists(Tasks))
        {
            return runs;
        }

        foreach (var dir in Directory.EnumerateDirectories(Tasks))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                continue;
            }

            try
            {
                var fields = File.ReadAllText(Path.Combine(dir, "schedstat")).Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length >= 3 && long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var slices))
                {
                    runs[id] = slices;
                }
            }
            catch (IOException)
            {
                // The thread ended while it was read.
            }
        }

        return runs;
    }

    /// <summary>The threads other than the main one that ran between <paramref name="before"/> and <paramref name="after"/>
    /// ("+" before a name: started meanwhile; "-": ended meanwhile), each with its name and id.</summary>
    public static string Ran(Dictionary<int, long> before, Dictionary<int, long> after)
    {
        var main = Environment.ProcessId;
        var ran = new List<string>();
        foreach (var (id, slices) in after)
        {
            if (id == main || (before.TryGetValue(id, out var was) && was == slices))
            {
                continue;
            }

            ran.Add((before.ContainsKey(id) ? string.Empty : "+") + Name(id) + " " + id.ToString(CultureInfo.InvariantCulture));
        }

        ran.AddRange(before.Keys.Where(id => !after.ContainsKey(id)).Select(id => "-" + id.ToString(CultureInfo.InvariantCulture)));
        return ran.Count == 0 ? "none" : string.Join(", ", ran);
    }

    private static string Name(int id)
    {
        try
        {
            return File.ReadAllText(Path.Combine(Tasks, id.ToString(CultureInfo.InvariantCulture), "comm")).Trim();
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
