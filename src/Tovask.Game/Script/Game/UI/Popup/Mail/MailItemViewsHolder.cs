using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One row of the mail list and its view.</summary>
public sealed class MailItemViewsHolder
{
    public MailItemViewsHolder(GameObject root)
    {
        Root = root;
        View = root.GetComponent<MailItemView>();
    }

    public GameObject Root { get; }

    public MailItemView? View { get; }
}
