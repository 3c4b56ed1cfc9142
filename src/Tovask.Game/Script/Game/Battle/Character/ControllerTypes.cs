namespace tovask
{
    /// <summary>Who drives a character unit. Plain value; any thread.</summary>
    public enum ControllerTypes
    {
        Manual = 0,
        AI = 1,
    }
}
