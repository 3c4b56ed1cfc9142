namespace tovask.Engine.UI.Widgets;

/// <summary>How a scroll view treats its content's edges. Plain values.</summary>
public enum ScrollMovement
{
    /// <summary>The content may be pulled past an edge and springs back.</summary>
    Elastic = 1,
    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}
