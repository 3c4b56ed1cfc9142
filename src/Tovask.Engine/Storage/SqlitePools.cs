using System.Reflection;
using Microsoft.Data.Sqlite;

namespace tovask.Engine.Storage;

/// <summary>
/// The game opens every SQLite connection without pooling, yet Microsoft.Data.Sqlite's connection factory, made with
/// the first connection, starts a timer that wakes every 30 seconds from the fourth minute on to close idle pooled
/// connections. With no pool there is nothing to close, and each wake still allocates on a thread-pool thread (and
/// often starts one, the pool having let its idle threads go) while the game stands still: a frame of a quiet screen
/// then counts a few hundred to a few thousand bytes that are not its own. The stores stop that timer when they open.
/// The runtime's timer thread keeps the wake a timer asked for when it was made even after the timer is stopped: a
/// timer stopped outright still woke that thread at the fourth minute, which then handed one empty work item to the
/// thread pool and, with the pool's idle threads let go by then, started two of them (about 2.2 to 2.5 kB in whatever
/// frame was drawn). So the timer is stopped by moving its last run to now, once and without a period: the wake comes
/// at the store's opening, the prune finds no pool, and nothing is left due. Any thread.
/// </summary>
public static class SqlitePools
{
    private const string FactoryTypeName = "Microsoft.Data.Sqlite.SqliteConnectionFactory";
    private const string TimerFieldName = "_pruneTimer";

    private static int _stopped;
    private static int _reported;

    /// <summary>Stops the connection factory's pruning of idle pools (once; later calls return at once). True when it
    /// is stopped; false when this version of Microsoft.Data.Sqlite keeps no such timer where it is looked for, which
    /// is said once in the log.</summary>
    public static bool StopPruning() => Volatile.Read(ref _stopped) != 0 || Stop(FactoryTypeName, TimerFieldName);

    /// <summary>The stop, looking for the timer in the field <paramref name="timerField"/> of the factory type
    /// <paramref name="factoryType"/> (tests look for one that is not there).</summary>
    internal static bool Stop(string factoryType, string timerField)
    {
        var factory = typeof(SqliteConnection).Assembly.GetType(factoryType);
        var instance = factory?.GetField("Instance", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null);
        if (instance == null || factory!.GetField(timerField, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(instance) is not Timer timer)
        {
            if (Interlocked.Exchange(ref _reported, 1) == 0)
            {
                Log.Warn("[SqlitePools] The idle-pool timer of Microsoft.Data.Sqlite (" + factoryType + "." + timerField + ") was not found in this " +
                         "version of the library; it is left running, and wakes every 30 seconds while the game stands still.");
            }

            return false;
        }

        // Due now and never again: the runtime's timer thread takes its next wake from this, so none is left at the
        // fourth minute (a stop with an infinite due time would leave that one in place).
        timer.Change(0, Timeout.Infinite);
        Volatile.Write(ref _stopped, 1);
        return true;
    }

    /// <summary>Lets the next missing timer be said again (tests).</summary>
    internal static void ResetReportForTests() => Volatile.Write(ref _reported, 0);
}
