namespace tovask;

/// <summary>The state of one grid cell.</summary>
public enum CellState
{
    /// <summary>Outside the active area; the inventory-size stat may open it.</summary>
    Locked = 0,

    /// <summary>Takes items.</summary>
    Active = 1,

    /// <summary>Never takes items and is never opened; only a saved grid can hold it.</summary>
    Forbidden = 2,
}
