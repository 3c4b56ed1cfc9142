namespace tovask.Roulette;

/// <summary>
/// A burst group found on the reels: its length, span and trigger reel (the rightmost of the span). The default value
/// means no match. Plain value; any thread.
/// </summary>
public struct MatchResult
{
    public int length;
    public int startIndex;
    public int triggerIndex;
    public bool isScattered;
    public bool isBurst;
    public bool isFullBurst;

    public readonly bool isFound => isBurst || isFullBurst;
}
