namespace tovask.Engine;

/// <summary>
/// Frame timing: scaled and unscaled delta and time, real time since start, frame count and the global time scale.
/// Read anywhere on the main thread; advanced once per frame by the host at the start of the frame, from an injectable
/// clock (<see cref="Use"/>), so tests can run hours of game time in milliseconds.
/// </summary>
public static class GameTime
{
    private static IGameClock _clock = new StopwatchClock();
    private static double _origin;
    private static double _last;
    private static double _time;
    private static double _unscaledTime;
    private static float _timeScale = 1f;
    private static double _speed = 1;

    /// <summary>Scaled seconds of the current frame (unscaled delta clamped to <see cref="MaximumDeltaTime"/>, times the scale).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, independent of the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the first frame.</summary>
    public static float Time => (float)_time;

    /// <summary>Unscaled seconds since the first frame.</summary>
    public static float UnscaledTime => (float)_unscaledTime;

    /// <summary><see cref="Time"/> at full precision.</summary>
    public static double TimeAsDouble => _time;

    /// <summary><see cref="UnscaledTime"/> at full precision.</summary>
    public static double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Seconds of the clock since the clock was installed; advances even between frames.</summary>
    public static double RealtimeSinceStartup => _clock.Now - _origin;

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Upper bound of one frame's delta before scaling, so a stall does not leap game time.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Factor applied to the delta time; 0 freezes scaled time, unscaled time keeps running.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite value of zero or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>
    /// How many times faster than the clock the game's time runs: both deltas (and so every delay, animation, tween and
    /// timer) are the clock's step times this factor, while <see cref="RealtimeSinceStartup"/> keeps to the clock. 1
    /// except in a headless host's fast mode (<see cref="Hosting.HostOptions.FastForward"/>). The game's own
    /// <see cref="TimeScale"/> still applies on top.
    /// </summary>
    public static double Speed
    {
        get => _speed;
        internal set
        {
            if (!(value >= 1) || double.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The speed is a finite factor of 1 or more.");
            }

            _speed = value;
        }
    }

    /// <summary>The clock in use.</summary>
    public static IGameClock Clock => _clock;

    /// <summary>Installs <paramref name="clock"/> and restarts all timings from zero.</summary>
    public static void Use(IGameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _origin = clock.Now;
        _last = _origin;
        _time = 0;
        _unscaledTime = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
    }

    /// <summary>Starts a frame: reads the clock once and advances every timing. Called by the host only.</summary>
    internal static void BeginFrame()
    {
        var now = _clock.Now;
        var step = Math.Max(0, now - _last);
        _last = now;
        var unscaled = step * _speed;
        var scaled = Math.Min(step, MaximumDeltaTime) * _speed * _timeScale;
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)scaled;
        _unscaledTime += unscaled;
        _time += scaled;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _speed = 1;
        MaximumDeltaTime = 1f / 3f;
        Use(new StopwatchClock());
    }
}
