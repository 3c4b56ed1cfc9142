namespace tovask
{
    /// <summary>Where a queued execution intent stands. Plain value; any thread.</summary>
    public enum ActionExecutionState
    {
        Runnable = 0,
        Executing = 1,
    }
}
