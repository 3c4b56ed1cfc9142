/*
 * Fills the character panel from the view model passed to ShowUI(vm). Each draw reads the stored
 * model again, and a null model ends the draw early, so the widgets keep what they last showed.
 */
using System.Globalization;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The character of the battle-ready popup: its icon, name, level and its animated figure. Main thread.</summary>
public class CharacterInfoUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CharacterModelUI? modelUI;
    public AddressableImage? icon;
    public AddressableTexture? illustration;
    public Label? nameLabel;
    public Label? levelLabel;
#pragma warning restore IDE1006

    private CharacterVM? _vm;

    protected override bool FollowsLanguage => true;

    public CharacterVM? Character => _vm;

    public void ShowUI(CharacterVM? vm)
    {
        // Stored before the base ShowUI, so that a draw started by it already sees the new
        // character.
        _vm = vm;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        if (_vm == null)
        {
            return;
        }

        if (illustration != null)
        {
            illustration.spriteKey = _vm.Data.illust;
        }

        icon?.SetAtlasSprite(UISpriteAtlas.IconAtlas, _vm.Data.icon);
        if (nameLabel != null)
        {
            nameLabel.Text = _vm.Data.name;
        }

        if (levelLabel != null)
        {
            // The prefix is fixed text and not a localized string: level 12 reads Lv.12.
            levelLabel.Text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", _vm.Level);
        }

        modelUI?.ShowUI(_vm, string.Empty);
    }
}
