using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The notice list's settings: the row template, the closed row's height and the gap between rows.</summary>
public sealed class NoticeScrollParams
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Func<GameObject>? itemPrefab;
    public float defaultItemSize = 168f;
    public float spacing = 16f;
    public bool correctItemPositionOnResize = true;
#pragma warning restore IDE1006
}
