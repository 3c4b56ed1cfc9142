using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Events;

namespace tovask;

/// <summary>
/// A layout button that opens the screen named by <see cref="ScreenType"/> (after asking the screen that holds it), or
/// goes back. The screen already shown does nothing. Main thread.
/// </summary>
public class ChangeScreenBtn : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIScreen? parentUIScreen;
    public string ScreenType = string.Empty;
    public bool useCustomTransition;
    public UIFaderTransitionOption customTransition = new();
#pragma warning restore IDE1006

    private bool _clicked;

    public UITransitionOption CreateTransitionOption() => new() { FaderOption = useCustomTransition ? customTransition : null };

    public void OnClickBtn() => OnClickBtnAsync().Forget();

    public async Task OnClickBtnAsync()
    {
        if (_clicked)
        {
            return;
        }

        _clicked = true;
        try
        {
            if (!LayoutButtonNames.TryParse(ScreenType, out UIScreenTypes type))
            {
                return;
            }

            if (UIManager.HasInstance && UIManager.Instance?.screenManager.CurrentScreen is { } current && current.ScreenType == type)
            {
                return;
            }

            if (type == UIScreenTypes.None)
            {
                LobbyFeedback.Alert(TableData.GetLoc("ui", "development"));
                return;
            }

            LobbyFeedback.Click();
            if (parentUIScreen != null && !await parentUIScreen.OnBackRequestAsync())
            {
                return;
            }

            UIManager.Instance?.SpawnUIScreen(type, null, CreateTransitionOption());
        }
        finally
        {
            _clicked = false;
        }
    }

    public async Task OnClickBackBtn()
    {
        if (_clicked)
        {
            return;
        }

        _clicked = true;
        try
        {
            if (parentUIScreen != null && !await parentUIScreen.OnBackRequestAsync())
            {
                LobbyFeedback.Warning();
                return;
            }

            LobbyFeedback.Click();
            UIManager.Instance?.PrevUIScreen(CreateTransitionOption());
        }
        finally
        {
            _clicked = false;
        }
    }
}

/// <summary>Reads the enumeration names the layout buttons carry: an exact, case-sensitive member name or a decimal number.</summary>
public static class LayoutButtonNames
{
    public static bool TryParse<T>(string? text, out T value)
        where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            value = (T)Enum.ToObject(typeof(T), number);
            return Enum.IsDefined(value);
        }

        return Enum.TryParse(text, false, out value) && Enum.GetNames<T>().Contains(text, StringComparer.Ordinal);
    }
}

/// <summary>
/// A layout button that opens the popup named by <see cref="popupType"/>, or closes the top popup. The help page opens in
/// the browser with the current language in its address; the pause popup is refused with a toast during the first
/// chapter's tutorial. Main thread.
/// </summary>
public class SpawnPopupBtn : UIBase
{
    /// <summary>The language codes the help page knows; any other code asks for the page in the default one.</summary>
    public static readonly IReadOnlyList<string> KnownLanguageCodes = new[] { "ko", "en" };

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public string popupType = string.Empty;

    /// <summary>The content the popup belongs to; while it is locked the button answers "ContentLocked".</summary>
    public ContentLockUI? contentLock;
#pragma warning restore IDE1006

    /// <summary>The in-game help page's address, a setting.</summary>
    public static string WebViewBaseUrl => LinkSettings.Current.HelpPageUrl;

    public void OnClickBtn()
    {
        if (contentLock != null && contentLock.IsLocked)
        {
            LobbyFeedback.Alert(ContentLockText.For(contentLock.ContentId));
            return;
        }

        LobbyFeedback.Click();
        if (!LayoutButtonNames.TryParse(popupType, out UIPopupTypes type) || type == UIPopupTypes.None)
        {
            return;
        }

        if (type == UIPopupTypes.WebViewPopup)
        {
            if (LobbyFeedback.HasPopup(type) && UIManager.HasInstance)
            {
                UIManager.Instance!.SpawnUIPopup(type, new WebViewPopupData(GetLocalizedWebViewUrl()), true, true);
            }
            else
            {
                LobbyFeedback.OpenWebPage(GetLocalizedWebViewUrl());
            }

            return;
        }

        if (type == UIPopupTypes.PausePopup && ShouldBlockPause())
        {
            LobbyFeedback.Warning();
            ToastMessageUI.ShowToast.Show(0, 0, string.Empty, TableData.GetLoc("ui", "tutorialMessage"));
            return;
        }

        UIManager.Instance?.SpawnUIPopup(type, null, true, true);
    }

    public void OnClickBackbtn()
    {
        if (!UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance?.popupManager.ClosePopup().Forget();
    }

    /// <summary>The help page with "lang" set to the current language: only a known code is sent, always escaped.</summary>
    public static string GetLocalizedWebViewUrl() => BuildLocalizedUrl(WebViewBaseUrl, LocalizationManager.GetCurrentLanguageCode());

    public static string BuildLocalizedUrl(string baseUrl, string? languageCode)
    {
        var code = KnownLanguageCodes.Contains(languageCode ?? string.Empty, StringComparer.Ordinal) ? languageCode! : KnownLanguageCodes[0];
        var separator = baseUrl.Contains('?', StringComparison.Ordinal) ? "&" : "?";
        return baseUrl + separator + "lang=" + Uri.EscapeDataString(code);
    }

    /// <summary>True in a run of chapter 1 until tutorial group 5 is complete.</summary>
    public static bool ShouldBlockPause()
    {
        var repository = GameContext.Repository;
        if (repository?.stageInfo?.BattleInfo is not { } run || repository.tutorialContainer == null)
        {
            return false;
        }

        var chapter = run.chapterInfo?.chapterData;
        return chapter != null && chapter.chapterNumber == 1 && !repository.tutorialContainer.IsComplete(5);
    }
}

/// <summary>A button that opens and closes a panel of extra buttons. Main thread.</summary>
public class ExpandBtn : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? contents;
    public tovask.Engine.UI.Widgets.Button? toggleBtn;
    public bool expanded;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        expanded = contents?.ActiveSelf ?? false;
        if (toggleBtn != null)
        {
            toggleBtn.Clicked -= ToggleExpanded;
            toggleBtn.Clicked += ToggleExpanded;
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        contents?.SetActive(expanded);
    }

    public void ToggleExpanded() => SetExpanded(!expanded);

    public void OnClickOpenContents() => SetExpanded(true);

    public void OnClickCloseContents() => SetExpanded(false);

    private void SetExpanded(bool value)
    {
        tovask.Audio.AudioEvents.PlayUI.Trigger(SoundType.mainBtn);
        expanded = value;
        SetDirty();
    }
}

/// <summary>A plain widget of the lobby's menu buttons.</summary>
public class LobbyMenuBtn : UIBase
{
}

/// <summary>Shows an arrow only while at least one of its menu entries is visible. Main thread.</summary>
public class LobbyMenuArrowUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? arrowRoot;
    public GameObject?[] itemContents = [];
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void _DrawContents()
    {
        if (arrowRoot != null)
        {
            var has = HasVisibleItem();
            if (arrowRoot.ActiveSelf != has)
            {
                arrowRoot.SetActive(has);
            }
        }

        base._DrawContents();
    }

    public bool HasVisibleItem() => itemContents != null && itemContents.Any(o => o != null && o.ActiveInHierarchy);
}
