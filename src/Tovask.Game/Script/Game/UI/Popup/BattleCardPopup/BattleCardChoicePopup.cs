using tovask.Audio;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The perk card choice after a cleared stage: up to three offered cards, the lowest-priority ones marked as
/// recommended (never for a major decision) and shown first. The first tap chooses: the chosen card is highlighted, the others fall
/// back, and one second of game time later the choice goes to the stage run and the popup closes. Later taps do
/// nothing; the back key never closes it. Closed, it is kept for the next stage's offer and set back to its look as
/// built before it opens again. Main thread; lives from its first request until the popup manager lets it go.
/// </summary>
public class BattleCardChoicePopup : UIPopup
{
    /// <summary>Game-time seconds between the choice and the report.</summary>
    public const float SelectDelaySeconds = 1f;

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public List<BattleChoiceCardItem> cardItems = new();
#pragma warning restore IDE1006

    private bool _chosen;
    private BuiltLook? _look;
    private int _show;

    // The cards' choice handler, made once: the popup is kept and shown again at every stage.
    private readonly Action<BattleCardData> _selectCard;

    public BattleCardChoicePopup()
    {
        _selectCard = SelectCard;
    }

    public BattleCardPopupData? Data => popupData as BattleCardPopupData;

    protected override bool SetsBackLikeNew => true;

    protected override void Awake()
    {
        base.Awake();
        _look ??= BuiltLook.Take(GameObject);
    }

    /// <summary>
    /// Lays out ahead, closed, what an offer shows: its heading and, in every card's labels, the name and description of
    /// each of <paramref name="cards"/>, so that the battle's first offer makes none of their words and lines in play.
    /// </summary>
    public void LayOutTextsAhead(IEnumerable<BattleCardData> cards)
    {
        foreach (var label in GameObject.GetComponentsInChildren<Engine.UI.Widgets.Label>(true))
        {
            label.LayOutAhead();
        }

        foreach (var item in cardItems)
        {
            item.LayOutTextsAhead(cards);
        }
    }

    public override void PrepareReopen()
    {
        base.PrepareReopen();
        _chosen = false;
        _show++;
        _look?.PutBack();
        foreach (var item in cardItems)
        {
            item.PrepareReopen();
        }
    }

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        _chosen = false;
        base.ShowUI();
        var data = Data;
        var cards = data?.CardDatas ?? new List<BattleCardData>();
        var count = Math.Min(cardItems.Count, cards.Count);
        var minimum = int.MaxValue;
        if (data?.PresentationType != BattleChoicePresentationType.MajorDecision)
        {
            for (var i = 0; i < count; i++)
            {
                if (cards[i] is { } card && card.priority < minimum)
                {
                    minimum = card.priority;
                }
            }
        }

        var presentation = data?.PresentationType ?? BattleChoicePresentationType.NormalCard;
        for (var i = 0; i < cardItems.Count; i++)
        {
            if (i < count)
            {
                var card = cards[ShownCardIndex(cards, count, presentation, minimum, i)];
                cardItems[i].ShowUI(card, ShouldShowRecommendation(presentation, card, minimum), _selectCard, i);
            }
            else
            {
                cardItems[i].HideUI();
            }
        }

        AudioEvents.PlaySfx.Trigger(SoundType.supplyDrop);
    }

    /// <summary>
    /// The offered card shown in slot <paramref name="slot"/>: the recommended cards first, then the others, each in the
    /// offer's order, so the first slot (the one the first battle's tutorial points at) always holds a recommended card.
    /// </summary>
    public static int ShownCardIndex(IReadOnlyList<BattleCardData?> cards, int count, BattleChoicePresentationType presentation, int minPriority, int slot)
    {
        var seen = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < count; i++)
            {
                if (ShouldShowRecommendation(presentation, cards[i], minPriority) == (pass == 0) && seen++ == slot)
                {
                    return i;
                }
            }
        }

        return slot;
    }

    /// <summary>True when the presentation is not a major decision and the card's priority is the lowest offered.</summary>
    public static bool ShouldShowRecommendation(BattleChoicePresentationType presentationType, BattleCardData? card, int minPriority) =>
        presentationType != BattleChoicePresentationType.MajorDecision && card != null && card.priority == minPriority;

    /// <summary>The choice: every card shows whether it was taken, then the delayed report and close.</summary>
    public void SelectCard(BattleCardData selected)
    {
        if (_chosen)
        {
            return;
        }

        _chosen = true;
        foreach (var item in cardItems)
        {
            if (ReferenceEquals(item.CardData, selected))
            {
                item.SelectCard();
            }
            else
            {
                item.UnselectCard();
            }
        }

        CloseAfterDelay(selected, _show).Forget();
    }

    private async Task CloseAfterDelay(BattleCardData selected, int show)
    {
        try
        {
            await GameTask.Delay(SelectDelaySeconds, unscaled: false, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        // A choice of an earlier show of this kept popup (closed from elsewhere meanwhile) reports nothing.
        if (show != _show)
        {
            return;
        }

        Data?.OnSelected?.Invoke(selected);
        ClosePopup(true);
    }

    public override Task<bool> OnBackRequestAsync() => Task.FromResult(false);
}
