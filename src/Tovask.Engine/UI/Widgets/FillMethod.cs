namespace tovask.Engine.UI.Widgets;

/// <summary>Direction of a filled image. Plain values.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 4,
}
