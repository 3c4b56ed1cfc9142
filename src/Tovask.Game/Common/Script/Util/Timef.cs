using tovask.Engine;

/// <summary>
/// The game's clock. Until the first server timestamp it follows the device's clock in universal time; from then on
/// it follows the server's time advanced by the engine's monotonic real-time clock, so moving the device clock has no
/// effect. Also holds the global time scale.
/// Main thread only: the members are plain class-wide values without locks.
/// </summary>
public static class Timef
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Set by the first server timestamp.</summary>
    public static bool Synced;

    /// <summary>Milliseconds added to the base clock's milliseconds since 0001-01-01; starts as the Unix epoch offset.</summary>
    public static long timeSyncPrefix = -62135596800000;

    /// <summary>The device's universal time at start-up, as computed at the last synchronisation.</summary>
    public static DateTime startTime = DateTime.MinValue;

    /// <summary>Public pages whose "Date" header could give the time; this client never requests them.</summary>
    public static List<string> serverTimeUrls = new() { "https://time.tovask.invalid/", "https://time2.tovask.invalid/" };

    private static float _timeScale = 1f;
    private static int m_serverTimeIndex;

    /// <summary>The device's universal time; replaceable so that tests can move the device clock.</summary>
    internal static Func<DateTime> DeviceUtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Now, in milliseconds since 1970-01-01 universal time; writing synchronises to a server time.</summary>
#pragma warning disable IDE1006 // Names kept as the rest of the system calls them.
    public static long timestamp
    {
        get => timeSyncPrefix + (BaseClock().Ticks / TimeSpan.TicksPerMillisecond);
        set
        {
            var now = DeviceUtcNow();
            startTime = AddSecondsRounded(now, -GameTime.RealtimeSinceStartup);
            timeSyncPrefix = value - (now.Ticks / TimeSpan.TicksPerMillisecond);
            Synced = true;
        }
    }

    /// <summary>Now as a universal date on the synchronised clock.</summary>
    public static DateTime time => ToDateTime(timestamp / 1000.0);

    /// <summary>The game's global time scale; writing applies it to the engine at once.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            GameTime.TimeScale = value;
        }
    }
#pragma warning restore IDE1006

    /// <summary>1970-01-01 universal time plus <paramref name="second"/> seconds; a negative count is 0.</summary>
    public static DateTime ToDateTime(double second) => AddSecondsRounded(Epoch, Math.Max(0, second));

    /// <summary>The synchronisation offset plus the whole milliseconds of <paramref name="time"/> since 0001-01-01.</summary>
    public static long ToTimestamp(DateTime time) => timeSyncPrefix + (time.Ticks / TimeSpan.TicksPerMillisecond);

    /// <summary>Whether <paramref name="dateTime"/> falls on the same calendar day as <see cref="time"/>.</summary>
    public static bool EqualDayOfYear(DateTime dateTime)
    {
        var now = time;
        return dateTime.Year == now.Year && dateTime.DayOfYear == now.DayOfYear;
    }

    /// <summary>
    /// The web time fallback. This client sends no outside request for the time, so every page counts as unanswered:
    /// the page index starts over and the answer is the minimum date, as for an unreachable server.
    /// </summary>
    public static DateTime GetServerTime()
    {
        while (m_serverTimeIndex < serverTimeUrls.Count)
        {
            // No page is requested, so none answers with status 200: try the next one.
            m_serverTimeIndex++;
        }

        m_serverTimeIndex = 0;
        return DateTime.MinValue;
    }

    /// <summary>Back to the start-up state (tests).</summary>
    internal static void Reset()
    {
        Synced = false;
        timeSyncPrefix = -62135596800000;
        startTime = DateTime.MinValue;
        _timeScale = 1f;
        m_serverTimeIndex = 0;
        DeviceUtcNow = () => DateTime.UtcNow;
    }

    private static DateTime BaseClock() =>
        Synced ? AddSecondsRounded(startTime, GameTime.RealtimeSinceStartup) : DeviceUtcNow();

    private static DateTime AddSecondsRounded(DateTime date, double seconds)
    {
        var milliseconds = (long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        return date.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);
    }
}
