namespace tovask.Engine.UI.Layout;

/// <summary>What a content-size fitter sizes to. Plain values.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}
