namespace tovask;

/// <summary>
/// Paralysis: a plain buff attribute; what it does is decided by the battle engine, which asks whether the kind is
/// entered when the unit is about to act. Main thread only.
/// </summary>
public class ParalyzeAttribute : BuffAttribute
{
    public ParalyzeAttribute(BuffManager? buffManager)
        : base(BuffTypes.Paralyze, buffManager)
    {
    }
}
