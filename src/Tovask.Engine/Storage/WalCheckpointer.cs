using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace tovask.Engine.Storage;

/// <summary>
/// Copies a store's write-ahead log into the store file on a worker, where SQLite's automatic checkpoint would do it at
/// the end of a commit: once about <see cref="PagesPerCopy"/> pages were committed since the last copy. The copy is a
/// passive checkpoint on a connection of its own: it flushes the log and then the file to the disk while commits go on
/// into the log, so no commit waits for the disk. A kill during a copy loses nothing: every commit is still in the log,
/// which the next open reads. <see cref="Written"/>, <see cref="WaitIdle"/> and <see cref="Dispose"/> are called under
/// the store's lock.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>
    /// The pages committed after which a copy starts while the commits come at a game's pace (a save once a turn): a
    /// quarter of <see cref="LogSizeLimit"/>, so the log, which goes on growing while the copy runs and until the next
    /// commit begins it anew, stays within that size.
    /// </summary>
    public const int PagesPerCopy = 64;

    /// <summary>
    /// The pages after which a copy starts while the commits come less than <see cref="StreamedGapMs"/> apart (a
    /// fast-forwarded run saving hundreds of turns a second): more than at a game's pace, since a copy flushes to the
    /// disk and a flush every few turns would slow the committing thread's writes down, but few enough that the log,
    /// growing while the copy runs, stays within about <see cref="LogSizeLimit"/> through a stream of a hundred runs
    /// (at a thousand pages it reached 4 MiB); the first copy and commit once the pace is a game's again cut it back.
    /// </summary>
    public const int StreamedPagesPerCopy = 160;

    /// <summary>Commits closer together than this count as streamed.</summary>
    public const int StreamedGapMs = 2;

    /// <summary>The size the store's log is cut back to when it begins anew (SQLite's <c>journal_size_limit</c>).</summary>
    public const long LogSizeLimit = 1L << 20;

    // The frames the log holds before a catch-up is taken: three quarters of the size limit. When the saves are a turn
    // apart the worker's copy takes the whole log and the next commit begins it anew by itself, so the log never holds
    // this many and no catch-up lands on the committing thread; it only matters for commits streamed faster than the
    // copies (a fast-forwarded run), and taking it only once the log is this long rather than after every copy keeps
    // its flush to the disk off most of that thread's saves.
    private const long CatchUpPages = LogSizeLimit / 4096 * 3 / 4;

    private const int BusyTimeoutMs = 5000;
    private const int MaxPasses = 3;
    private const int LeftForCatchUp = 16;
    private readonly string _filePath;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private long _pagesSinceCopy;
    private long _lastCommit;
    private SqliteConnection? _connection;
    private bool _disposed;
    private bool _failing;
    private volatile bool _catchUpDue;
    private long _prepared;

    // The copies run on a thread of the store's own, started with it and ended when it closes: a wake-up costs no
    // allocation, where a thread-pool work item made its callback object and, after an idle spell, a pool thread (a few
    // kilobytes in whatever frame was drawn then). What its first copy would make in play, it makes as it starts (see
    // Prepare).
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Thread _worker;

    public WalCheckpointer(string filePath)
    {
        _filePath = filePath;
        _worker = new Thread(Work) { IsBackground = true, Name = "Store log copy" };
        _worker.Start();
    }

    /// <summary>How many catch-ups were handed to the committing thread (tests).</summary>
    public int CatchUps { get; private set; }

    /// <summary>How many copies have run to the end (tests).</summary>
    public int CopiesDone { get; private set; }

    /// <summary>The bytes the thread allocated in its waits and copies since it started (tests).</summary>
    public long BytesInCopies { get; private set; }

    /// <summary>Counts the frames a commit added to the log; starts a copy when enough have gathered and none is running.</summary>
    public void Written(long pages)
    {
        _pagesSinceCopy += pages;
        var now = Stopwatch.GetTimestamp();
        var streamed = Stopwatch.GetElapsedTime(_lastCommit, now).TotalMilliseconds < StreamedGapMs;
        _lastCommit = now;
        if (_pagesSinceCopy < (streamed ? StreamedPagesPerCopy : PagesPerCopy) || !_idle.IsSet)
        {
            return;
        }

        _pagesSinceCopy = 0;
        _idle.Reset();
        _wake.Release();
    }

    /// <summary>
    /// True once after a copy ended while the log still holds three quarters of its size limit (its frames are
    /// <paramref name="logFrames"/>; a log begun anew since the copy is short): the caller then copies, on its own
    /// connection and before its next commit, what was committed while the worker copied. That part is small (the
    /// worker flushed the rest to the disk), and it lets that commit begin the log anew instead of growing it: SQLite
    /// restarts the log only once all of it is in the file, which a copy that runs beside a stream of commits never
    /// reaches.
    /// </summary>
    public bool TakeCatchUp(int logFrames)
    {
        if (!_catchUpDue || !_idle.IsSet || logFrames < CatchUpPages)
        {
            return false;
        }

        _catchUpDue = false;
        CatchUps++;
        return true;
    }


    /// <summary>Waits for a running copy to end.</summary>
    public void WaitIdle() => _idle.Wait();

    public void Dispose()
    {
        WaitIdle();
        lock (_gate)
        {
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
        }

        _wake.Release();
        _worker.Join();
        _wake.Dispose();
        _idle.Dispose();
    }

    private void Work()
    {
        Prepare();
        _prepared = GC.GetAllocatedBytesForCurrentThread();
        while (true)
        {
            _wake.Wait();
            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }
            }

            Copy();
        }
    }

    // Made as the thread starts, while the store opens, rather than in the frame of the first copy, minutes into play:
    // the copy's connection (a few kilobytes), what its first checkpoint call makes (40 bytes) and what a first wait
    // that blocks makes on a thread (64 bytes). A connection that cannot be opened now is opened by the first copy,
    // which says why it fails.
    private void Prepare()
    {
        using (var first = new SemaphoreSlim(0))
        {
            first.Wait(1);
        }

        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            try
            {
                _connection ??= Open(_filePath);

                // A checkpoint call that writes nothing (the temporary schema keeps no log) makes what the first call
                // makes; a copy now would write the file out in full at the open, before a save needs the room.
                raw.sqlite3_wal_checkpoint_v2(_connection.Handle, "temp", raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
            }
#pragma warning disable CA1031 // The first copy opens it again and logs the failure.
            catch (Exception)
#pragma warning restore CA1031
            {
                _connection = null;
            }
        }
    }

    private void Copy()
    {
        lock (_gate)
        {
            try
            {
                CopyLog();
            }
            finally
            {
                BytesInCopies = GC.GetAllocatedBytesForCurrentThread() - _prepared;
                _idle.Set();
            }
        }
    }

    private void CopyLog()
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            _connection ??= Open(_filePath);

            // What was committed during a pass is copied by another, shorter one, so that what the next commit's
            // catch-up copies (and flushes) on the committing thread is as little as can be.
            for (var pass = 0; pass < MaxPasses; pass++)
            {
                var rc = raw.sqlite3_wal_checkpoint_v2(_connection.Handle, null, raw.SQLITE_CHECKPOINT_PASSIVE, out var logPages, out var copiedPages);
                if (rc != raw.SQLITE_OK)
                {
                    SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
                }

                if (logPages - copiedPages <= LeftForCatchUp)
                {
                    break;
                }
            }

            CopiesDone++;
            _failing = false;
            _catchUpDue = true;
        }
#pragma warning disable CA1031 // A failed copy must never end the game from a worker: the commits are safe in the log.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            if (!_failing)
            {
                _failing = true;
                Log.Warn("[KeyValueStore] Copying the write-ahead log of " + _filePath + " into the file failed: " + ex.Message +
                         ". The commits stay in the log; the copy is tried again after the next commits.");
            }

            _connection?.Dispose();
            _connection = null;
        }
    }

    private static SqliteConnection Open(string filePath)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = filePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, BusyTimeoutMs);
            using var command = connection.CreateCommand();
            // The copy flushes the log before it and the file after it, as the store's own checkpoints do.
            command.CommandText = "PRAGMA synchronous=NORMAL;";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
