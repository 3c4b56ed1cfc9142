namespace tovask
{
    /// <summary>What happened to a plan of intents. Plain value; any thread.</summary>
    public enum ActionIntentChangeType
    {
        Reset = 0,
        Added = 1,
        Updated = 2,
        Executed = 3,
        Canceled = 4,
        Cleared = 5,
    }
}
