namespace tovask
{
    /// <summary>How a queued intent left the queue. Plain value; any thread.</summary>
    public enum ActionExecutionTransitionType
    {
        Started = 0,
        Canceled = 1,
    }
}
