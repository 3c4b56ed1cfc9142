using tovask.Engine.UI;
using tovask.Engine.UI.Layout;

namespace tovask;

/// <summary>Finds the topmost layout-driven element above an element and lays it out at once, for code that measures
/// an element right after it changed. Main thread.</summary>
public static class UILayoutUtils
{
    /// <summary>True when the element carries a layout group or a content-size fitter.</summary>
    public static bool HasLayoutDriver(RectTransform? element) =>
        element != null && (element.GameObject.GetComponent<LayoutGroup>() != null || element.GameObject.GetComponent<ContentSizeFitter>() != null);

    /// <summary>The highest element, from <paramref name="element"/> up through its interface parents, that has a
    /// layout driver; none when none has.</summary>
    public static RectTransform? FindTopmostLayoutRoot(RectTransform? element)
    {
        RectTransform? root = null;
        for (var e = element; e != null; e = e.ParentRect)
        {
            if (HasLayoutDriver(e))
            {
                root = e;
            }
        }

        return root;
    }

    /// <summary>Lays out the topmost layout root above <paramref name="element"/> at once; false when there is none.</summary>
    public static bool TryRebuildLayoutChain(RectTransform? element)
    {
        var root = FindTopmostLayoutRoot(element);
        if (root == null)
        {
            return false;
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        return true;
    }
}
