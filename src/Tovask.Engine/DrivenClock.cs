namespace tovask.Engine;

/// <summary>A clock that only moves when told to: headless runs and tests advance it by a fixed step per frame.
/// Advanced on the main thread.</summary>
public sealed class DrivenClock : IGameClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clock advances by a finite, non-negative step.");
        }

        Now += seconds;
    }
}
