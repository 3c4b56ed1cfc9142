namespace tovask.Engine.UI.Layout;

/// <summary>Places the children top to bottom. Main thread, during a layout rebuild.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}
