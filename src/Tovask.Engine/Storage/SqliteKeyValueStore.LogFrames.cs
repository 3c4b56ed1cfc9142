using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace tovask.Engine.Storage;

/// <summary>
/// The frames each commit adds to the write-ahead log, as SQLite counts them: a commit tells its log hook how many
/// frames the log holds after it. What a commit writes depends on what changed on its pages (a value rewritten in place
/// writes only the pages whose bytes differ), so a count from the values' lengths is far off; the log's copies and
/// catch-ups are paced by these frames.
/// </summary>
public sealed partial class SqliteKeyValueStore
{
    // The store the hook of a connection reports to; freed when the store closes.
    private GCHandle _hookTarget;

    // The frames in the log after the last commit (0 until one was made, and after the log began anew).
    private int _logFrames;

    /// <summary>The frames in the write-ahead log after the last commit on this connection (tests).</summary>
    internal int LogFrames
    {
        get
        {
            lock (_gate)
            {
                return _logFrames;
            }
        }
    }

    private unsafe void HookLog()
    {
        _hookTarget = GCHandle.Alloc(this, GCHandleType.Weak);
        sqlite3_wal_hook(_connection!.Handle!.DangerousGetHandle(), &OnCommitted, GCHandle.ToIntPtr(_hookTarget));
    }

    private unsafe void UnhookLog()
    {
        if (!_hookTarget.IsAllocated)
        {
            return;
        }

        if (_connection?.Handle is { IsInvalid: false } handle)
        {
            sqlite3_wal_hook(handle.DangerousGetHandle(), null, 0);
        }

        _hookTarget.Free();
    }

    /// <summary>The frames the last commit added: the log's frames less those before it, or all of them when the commit
    /// began the log anew.</summary>
    private int FramesAdded(int framesBefore) => _logFrames >= framesBefore ? _logFrames - framesBefore : _logFrames;

    // Called by SQLite on the committing thread, inside the commit, under the store's lock.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int OnCommitted(nint target, nint db, byte* schema, int frames)
    {
        if (GCHandle.FromIntPtr(target).Target is SqliteKeyValueStore store)
        {
            store._logFrames = frames;
        }

        return 0;
    }

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    private static extern unsafe nint sqlite3_wal_hook(nint db, delegate* unmanaged[Cdecl]<nint, nint, byte*, int, int> callback, nint target);
}
