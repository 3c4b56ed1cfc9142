/*
 * Drives screens and popups through the UI manager and checks them by the current screen,
 * screenHistory, ActivePopups and the Builds counts. Requests give back tasks that complete only
 * as the host is stepped, so tests either step until a task is done or call Settle to let a
 * transition finish. That wait matters between screen changes, because one asked for during a
 * transition is refused. Back presses also need BackDebounceSeconds between them to count
 * separately.
 */
using tovask.Engine;

namespace tovask.Tests.Game.UI;

/// <summary>Screen history and pooling, the popup queue, the back key and the pre-transition gate, headless on the
/// driven clock through the UI manager built from its template.</summary>
public sealed class ScreenAndPopupTests : UITest
{
    [Fact]
    public void Screens_change_go_back_walk_the_history_and_are_pooled_per_type()
    {
        var lobbyData = new ScreenData("lobby");
        Assert.True(Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen, lobbyData)));
        Settle();
        var lobby = Screens.CurrentScreen!;
        Assert.Equal(UIScreenTypes.LobbyScreen, lobby.ScreenType);
        // A root change leaves just the new screen in the history, and IsCanPrev needs another one
        // beneath the current.
        Assert.Equal([UIScreenTypes.LobbyScreen], Screens.screenHistory);
        Assert.False(Screens.IsCanPrev());

        Do(() => Ui.SpawnUIScreen(UIScreenTypes.GearScreen, new ScreenData("gear")));
        Settle();
        Do(() => Ui.SpawnUIScreen(UIScreenTypes.ShopScreen));
        Settle();
        Assert.Equal([UIScreenTypes.LobbyScreen, UIScreenTypes.GearScreen, UIScreenTypes.ShopScreen], Screens.screenHistory);
        Assert.False(lobby.IsVisible);
        Assert.True(Screens.IsCanPrev());

        // Back walks the history, each screen with the data it was shown with.
        Assert.True(Do(() => Ui.PrevUIScreen()));
        Settle();
        Assert.Equal(UIScreenTypes.GearScreen, Screens.CurrentScreen!.ScreenType);
        // Compared by value with a fresh ScreenData, while the lobby below must still hold the
        // very object it was given.
        Assert.Equal(new ScreenData("gear"), Screens.CurrentScreen.screenData);
        Do(() => Ui.PrevUIScreen());
        Settle();
        Assert.Same(lobby, Screens.CurrentScreen);
        Assert.Same(lobbyData, lobby.screenData);
        Assert.True(lobby.IsVisible);
        Assert.Equal([UIScreenTypes.LobbyScreen], Screens.screenHistory);
        // Only the root is left, so there is nothing to go back to and the call is refused with
        // false.
        Assert.False(Do(() => Ui.PrevUIScreen()));

        // Pooled per type: returning loads nothing again; a screen changed to without pooling is dropped on leaving.
        Do(() => Ui.SpawnUIScreen(UIScreenTypes.GearScreen));
        Settle();
        // The gear has been shown twice by now and the lobby has been returned to, yet each was
        // built once.
        Assert.Equal(1, Builds[UIScreenTypes.GearScreen]);
        Assert.Equal(1, Builds[UIScreenTypes.LobbyScreen]);
        Do(() => Ui.SpawnUIScreen(UIScreenTypes.LabScreen, null, new UITransitionOption { IsPooling = false }));
        Settle();
        var lab = Screens.CurrentScreen!;
        Do(() => Ui.PrevUIScreen());
        Settle();
        Assert.True(lab.GameObject.IsDestroyed);
        Do(() => Ui.SpawnUIScreen(UIScreenTypes.LabScreen, null, new UITransitionOption { IsPooling = false }));
        Settle();
        // The second visit to the lab needs a second build, because the first instance was
        // destroyed when it was left.
        Assert.Equal(2, Builds[UIScreenTypes.LabScreen]);
        Assert.NotSame(lab, Screens.CurrentScreen);

        // A root change clears the history and keeps the pooled instance.
        Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen));
        Settle();
        // The same object as at the start: clearing the history must not empty the pool.
        Assert.Same(lobby, Screens.CurrentScreen);
        Assert.Equal([UIScreenTypes.LobbyScreen], Screens.screenHistory);
    }

    [Fact]
    public void A_screen_without_history_is_shown_but_not_recorded()
    {
        Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen));
        Settle();
        Await(async () =>
        {
            var gear = await Screens.SpawnUIScreenAsync(UIScreenTypes.GearScreen);
            // The flag sits on the pooled instance, so it can be set only after the first showing
            // and must still count when the same gear screen is shown again at the end.
            gear!.enableHistoryLog = false;
            await Screens.SpawnUIScreenAsync(UIScreenTypes.ShopScreen);
            await Screens.SpawnUIScreenAsync(UIScreenTypes.GearScreen);
        });
        Assert.Equal([UIScreenTypes.LobbyScreen, UIScreenTypes.ShopScreen], Screens.screenHistory);
        // The visible gear is not in the history, so the previous screen is the last entry, the
        // shop. Stepping back one entry as usual would wrongly give the lobby.
        Assert.True(Screens.TryGetPreviousScreen(out var previous, out _));
        Assert.Equal(UIScreenTypes.ShopScreen, previous);
    }

    [Fact]
    public void Popups_are_queued_and_built_one_at_a_time_and_back_closes_the_top_one()
    {
        // All three are requested before the host is stepped, so they wait in the queue together.
        var a = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, new PopupData(1)));
        var b = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, new PopupData(2)));
        var c = Do(() => Popups.RequestPopup(UIPopupTypes.YesNoPopup, YesNoPopupData.Default()));
        var shownWhenDone = new List<int>();
        foreach (var t in new[] { a, b, c })
        {
            // Notes how many popups are open at the moment each request completes.
            // FromCurrentSynchronizationContext throws where no usable context is current, so this
            // has to stay inside Do.
            Do(() => t.ContinueWith(_ => shownWhenDone.Add(Popups.ActivePopups.Count), TaskScheduler.FromCurrentSynchronizationContext()));
        }

        Step();
        Assert.True(Ui.blockerCounter.IsContain(UIPopupManager.BlockerKey));
        Assert.True(Host.StepUntil(() => shownWhenDone.Count == 3, 100));
        // One at a time gives 1, 2, 3; if the popups were built together and then reported, it
        // would read 3, 3, 3.
        Assert.Equal([1, 2, 3], shownWhenDone);
        Assert.Equal(new[] { R(a)!, R(b)!, R(c)! }, Popups.ActivePopups);
        Assert.Same(R(c), Popups.GetTopPopup());
        // The backboard sits directly beneath the top popup, one sibling index lower, and has to
        // move down under the next one when the top closes.
        Assert.Equal(R(c)!.GameObject.SiblingIndex - 1, Popups.Backboard!.SiblingIndex);
        Assert.True(Popups.Backboard.ActiveSelf);
        Settle();
        // The blocker taken while the queue was worked off must be released, or input would stay
        // blocked.
        Assert.False(Ui.blockerCounter.IsEnable());

        PressBack();
        Settle();
        Assert.Equal(new[] { R(a)!, R(b)! }, Popups.ActivePopups);
        Assert.True(R(c)!.GameObject.IsDestroyed);
        Assert.Equal(R(b)!.GameObject.SiblingIndex - 1, Popups.Backboard.SiblingIndex);
    }

    [Fact]
    public void The_record_of_popups_asked_for_keeps_the_latest_sixty_four_and_lets_the_older_ones_and_their_data_go()
    {
        // A persistent interface outlives every screen: a session of battles asks for three popups a stage.
        for (var i = 0; i < 70; i++)
        {
            var n = i;
            // The same-popup check is off, so each of the 70 calls counts as a request of its own.
            Do(() => Ui.SpawnUIPopup(UIPopupTypes.InfoPopup, new PopupData(n), checkSamePopup: false));
        }

        Assert.Equal(64, Ui.PopupRequests.Count);
        // Of the ids 0 to 69 the oldest six, 0 to 5, have been dropped, which leaves 6 to 69 in
        // the order they were asked for.
        Assert.Equal(Enumerable.Range(6, 64), Ui.PopupRequests.Select(r => ((PopupData)r.data!).Id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_popup_requested_twice_with_duplicate_prevention_shows_once_and_equal_data_counts_as_the_same(bool sameObject)
    {
        var first = new PopupData(7);
        var second = sameObject ? first : new PopupData(7);
        var one = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, first));
        var two = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, second));
        Assert.True(Host.StepUntil(() => two.IsCompleted, 100));
        // The second request is not refused: its task completes with the popup that the first one
        // opened.
        Assert.Same(R(one), R(two));
        Assert.Single(Popups.ActivePopups);

        var other = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, new PopupData(8)));
        // Reuses the data of the first popup with the check off, so it opens again: ids 7, 8 and 7
        // make three.
        var free = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, first, checkSamePopup: false));
        Assert.True(Host.StepUntil(() => free.IsCompleted, 100));
        Assert.Equal(3, Popups.ActivePopups.Count);
        Assert.NotSame(R(other), R(one));
    }

    [Fact]
    public void Two_back_presses_within_the_debounce_act_once()
    {
        var a = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, new PopupData(1)));
        var b = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, new PopupData(2)));
        Assert.True(Host.StepUntil(() => b.IsCompleted, 100));
        Settle();

        PressBack();
        // Two frames short of the debounce, so the second press still falls inside it and must
        // close nothing.
        StepSeconds(UIManager.BackDebounceSeconds - (2 * Frame));
        PressBack();
        Settle();
        Assert.Equal(new[] { R(a)! }, Popups.ActivePopups);

        StepSeconds(UIManager.BackDebounceSeconds);
        PressBack();
        Settle();
        Assert.Empty(Popups.ActivePopups);
    }

    [Fact]
    public void Back_on_the_first_screen_asks_whether_to_quit_and_back_on_a_later_one_goes_back()
    {
        Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen));
        Settle();
        Do(() => Ui.SpawnUIScreen(UIScreenTypes.GearScreen));
        Settle();
        PressBack();
        Settle();
        Assert.Equal(UIScreenTypes.LobbyScreen, Screens.CurrentScreen!.ScreenType);
        Assert.Empty(Popups.ActivePopups);

        // Without this wait the press would fall within the debounce of the one before and be
        // ignored.
        StepSeconds(UIManager.BackDebounceSeconds);
        PressBack();
        Settle();
        var exit = Assert.IsType<YesNoPopup>(Assert.Single(Popups.ActivePopups));
        Assert.Equal(UIPopupTypes.YesNoPopup, exit.PopupType);
        Assert.Equal(LocalizationManager.GetLoc("ui", "gameExit"), ((YesNoPopupData)exit.popupData!).description);
        Assert.Equal(UIScreenTypes.LobbyScreen, Screens.CurrentScreen!.ScreenType);

        // Back on the question is its "no": it closes and the game goes on.
        StepSeconds(UIManager.BackDebounceSeconds);
        PressBack();
        Settle();
        Assert.Empty(Popups.ActivePopups);
        // Closing by back has to count as an answer and not merely hide the question.
        Assert.True(exit.IsProcessed);
    }

    [Fact]
    public void A_screen_that_refuses_back_stays_and_a_screen_change_during_a_transition_is_refused()
    {
        Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen));
        Settle();
        Do(() => Ui.SpawnUIScreen(UIScreenTypes.GearScreen));
        Settle();
        ((TestScreen)Screens.CurrentScreen!).AllowBack = false;
        PressBack();
        Settle();
        Assert.Equal(UIScreenTypes.GearScreen, Screens.CurrentScreen!.ScreenType);

        // Keeps the transition open until SetResult, so the refusals below are tested at a known
        // moment and not by timing.
        var gate = new TaskCompletionSource();
        Assert.True(Do(() => Ui.RunUITransition(() => gate.Task)));
        Assert.True(Ui.IsFading);
        Assert.False(Do(() => Ui.SpawnUIScreen(UIScreenTypes.LabScreen)));
        // Back is pressed while the transition is still held, and the gear screen must be current
        // after it is released.
        PressBack();
        Do(() => gate.SetResult());
        Settle();
        Assert.Equal(UIScreenTypes.GearScreen, Screens.CurrentScreen!.ScreenType);
        Assert.True(Do(() => Ui.SpawnUIScreen(UIScreenTypes.ShopScreen)));
        Settle();
        Assert.Equal(UIScreenTypes.ShopScreen, Screens.CurrentScreen!.ScreenType);
        // The refused lab screen was never even built, so the refusal comes before any loading.
        Assert.False(Builds.ContainsKey(UIScreenTypes.LabScreen));
    }

    [Fact]
    public void A_failed_pre_transition_logs_its_code_and_changes_no_screen()
    {
        // The handler is tied to the gear screen alone, so the change to the lobby that follows is
        // not affected by it.
        Ui.preTransitionService.Register(new ScriptedHandler(UIScreenTypes.GearScreen, () => Task.FromResult<UIPreTransitionResult?>(UIPreTransitionResult.Fail("MAIL_FETCH_FAILED"))));
        Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen));
        Settle();
        var open = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, null));
        Assert.True(Host.StepUntil(() => open.IsCompleted, 100));

        // True says only that the transition was started; the failure comes later, through the log
        // and the unchanged screen.
        Assert.True(Do(() => Ui.SpawnUIScreen(UIScreenTypes.GearScreen)));
        Settle();
        Assert.Contains(Lines, l => l.Level == LogLevel.Warn && l.Text == "[UIManager] UI PreTransition Failed. errorCode:MAIL_FETCH_FAILED");
        Assert.Equal(UIScreenTypes.LobbyScreen, Screens.CurrentScreen!.ScreenType);
        Assert.Equal([UIScreenTypes.LobbyScreen], Screens.screenHistory);
        Assert.False(Builds.ContainsKey(UIScreenTypes.GearScreen));
        // A popup open before the failed change must still be there: popups may not be closed
        // until the pre-transition has succeeded.
        Assert.Same(R(open), Assert.Single(Popups.ActivePopups));
    }

    [Fact]
    public void A_pre_transition_that_never_answers_times_out_as_a_failure()
    {
        var never = new TaskCompletionSource<UIPreTransitionResult?>();
        var handler = new ScriptedHandler(UIScreenTypes.GearScreen, () => never.Task);
        Ui.preTransitionService.Register(handler);
        Ui.preTransitionService.HandlerTimeoutSeconds = 2;
        Do(() => Ui.ChangeUIScreen(UIScreenTypes.LobbyScreen));
        Settle();

        Do(() => Ui.SpawnUIScreen(UIScreenTypes.GearScreen));
        // One second is within the limit of 2, so the transition still waits. Another 1.5 makes
        // 2.5 and takes it past the limit.
        StepSeconds(1);
        Assert.True(Ui.IsFading);
        StepSeconds(1.5);
        Settle();
        Assert.Contains(Lines, l => l.Text == "[UIManager] UI PreTransition Failed. errorCode:" + UIPreTransitionResult.TimeoutErrorCode);
        Assert.Equal(UIScreenTypes.LobbyScreen, Screens.CurrentScreen!.ScreenType);
        // Being accepted again shows that the timeout also ended the transition; otherwise each
        // later change would be refused.
        Assert.True(Do(() => Ui.SpawnUIScreen(UIScreenTypes.ShopScreen)));
    }

    [Fact]
    public void Close_waits_are_all_settled_also_when_asked_for_after_the_close()
    {
        var popup = Await(() => Popups.RequestPopup(UIPopupTypes.YesNoPopup, YesNoPopupData.Default()))!;
        var first = Do(popup.CloseWait);
        var second = Do(popup.CloseWait);
        Settle();
        Do(() => popup.ClosePopup(false));
        // ClosePopup only starts the closing. The waits complete some steps later, both with the
        // value given to it.
        Assert.False(first.IsCompleted);
        Assert.True(Host.StepUntil(() => first.IsCompleted && second.IsCompleted, 100));
        Assert.False(R(first));
        Assert.False(R(second));
        // Asked for after the close, so the popup must have kept its result: the task is complete
        // at once and needs no stepping.
        var late = Do(popup.CloseWait);
        Assert.True(late.IsCompletedSuccessfully);
        Assert.False(R(late));

        var hidden = Await(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, null))!;
        var wait = Do(hidden.CloseWait);
        // Hiding gives no answer, so the waits end as cancelled instead of with a made-up false,
        // including one asked for afterwards.
        Do(hidden.HideUI);
        Step(2);
        Assert.True(wait.IsCanceled);
        Assert.True(Do(hidden.CloseWait).IsCanceled);
    }

    [Fact]
    public void Disposing_the_popup_manager_cancels_the_requests_still_waiting()
    {
        var queued = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, new PopupData(1)));
        var later = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, new PopupData(2)));
        // Called before the host is stepped, while both requests are still waiting. Left
        // uncancelled, whoever awaits them would hang.
        Do(Popups.Dispose);
        Step(3);
        Assert.True(queued.IsCanceled);
        Assert.True(later.IsCanceled);
        Assert.False(Ui.blockerCounter.IsEnable());
    }

    [Fact]
    public void A_type_whose_template_fails_fails_its_request_and_the_next_one_still_opens()
    {
        UIPopupManager.StandInForMissingTemplates = false;
        var missing = Do(() => Popups.RequestPopup(UIPopupTypes.MailPopup, null));
        var next = Do(() => Popups.RequestPopup(UIPopupTypes.InfoPopup, null));
        // Only the second request is waited for. The queue works in order, so the first has been
        // settled by the time this one completes.
        Assert.True(Host.StepUntil(() => next.IsCompleted, 100));
        Assert.True(missing.IsFaulted);
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Popup Spawn Failed: ", StringComparison.Ordinal));
        Assert.NotNull(R(next));
    }

    [Fact]
    public void The_confirmation_runs_one_callback_for_the_first_choice_only()
    {
        int yes = 0, no = 0;
        var data = YesNoPopupData.Default();
        data.description = "Sell?";
        data.okAction = () => yes++;
        data.cancelAction = () => no++;
        var popup = (YesNoPopup)Await(() => Popups.RequestPopup(UIPopupTypes.YesNoPopup, data))!;
        Assert.Equal("Sell?", popup.description!.Text);
        var result = Do(popup.CloseWait);
        Settle();
        // Both clicks fall in one Do call, with no frame in between for the popup to close, so the
        // popup itself has to ignore the second.
        Do(() =>
        {
            popup.OnClickYes();
            popup.OnClickYes();
        });
        Assert.True(Host.StepUntil(() => result.IsCompleted, 100));
        // Back stands for "no" on this popup. Coming after the answer it must not run
        // cancelAction, so the count stays at (1, 0).
        Await(popup.OnBackRequestAsync);
        Assert.Equal((1, 0), (yes, no));
        Assert.True(R(result));
    }
}
