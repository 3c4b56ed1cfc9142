/*
 * Builds the language popup from the shared frame of TitleSettingLooks, with a panel as tall as
 * the list of language codes needs. Each code gets a button whose SettingLanguageButton holds the
 * code, the label and the check mark. Finish runs last, once the rows exist, and the root is
 * returned.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.TitleSettingLooks;

namespace tovask;

/// <summary>The look of the language popup (<see cref="SettingLanguagePopup"/>): one button per language of the string
/// tables. Main thread.</summary>
public static class UIPopup_SettingLanguagePopup
{
    public static GameObject Build()
    {
        const float width = 760;
        // The rows start under the title and its line; the panel ends 48 below the last one.
        const float firstRow = 176;
        // Each row brings one gap, and the gap after the last row is taken off again: three codes
        // give 176 + three rows + two gaps + 48.
        var height = firstRow + (LanguageCodes.Length * (RowHeight + UiTheme.Gap)) - UiTheme.Gap + 48;
        var (root, p, group) = Frame(nameof(UIPopupTypes.SettingLanguagePopup), width, height, "TitleSetting_Language");
        var popup = root.AddComponent<SettingLanguagePopup>();
        CloseButton(p, popup);
        for (var i = 0; i < LanguageCodes.Length; i++)
        {
            var code = LanguageCodes[i];
            var button = UiFactory.Button(p, "Language_" + code, string.Empty, ButtonStyle.Secondary, new Vector2(width - 120, RowHeight));
            button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -firstRow - (i * (RowHeight + UiTheme.Gap))), new Vector2(width - 120, RowHeight), new Vector2(0.5f, 1));
            var mark = UiFactory.Icon(button.GameObject, "Selected", "check", 56);
            mark.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-32, 0), new Vector2(56, 56), new Vector2(1, 0.5f));
            var entry = button.GameObject.AddComponent<SettingLanguageButton>();
            entry.locale = code;
            entry.button = button;
            // The button is made without text and its label handed to the entry. The lookup
            // depends on the child being named "Label"; without it this line throws.
            entry.label = button.GameObject.FindChild("Label")!.GetComponent<Label>();
            entry.selectedObject = mark.GameObject;
        }

        Finish(root, p, group, popup);
        return root;
    }
}
