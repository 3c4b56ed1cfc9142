/*
 * Draws the lobby's top strip from what the current screen asks for. The screen's parameters are
 * first reduced to a list of currency types and two flags, and drawing later reads only those, so
 * applying parameters does not itself redraw. While subscribed, period and benefit events request
 * the redraw. Each draw also fetches the active account benefits and hands one row to each badge
 * icon, which keeps it for its own drawing and for the tap's message.
 */
using System.Globalization;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>One active account benefit in the top bar: its badge icon; a tap shows its name and text. Main thread.</summary>
public class AccountBenefitIconUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AddressableImage? icon;
#pragma warning restore IDE1006

    private AccountBenefitData? _data;

    public AccountBenefitData? Data => _data;

    /// <summary>
    /// The row is stored before the parameterless ShowUI, so drawing that follows from it sees the
    /// new data.
    /// </summary>
    public void ShowUI(AccountBenefitData? data)
    {
        _data = data;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        if (icon == null)
        {
            return;
        }

        if (_data != null && !string.IsNullOrEmpty(_data.icon))
        {
            icon.SetAtlasSprite(UISpriteAtlas.IconAtlas, _data.badge);
            icon.alpha = 1f;
        }
        else
        {
            // Hides only the image; the object stays active.
            icon.alpha = 0f;
        }
    }

    public string GetTitle() => _data?.name ?? string.Empty;

    public string GetDescription() => _data == null ? string.Empty : TableData.GetLoc(TableData.DESCRIPTION_COLLECTION, _data.badgeTextKey);

    public string GetSubInfo() => string.Empty;

    public void OnClick()
    {
        // The container is asked again at the tap, so a benefit that has ended since the last draw
        // shows no message.
        if (_data is { active: true } && GameContext.Repository?.accountBenefitContainer is { } container && container.IsActive(_data.benefitType))
        {
            ToastMessageUI.ShowToast.Show(0, 0, GetTitle(), GetDescription());
        }
    }
}

/// <summary>
/// The top bar over the lobby's screens: the profile with the active account benefits, the menu button and the currency
/// labels the screen asks for by its HUD parameters ("resource" with a resource type, "profile", "menu"). Redraws on
/// period changes and benefit changes. Main thread.
/// </summary>
public class TopMenuHud : UIHudBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIBase? profile;
    public UIBase? menuBtn;
    public List<ResourceLabel> resourceUIs = new();
    public GameObject? accountBenefitRoot;
    public List<AccountBenefitIconUI> accountBenefitUIs = new();
#pragma warning restore IDE1006

    /// <summary>
    /// Kept in parameter order, which is also the order of the labels in use.
    /// </summary>
    private readonly List<ResourceType> _resourceTypes = new();
    private bool _showProfile;
    private bool _showMenuBtn;
    private IDisposable? _periodEvents;
    private IDisposable? _benefitEvents;

    public IReadOnlyList<ResourceType> ResourceTypes => _resourceTypes;

    /// <summary>
    /// A null list keeps the previous screen's settings, while an empty one clears them: no
    /// currencies, no profile, no menu button. Unknown keys are skipped.
    /// </summary>
    public override void ApplyInspectorParams(List<UIHudParameter> parameters)
    {
        if (parameters == null)
        {
            return;
        }

        _resourceTypes.Clear();
        _showProfile = false;
        _showMenuBtn = false;
        foreach (var parameter in parameters)
        {
            switch (parameter.key)
            {
                case "resource":
                    _resourceTypes.Add((ResourceType)parameter.AsInt());
                    break;
                case "profile":
                    _showProfile = true;
                    break;
                case "menu":
                    _showMenuBtn = true;
                    break;
            }
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        // When the base reports false, the subscriptions are left as they are.
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // The old subscriptions go on both paths, so subscribing twice does not deliver an event
        // twice, and unsubscribing ends here with both fields null.
        _periodEvents?.Dispose();
        _benefitEvents?.Dispose();
        _periodEvents = null;
        _benefitEvents = null;
        if (subscribe)
        {
            _periodEvents = EventBus.Subscribe<PeriodRefreshEvent>(e =>
            {
                // Other period events do not redraw the bar.
                if (e.eventType is PeriodRefreshEventType.PeriodChanged or PeriodRefreshEventType.DailyChanged or PeriodRefreshEventType.RefreshAllRequested)
                {
                    SetDirty();
                }
            });
            _benefitEvents = EventBus.Subscribe<AccountBenefitChanged>(_ => Refresh());
        }

        return true;
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        if (menuBtn != null)
        {
            if (_showMenuBtn)
            {
                menuBtn.ShowUI();
            }
            else
            {
                menuBtn.HideUI();
            }
        }

        if (profile != null)
        {
            if (_showProfile)
            {
                profile.ShowUI();
            }
            else
            {
                profile.HideUI();
            }
        }

        // The labels keep to the right edge: a screen asking for fewer currencies leaves the left slots empty.
        var firstSlot = Math.Max(0, resourceUIs.Count - _resourceTypes.Count);
        for (var i = 0; i < resourceUIs.Count; i++)
        {
            // With 4 labels and 2 types firstSlot is 2: labels 0 and 1 get -2 and -1 and are
            // hidden, labels 2 and 3 show types 0 and 1. With 5 types firstSlot is held at 0, so
            // the fifth type has no label.
            var type = i - firstSlot;
            if (type >= 0 && type < _resourceTypes.Count)
            {
                resourceUIs[i].ShowUI(_resourceTypes[type]);
            }
            else
            {
                resourceUIs[i].HideUI();
            }
        }

        DrawAccountBenefits();
    }

    /// <summary>The menu button: the settings.</summary>
    public void OnClickMenu()
    {
        LobbyFeedback.Click();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.SettingPopup);
    }

    /// <summary>The mail button: the mailbox.</summary>
    public void OnClickMail()
    {
        LobbyFeedback.Click();
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.MailPopup);
    }

    /// <summary>
    /// Fills the icons from the front of the active list and hides the rest: with 5 icons and 2
    /// benefits, icons 0 and 1 are shown and 2 to 4 hidden. Benefits beyond the number of icons are
    /// not drawn.
    /// </summary>
    private void DrawAccountBenefits()
    {
        // Before the tables exist, or when the lookup gives null, the list is empty, so the root
        // and the icons are hidden.
        var active = TableBootstrap.IsCreated
            ? TableBootstrap.AccountBenefit.GetActive(GameContext.Repository?.accountBenefitContainer, Timef.timestamp) ?? new List<AccountBenefitData>()
            : new List<AccountBenefitData>();
        // Benefits belong to the profile: a screen that does not ask for "profile" hides them even
        // when some are active.
        var visible = _showProfile && active.Count > 0;
        accountBenefitRoot?.SetActive(visible);
        for (var i = 0; i < accountBenefitUIs.Count; i++)
        {
            var icon = accountBenefitUIs[i];
            // An empty slot still uses up its index, so the benefit at that position is not moved
            // to the next icon.
            if (icon == null)
            {
                continue;
            }

            if (visible && i < active.Count)
            {
                icon.ShowUI(active[i]);
            }
            else
            {
                icon.HideUI();
            }
        }
    }
}
