using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>The popup manager's marks of the kept frame: the top popup, its panel's cut-out of the dim, and the
/// overlays that stand above every popup.</summary>
public partial class UIPopupManager
{
    /// <summary>The frame up to the end of the top popup (the screens, the bars, the popups below, the dim and the popup) is
    /// shown from one kept copy, what changed drawn again over it: the top popup alone is marked.</summary>
    /// <summary>An overlay drawn above every popup (the store's purchase sheet, an advertisement) marks the end of the kept
    /// frame itself while it stands (the first mark the drawing reaches ends the kept part): the top popup's mark is
    /// lifted while one is open, and put back once none is.</summary>
    public void SetOverlayOpen(bool open)
    {
        _overlays = Math.Max(0, _overlays + (open ? 1 : -1));
        MarkKeptFrame(GetTopPopup());
    }

    private void MarkKeptFrame(UIPopup? top)
    {
        // Once another popup or an overlay opens over it, a popup's idle motion holds still under that one's dim.
        if (top is { IsDestroyed: false })
        {
            top.GameObject.GetOrAddComponent<StillUnderDim>();
        }

        if (_overlays > 0)
        {
            top = null;
        }

        foreach (var listed in _activePopupList)
        {
            if (listed != top && !listed.IsDestroyed && listed.GameObject.GetComponent<CachedFrame>() is { Enabled: true } mark)
            {
                mark.Enabled = false;
            }
        }

        if (top != null && !top.GameObject.IsDestroyed)
        {
            top.GameObject.GetOrAddComponent<CachedFrame>().Enabled = true;
        }
    }

    /// <summary>What covers most of the popup: the flat fill of its full-screen backdrop ("Backdrop"), else the background
    /// image of its panel ("Panel/Background", as the shared popup frames build it), or none.</summary>
    private static tovask.Engine.UI.Widgets.Image? PanelBackground(GameObject popup)
    {
        // Walked by index: the children are read through their list's interface, whose enumerator is an object.
        var children = popup.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == "Backdrop" && children[i].GetComponent<tovask.Engine.UI.Widgets.Image>() is { Sprite: null } backdrop)
            {
                return backdrop;
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name != "Panel")
            {
                continue;
            }

            var parts = children[i].Children;
            for (var j = 0; j < parts.Count; j++)
            {
                if (parts[j].Name == "Background" && parts[j].GetComponent<tovask.Engine.UI.Widgets.Image>() is { } image)
                {
                    return image;
                }
            }
        }

        return null;
    }
}
