/*
 * Compares popups that are kept closed and reused with freshly built ones. Open and Close take a
 * popup through a full show, and Looks turns its visible state into one string, so a reused and a
 * new popup can be compared after the same request. DestroyAllImmediately empties the kept store
 * between the two, which forces the next request to build. The last test compares the frames in
 * which the two kinds of waits resume.
 */
using tovask.Engine.UI;

namespace tovask.Tests.Game.UI;

/// <summary>The popups a battle opens at every stage are kept closed and opened again: a reopened one must stand, draw
/// and answer as a new one does, and its kept waits must end in the frames a completion source's would.</summary>
public sealed class KeptPopupTests : UITest
{
    /// <summary>
    /// Taken from the manager's own list, so a type added there is tested without a change here.
    /// </summary>
    public static TheoryData<UIPopupTypes> KeptTypes => new(UIPopupManager.KeptClosedTypes);

    /// <summary>What the player and the callers see of a shown popup: its object, place, components, list and input state.</summary>
    private string Looks(UIPopup popup)
    {
        // Position among siblings is measured from the backboard, so the comparison does not
        // depend on what else the parent holds before it. The popup data is part of the string, so
        // both popups compared must be opened with equal data.
        var o = popup.GameObject;
        var rt = o.GetComponent<RectTransform>();
        var components = string.Join(",", o.Components.Select(c => c.GetType().Name + ":" + c.Enabled));
        return string.Join(" | ", o.Name, o.ActiveSelf, o.IsDestroyed, popup.IsOpen, popup.IsTransitioning, popup.popupData, popup.PopupType,
            ReferenceEquals(o.Parent, Popups.Backboard!.Parent), o.SiblingIndex - Popups.Backboard.SiblingIndex, o.Parent?.Children.Count,
            rt?.AnchoredPosition, rt?.LocalScale, rt?.SizeDelta, components, o.Children.Count, popup.InputGate?.Interactable,
            Popups.ActivePopups.Count, ReferenceEquals(Popups.GetTopPopup(), popup), Popups.Backboard.ActiveSelf, Ui.blockerCounter.IsEnable());
    }

    private UIPopup Open(UIPopupTypes type, IPopupData data)
    {
        var popup = Await(async () => await Popups.RequestPopupAsync(type, data))!;
        // Settling lets the opening finish, so Looks does not catch a popup halfway through it.
        Settle();
        return popup;
    }

    private void Close(UIPopup popup, bool result)
    {
        // The wait starts before the popup closes, and must end with the very result given to
        // ClosePopup.
        var closed = Do(async () => await popup.CloseWaitAsync());
        Do(() => popup.ClosePopup(result));
        Settle();
        Assert.Equal(result, R(closed));
    }

    [Theory]
    [MemberData(nameof(KeptTypes))]
    public void A_closed_popup_of_a_kept_type_opens_again_as_a_new_one_opens(UIPopupTypes type)
    {
        var first = Open(type, new PopupData(1));
        Close(first, true);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Empty(Popups.ActivePopups);
        Assert.Same(first, Popups.KeptClosed(type));

        var reopened = Open(type, new PopupData(2));
        Assert.Same(first, reopened);
        // An open popup is no longer in the kept store, so the same object cannot be handed out
        // twice.
        Assert.Null(Popups.KeptClosed(type));
        // Taken while the popup is still open, since closing changes the state being compared.
        var looks = Looks(reopened);
        Close(reopened, false);

        // A new one in the same place: the kept one is destroyed, the next request builds anew.
        Do(() => Popups.DestroyAllImmediately());
        Settle();
        Assert.True(first.GameObject.IsDestroyed);
        var fresh = Open(type, new PopupData(2));
        Assert.NotSame(first, fresh);
        Assert.Equal(Looks(fresh), looks);
        Close(fresh, false);
        // The replacement is kept in its turn when it closes.
        Assert.Same(fresh, Popups.KeptClosed(type));
    }

    [Theory]
    [MemberData(nameof(KeptTypes))]
    public void A_popup_built_ahead_of_its_first_request_opens_as_a_new_one_opens(UIPopupTypes type)
    {
        Await(() => Popups.KeepClosedAheadAsync(type));
        Settle();
        var ahead = Popups.KeptClosed(type);
        Assert.NotNull(ahead);
        Assert.False(ahead!.GameObject.ActiveSelf);
        Assert.Empty(Popups.ActivePopups);
        // A second call while one is already waiting keeps that object and does not replace it.
        Await(() => Popups.KeepClosedAheadAsync(type));
        Assert.Same(ahead, Popups.KeptClosed(type));

        var opened = Open(type, new PopupData(4));
        Assert.Same(ahead, opened);
        var looks = Looks(opened);
        Close(opened, true);

        Do(() => Popups.DestroyAllImmediately());
        Settle();
        var fresh = Open(type, new PopupData(4));
        Assert.NotSame(ahead, fresh);
        Assert.Equal(Looks(fresh), looks);
    }

