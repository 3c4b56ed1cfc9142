using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the language popup is opened with: the language in use and the callback of a choice.</summary>
public sealed record SettingLanguagePopupData(string CurrentLanguageCode, Action<string>? OnSelected) : IPopupData;

/// <summary>
/// The language choice: one button per language of the string tables, the one in use marked; a press selects that
/// language (saved in the game options), tells the caller and closes. Main thread; lives from its spawn to its close.
/// </summary>
public class SettingLanguagePopup : UIPopup
{
    /// <summary>The buttons by language code, filled by the look.</summary>
    public readonly List<(string Code, Button Button, Label Label, GameObject Mark)> languageButtons = new();

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        var current = LocalizationManager.GetCurrentLanguageCode();
        foreach (var (code, button, label, mark) in languageButtons)
        {
            label.Text = LocalizationManager.GetLanguageDisplayName(code);
            mark.SetActive(code == current);
            button.BaseColor = code == current ? tovask.Engine.Theme.UiTheme.Primary : tovask.Engine.Theme.UiTheme.PanelHigh;
        }
    }

    /// <summary>Selects <paramref name="code"/>, tells the caller and closes.</summary>
    public void Select(string code)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        SelectAsync(code).Forget();
    }

    private async Task SelectAsync(string code)
    {
        if (LocalizationManager.Instance is { } localization && code != LocalizationManager.GetCurrentLanguageCode())
        {
            await localization.SetLanguage(code, true);
        }

        if (popupData is SettingLanguagePopupData data)
        {
            data.OnSelected?.Invoke(code);
        }

        ClosePopup(true);
    }
}
