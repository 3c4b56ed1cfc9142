namespace tovask
{
    /// <summary>How strongly a reel burst boosted an action. Plain value; any thread.</summary>
    public enum ActionBurstKind
    {
        None = 0,
        Burst = 1,
        FullBurst = 2,
    }
}
