namespace tovask;

/// <summary>The perk-card offer: the cards, how they are presented, and the callback of the card taken. Main thread.</summary>
public sealed class BattleCardPopupData : IPopupData
{
    public List<BattleCardData> CardDatas = new();

    public BattleChoicePresentationType PresentationType;

    public Action<BattleCardData>? OnSelected;
}
