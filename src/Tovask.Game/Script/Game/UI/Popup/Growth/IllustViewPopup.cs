/*
 * Copies the illustration and name of the character in the popup data into two widgets on each
 * draw; data of another type, or without a character, leaves both widgets as they were.
 */
namespace tovask;

/// <summary>A character's full illustration, opened from the characters screen. Main thread.</summary>
public class IllustViewPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableTexture? fullIllustration;
    public tovask.Engine.UI.Widgets.Label? nameText;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        if (popupData is not CharacterPopupData { characterVM: { } vm })
        {
            return;
        }

        // Each widget is optional, so a missing one doesn't stop the other from being filled.
        if (fullIllustration != null)
        {
            fullIllustration.spriteName = vm.Data.illust;
        }

        if (nameText != null)
        {
            nameText.Text = vm.Data.name;
        }
    }
}
