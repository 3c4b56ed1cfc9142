namespace tovask.Engine.Scene;

/// <summary>
/// Runs the per-frame calls of every behaviour (start, update, late update) and the application notifications, in the
/// order the behaviours were added. Called by the host's frame loop on the main thread.
/// </summary>
internal static class SceneLoop
{
    private static readonly List<Behaviour> Tracked = new();
    private static readonly Predicate<Behaviour> IsDestroyedMatch = static b => b.IsDestroyed;
    private static Behaviour[] _snapshot = Array.Empty<Behaviour>();

    public static int TrackedCount => Tracked.Count;

    public static void Track(Behaviour b) => Tracked.Add(b);

    /// <summary>Start for behaviours that are live and not started yet, then Update for every started live behaviour.
    /// Behaviours added during this phase wait for the next frame.</summary>
    public static void RunUpdate()
    {
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            if (b.IsLive && !b.IsStarted && !b.IsDestroyed)
            {
                b.IsStarted = true;
                b.RunStart();
            }
        }

        for (var i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            if (b.IsLive && b.IsStarted && !b.IsDestroyed)
            {
                b.RunUpdate();
            }
        }

        Array.Clear(_snapshot, 0, count);
    }

    public static void RunLateUpdate()
    {
        var count = TakeSnapshot();
        for (var i = 0; i < count; i++)
        {
            var b = _snapshot[i];
            if (b.IsLive && b.IsStarted && !b.IsDestroyed)
            {
                b.RunLateUpdate();
            }
        }

        Array.Clear(_snapshot, 0, count);
    }

    public static void BroadcastPause(bool paused) => Broadcast(b => b.RunPause(paused));

    public static void BroadcastFocus(bool focused) => Broadcast(b => b.RunFocus(focused));

    public static void BroadcastQuit() => Broadcast(b => b.RunQuit());

    public static void Invoke(Behaviour b, Action call, string phase)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            LogFailure(b, phase, ex);
        }
    }

    public static void LogFailure(Behaviour b, string phase, Exception ex) => Log.Exception(ex, "[GameObject] " + b + " " + phase + " failed");

    public static void Reset()
    {
        Tracked.Clear();
        _snapshot = Array.Empty<Behaviour>();
    }

    private static void Broadcast(Action<Behaviour> call)
    {
        foreach (var b in Tracked.ToArray())
        {
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            {
                call(b);
            }
        }
    }

    private static int TakeSnapshot()
    {
        Tracked.RemoveAll(IsDestroyedMatch);
        if (_snapshot.Length < Tracked.Count)
        {
            _snapshot = new Behaviour[Math.Max(Tracked.Count, _snapshot.Length * 2)];
        }

        Tracked.CopyTo(_snapshot);
        return Tracked.Count;
    }
}
