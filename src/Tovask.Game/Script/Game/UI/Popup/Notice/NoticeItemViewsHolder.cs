using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One row of the notice list and its view.</summary>
public sealed class NoticeItemViewsHolder
{
    public NoticeItemViewsHolder(GameObject root)
    {
        Root = root;
        View = root.GetComponent<NoticeItemView>();
    }

    public GameObject Root { get; }

    public NoticeItemView? View { get; }
}
