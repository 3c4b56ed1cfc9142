using System.Reflection;
using Microsoft.Data.Sqlite;

namespace tovask.Engine.Storage;

/// <summary>
/// The game opens every SQLite connection without pooling, yet Microsoft.Data.Sqlite's connection factory, made with
/// the first connection, starts a timer that wakes every 30 seconds from the fourth minute on to close idle pooled
/// connections. With no pool there is nothing to close, and each wake still allocates on a thread-pool thread (and
/// often starts one, the pool having let its idle threads go) while the game stands still: a frame of a quiet screen
/// then counts a few hundred to a few thousand bytes that are not its own. The stores stop that timer when they open.
/// Any thread.
/// </summary>
public static class SqlitePools
{
    private static int _stopped;

    /// <summary>Stops the connection factory's pruning of idle pools (once; later calls return at once). True when it
    /// is stopped; false when this version of Microsoft.Data.Sqlite keeps no such timer where it is looked for.</summary>
    public static bool StopPruning()
    {
        if (Volatile.Read(ref _stopped) != 0)
        {
            return true;
        }

        var factory = typeof(SqliteConnection).Assembly.GetType("Microsoft.Data.Sqlite.SqliteConnectionFactory");
        var instance = factory?.GetField("Instance", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null);
        if (instance == null || factory!.GetField("_pruneTimer", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(instance) is not Timer timer)
        {
            return false;
        }

        timer.Change(Timeout.Infinite, Timeout.Infinite);
        Volatile.Write(ref _stopped, 1);
        return true;
    }
}
