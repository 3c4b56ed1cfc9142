namespace tovask.Engine.UI.Layout;

/// <summary>Places the children left to right. Main thread, during a layout rebuild.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}
