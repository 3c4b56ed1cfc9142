/*
 * Copies the icon and text of a MenuUnlockPopupData into two widgets when the popup draws, and
 * closes on its button; with any other popup data the widgets keep what they showed before.
 */
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One unlocked content's announcement: its icon and message, closed by its button or the back key. Main thread.</summary>
public class MenuUnlockPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? iconMenu;
    public Label? contentsText;
#pragma warning restore IDE1006

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (popupData is not MenuUnlockPopupData data)
        {
            return;
        }

        if (iconMenu != null && !string.IsNullOrEmpty(data.icon))
        {
            iconMenu.SetAtlasSprite(UISpriteAtlas.IconAtlas, data.icon);
        }

        if (contentsText != null)
        {
            contentsText.Text = data.text;
        }
    }

    public void OnClickClose()
    {
        if (!IsOpen || IsTransitioning)
        {
            return;
        }

        LobbyFeedback.Click();
        ClosePopup(true);
    }

    /// <summary>
    /// Answers at once: true unless a transition is running. Unlike OnClickClose, this neither
    /// looks at IsOpen nor plays the click.
    /// </summary>
    public override Task<bool> OnBackRequestAsync() => Task.FromResult(!IsTransitioning);
}
