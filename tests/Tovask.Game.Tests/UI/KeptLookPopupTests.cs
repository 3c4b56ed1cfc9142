using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Game.UI;

/// <summary>The perk-card popup and the start banner with their looks are kept closed between stages: opened again each
/// must stand and move, frame after frame, as a new one does, and what its last show left running must not reach the
/// next.</summary>
public sealed class KeptLookPopupTests : UITest
{
    private const int Frames = 40;

    public KeptLookPopupTests()
    {
        BattlePopupLooks.RegisterAll();
        TableBootstrap.LoadAll(true);
    }

    private static BattleCardData Card(int id, int priority)
    {
        var card = TableBootstrap.BattleCard.Get(id)!;
        card.priority = priority;
        return card;
    }

    /// <summary>Asks for the popup and describes what stands, frame by frame, from the request on.</summary>
    private List<string> Show<T>(UIPopupTypes type, IPopupData data, out T popup, int frames = Frames)
        where T : UIPopup
    {
        var seen = new List<string>();
        var opened = Do(() => Popups.RequestPopupAsync(type, data).AsTask());
        for (var i = 0; i < frames; i++)
        {
            Step();
            var shown = Popups.FindPopup(type);
            seen.Add(shown == null ? "none" : PopupTree.Describe(shown.GameObject));
        }

        // A popup built afresh may wait on its template's asset load, which a busy machine finishes some frames later.
        Assert.True(Host.StepUntil(() => opened.IsCompleted, 120));
        popup = Assert.IsType<T>(R(opened));
        return seen;
    }

    private List<string> Show(BattleCardPopupData offer, out BattleCardChoicePopup popup) => Show(UIPopupTypes.BattleCardPopup, offer, out popup);

    /// <summary>Taps a card and lets the popup close after its delay.</summary>
    private void Choose(BattleCardChoicePopup popup, int card)
    {
        popup.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == UIPopup_BattleCardPopup.CardName(card)).Press();
        StepSeconds(2);
        Settle();
        Assert.Empty(Popups.ActivePopups);
    }

    [Fact]
    public void A_kept_card_popup_opened_again_stands_and_moves_as_a_new_one_and_reports_only_its_own_choice()
    {
        var chosen = new List<int>();
        var first = new BattleCardPopupData { CardDatas = [Card(110000001, 1), Card(110000002, 2), Card(110000003, 3)], OnSelected = c => chosen.Add(c.id) };
        Show(first, out var popup);
        Choose(popup, 2);
        Assert.Same(popup, Popups.KeptClosed(UIPopupTypes.BattleCardPopup));

        // The next offer has two cards, the other presentation: everything the first show changed must be set back.
        var next = new BattleCardPopupData
        {
            CardDatas = [Card(110000004, 2), Card(110000001, 2)], PresentationType = BattleChoicePresentationType.MajorDecision, OnSelected = c => chosen.Add(c.id),
        };
        var reopened = Show(next, out var again);
        Assert.Same(popup, again);
        for (var i = 0; i < next.CardDatas.Count; i++)
        {
            // Each card shown again is the new offer's, in no status, whatever the first choice left on it.
            var item = again.cardItems[i];
            Assert.Same(next.CardDatas[i], item.CardData);
            Assert.Equal(BattleChoiceCardItem.SelectStatus.None, item.Status);
            Assert.Equal(0, item.cardAnimator!.GetInteger(BattleChoiceCardItem.StatusParameter));
            Assert.True(item.cardAnimator.GetCurrentAnimatorStateInfo(0).IsName(nameof(BattleChoiceCardItem.SelectStatus.None)));
        }

        Choose(again, 0);

        Do(() => Popups.DestroyAllImmediately());
        Settle();
        var fresh = Show(next, out var made);
        Assert.NotSame(popup, made);
        PopupTree.AssertSameFrames(fresh, reopened);
        Assert.Equal([110000003, 110000004], chosen);
    }

    [Fact]
    public void A_kept_start_banner_opened_again_plays_as_a_new_one_and_completes_once_a_show()
    {
        // A boss banner first (its colours, title, badge and shake), then a normal one: the normal one must not keep
        // anything of the boss's, through its whole presentation until it closes itself.
        var completed = new List<EnemyType>();
        BattleStartData Start(EnemyType type) => new() { enemyType = type, OnComplete = () => completed.Add(type) };
        const int frames = 80;
        Show(UIPopupTypes.BattleStart_Popup, Start(EnemyType.Boss), out BattleStartPopup banner, frames);
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.Count == 0, 400));
        Settle();
        Assert.Same(banner, Popups.KeptClosed(UIPopupTypes.BattleStart_Popup));

        var reopened = Show(UIPopupTypes.BattleStart_Popup, Start(EnemyType.Normal), out BattleStartPopup again, frames);
        Assert.Same(banner, again);
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.Count == 0, 400));
        Settle();
        Do(() => Popups.DestroyAllImmediately());
        Settle();
        var fresh = Show(UIPopupTypes.BattleStart_Popup, Start(EnemyType.Normal), out BattleStartPopup made, frames);
        Assert.NotSame(banner, made);
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.Count == 0, 400));
        Settle();
        PopupTree.AssertSameFrames(fresh, reopened);
        Assert.Equal([EnemyType.Boss, EnemyType.Normal, EnemyType.Normal], completed);
    }

    [Fact]
    public void A_choice_of_an_earlier_show_closed_from_elsewhere_does_not_reach_the_next_offer()
    {
        var chosen = new List<int>();
        var offer = new BattleCardPopupData { CardDatas = [Card(110000001, 1), Card(110000002, 2)], OnSelected = c => chosen.Add(c.id) };
        Show(offer, out var popup);
        popup.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == UIPopup_BattleCardPopup.CardName(0)).Press();
        Do(() => Popups.ForceCloseAllPopups());
        Show(offer, out var again);
        Assert.Same(popup, again);
        StepSeconds(2);
        Assert.Empty(chosen);
        Assert.True(again.IsOpen);
    }
}
