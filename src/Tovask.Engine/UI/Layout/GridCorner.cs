namespace tovask.Engine.UI.Layout;

/// <summary>The corner a grid starts filling from. Plain values.</summary>
public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}
