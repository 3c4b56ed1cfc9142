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
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public bool autoCollectButtons = true;
    public List<SettingLanguageButton> languageButtons = new();
    private string _selectedLanguage = string.Empty;
    private bool _buttonSubscribed;
#pragma warning restore IDE1006

    protected override bool FollowsLanguage => true;

    public string SelectedLanguage => _selectedLanguage;

    protected override void Awake()
    {
        base.Awake();
        CollectButtons();
    }

    protected override void OnEnable()
    {
        CollectButtons();
        base.OnEnable();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        foreach (var button in languageButtons)
        {
            button.OnClickLanguageButton -= OnClickLanguageButton;
            if (subscribe)
            {
                button.OnClickLanguageButton += OnClickLanguageButton;
            }
        }

        _buttonSubscribed = subscribe;
        return true;
    }

    public override void ShowUI()
    {
        var asked = (popupData as SettingLanguagePopupData)?.CurrentLanguageCode;
        _selectedLanguage = LocalizationManager.NormalizeLanguageCode(string.IsNullOrEmpty(asked) ? LocalizationManager.GetCurrentLanguageCode() : asked);
        base.ShowUI();
        RefreshButtons();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        RefreshButtons();
    }

    /// <summary>Every language button among the popup's children, inactive ones too, in order and once each.</summary>
    public void CollectButtons()
    {
        if (!autoCollectButtons)
        {
            return;
        }

        var found = GameObject.GetComponentsInChildren<SettingLanguageButton>(true).Distinct().ToList();
        if (_buttonSubscribed)
        {
            foreach (var button in found.Except(languageButtons))
            {
                button.OnClickLanguageButton -= OnClickLanguageButton;
                button.OnClickLanguageButton += OnClickLanguageButton;
            }
        }

        languageButtons = found;
    }

    private void RefreshButtons()
    {
        foreach (var button in languageButtons)
        {
            button.ShowUI(button.LanguageCode == _selectedLanguage);
        }
    }

    public void OnClickLanguageButton(SettingLanguageButton button) => Select(button.LanguageCode);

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
            _selectedLanguage = code;
            RefreshButtons();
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
                else
                {
                    // The language shown may be the device's, never chosen: choosing it keeps it for the next start.
                    GameContext.Repository?.gameOptionInfo?.SetLanguage(code, true);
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
