/*
 * Names the happening that BattleEvent.Trigger puts on the event bus.
 */
namespace tovask
{
    /// <summary>Kinds of <see cref="BattleEvent"/>. Plain value.</summary>
    public enum BattleEventTypes
    {
        /// <summary>
        /// Zero is a real kind, so a default BattleEvent reads as PlayerDeath.
        /// </summary>
        PlayerDeath = 0,
        MonsterDeath = 1,
        BossDeath = 2,
        WaveClear = 3,
        WaveChange = 4,
        WaveStart = 5,
        StageReady = 6,
        StagePause = 7,
        StageStart = 8,
        StageClear = 9,
        StageFail = 10,
        MonsterRespawn = 11,
        ChangeBattleTimeScale = 12,
    }
}