    [Fact]
    public void A_popup_destroyed_at_once_or_of_another_type_is_not_kept()
    {
        var offer = Open(UIPopupTypes.BattleCardPopup, new PopupData(1));
        // Immediate destruction bypasses keeping, even for a type that an ordinary close would
        // keep.
        Do(() => offer.DestroyPopupImmediately());
        Settle();
        Assert.True(offer.GameObject.IsDestroyed);
        Assert.Null(Popups.KeptClosed(UIPopupTypes.BattleCardPopup));
        Assert.NotSame(offer, Open(UIPopupTypes.BattleCardPopup, new PopupData(1)));

        // This type is not a kept one, so an ordinary close destroys it.
        var info = Open(UIPopupTypes.InfoPopup, new PopupData(3));
        Close(info, true);
        Assert.True(info.GameObject.IsDestroyed);
        Assert.Null(Popups.KeptClosed(UIPopupTypes.InfoPopup));
    }

    [Fact]
    public void Kept_waits_go_on_in_the_frames_completion_sources_do_and_end_with_the_same_outcome()
    {
        var opened = new List<(UIPopupTypes Type, int Frame)>();
        // Notes the frame of each opening, from which Request works out how many frames later its
        // caller went on.
        Popups.OnPopupOpened += p => opened.Add((p.PopupType, Host.FramesRun));
        var resumed = new List<string>();
        var closedAt = 0;

        async Task Request(UIPopupTypes type, bool kept)
        {
            // Both branches do the same steps: the kept one through the Async methods, the other
            // through the task-returning ones, whose close wait is wrapped to share the code
            // below.
            var popup = kept ? await Popups.RequestPopupAsync(type, new PopupData(4)) : await Popups.RequestPopup(type, new PopupData(4));
            resumed.Add(type + " open " + (Host.FramesRun - opened.Single(o => o.Type == type).Frame));
            var closed = kept ? popup!.CloseWaitAsync() : new ValueTask<bool>(popup!.CloseWait());
            // The frame is read after the await has ended, so the number is the delay between the
            // close and the caller going on.
            resumed.Add(type + " closed " + await closed + " " + (Host.FramesRun - closedAt));
        }

        var kept = Do(() => Request(UIPopupTypes.BattleCardPopup, true));
        var source = Do(() => Request(UIPopupTypes.InfoPopup, false));
        // Both requests must be past their opening before anything closes.
        Assert.True(Host.StepUntil(() => resumed.Count == 2, 100));
        Settle();
        Assert.Equal(["BattleCardPopup open 1", "InfoPopup open 1"], resumed);
        Do(() =>
        {
            // Set in the same step as the closes, so 0 means the same frame. The waits end in the
            // order of the closes: InfoPopup first, although it was requested last.
            closedAt = Host.FramesRun;
            Popups.FindPopup(UIPopupTypes.InfoPopup)!.ClosePopup(true);
            Popups.FindPopup(UIPopupTypes.BattleCardPopup)!.ClosePopup(true);
        });
        Settle();
        Assert.True(kept.IsCompletedSuccessfully && source.IsCompletedSuccessfully);
        Assert.Equal(["BattleCardPopup open 1", "InfoPopup open 1", "InfoPopup closed True 0", "BattleCardPopup closed True 0"], resumed);

        // Closed at once, both waits end with false in the same frame.
        resumed.Clear();
        // Request looks up its opening with Single, which would throw if the first round's entries
        // were still there.
        opened.Clear();
        Do(() => Request(UIPopupTypes.BattleCardPopup, true));
        Do(() => Request(UIPopupTypes.InfoPopup, false));
        Assert.True(Host.StepUntil(() => resumed.Count == 2, 100));
        Settle();
        Do(() =>
        {
            closedAt = Host.FramesRun;
            // Here the waits end in the order the popups were requested, the card popup first.
            Popups.ForceCloseAllPopups();
        });
        Settle();
        Assert.Equal(["BattleCardPopup open 1", "InfoPopup open 1", "BattleCardPopup closed False 0", "InfoPopup closed False 0"], resumed);
    }
}
