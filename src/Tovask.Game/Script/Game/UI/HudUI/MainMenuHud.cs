/*
 * Turns taps on a row of tabs into screen changes and keeps each tab's pressed and locked look in
 * step with the current screen. The bar's Init hands the bar to its tabs and each tab hooks its
 * own button; until then a tab ignores clicks. A click passes the tab's lock test and returns to
 * the bar, either as a locked message or as an asynchronous screen change. Tab changes and the
 * back button share one busy flag, so while one waits for the current screen's answer the other is
 * dropped.
 */
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// One tab of the main menu bar: opens its screen, is drawn pressed while that screen is current, and answers with a
/// message while its content is locked. Main thread.
/// </summary>
public class UIHudMenuItem : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIScreenTypes targetScreenType = UIScreenTypes.None;
    public GameObject? lockObj;
    public Animator? animator;
    public ContentLockUI? contentLockUI;
    public GameObject? pressedObj;
#pragma warning restore IDE1006

    private Button? _button;
    private MainMenuHud? _parentHud;
    /// <summary>
    /// The state last drawn. It starts false, so a tab whose first state is unpressed fires no
    /// trigger.
    /// </summary>
    private bool _isPressed;

    public bool IsPressed => _isPressed;

    protected override void Awake()
    {
        base.Awake();
        _button ??= GetComponent<Button>();
        contentLockUI ??= GetComponent<ContentLockUI>();
    }

    /// <summary>
    /// Looks the components up itself, so it does not depend on Awake having run.
    /// </summary>
    public void Init(MainMenuHud parentHud)
    {
        _parentHud = parentHud;
        _button ??= GetComponent<Button>();
        contentLockUI ??= GetComponent<ContentLockUI>();
        RefreshLockState();
        if (_button != null)
        {
            // Removing the handler first keeps it attached once when Init runs again; otherwise
            // one tap would be handled twice.
            _button.Clicked -= OnClickMenu;
            _button.Clicked += OnClickMenu;
        }
    }

    public void RefreshLockState()
    {
        if (contentLockUI != null)
        {
            contentLockUI.Refresh();
        }
        else
        {
            lockObj?.SetActive(targetScreenType == UIScreenTypes.None);
        }
    }

    /// <summary>
    /// A ContentLockUI decides alone when there is one, so an open tab with target None still
    /// reaches the bar and gets the "development" answer. Without one, target None itself means
    /// locked.
    /// </summary>
    public bool IsLocked() => contentLockUI != null ? !contentLockUI.IsOpen : targetScreenType == UIScreenTypes.None;

    public void SetActiveState(bool isActive, bool skipAnimation)
    {
        // Returns before _isPressed is touched, so a tab hidden now still counts as changed when
        // it is next drawn in view.
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        var pressed = isActive && targetScreenType != UIScreenTypes.None && !IsLocked();
        if (pressed == _isPressed)
        {
            return;
        }

        _isPressed = pressed;
        pressedObj?.SetActive(pressed);
        animator?.SetTrigger(pressed ? "On" : "Off");
    }

    public void OnClickMenu()
    {
        if (_parentHud == null)
        {
            return;
        }

        if (IsLocked())
        {
            // A tab without a ContentLockUI reports content 0.
            _parentHud.OnLockedMenuItemClicked(contentLockUI?.ContentId ?? 0);
        }
        else
        {
            _parentHud.OnMenuItemClicked(targetScreenType).Forget();
        }
    }
}

/// <summary>
/// The main menu bar over the lobby's screens: one tab per screen, the current screen's tab pressed. A tab without a
/// screen answers "development", a locked tab "ContentLocked". A tab click asks the current screen first and ignores further clicks until it is handled. Main thread.
/// </summary>
public class MainMenuHud : UIHudBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<UIHudMenuItem> menuItems = new();
#pragma warning restore IDE1006

    /// <summary>
    /// True from an accepted tab or back click until its handling ends, including the wait for the
    /// current screen's answer.
    /// </summary>
    private bool _clicked;

    public override void Init()
    {
        base.Init();
        foreach (var item in menuItems)
        {
            item?.Init(this);
        }
    }

    /// <summary>
    /// Tabs are shown before the pressed state is drawn, because SetActiveState skips a tab that is
    /// inactive in the hierarchy.
    /// </summary>
    public override void ShowUI()
    {
        base.ShowUI();
        foreach (var item in menuItems)
        {
            if (item == null)
            {
                continue;
            }

            if (!item.IsVisible)
            {
                item.ShowUI();
            }

            item.RefreshLockState();
        }

        RefreshMenuVisuals(true);
    }

    public override void HideUI()
    {
        base.HideUI();
        foreach (var item in menuItems)
        {
            item?.HideUI();
        }
    }

    public override void Refresh()
    {
        base.Refresh();
        foreach (var item in menuItems)
        {
            item?.RefreshLockState();
        }

        RefreshMenuVisuals(false);
    }

    public void RefreshMenuVisuals(bool skipAnimation)
    {
        // Without a current screen the tabs keep their last look.
        if (!UIManager.HasInstance || UIManager.Instance?.screenManager.CurrentScreen is not { } current)
        {
            return;
        }

        foreach (var item in menuItems)
        {
            item?.SetActiveState(current.ScreenType == item.targetScreenType, skipAnimation);
        }
    }

    public async Task OnMenuItemClicked(UIScreenTypes targetScreenType)
    {
        if (_clicked)
        {
            return;
        }

        _clicked = true;
        try
        {
            var current = UIManager.HasInstance ? UIManager.Instance?.screenManager.CurrentScreen : null;
            if (current != null && current.ScreenType == targetScreenType)
            {
                return;
            }

            if (targetScreenType == UIScreenTypes.None)
            {
                LobbyFeedback.Alert(TableData.GetLoc("ui", "development"));
                return;
            }

            LobbyFeedback.Click();
            // The current screen may refuse to be left; then nothing is spawned and the pressed
            // tab stays as it is.
            if (current != null && !await current.OnBackRequestAsync())
            {
                return;
            }

            UIManager.Instance?.SpawnUIScreen(targetScreenType);
            RefreshMenuVisuals(false);
        }
        finally
        {
            // Runs on the early returns and on exceptions too; a flag left set would make the bar
            // ignore every later tab and back click.
            _clicked = false;
        }
    }

    public void OnLockedMenuItemClicked(int contentId) => LobbyFeedback.Alert(GetLockedMenuMessage(contentId));

    public string GetLockedMenuMessage(int contentId) => ContentLockText.For(contentId);

    /// <summary>
    /// Unlike a tab click, a refusal here sounds a warning, and the click sound comes only after
    /// the screen has agreed. With no current screen it goes straight to the previous one.
    /// </summary>
    public async Task OnClickBackBtn()
    {
        if (_clicked)
        {
            return;
        }

        _clicked = true;
        try
        {
            var current = UIManager.HasInstance ? UIManager.Instance?.screenManager.CurrentScreen : null;
            if (current != null && !await current.OnBackRequestAsync())
            {
                LobbyFeedback.Warning();
                return;
            }

            LobbyFeedback.Click();
            UIManager.Instance?.PrevUIScreen();
        }
        finally
        {
            _clicked = false;
        }
    }
}
