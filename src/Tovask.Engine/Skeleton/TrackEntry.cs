namespace tovask.Engine.Skeleton;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>. Its notifications arrive during
/// the state's update on the main thread: Start when it begins, Event for each keyed event it passes, Complete each
/// time it reaches its end (every loop when looping, once otherwise), Interrupt and End when it is replaced or cleared.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonAnimationData animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
    }

    public SkeletonAnimationData Animation { get; private set; }
    public int TrackIndex { get; private set; }
    public bool Loop { get; set; }

    /// <summary>Speed of this entry, multiplied by the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played since the entry started; settable (for instance to hold the last frame).</summary>
    public float TrackTime { get; set; }

    /// <summary>Seconds to wait before starting: for a queued entry, measured from the start of the entry before it.</summary>
    public float Delay { get; set; }

    public float AnimationEnd => Animation.Duration;

    /// <summary>Time inside the animation: wraps when looping, holds at the end otherwise.</summary>
    public float AnimationTime => AnimationTimeAt(Animation, TrackTime, Loop);

    /// <summary>True once the animation has reached its end at least once.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>True once the entry was replaced or cleared; it gets no more notifications.</summary>
    public bool IsEnded { get; internal set; }

    internal bool StartRaised { get; set; }

    /// <summary>The time inside <paramref name="animation"/> after <paramref name="trackTime"/> seconds of play.</summary>
    internal static float AnimationTimeAt(SkeletonAnimationData animation, float trackTime, bool loop)
    {
        float d = animation.Duration;
        if (d <= 0)
        {
            return 0;
        }

        return loop ? trackTime % d : Math.Min(trackTime, d);
    }
    internal TrackEntry? Next { get; set; }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseInterrupt() => Interrupt?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    /// <summary>An entry that has ended raises nothing more: it lets go of its handlers (and of whatever they hold, such
    /// as a finished battle's units) while it waits to be set up again.</summary>
    internal void DropHandlers()
    {
        Start = null;
        Interrupt = null;
        End = null;
        Complete = null;
        Event = null;
    }

    /// <summary>Sets a long ended entry up as a new one: no notification handlers, nothing played.</summary>
    internal void Reuse(SkeletonAnimationData animation, int trackIndex, bool loop)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        TimeScale = 1f;
        TrackTime = 0f;
        Delay = 0f;
        IsComplete = false;
        IsEnded = false;
        StartRaised = false;
        Next = null;
        Start = null;
        Interrupt = null;
        End = null;
        Complete = null;
        Event = null;
    }

    public override string ToString() => $"{Animation.Name} (track {TrackIndex})";
}
