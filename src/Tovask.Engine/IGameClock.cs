namespace tovask.Engine;

/// <summary>A monotonic source of real time in seconds, read once per frame on the main thread.</summary>
public interface IGameClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }
}
