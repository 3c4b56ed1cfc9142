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

    private bool _changing;

    /// <summary>The language change itself (tests put a failing one in place); none: the localization manager's.</summary>
    internal static Func<string, Task>? ChangeLanguageOverride { get; set; }

    /// <summary>A language change is running; further choices are ignored meanwhile.</summary>
    public bool IsChanging => _changing;

    /// <summary>Selects <paramref name="code"/>, tells the caller and closes; ignored while a change runs.</summary>
    public void Select(string code)
    {
        if (_changing || string.IsNullOrEmpty(code))
        {
            return;
        }

        ApplyLanguageAsync(code).Forget();
    }

    /// <summary>
    /// The change: the popup stays locked while it runs and is unlocked again in every case, so a change that fails
    /// (the localization set-up throws) leaves the popup open and usable instead of locked for good.
    /// </summary>
    public async Task ApplyLanguageAsync(string code)
    {
        _changing = true;
        try
        {
            AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
            code = LocalizationManager.NormalizeLanguageCode(code);
            if (ChangeLanguageOverride is { } change)
            {
                await change(code);
            }
            else if (LocalizationManager.Instance is { } localization)
            {
                if (code != LocalizationManager.GetCurrentLanguageCode())
                {
                    await localization.SetLanguage(code, true);
                }
            }
            else
            {
                GameContext.Repository?.gameOptionInfo?.SetLanguage(code, true);
            }

            if (popupData is SettingLanguagePopupData data)
            {
                data.OnSelected?.Invoke(code);
            }

            _changing = false;
            ClosePopup(true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            tovask.Engine.Log.Warn("[SettingLanguagePopup] The language could not be changed to " + code + ": " + ex.Message);
            Refresh();
        }
        finally
        {
            _changing = false;
        }
    }
}
