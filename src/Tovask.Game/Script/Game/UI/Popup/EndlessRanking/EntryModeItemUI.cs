using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One battle mode of the entry mode popup: its entry button opens the mode's own popup while the mode can be
/// entered; otherwise a lock shows and a press says why. Main thread.</summary>
public class EntryModeItemUI : UIBase
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public Button? entryButton;
    public GameObject? lockObject;
    public bool entryEnabled = true;
    public UIPopupTypes entryPopupType = UIPopupTypes.None;
#pragma warning restore IDE1006, CA1051

    /// <summary>The "ui" text a press on a locked mode shows.</summary>
    public const string EntryLockedKey = "EntryMode_Locked";

    public bool EntryEnabled => entryEnabled;

    public UIPopupTypes EntryPopupType => entryPopupType;

    public void SetEntryEnabled(bool enabled)
    {
        entryEnabled = enabled;
        Refresh();
    }

    public void OnClickEntry()
    {
        if (!entryEnabled || entryPopupType == UIPopupTypes.None || !UIManager.HasInstance)
        {
            LobbyFeedback.ToastUi(EntryLockedKey);
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(entryPopupType, null, true, true);
    }

    protected override void _DrawContents()
    {
        var open = entryEnabled && entryPopupType != UIPopupTypes.None;
        lockObject?.SetActive(!entryEnabled);
        if (entryButton?.GetComponent<tovask.Engine.UI.CanvasGroup>() is { } dim)
        {
            dim.Alpha = open ? 1f : 0.55f;
        }
    }
}
