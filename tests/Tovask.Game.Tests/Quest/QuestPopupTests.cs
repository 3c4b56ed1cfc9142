/*
 * Opens popups through the real UI and pre-transition services and counts the server calls they
 * cause. Work on the UI goes through Do, and the tests then step the host until the task or state
 * they wait for is reached. Failures are injected per callable before the action that should meet
 * them. The remaining theories call static calculations for keys, gauge, pass tier and button
 * state directly.
 */
using tovask.Tests.Game.Lobby;

namespace tovask.Tests.Game.Quest;

/// <summary>
/// The quest popup and the pre-transition handlers on a signed-in account of an in-memory local server: the group
/// keys, the level pass gate's refusal, the mail gates that share one request, a claim tapped twice, a failed claim
/// and a failed tab switch, and the quest-point gauge.
/// </summary>
[Collection("Global")]
public sealed class QuestPopupTests : LobbyTest
{
    /// <summary>
    /// Holds the callable names in the order the server received them. A call that an injected
    /// failure stops is not in it, which the claim test relies on.
    /// </summary>
    private readonly List<string> _calls = new();

    public QuestPopupTests()
    {
        Server.CallReceived += call => _calls.Add(call.Callable);
        Do(() =>
        {
            QuestLooks.RegisterAll();
            return 0;
        });
        QuestDemoScriptHook.Apply();
    }

    /// <summary>
    /// No ids give 0, a single id is its own key, and several ids are combined into one number.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 1, 2 }, 16370)]
    public void Group_keys_fold_the_ids(int[] ids, int key) => Assert.Equal(key, PreTransitionFetch.BuildGroupIdsCacheKey(ids));

    [Fact]
    public void A_pass_popup_without_a_pass_group_is_refused_before_any_request()
    {
        // The three refused inputs are no data, pass data with group 0 and data of another popup
        // type.
        foreach (var data in new IPopupData?[] { null, LevelPassPopupData.Create(0), new PopupData(5) })
        {
            var result = Gate(UIPopupTypes.LevelPassPopup, data);
            Assert.False(result.success);
            Assert.Equal(LevelPassPreTransitionHandler.InvalidLevelPassPopupData, result.errorCode);
        }

        Assert.Empty(_calls);
    }

    [Fact]
    public void Two_mail_gates_at_once_post_the_list_once_and_none_within_the_cooldown()
    {
        // Both requests are made before the host is stepped, so the second arrives while the first
        // is still open and has to share its answer. The third, made after both have completed, is
        // covered by the cooldown.
        var first = Do(() => Ui.preTransitionService.RequestPopupAsync(UIPopupTypes.MailPopup, null, false));
        var second = Do(() => Ui.preTransitionService.RequestPopupAsync(UIPopupTypes.MailPopup, null, false));
        Assert.True(Host.StepUntil(() => first.IsCompleted && second.IsCompleted, 400));
        Assert.True(R(first)!.success);
        Assert.True(R(second)!.success);
        Assert.True(Gate(UIPopupTypes.MailPopup, null).success);
        Assert.Equal(1, _calls.Count(c => c == "getMailListCallable"));
    }

