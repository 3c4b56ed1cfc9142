namespace tovask;

/// <summary>When a battle card acts or is used up.</summary>
public enum CardTriggerType
{
    Instant = 0,
    BattleStart = 1,
    PhaseStart = 2,
    PlayerDead = 3,
    BattleEnd = 4,
}
