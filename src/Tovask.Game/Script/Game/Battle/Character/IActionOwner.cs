namespace tovask;

/// <summary>A battle unit that owns actions and buffs. Main thread only.</summary>
public interface IActionOwner
{
    /// <summary>The unit's unique id text; empty or absent when not known.</summary>
    string? uuid { get; }
}
