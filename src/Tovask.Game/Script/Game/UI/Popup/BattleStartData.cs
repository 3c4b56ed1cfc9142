namespace tovask;

/// <summary>What the battle-start popup shows and calls when the player starts the stage. Main thread.</summary>
public sealed class BattleStartData : IPopupData
{
    public EnemyType enemyType;

    public Action? OnComplete;
}
