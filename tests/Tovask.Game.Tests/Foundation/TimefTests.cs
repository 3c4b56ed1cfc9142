/*
 * Tests the game clock with both of its time sources under control. Until a server timestamp is
 * assigned the clock reads the device time; from then on it is that timestamp plus the monotonic
 * time elapsed since. The tests move either source by hand and compare Unix milliseconds, so
 * nothing waits for real time. The clock is static, so it is reset before and after each test.
 */
using tovask.Engine;

namespace tovask.Tests.Game.Foundation;

/// <summary>The clock against a driven monotonic time and a movable device clock.</summary>
[Collection("Global")]
public sealed class TimefTests : IDisposable
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly DrivenClock _monotonic = new();
    private DateTime _device = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public TimefTests()
    {
        EngineTestReset.ResetAll();
        Timef.Reset();
        GameTime.Use(_monotonic);
        // The lambda reads the field on each call, so assigning _device moves the device clock
        // without installing it again.
        Timef.DeviceUtcNow = () => _device;
    }

    public void Dispose()
    {
        Timef.Reset();
        EngineTestReset.ResetAll();
    }

    /// <summary>
    /// The cast drops any fraction of a millisecond.
    /// </summary>
    private static long Millis(DateTime utc) => (long)(utc - Epoch).TotalMilliseconds;

    [Fact]
    public void Follows_the_device_until_the_first_server_timestamp_then_only_monotonic_time()
    {
        Assert.Equal(Millis(_device), Timef.timestamp);
        _device = _device.AddMinutes(3);
        Assert.Equal(Millis(_device), Timef.timestamp); // unsynced: the device clock is the clock

        // Monotonic time is already at 10 s when the server answers. A clock that added the total
        // instead of the time since the answer would be 10000 ms ahead.
        _monotonic.Advance(10);
        const long server = 1_700_000_000_000;
        Timef.timestamp = server;
        Assert.True(Timef.Synced);
        Assert.Equal(server, Timef.timestamp);

        _monotonic.Advance(2.5);
        _device = _device.AddHours(-5); // moving the device clock has no effect any more
        Assert.Equal(server + 2500, Timef.timestamp);
        Assert.Equal(Epoch.AddMilliseconds(server + 2500), Timef.time);

        // The new anchor replaces the old one together with its elapsed 2.5 s: 60000 plus 1 s
        // gives 61000.
        Timef.timestamp = server + 60_000; // a later answer re-anchors
        _monotonic.Advance(1);
        Assert.Equal(server + 61_000, Timef.timestamp);
    }

    [Fact]
    public void Dates_from_seconds_never_go_before_1970()
    {
        Assert.Equal(1000, Timef.ToTimestamp(Epoch.AddSeconds(1))); // unsynced: plain Unix milliseconds
        // Monotonic time stands still in this test, so the synced clock reads exactly the epoch.
        Timef.timestamp = 0;
        Assert.Equal(Epoch, Timef.time);
        // The argument is in seconds, and negative values are held at the epoch.
        Assert.Equal(Epoch, Timef.ToDateTime(-5));
        Assert.Equal(Epoch.AddSeconds(1.5), Timef.ToDateTime(1.5));
    }

    [Fact]
    public void Same_calendar_day_and_time_scale()
    {
        Timef.timestamp = Millis(new DateTime(2025, 3, 10, 15, 0, 0, DateTimeKind.Utc));
        Assert.True(Timef.EqualDayOfYear(new DateTime(2025, 3, 10, 1, 0, 0)));
        // The same month and day in another year does not match. In the leap year 2024 March 10 is
        // day 70, in 2025 day 69.
        Assert.False(Timef.EqualDayOfYear(new DateTime(2024, 3, 10, 15, 0, 0)));

        Timef.timeScale = 0.5f;
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.Equal(DateTime.MinValue, Timef.GetServerTime());
    }

    [Fact]
    public void Config_constants()
    {
        Assert.Equal(Config.BASE_URL_REAL, Config.BASE_URL);
        Assert.Equal("ANDROID", Config.GetDevicePlatform);
        Assert.Equal(Application.DeviceUniqueIdentifier, Config.UDID);
    }
}
