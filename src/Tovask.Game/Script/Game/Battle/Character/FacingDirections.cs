namespace tovask
{
    /// <summary>Which way a battle unit faces. Plain value; any thread.</summary>
    public enum FacingDirections
    {
        West = 0,
        East = 1,
        North = 2,
        South = 3,
    }
}
