namespace tovask;

/// <summary>The attribute that owns a buff stack, as the stack sees it. Main thread only.</summary>
public interface IBuffAttribute
{
}
