namespace tovask.Engine.Skeleton;

/// <summary>
/// Plays named animations of a <see cref="SkeletonData"/> on numbered tracks (higher tracks override the bones they
/// key). Set replaces a track's animation, Add queues one after it, Clear empties tracks. <see cref="Update"/>
/// advances time and raises the entries' notifications; <see cref="Apply"/> poses a skeleton. Main thread only;
/// notifications may start other animations, including on the track being updated.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();

    // Ended entries of every state on this thread, oldest first, set up again for new animations once EndedKept more
    // have ended after them (a few turns of a battle): whoever still holds an ended entry, to compare it or to read that
    // it ended, lets go of it long before that. A new stage's units play on their predecessors' entries.
    private const int EndedKept = 64;
    [ThreadStatic]
    private static Queue<TrackEntry>? _ended;

    public AnimationState(SkeletonData data)
    {
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Speed of every track; 0 pauses.</summary>
    public float TimeScale { get; set; } = 1f;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Replaces what plays on <paramref name="track"/>; null (and a warning) when the animation does not exist.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var anim = Data.FindAnimation(animationName);
        if (anim == null)
        {
            Log.Warn($"[Skeleton] animation \"{animationName}\" not found in \"{Data.Name}\"");
            return null;
        }
        return SetAnimation(track, anim, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletonAnimationData animation, bool loop)
    {
        if (track < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(track));
        }

        EnsureTrack(track);
        var entry = NewEntry(animation, track, loop);
        var old = _tracks[track];
        _tracks[track] = entry;
        if (old != null)
        {
            EndEntry(old, interrupted: true);
        }

        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one of <paramref name="track"/>. A delay of 0 or less starts it when the
    /// previous one reaches its end plus the delay; a positive delay counts from the previous one's start.
    /// On an empty track it starts after <paramref name="delay"/> seconds.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay)
    {
        var anim = Data.FindAnimation(animationName);
        if (anim == null)
        {
            Log.Warn($"[Skeleton] animation \"{animationName}\" not found in \"{Data.Name}\"");
            return null;
        }
        EnsureTrack(track);
        var last = _tracks[track];
        if (last == null)
        {
            var first = SetAnimation(track, anim, loop);
            first.Delay = Math.Max(0f, delay);
            return first;
        }
        while (last.Next != null)
        {
            last = last.Next;
        }

        var entry = NewEntry(anim, track, loop);
        entry.Delay = delay <= 0 ? Math.Max(0f, last.Animation.Duration + delay) : delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties a track; its entries end (the current one raises End) and the bones it keyed go back to the setup pose at the next apply.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count)
        {
            return;
        }

        var entry = _tracks[track];
        _tracks[track] = null;
        if (entry != null)
        {
            EndEntry(entry, interrupted: false);
        }
    }

    /// <summary>Sets the state back to exactly what a new one of its data is: no track, time scale 1, no listener. The
    /// entries it held end without notifications (a new state would leave them to their holders untouched).</summary>
    public void ResetToNew()
    {
        foreach (var entry in _tracks)
        {
            for (var e = entry; e != null; e = e.Next)
            {
                if (!e.IsEnded)
                {
                    e.IsEnded = true;
                    e.DropHandlers();
                    (_ended ??= new Queue<TrackEntry>()).Enqueue(e);
                }
            }
        }

        _tracks.Clear();
        TimeScale = 1f;
        Start = null;
        Interrupt = null;
        End = null;
        Complete = null;
        Event = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds times the time scales.</summary>
    public void Update(float deltaTime)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            UpdateTrack(i, deltaTime * TimeScale);
        }
    }

    /// <summary>Poses <paramref name="skeleton"/> now: setup pose, then each track's animation in track order.</summary>
    public void Apply(Skeleton skeleton) => skeleton.PoseNow(this);

    /// <summary>The tracks, for keeping what they pose.</summary>
    internal List<TrackEntry?> TrackList => _tracks;

    /// <summary>Makes room ahead for <paramref name="tracks"/> tracks; nothing else changes.</summary>
    internal void Reserve(int tracks) => _tracks.EnsureCapacity(tracks);

    private void UpdateTrack(int track, float dt)
    {
        var entry = _tracks[track];
        if (entry == null)
        {
            return;
        }

        float step = dt * entry.TimeScale;
        if (!entry.StartRaised)
        {
            if (entry.Delay > 0)
            {
                entry.Delay -= step;
                if (entry.Delay > 0)
                {
                    return;
                }

                step = -entry.Delay;
                entry.Delay = 0;
            }
            entry.StartRaised = true;
            entry.RaiseStart();
            Start?.Invoke(entry);
            if (_tracks[track] != entry)
            {
                return;
            }
        }

        float prev = entry.TrackTime;
        float now = prev + step;
        var next = entry.Next;
        if (next != null && now >= next.Delay)
        {
            // Play the old entry up to the hand-over, then switch.
            Advance(entry, prev, next.Delay);
            if (_tracks[track] != entry)
            {
                return;
            }

            float rest = now - next.Delay;
            _tracks[track] = next;
            entry.Next = null;
            next.Delay = 0;
            EndEntry(entry, interrupted: false);
            if (_tracks[track] != next)
            {
                return;
            }

            next.StartRaised = true;
            next.RaiseStart();
            Start?.Invoke(next);
            if (_tracks[track] != next)
            {
                return;
            }

            Advance(next, 0, rest);
            return;
        }
        Advance(entry, prev, now);
    }

    /// <summary>Moves an entry from <paramref name="from"/> to <paramref name="to"/> seconds, raising events and completions in time order.</summary>
    private void Advance(TrackEntry entry, float from, float to)
    {
        float d = entry.Animation.Duration;
        if (to <= from)
        {
            entry.TrackTime = Math.Max(entry.TrackTime, to);
            return;
        }
        if (d <= 0)
        {
            entry.TrackTime = to;
            if (!entry.IsComplete)
            {
                RaiseComplete(entry);
            }

            return;
        }
        if (!entry.Loop)
        {
            RaiseEvents(entry, from, Math.Min(to, d));
            entry.TrackTime = to;
            if (!entry.IsEnded && !entry.IsComplete && to >= d)
            {
                RaiseComplete(entry);
            }

            return;
        }
        int firstCycle = (int)MathF.Floor(from / d);
        int lastCycle = (int)MathF.Floor(to / d);
        for (int cycle = firstCycle; cycle <= lastCycle && !entry.IsEnded; cycle++)
        {
            float cycleStart = cycle * d;
            float a = Math.Max(from, cycleStart) - cycleStart;
            float b = Math.Min(to, cycleStart + d) - cycleStart;
            RaiseEvents(entry, a, b);
            entry.TrackTime = cycleStart + b;
            if (entry.IsEnded)
            {
                return;
            }

            if (cycleStart + d <= to && cycleStart + d > from)
            {
                RaiseComplete(entry);
            }
        }
        if (!entry.IsEnded)
        {
            entry.TrackTime = to;
        }
    }

    private void RaiseEvents(TrackEntry entry, float from, float to)
    {
        var events = entry.Animation.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (entry.IsEnded)
            {
                return;
            }

            if (e.Time < from || e.Time >= to)
            {
                continue;
            }

            var ev = entry.Animation.Fired(e);
            entry.RaiseEvent(ev);
            Event?.Invoke(entry, ev);
        }
    }

    private void RaiseComplete(TrackEntry entry)
    {
        entry.IsComplete = true;
        entry.RaiseComplete();
        Complete?.Invoke(entry);
    }

    private void EndEntry(TrackEntry entry, bool interrupted)
    {
        for (var e = entry; e != null; e = e.Next)
        {
            if (e.IsEnded)
            {
                continue;
            }

            e.IsEnded = true;
            (_ended ??= new Queue<TrackEntry>()).Enqueue(e);
            if (e == entry && interrupted)
            {
                e.RaiseInterrupt();
                Interrupt?.Invoke(e);
            }
            if (e == entry || e.StartRaised)
            {
                e.RaiseEnd();
                End?.Invoke(e);
            }

            e.DropHandlers();
        }
    }

    // What an entry made ahead plays until it is set up for a real animation: nothing reads it before.
    private static readonly SkeletonAnimationData Unplayed = new(string.Empty, 0f);

    /// <summary>
    /// Fills this thread's ended entries, at a set-up, with entries nobody ever held, up to as many as wait before the
    /// oldest is set up again and <paramref name="spare"/> more: new animations take ended entries rather than make
    /// new ones while up to <paramref name="spare"/> more entries are held than before (a stage change's units keep
    /// theirs a stage longer, one each stage). An ended entry waits as long as ever before it is set up again.
    /// </summary>
    public static void KeepEntriesAhead(int spare)
    {
        var ended = _ended ??= new Queue<TrackEntry>();
        while (ended.Count < EndedKept + spare)
        {
            ended.Enqueue(new TrackEntry(Unplayed, 0, false) { IsEnded = true });
        }
    }

    private TrackEntry NewEntry(SkeletonAnimationData animation, int track, bool loop)
    {
        if (_ended == null || _ended.Count <= EndedKept)
        {
            return new TrackEntry(animation, track, loop);
        }

        var entry = _ended.Dequeue();
        entry.Reuse(animation, track, loop);
        return entry;
    }

    private void EnsureTrack(int track)
    {
        while (_tracks.Count <= track)
        {
            _tracks.Add(null);
        }
    }
}
