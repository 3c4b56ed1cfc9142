using tovask.Engine.Scene;
using tovask.Engine.UI.Layout;

namespace tovask;

/// <summary>Shows a piece of interface only while its content is open, and lets a hidden one take no room in its
/// layout; follows <see cref="ContentOpenService.OpenStateChanged"/> while enabled. Layout component; main thread.</summary>
public class ContentOpenUI : ContentOpenStateUI
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? contentRoot;
    public LayoutElement? layoutElement;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        if (contentRoot != null)
        {
            Show(contentRoot, layoutElement, IsOpen);
        }
    }

    /// <summary>Shows <paramref name="root"/> and keeps it in its layout when <paramref name="open"/>, hides it and takes
    /// it out otherwise; true when its visibility changed.</summary>
    internal static bool Show(GameObject root, LayoutElement? layoutElement, bool open)
    {
        if (layoutElement != null && layoutElement.IgnoreLayout == open)
        {
            layoutElement.IgnoreLayout = !open;
        }

        if (root.ActiveSelf == open)
        {
            return false;
        }

        root.SetActive(open);
        return true;
    }

    protected override void OnEnable()
    {
        ContentOpenService.OpenStateChanged += Refresh;
        if (refreshOnEnable)
        {
            Refresh();
        }
    }

    protected override void OnDisable() => ContentOpenService.OpenStateChanged -= Refresh;
}
