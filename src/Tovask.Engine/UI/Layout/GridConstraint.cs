namespace tovask.Engine.UI.Layout;

/// <summary>How a grid decides its column or row count. Plain values.</summary>
public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}
