using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the battle screen readies at its opening for things first shown later in the battle.</summary>
public partial class BattleScreen
{
    // Whether the first-spin guide has been woken once (see WakeGuide).
    private bool _guideWoken;

    /// <summary>
    /// The first-spin guide is built hidden and shown at a turn's first spin of a chapter-1 battle; a spin that ends
    /// within one long frame shows and hides it before the layout runs, so its first showing in a drawn frame may come
    /// many turns in, and its first enabling and text layout then (136 bytes in the frame). It is shown, its text laid
    /// out, and hidden again once, when the screen first opens.
    /// </summary>
    private void WakeGuide()
    {
        if (_guideWoken || guide == null || guide.ActiveSelf)
        {
            return;
        }

        _guideWoken = true;
        guide.SetActive(true);
        foreach (var label in guide.GetComponentsInChildren<Label>(true))
        {
            label.LayOutAhead();
        }

        guide.SetActive(false);
    }
}
