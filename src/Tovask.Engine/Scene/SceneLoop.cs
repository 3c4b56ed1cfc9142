using System.Reflection;

namespace tovask.Engine.Scene;

/// <summary>
/// Runs the per-frame calls of every behaviour (start, update, late update) and the application notifications, in the
/// order the behaviours were added. Called by the host's frame loop on the main thread.
/// The lists a frame walks are kept between frames and rebuilt only when a behaviour was added or destroyed; a
/// behaviour whose class does not override <c>Update</c> (or <c>LateUpdate</c>) is left out of that phase's list, and
/// the start pass runs only in frames after some behaviour went live without having started.
/// </summary>
internal static class SceneLoop
{
    private static readonly List<Behaviour> Tracked = new();
    private static readonly Predicate<Behaviour> IsDestroyedMatch = static b => b.IsDestroyed;
    private static readonly Dictionary<Type, Phases> PhasesByType = new();
    private static Behaviour[] _all = Array.Empty<Behaviour>();
    private static Behaviour[] _updaters = Array.Empty<Behaviour>();
    private static Behaviour[] _lateUpdaters = Array.Empty<Behaviour>();
    private static int _allCount;
    private static int _updaterCount;
    private static int _lateUpdaterCount;
    private static int _trackedVersion;
    private static int _builtVersion = -1;
    private static bool _startsPending;

    // Whether a behaviour was destroyed or moved since the lists were built: without, a rebuild only appends the new ones.
    private static bool _rebuildWhole;
    private static int _builtCount;

    // Moves on whenever a behaviour goes live, stops being live or starts.
    private static int _liveVersion;
    private static readonly LiveIndex UpdateLive = new();
    private static readonly LiveIndex LateUpdateLive = new();

    [Flags]
    private enum Phases
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    public static int TrackedCount => Tracked.Count;

    public static void Track(Behaviour b)
    {
        b.ScenePhases = (int)PhasesOf(b.GetType());
        Tracked.Add(b);
        _trackedVersion++;
        _startsPending = true;
    }

    /// <summary>A tracked behaviour was destroyed: the lists drop it at the start of the next phase.</summary>
    public static void NoteDestroyed()
    {
        _trackedVersion++;
        _rebuildWhole = true;
    }

    /// <summary>
    /// Moves the behaviours of <paramref name="root"/> and of the objects below it to the end of the order, keeping
    /// their own order, as if they had just been added: an object made ahead and kept until its first use then runs
    /// its per-frame calls after the behaviours made before that use, where one made at that use would. The lists take
    /// the new order at the start of the next phase.
    /// </summary>
    public static void MoveToEnd(GameObject root)
    {
        // Each one found is taken out and put last; the ones put last are not walked again. An object holds few
        // behaviours, so the shifts cost little and nothing is made.
        var moved = 0;
        for (var i = 0; i < Tracked.Count - moved;)
        {
            var b = Tracked[i];
            if (!IsAtOrBelow(b.GameObject, root))
            {
                i++;
                continue;
            }

            Tracked.RemoveAt(i);
            Tracked.Add(b);
            moved++;
        }

        if (moved > 0)
        {
            _trackedVersion++;
            _rebuildWhole = true;
        }
    }

