/*
 * Builds the achievement rows from the quest group table and the shared quest container, and
 * passes reward claims from the rows to that container. Drawing rebuilds the whole list from
 * current data. Claims and list requests finish in callbacks, which lower their own flag and then
 * redraw. While the popup is open, remote version changes trigger a new request and quest events
 * mark it for redrawing.
 */
using tovask.Engine.Events;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The achievement popup: one row per achievement track showing its current step, receivable rows first. A claim
/// collects the receivable rewards of every achievement at once. Opened from the quest popup after its
/// pre-transition handler fetched the achievement groups. Main thread.
/// </summary>
public class AchievementPopup : UIPopup, IQuestRewardClaimHandler
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public AchievementScrollAdapter? scrollAdapter;
    public GameObject? emptyRoot;
#pragma warning restore IDE1006

    private bool _dataRequesting;
    private bool _claimRequesting;
    private QuestContainer? _subscribedContainer;
    private IDisposable? _questEvents;

    public static QuestContainer? Container => QuestPopup.Container;

    public bool IsClaimRequesting => _claimRequesting;

    /// <summary>Opens the achievement popup (from the quest popup's achievement button).</summary>
    public static void Open()
    {
        if (!UIManager.HasInstance)
        {
            return;
        }

        LobbyFeedback.Click();
        UIManager.Instance!.SpawnUIPopup(UIPopupTypes.AchievementPopup, null, true, true);
    }

    public override void ShowUI()
    {
        scrollAdapter?.SetActionHandler(this);
        base.ShowUI();
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        // Old subscriptions go first, so subscribing twice in a row still leaves one handler. The
        // handler is removed from the remembered container, since Container may return a different
        // instance by now.
        _questEvents?.Dispose();
        _questEvents = null;
        if (_subscribedContainer != null)
        {
            _subscribedContainer.OnRemoteVersionChanged -= HandleRemoteVersionChanged;
            _subscribedContainer = null;
        }

        if (subscribe)
        {
            _questEvents = EventBus.Subscribe<QuestEvent>(OnQuestEvent);
            _subscribedContainer = Container;
            if (_subscribedContainer != null)
            {
                _subscribedContainer.OnRemoteVersionChanged += HandleRemoteVersionChanged;
            }
        }

        return true;
    }

    public void OnQuestRewardClaimRequested(IQuest quest)
    {
        if (_claimRequesting || quest == null || Container is not { } container)
        {
            return;
        }

        // Stays raised until the callback runs, so a second click cannot send another claim, and
        // remote version changes and quest events are ignored meanwhile.
        _claimRequesting = true;
        // Only the category is sent, not the clicked quest; a quest without group data counts as
        // Achievement.
        var category = quest.QuestGroupData?.questCategory ?? QuestCategory.Achievement;
        container.ClaimRewards(category, (success, _, result) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            // Lowered on failure as well, so the player can try again; the list is redrawn either
            // way.
            _claimRequesting = false;
            if (success)
            {
                QuestRewardResultUtility.ShowRewardPopup(result);
            }

            Refresh();
        }, false);
    }

    protected override void _DrawContents() => DrawAchievementList();

    protected override void OnDestroy()
    {
        scrollAdapter?.SetActionHandler(null);
        SetSubscribe(false);
        base.OnDestroy();
    }

    private void DrawAchievementList()
    {
        var rows = new List<AchievementItemVM>();
        if (Container is { } container && TableBootstrap.IsCreated)
        {
            foreach (var group in TableBootstrap.QuestGroup.GetByCategory(QuestCategory.Achievement))
            {
                if (group == null)
                {
                    continue;
                }

                var track = new QuestProgressTrackVM(group, container);
                // A track without a current step gets no row. With no container or tables the list
                // stays empty and emptyRoot is shown.
                if (track.CurrentStep != null)
                {
                    rows.Add(new AchievementItemVM(track));
                }
            }
        }

        rows.Sort(AchievementItemVM.Compare);
        // Must come before SetItems, because the adapter hands its current handler to each row it
        // binds.
        scrollAdapter?.SetActionHandler(this);
        scrollAdapter?.SetItems(rows);
        emptyRoot?.SetActive(rows.Count == 0);
    }

    private void RequestAchievementData(bool forced)
    {
        // One list request runs at a time. A failed one lowers the flag but leaves the drawn rows
        // as they are.
        if (Container is not { } container || _dataRequesting)
        {
            return;
        }

        _dataRequesting = true;
        container.RequestQuestList(QuestCategory.Achievement, (success, _, _) =>
        {
            if (IsDestroyed)
            {
                return;
            }

            _dataRequesting = false;
            if (success)
            {
                Refresh();
            }
        }, forced);
    }

    private void HandleRemoteVersionChanged(long version)
    {
        if (IsOpen && !_dataRequesting && !_claimRequesting)
        {
            RequestAchievementData(true);
        }
    }

    private void OnQuestEvent(QuestEvent e)
    {
        // An event without quest info passes the category filter and redraws. Events during a
        // claim are skipped, as the claim's callback refreshes the list anyway.
        if (!IsOpen || _claimRequesting || (e.questInfo != null && e.questInfo.Category != QuestCategory.Achievement))
        {
            return;
        }

        SetDirty();
    }
}
