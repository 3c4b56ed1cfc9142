namespace tovask.Engine;

/// <summary>
/// The one seedable random source of the game. Thread-safe; the sequence is reproducible for a seed when drawn from
/// one thread (the main thread).
/// </summary>
public static class GlobalRandom
{
    // Value draws one of 2^24 + 1 evenly spaced points, so both 0 and 1 are reachable.
    private const int UnitSteps = 1 << 24;
    // A lock object of its own: taking and leaving it costs less than a monitor on a plain object (the battle draws
    // many times a turn).
    private static readonly Lock Gate = new();
    private static Random _random = new();

    /// <summary>The seed given to the last <see cref="InitState"/>, or null while unseeded.</summary>
    public static int? Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed)
    {
        lock (Gate)
        {
            _random = new Random(seed);
            Seed = seed;
        }
    }

    /// <summary>An integer in [min, max); returns <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        lock (Gate)
        {
            return _random.Next(minInclusive, maxExclusive);
        }
    }

    /// <summary>A float in [min, max], both ends included; the bounds may come in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        return minInclusive + ((maxInclusive - minInclusive) * t);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value
    {
        get
        {
            int step;
            lock (Gate)
            {
                step = _random.Next(0, UnitSteps + 1);
            }

            return step / (float)UnitSteps;
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            _random = new Random();
            Seed = null;
        }
    }
}