    private static bool IsAtOrBelow(GameObject? o, GameObject root)
    {
        for (; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A behaviour went live before its first Start: the next update phase runs the start pass.</summary>
    public static void NoteStartPending() => _startsPending = true;

    /// <summary>A behaviour went live or stopped being live.</summary>
    public static void NoteLiveChanged() => _liveVersion++;

    /// <summary>Start for behaviours that are live and not started yet, then Update for every started live behaviour.
    /// Behaviours added during this phase wait for the next frame.</summary>
    public static void RunUpdate()
    {
        Refresh();
        if (_startsPending)
        {
            // Cleared first: a behaviour going live during this pass (or later in the frame) sets it again.
            _startsPending = false;
            var all = _all;
            for (var i = 0; i < _allCount; i++)
            {
                var b = all[i];
                if (b.IsLive && !b.IsStarted && !b.IsDestroyed)
                {
                    b.IsStarted = true;
                    _liveVersion++;
                    b.RunStart();
                }
            }
        }

        RunPhase<UpdateCall>(_updaters, _updaterCount, UpdateLive);
    }

    public static void RunLateUpdate()
    {
        Refresh();
        RunPhase<LateUpdateCall>(_lateUpdaters, _lateUpdaterCount, LateUpdateLive);
    }

    /// <summary>Runs a phase's call of every behaviour in <paramref name="list"/> that takes part, walking the kept index;
    /// once one goes live or stops during the phase, the rest of the list is checked as it stands.</summary>
    private static void RunPhase<TCall>(Behaviour[] list, int count, LiveIndex index)
        where TCall : struct, IPhaseCall
    {
        var live = index.For(list, count, _builtVersion);
        var liveCount = index.Count;
        var version = _liveVersion;
        for (var k = 0; k < liveCount; k++)
        {
            // The index holds the behaviours that took part when it was made, and none went live, stopped or started
            // since (each of those moves the live version on): every one of them still takes part.
            var i = live[k];
            TCall.Run(list[i]);
            if (_liveVersion != version)
            {
                for (var j = i + 1; j < count; j++)
                {
                    var b = list[j];
                    if (TakesPart(b))
                    {
                        TCall.Run(b);
                    }
                }

                return;
            }
        }
    }

    /// <summary>Live, started and not destroyed: a behaviour whose per-frame calls run.</summary>
    private static bool TakesPart(Behaviour b) => b.IsLive && b.IsStarted && !b.IsDestroyed;

    /// <summary>The per-frame call of a phase, as a type, so that each phase's walk is compiled with its call made
    /// directly.</summary>
    private interface IPhaseCall
    {
        static abstract void Run(Behaviour b);
    }

    private readonly struct UpdateCall : IPhaseCall
    {
        public static void Run(Behaviour b) => b.RunUpdate();
    }

    private readonly struct LateUpdateCall : IPhaseCall
    {
        public static void Run(Behaviour b) => b.RunLateUpdate();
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

    /// <summary>Calls <paramref name="call"/> on <paramref name="b"/>, logging a failure; a static lambda here makes no
    /// delegate per call, as a method group of the behaviour would on every activation.</summary>
    public static void Invoke(Behaviour b, Action<Behaviour> call, string phase)
    {
        try
        {
            call(b);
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
        _all = Array.Empty<Behaviour>();
        _updaters = Array.Empty<Behaviour>();
        _lateUpdaters = Array.Empty<Behaviour>();
        _allCount = _updaterCount = _lateUpdaterCount = 0;
        _trackedVersion++;
        _builtVersion = -1;
        _startsPending = false;
        _rebuildWhole = false;
        _builtCount = 0;
        _liveVersion++;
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

    /// <summary>Rebuilds the phase lists from the tracked behaviours when one was added or destroyed since the last
    /// build. The lists stay as they are during a phase, so behaviours added in it wait for the next one. When
    /// behaviours were only added, they are appended (the lists keep the order of adding either way).</summary>
    private static void Refresh()
    {
        if (_builtVersion == _trackedVersion)
        {
            return;
        }

        _builtVersion = _trackedVersion;
        var from = _builtCount;
        if (_rebuildWhole)
        {
            _rebuildWhole = false;
            Tracked.RemoveAll(IsDestroyedMatch);
            from = 0;
        }

        var n = Tracked.Count;
        if (_all.Length < n)
        {
            // Twice the last size, or half as many again as there are when more came at once (a popup built whole).
            var size = Math.Max(n + (n / 2), _all.Length * 2);
            Array.Resize(ref _all, size);
            Array.Resize(ref _updaters, size);
            Array.Resize(ref _lateUpdaters, size);
        }

        if (from == 0)
        {
            Array.Clear(_all);
            Array.Clear(_updaters);
            Array.Clear(_lateUpdaters);
            _updaterCount = _lateUpdaterCount = 0;
        }

        for (var i = from; i < n; i++)
        {
            var b = Tracked[i];
            _all[i] = b;
            var phases = (Phases)b.ScenePhases;
            if ((phases & Phases.Update) != 0)
            {
                _updaters[_updaterCount++] = b;
            }

            if ((phases & Phases.LateUpdate) != 0)
            {
                _lateUpdaters[_lateUpdaterCount++] = b;
            }
        }

        _allCount = n;
        _builtCount = n;
    }

    /// <summary>
    /// Where in a phase's list the behaviours are that take part (live and started), as of the last time one went
    /// live, stopped or started: a frame walks only those, in the list's order. Made again after such a change or a
    /// rebuild of the list.
    /// </summary>
    private sealed class LiveIndex
    {
        private int[] _indices = Array.Empty<int>();
        private int _madeForLive = -1;
        private int _madeForBuild = -1;

        public int Count { get; private set; }

        public int[] For(Behaviour[] list, int count, int build)
        {
            if (_madeForLive == _liveVersion && _madeForBuild == build)
            {
                return _indices;
            }

            _madeForLive = _liveVersion;
            _madeForBuild = build;
            if (_indices.Length < count)
            {
                _indices = new int[Math.Max(count, _indices.Length * 2)];
            }

            var n = 0;
            for (var i = 0; i < count; i++)
            {
                if (TakesPart(list[i]))
                {
                    _indices[n++] = i;
                }
            }

            Count = n;
            return _indices;
        }
    }

    private static Phases PhasesOf(Type type)
    {
        if (!PhasesByType.TryGetValue(type, out var phases))
        {
            phases = (Overrides(type, "Update") ? Phases.Update : Phases.None)
                | (Overrides(type, "LateUpdate") ? Phases.LateUpdate : Phases.None);
            PhasesByType[type] = phases;
        }

        return phases;
    }

    /// <summary>Whether a class below <see cref="Behaviour"/> overrides the per-frame method of that name.</summary>
    private static bool Overrides(Type type, string name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, Declared, binder: null, Type.EmptyTypes, modifiers: null);
            if (method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
