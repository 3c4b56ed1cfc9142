namespace tovask;

/// <summary>Kinds of <see cref="BattleCardEvent"/>.</summary>
public enum BattleCardEventTypes
{
    OwnedCard = 0,
    TriggerCard = 1,
    ConsumeCard = 2,
}