    [Fact]
    public void A_claim_tapped_twice_grants_once_and_a_failed_claim_grants_nothing_and_can_be_tried_again()
    {
        var popup = Open();
        var row = FirstReceivable(popup);
        var questId = row.ViewModel!.Id;

        Server.Failures.FailFunction("claimQuestRewardCallable", "NetworkFail", 1);
        Do(() =>
        {
            row.OnClickClaim();
            return 0;
        });
        Settle();
        Assert.Equal(0, _calls.Count(c => c == "claimQuestRewardCallable")); // refused on the way: nothing granted
        Assert.DoesNotContain(Popups.ActivePopups, p => p.PopupType == UIPopupTypes.RewardPopup);
        // After the failure the quest must still be offered as receivable, or the player could not
        // try again.
        Assert.Contains(popup.scrollAdapter!.Items, vm => vm.Id == questId && vm.IsRewardReceivable);
        // The claim flag has to fall before the next tap, because a tap made during a running
        // claim is not sent.
        Assert.True(Host.StepUntil(() => !popup.IsQuestRewardClaimRequesting, 400), "the failed claim never answered");
        CloseOkPopups();

        // Both taps happen in one action, before any answer can change the list, so they hit the
        // same quest. Only one of them may become a call.
        Do(() =>
        {
            FirstReceivable(popup).OnClickClaim();
            FirstReceivable(popup).OnClickClaim();
            return 0;
        });
        Settle();
        Assert.Equal(1, _calls.Count(c => c == "claimQuestRewardCallable"));
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.Any(p => p.PopupType == UIPopupTypes.RewardPopup), 400), "no reward popup");
        Assert.Equal(60, new QuestProgressTrackVM(TableBootstrap.QuestGroup.GetByGroup(7), Repository.questContainer).CurrentCount);
    }

    [Fact]
    public void A_failed_tab_switch_keeps_the_shown_tab_with_its_own_list()
    {
        var popup = Open();
        // Remembered before the failed switch, to show afterwards that the daily list was not
        // replaced.
        var dailyFirst = popup.scrollAdapter!.Items.First().Id;
        Do(() =>
        {
            // A remote version ahead of the loaded one marks the quests as outdated. The tab
            // switch then has to fetch them, which gives the injected failure something to stop.
            Repository.questContainer.SetRemoteLatestVersion(Repository.questContainer.RemoteLatestVersion + 1);
            return 0;
        });
        Settle();
        Server.Failures.FailFunction("getQuestsCallable", "NetworkFail", 1);
        Do(() =>
        {
            popup.OnClickWeeklyTab();
            return 0;
        });
        Settle();
        CloseOkPopups();
        Assert.Equal(QuestCategory.Daily, popup.CurrentCategory);
        // The selected category must fall back together with the shown one, otherwise tab and list
        // would disagree.
        Assert.Equal(QuestCategory.Daily, popup.SelectedCategory);
        Assert.True(popup.dailyTab!.IsSelected);
        Assert.False(popup.weeklyTab!.IsSelected);
        Assert.Equal(dailyFirst, popup.scrollAdapter.Items.First().Id);
        Assert.All(popup.scrollAdapter.Items, vm => Assert.Equal(QuestCategory.Daily, vm.QuestInfo!.Category));
    }

    /// <summary>
    /// Each slot takes an equal share of the bar, whatever the distance between targets. With 20
    /// points the first of three slots is full and the second is (20 - 10) / (30 - 10) = half, so
    /// 1.5 / 3 = 0.5. With four targets and three slots the fourth is left out, and 25 points give
    /// 2.5 / 3.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 10, 30, 60 }, 3, 20, 0.5f)]
    [InlineData(new long[] { 10, 30, 60 }, 3, 0, 0f)]
    [InlineData(new long[] { 10, 30, 60 }, 3, 60, 1f)]
    [InlineData(new long[] { 10, 10, 5, 40 }, 4, 25, 0.75f)]
    [InlineData(new long[] { 10, 20, 30, 40 }, 3, 25, 0.8333333f)]
    public void The_point_gauge_fills_one_equal_segment_per_milestone(long[] targets, int slots, long current, float fill)
    {
        var steps = targets.Select(t => new QuestProgressStepVM(null, null, current, t, current >= t, false, QuestProgressStepPosition.Current)).ToList();
        Assert.Equal(fill, QuestProgressRewardSectionUI.CalculateSegmentedProgress01(steps, current, slots), 4);
    }

    /// <summary>
    /// Asks the pre-transition service alone, without spawning the popup, and returns its verdict
    /// once the task has completed.
    /// </summary>
    private UIPreTransitionResult Gate(UIPopupTypes type, IPopupData? data)
    {
        var task = Do(() => Ui.preTransitionService.RequestPopupAsync(type, data, false));
        Assert.True(Host.StepUntil(() => task.IsCompleted, 400));
        return R(task)!;
    }

    private QuestPopup Open()
    {
        var task = Do(() => Ui.SpawnUIPopupAsync(UIPopupTypes.QuestPopup, null, true, true));
        Assert.True(Host.StepUntil(() => task.IsCompleted, 400));
        Settle();
        return Assert.IsType<QuestPopup>(R(task));
    }

    private static QuestListItemVM FirstReceivableVm(QuestPopup popup) => popup.scrollAdapter!.Items.First(vm => vm.IsRewardReceivable);

    /// <summary>
    /// Finds the row widget by the index of its view model, so the first receivable quest has to
    /// lie among the rows currently visible. It is looked up anew on each call because the list may
    /// have been rebuilt since.
    /// </summary>
    private QuestListItemUI FirstReceivable(QuestPopup popup)
    {
        var vm = FirstReceivableVm(popup);
        var index = popup.scrollAdapter!.Items.IndexOf(vm);
        return popup.scrollAdapter.VisibleRow(index)!;
    }

    private void CloseOkPopups()
    {
        // The list is copied first, because closing a popup changes the active popups while they
        // are being walked.
        foreach (var p in Popups.ActivePopups.Where(p => p.PopupType == UIPopupTypes.OkPopup).ToList())
        {
            Do(() =>
            {
                p.ForceClosePopup(true);
                return 0;
            });
        }

        Settle();
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(3, 1)]
    [InlineData(5, 3)]
    [InlineData(40, 6)] // beyond the last mission the top tier stays current
    public void The_current_pass_tier_is_the_highest_reached(long level, int index)
    {
        // Missions are sorted by the level they require, so an index in this list is a tier. The
        // player's level is both the count and the test for clear, which makes the cleared
        // missions an unbroken run from the start.
        var missions = TableBootstrap.PassQuest.Datas.Where(q => q != null && q.questGroup == 5).OrderBy(q => q.clearValue)
            .Select(q => new PassMissionVM(q, new QuestInfo(new Newtonsoft.Json.Linq.JObject { ["id"] = q.id, ["count"] = level, ["clear"] = level >= q.clearValue }), null))
            .ToList();
        Assert.True(missions.Count > index);
        // Index 6 stands for the last mission, however many the table holds, while -1 means that
        // no tier has been reached.
        Assert.Equal(index == 6 ? missions.Count - 1 : index, PassItemUI.FindCurrentTier(missions));
    }

    /// <summary>
    /// A running request locks the button even when the reward is receivable, and so does a reward
    /// already taken. A reward that is merely not reached yet gets the soft lock.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, CommonBtnState.HardLock)]
    [InlineData(false, false, true, CommonBtnState.HardLock)]
    [InlineData(false, true, false, CommonBtnState.Normal)]
    [InlineData(false, false, false, CommonBtnState.SoftLock)]
    public void Pass_claim_buttons_lock_while_requesting_and_once_taken(bool requesting, bool receivable, bool accepted, CommonBtnState state) =>
        Assert.Equal(state, PassItemUI.ResolveButtonState(requesting, receivable, accepted));
}
