/*
 * Runs the daily and weekly quest popup: tab switching, the quest list, the point track, the reset
 * countdown and reward claims. A tab tap sets _pendingCategory and fetches; _currentCategory,
 * which the drawing reads, moves only when the fetch succeeds. _dataRequesting and
 * _claimRequesting lock the tabs and keep new fetches and claims from starting where they would
 * collide. A period change that arrives meanwhile waits in _periodRefreshPending and is sent from
 * the callback that ends the request. Quest events only mark the popup dirty, and the draw reads
 * the container again.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The quest popup: the daily and weekly quests on two tabs, each with its list of quests, its quest-point track and
/// the time left until the period resets. The server is the authority: the popup reads the quest container, asks it to
/// fetch a tab's groups and to claim a group's rewards, and redraws from what the container holds afterwards. A tab
/// switch shows the new tab only once its groups have arrived; a failed switch keeps the tab that is shown, so the
/// selected tab and the list always belong together. Opened after its pre-transition handler fetched the first tab.
/// Main thread.
/// </summary>
public class QuestPopup : UIPopup, IQuestRewardClaimHandler
{
    public const float RESET_TIME_REFRESH_INTERVAL = 1.0f;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIAnimatedToggleButton? dailyTab;
    public UIAnimatedToggleButton? weeklyTab;
    public QuestScrollAdapter? scrollAdapter;
    public QuestProgressRewardSectionUI? rewardSection;
    public GameObject? emptyRoot;
    public Label? resetTimeLabel;
#pragma warning restore IDE1006

    private QuestCategory _currentCategory = QuestCategory.Daily;
    /// <summary>
    /// Set only while a tab switch is being fetched; null means that the shown tab is also the
    /// selected one.
    /// </summary>
    private QuestCategory? _pendingCategory;
    private bool _dataRequesting;
    private bool _claimRequesting;
    private bool _periodRefreshPending;
    /// <summary>
    /// The unscaled time before which Update does nothing; RefreshResetTime moves it on.
    /// </summary>
    private float _nextResetTimeRefresh;
    /// <summary>
    /// This and the three numbers below record what the reset label last showed, so an unchanged
    /// time isn't written again. None and -1 match no real tab or time and so force the first
    /// write.
    /// </summary>
    private QuestCategory _displayedResetTimeCategory = QuestCategory.None;
    private int _displayedResetDays = -1;
    private int _displayedResetHours = -1;
    private int _displayedResetMinutes = -1;
    private QuestContainer? _subscribedContainer;
    private IDisposable? _questEvents;
    private IDisposable? _localizationEvents;

    public bool IsQuestRewardClaimRequesting => _claimRequesting;

    public bool IsDataRequesting => _dataRequesting;

    /// <summary>The tab whose quests are shown.</summary>
    public QuestCategory CurrentCategory => _currentCategory;

    /// <summary>The tab shown as selected: the one being fetched while a switch runs, else the shown one.</summary>
    public QuestCategory SelectedCategory => _pendingCategory ?? _currentCategory;

    /// <summary>
    /// Null while there is no game context or repository. BeginnerQuestPopup and
    /// BeginnerQuestLobbyButtonUI read their container through this property too.
    /// </summary>
    public static QuestContainer? Container => GameContext.HasInstance ? GameContext.Repository?.questContainer : null;

    public override void ShowUI()
    {
        // The state of an earlier showing is reset before base.ShowUI, so the popup starts on the
        // tab its data asks for, with no leftover switch or waiting refetch.
        _currentCategory = QuestPopupData.InitialCategoryOf(popupData);
        _pendingCategory = null;
        _periodRefreshPending = false;
        _nextResetTimeRefresh = 0;
        ResetResetTimeDisplayState();
        scrollAdapter?.SetActionHandler(this);
        rewardSection?.SetActionHandler(this);
        base.ShowUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        _questEvents?.Dispose();
        _localizationEvents?.Dispose();
        _questEvents = null;
        _localizationEvents = null;
        // Unhooks from the remembered container and not from Container, which may return another
        // object or null by now.
        if (_subscribedContainer != null)
        {
            _subscribedContainer.OnRemoteVersionChanged -= HandleRemoteVersionChanged;
            _subscribedContainer.OnPeriodDataInvalidated -= HandlePeriodDataInvalidated;
            _subscribedContainer = null;
        }

        if (subscribe)
        {
            _questEvents = EventBus.Subscribe<QuestEvent>(OnQuestEvent);
            _localizationEvents = EventBus.Subscribe<LocalizationEvent>(OnLocalizationEvent);
            _subscribedContainer = Container;
            if (_subscribedContainer != null)
            {
                _subscribedContainer.OnRemoteVersionChanged += HandleRemoteVersionChanged;
                _subscribedContainer.OnPeriodDataInvalidated += HandlePeriodDataInvalidated;
            }
        }

        return true;
    }

    public void OnClickDailyTab()
    {
        LobbyFeedback.Click();
        SelectCategory(QuestCategory.Daily);
    }

    public void OnClickWeeklyTab()
    {
        LobbyFeedback.Click();
        SelectCategory(QuestCategory.Weekly);
    }

    public void OnQuestRewardClaimRequested(IQuest quest)
    {
        // One claim at a time: a second tap before the answer is ignored.
        if (_claimRequesting || quest == null || Container is not { } container)
        {
            return;
        }

        _claimRequesting = true;
        // Called after the flag is set, because RefreshTabs reads it to lock the tabs while the
        // claim runs.
        RefreshTabs();
        // Claims by group, so one tap on a quest asks for the rewards of the group it belongs to.
        container.ClaimRewards(quest.GroupId, (success, _, result) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            // Cleared before Refresh and the pending refetch: the first reads it to unlock the
            // tabs, the second does nothing while it is set.
            _claimRequesting = false;
            if (success)
            {
                QuestRewardResultUtility.ShowRewardPopup(result);
            }

            Refresh();
            RequestPendingPeriodRefresh();
        }, false);
    }

    protected override void OnDestroy()
    {
        SetSubscribe(false);
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        // RefreshResetTime sets the next time on every call, even when it writes nothing, so this
        // body runs at most once per RESET_TIME_REFRESH_INTERVAL and not every frame.
        if (!IsOpen || GameTime.UnscaledTime < _nextResetTimeRefresh)
        {
            return;
        }

        PeriodRefreshService.CheckNow(PeriodRefreshReason.PeriodChanged, false);
        RefreshResetTime(false);
    }

    protected override void _DrawContents()
    {
        RefreshTabs();
        RefreshResetTime(false);
        RefreshQuestList();
        RefreshRewardTrack();
    }

    private void SelectCategory(QuestCategory category)
    {
        category = QuestPopupData.NormalizeCategory(category);
        // A tap on the shown tab, or during a request, starts no fetch; the toggles and the
        // countdown are only put back in line with the current state.
        if (category == _currentCategory || _dataRequesting || _claimRequesting)
        {
            _pendingCategory = null;
            RefreshTabs();
            RefreshResetTime(true);
            return;
        }

        // Set before RefreshTabs, so the tapped tab looks selected at once while the old tab's
        // list stays until the answer.
        _pendingCategory = category;
        RefreshTabs();
        RequestCategory(category, false);
    }

    private void RequestCurrentCategory(bool forced) => RequestCategory(_currentCategory, forced);

    private void RequestCategory(QuestCategory category, bool forced)
    {
        if (_dataRequesting || Container is not { } container)
        {
            // No fetch can start, so the switch is given up and the selection falls back to the
            // shown tab.
            _pendingCategory = null;
            RefreshTabs();
            return;
        }

        _dataRequesting = true;
        SetTabInteractable(false);
        container.RequestQuestList(category, (success, _, _) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            // Both are reset whatever the result, before the redraw, so that RefreshTabs unlocks
            // the tabs and reads the selection from _currentCategory.
            _dataRequesting = false;
            _pendingCategory = null;
            if (success)
            {
                _currentCategory = category;
                Refresh();
                RefreshResetTime(true);
            }
            else
            {
                // The tab that was asked for never arrived: the shown tab stays selected with its own list.
                RefreshTabs();
            }

            // Also reached after a failed fetch, so a period change that arrived meanwhile isn't
            // lost.
            RequestPendingPeriodRefresh();
        }, forced);
    }

    private void RefreshTabs()
    {
        var selected = SelectedCategory;
        dailyTab?.SetSelected(selected == QuestCategory.Daily, true);
        weeklyTab?.SetSelected(selected == QuestCategory.Weekly, true);
        SetTabInteractable(!_dataRequesting && !_claimRequesting);
    }

    private void SetTabInteractable(bool interactable)
    {
        dailyTab?.SetInteractable(interactable);
        weeklyTab?.SetInteractable(interactable);
    }

    // The most characters of the time to the reset (days, hours and minutes in any language's words).
    private const int ResetTimeLength = 64;

    private void RefreshResetTime(bool force)
    {
        // Moved on before the label check, so a popup without the label still keeps Update to its
        // interval.
        _nextResetTimeRefresh = GameTime.UnscaledTime + RESET_TIME_REFRESH_INTERVAL;
        if (resetTimeLabel == null)
        {
            return;
        }

        var weekly = _currentCategory == QuestCategory.Weekly;
        var remaining = PeriodRefreshService.GetRemainingTime(weekly ? PeriodType.Weekly : PeriodType.Daily);
        // A reset time already past reads as zero, not as a negative time.
        if (remaining < TimeSpan.Zero)
        {
            remaining = TimeSpan.Zero;
        }

        var days = remaining.Days;
        // The daily text has no days part, so its hours carry them: 1 day 2 hours gives 26. The
        // weekly text shows days, so 2 days 5 hours gives 2 and 5.
        var hours = weekly ? remaining.Hours : (int)remaining.TotalHours;
        var minutes = remaining.Minutes;
        // Seconds aren't compared, so of about 60 passes in a minute only the one where the minute
        // changes writes the label. The force argument skips this test, as after a language
        // change, when the numbers are equal but the words differ.
        if (!force && _displayedResetTimeCategory == _currentCategory && _displayedResetDays == days && _displayedResetHours == hours
            && _displayedResetMinutes == minutes)
        {
            return;
        }

        _displayedResetTimeCategory = _currentCategory;
        _displayedResetDays = days;
        _displayedResetHours = hours;
        _displayedResetMinutes = minutes;
        // Printed into characters of the label's own: the minute's tick makes no string and lays out no new text.
        var format = weekly ? RemainTimeTextFormat.DayHourMinute : RemainTimeTextFormat.HourMinute;
        Span<char> chars = stackalloc char[ResetTimeLength];
        var length = remaining.RemainTimeInto(format, chars);
        // A negative length means that the text wasn't written into the buffer; the label then
        // gets it as an ordinary string.
        if (length >= 0)
        {
            resetTimeLabel.SetText(chars[..length]);
        }
        else
        {
            resetTimeLabel.Text = remaining.RemainTimeText(format);
        }
    }

    private void ResetResetTimeDisplayState()
    {
        _displayedResetTimeCategory = QuestCategory.None;
        _displayedResetDays = -1;
        _displayedResetHours = -1;
        _displayedResetMinutes = -1;
    }

    private void RefreshQuestList()
    {
        // Without a container the list stays empty, which clears the rows and shows emptyRoot.
        var rows = new List<QuestListItemVM>();
        if (Container is { } container)
        {
            foreach (var group in QuestTableUtility.GetQuestGroupDatasByCategory(_currentCategory, QuestGroupDisplayType.List))
            {
                rows.AddRange(container.GetQuestsByGroup(group.group).Where(q => q != null).Select(q => new QuestListItemVM(q)));
            }
        }

        // Sorted after all groups are gathered, so the order runs across the whole tab and not
        // within each group.
        rows.Sort(QuestListItemVM.Compare);
        scrollAdapter?.SetActionHandler(this);
        scrollAdapter?.SetItems(rows);
        emptyRoot?.SetActive(rows.Count == 0);
    }

    private void RefreshRewardTrack()
    {
        if (rewardSection == null)
        {
            return;
        }

        // Only the category's first progress track group is drawn; without one the section is
        // hidden.
        var group = QuestTableUtility.GetQuestGroupDatasByCategory(_currentCategory, QuestGroupDisplayType.ProgressTrack).FirstOrDefault();
        if (group == null)
        {
            rewardSection.HideUI();
            return;
        }

        rewardSection.SetActionHandler(this);
        rewardSection.ShowUI(new QuestProgressTrackVM(group, Container));
    }

    private void HandleRemoteVersionChanged(long version)
    {
        if (IsOpen && !_dataRequesting && !_claimRequesting)
        {
            // Forced, unlike a tab switch or a period refetch.
            RequestCurrentCategory(true);
        }
    }

    private void HandlePeriodDataInvalidated(PeriodType periodType)
    {
        if (!IsOpen)
        {
            return;
        }

        // Compared with the shown tab, so a daily reset while the weekly tab is shown fetches
        // nothing.
        var matches = (periodType == PeriodType.Daily && _currentCategory == QuestCategory.Daily)
            || (periodType == PeriodType.Weekly && _currentCategory == QuestCategory.Weekly);
        if (!matches)
        {
            return;
        }

        if (_dataRequesting || _claimRequesting)
        {
            _periodRefreshPending = true;
        }
        else
        {
            RequestCurrentCategory(false);
        }
    }

    private void RequestPendingPeriodRefresh()
    {
        if (_periodRefreshPending && IsOpen && !_dataRequesting && !_claimRequesting)
        {
            // Cleared first, so several changes during one request end in a single refetch and the
            // refetch's own callback doesn't repeat it.
            _periodRefreshPending = false;
            RequestCurrentCategory(false);
        }
    }

    private void OnQuestEvent(QuestEvent e)
    {
        // Events during a claim are skipped because its callback refreshes the popup anyway. An
        // event without a quest counts for either tab.
        if (!IsOpen || _claimRequesting || (e.questInfo != null && e.questInfo.Category != _currentCategory))
        {
            return;
        }

        SetDirty();
    }

    private void OnLocalizationEvent(LocalizationEvent e)
    {
        if (IsOpen && e.EventType == LocalizationEventTypes.ChangeLanguage)
        {
            RefreshResetTime(true);
        }
    }
}
