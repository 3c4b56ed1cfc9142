/*
 * Shows the beginner quest set and lets the player claim its rewards. Each draw takes a new
 * BeginnerQuestVM from the quest container and fills the rows, the progress and the final reward
 * from it. A claim, from a row or from the final button, goes through RequestReward, which
 * refreshes the popup when the answer arrives. Separately, a daily period change refetches the
 * Start quests, one request at a time, with _dailyRefreshPending holding a change that arrives
 * during a fetch.
 */
using System.Globalization;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The beginner quest popup: one row per step quest, the set's overall progress and the final reward with the
/// character it grants. Each receivable row and the final reward claim their own quest. Refetches the beginner quests
/// after the server's day changes. Opened after its pre-transition handler fetched them. Main thread.
/// </summary>
public class BeginnerQuestPopup : UIPopup, IQuestRewardClaimHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<BeginnerQuestItemUI?> questItems = new();
    public Label? progressText;
    public Image? progressGauge;
    public UICommonBtn? finalRewardButton;
    public GameObject? finalRewardRedDot;
    public CharacterInfoUI? finalRewardCharacter;
#pragma warning restore IDE1006

    private BeginnerQuestVM? _viewModel;
    /// <summary>
    /// Kept between draws together with _characterId, the id it was made for, so a redraw with the
    /// same final character doesn't look it up again.
    /// </summary>
    private CharacterVM? _characterViewModel;
    private int _characterId;
    private bool _dataRequesting;
    private bool _dailyRefreshPending;
    /// <summary>
    /// The container whose event was hooked. It is remembered because Container is looked up afresh
    /// on each read, and the handler must come off the same object it was added to.
    /// </summary>
    private QuestContainer? _subscribedContainer;
    private IDisposable? _questEvents;

    public static QuestContainer? Container => QuestPopup.Container;

    public BeginnerQuestVM? ViewModel => _viewModel;

    public CharacterVM? FinalCharacter => _characterViewModel;

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // The old hooks are released whether subscribing or not, so at most one set of handlers is
        // attached afterwards.
        _questEvents?.Dispose();
        _questEvents = null;
        if (_subscribedContainer != null)
        {
            _subscribedContainer.OnPeriodDataInvalidated -= HandlePeriodDataInvalidated;
            _subscribedContainer = null;
        }

        if (subscribe)
        {
            _questEvents = EventBus.Subscribe<QuestEvent>(OnQuestEvent);
            _subscribedContainer = Container;
            if (_subscribedContainer != null)
            {
                _subscribedContainer.OnPeriodDataInvalidated += HandlePeriodDataInvalidated;
            }
        }

        return true;
    }

    public override void HideUI()
    {
        foreach (var row in questItems)
        {
            row?.HideUI();
        }

        finalRewardRedDot?.SetActive(false);
        finalRewardCharacter?.HideUI();
        _viewModel = null;
        _characterViewModel = null;
        _characterId = 0;
        // A waiting refetch is dropped on hiding, but _dataRequesting stays as it is: a fetch
        // under way clears it in its own callback, and clearing it here would let a second fetch
        // start beside the first.
        _dailyRefreshPending = false;
        base.HideUI();
    }

    public void OnQuestRewardClaimRequested(IQuest quest) => RequestReward(quest);

    public void OnClickClaimFinalReward()
    {
        // The button can be tapped in any state, so the claim goes out only if the last drawn view
        // model has a receivable final quest.
        if (_viewModel is { IsFinalRewardReceivable: true, FinalQuestInfo: { } final })
        {
            RequestReward(final);
        }
    }

    protected override void _DrawContents()
    {
        // Must come before the three draw steps, which read _viewModel and not the container.
        _viewModel = BeginnerQuestVM.Create(Container);
        DrawQuestItems();
        DrawProgress();
        DrawFinalReward();
    }

    protected override void OnDestroy()
    {
        SetSubscribe(false);
        base.OnDestroy();
    }

    private void DrawQuestItems()
    {
        var items = _viewModel?.Items;
        for (var i = 0; i < questItems.Count; i++)
        {
            // Row widgets and quests are paired by index. With 7 widgets and 5 items, widgets 0 to
            // 4 are shown and 5 and 6 hidden; items beyond the last widget are not drawn. An empty
            // widget entry is skipped without shifting the others.
            if (questItems[i] is not { } row)
            {
                continue;
            }

            if (items != null && i < items.Count && items[i] != null)
            {
                row.ShowUI(items[i], this);
            }
            else
            {
                row.HideUI();
            }
        }
    }

    private void DrawProgress()
    {
        if (progressText != null)
        {
            progressText.Text = QuestCounter.Text(_viewModel?.ProgressCount ?? 0, _viewModel?.ProgressMax ?? 0);
        }

        if (progressGauge != null)
        {
            progressGauge.FillAmount = _viewModel?.Progress01 ?? 0f;
        }
    }

    private void DrawFinalReward()
    {
        finalRewardButton?.SetState(_viewModel?.FinalButtonState ?? CommonBtnState.SoftLock, true);
        finalRewardRedDot?.SetActive(_viewModel?.IsFinalRewardReceivable ?? false);
        DrawFinalCharacter();
    }

    private void DrawFinalCharacter()
    {
        if (finalRewardCharacter == null)
        {
            return;
        }

        // Without a final character the id is 0, which skips the lookup and hides the widget at
        // the end.
        var id = _viewModel?.FinalCharacterReward?.consumeId ?? 0;
        if (id > 0)
        {
            // Runs for a new id, and again on each draw while no view model could be made, so a
            // character missing because the tables weren't ready can still appear later.
            if (_characterViewModel == null || _characterId != id)
            {
                var row = TableBootstrap.IsCreated ? TableBootstrap.GetCharacter(id) : null;
                _characterViewModel = row == null ? null : CharacterVM.CreateReferenced(row, 1, EnemyType.Normal);
                _characterId = id;
            }

            if (_characterViewModel != null)
            {
                finalRewardCharacter.ShowUI(_characterViewModel);
                return;
            }
        }

        finalRewardCharacter.HideUI();
    }

    private void RequestReward(IQuest? quest)
    {
        quest?.ClaimReward((success, _, result) =>
        {
            // The answer can arrive after the popup is destroyed, when its widgets must no longer
            // be touched.
            if (IsDestroyed)
            {
                return;
            }

            if (success)
            {
                QuestRewardResultUtility.ShowRewardPopup(result);
            }

            // Refreshes after a failed claim as well, so the rows show what the container holds
            // now.
            Refresh();
        });
    }

    private void HandlePeriodDataInvalidated(PeriodType periodType)
    {
        if (periodType != PeriodType.Daily || !IsOpen)
        {
            return;
        }

        // A day change during a fetch is remembered, not requested at once;
        // RequestPendingDailyRefresh sends it when the fetch ends.
        if (_dataRequesting)
        {
            _dailyRefreshPending = true;
        }
        else
        {
            RequestStartQuestList();
        }
    }

    private void RequestStartQuestList()
    {
        if (Container is not { } container || _dataRequesting)
        {
            return;
        }

        _dataRequesting = true;
        container.RequestQuestList(QuestCategory.Start, (success, _, _) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            // Cleared before RequestPendingDailyRefresh is called, which would otherwise see a
            // fetch still running and do nothing.
            _dataRequesting = false;
            if (success && IsOpen)
            {
                Refresh();
            }

            RequestPendingDailyRefresh();
        }, false);
    }

    private void RequestPendingDailyRefresh()
    {
        if (_dailyRefreshPending && IsOpen && !_dataRequesting)
        {
            // Cleared before the request, so one remembered change leads to one refetch, however
            // many changes set the flag.
            _dailyRefreshPending = false;
            RequestStartQuestList();
        }
    }

    private void OnQuestEvent(QuestEvent e)
    {
        if (IsOpen && (e.questInfo == null || e.questInfo.Category == QuestCategory.Start))
        {
            SetDirty();
        }
    }
}
