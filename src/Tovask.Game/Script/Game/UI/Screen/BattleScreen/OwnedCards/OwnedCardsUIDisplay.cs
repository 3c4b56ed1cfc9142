using tovask.Engine.Events;

namespace tovask.UI;

/// <summary>
/// The row of the perk cards the run owns, shown on the battle screen: a fixed set of icon slots filled in owned
/// order from the running battle's card manager. Acquired and consumed cards mark the row for one redraw; owned cards
/// beyond the last slot are not shown. A tapped icon opens the row's tooltip. Main thread.
/// </summary>
public class OwnedCardsUIDisplay : UIBase
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public BattleCardTooltip? tooltipPopup;

    /// <summary>The icon slots in display order; their number is the most icons shown.</summary>
    public readonly List<BattleOwnedCardItem> iconItems = new();
#pragma warning restore IDE1006

    private IDisposable? _cardEvents;

    /// <summary>The run whose cards are shown; none reads the stage manager's running battle.</summary>
    public Func<SlotBattleInfo?>? BattleSource { get; set; }

    protected override void Start() => ShowUI();

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            _cardEvents = EventBus.Subscribe<BattleCardEvent>(OnBusEvent);
        }
        else
        {
            _cardEvents?.Dispose();
            _cardEvents = null;
        }

        return true;
    }

    public void OnBusEvent(BattleCardEvent e)
    {
        if (e.EventType is BattleCardEventTypes.OwnedCard or BattleCardEventTypes.ConsumeCard)
        {
            SetDirty();
        }
    }

    private SlotBattleInfo? Battle() =>
        BattleSource != null ? BattleSource() : StageManager.HasInstance ? StageManager.Instance?.SlotBattle : null;

    protected override void _DrawContents()
    {
        var owned = Battle()?.CardManager?.OwnedCards;
        if (owned == null)
        {
            return;
        }

        Action<BattleCardData>? onShowTooltip = tooltipPopup != null ? tooltipPopup.ShowTooltip : null;
        for (var i = 0; i < iconItems.Count; i++)
        {
            var item = iconItems[i];
            if (i < owned.Count)
            {
                item.GameObject.SetActive(true);
                item.ShowUI(owned[i], onShowTooltip);
            }
            else
            {
                item.GameObject.SetActive(false);
            }
        }
    }
}
