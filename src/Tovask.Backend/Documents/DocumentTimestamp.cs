namespace tovask.Backend.Documents;

/// <summary>A point in time as the document service stores it: seconds and nanoseconds since the Unix epoch, UTC.
/// In a stored document it is written as an object with exactly the members "seconds" and "nanoseconds". A value.</summary>
public readonly record struct DocumentTimestamp(long Seconds, int Nanoseconds)
{
    public DateTime ToDateTime() => DateTime.UnixEpoch.AddSeconds(Seconds).AddTicks(Nanoseconds / 100);

    public static DocumentTimestamp FromDateTime(DateTime value)
    {
        var ticks = value.ToUniversalTime().Ticks - DateTime.UnixEpoch.Ticks;
        var seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out var rest);
        if (rest < 0)
        {
            seconds--;
            rest += TimeSpan.TicksPerSecond;
        }

        return new DocumentTimestamp(seconds, (int)(rest * 100));
    }
}
