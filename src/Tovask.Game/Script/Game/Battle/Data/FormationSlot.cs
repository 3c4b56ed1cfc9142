namespace tovask
{
    /// <summary>A unit's place on the battlefield; indexes its camp's formation points. Plain value; any thread.</summary>
    public enum FormationSlot
    {
        Front = 0,
        Middle = 1,
        Back = 2,
        Boss = 3,
    }
}
