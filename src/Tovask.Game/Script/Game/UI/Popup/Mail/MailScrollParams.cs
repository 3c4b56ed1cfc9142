using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The mail list's settings: the row template the list copies. Set by the look.</summary>
public sealed class MailScrollParams
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Func<GameObject>? itemPrefab;
    public float itemHeight = 200f;
    public float spacing = 16f;
#pragma warning restore IDE1006
}
