using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The ranking totals and result of an endless ranking run. Main thread only.</summary>
public partial class SlotBattleInfo
{
    private int _lastCountedRankingTurnStageId;
    private int _lastCountedRankingTurnNumber;
    private bool _canFinalizeLegacyRankingResult;

    public long rankingTotalTurnCount { get; private set; }

    public long rankingTotalDamage { get; private set; }

    public int rankingLastClearStageId { get; private set; }

    public int rankingCharacterId { get; private set; }

    public int rankingStageProgress { get; private set; }

    public BattleEndReason rankingEndReason { get; private set; }

    public bool rankingResultFinalized { get; private set; }

    /// <summary>Counts the current turn once per (stage, turn) while a ranking stage is fought.</summary>
    public bool RecordRankingTurnStart()
    {
        var stageId = stageData?.id ?? 0;
        if (contentType != BattleContentType.RankingEndless || stageState != StageStateTypes.Battle || rankingResultFinalized || stageId < 1
            || CurrentTurn < 1 || (stageId == _lastCountedRankingTurnStageId && CurrentTurn == _lastCountedRankingTurnNumber))
        {
            return false;
        }

        _lastCountedRankingTurnStageId = stageId;
        _lastCountedRankingTurnNumber = CurrentTurn;
        if (rankingTotalTurnCount < long.MaxValue)
        {
            rankingTotalTurnCount++;
        }

        return true;
    }

    /// <summary>Adds the HP and shield the player removed from the enemy in one hit; the amount added.</summary>
    public long RecordRankingDamage(CampType attackerCamp, CampType targetCamp, decimal beforeHp, decimal beforeShield, decimal afterHp, decimal afterShield)
    {
        if (contentType != BattleContentType.RankingEndless || stageState != StageStateTypes.Battle || targetCamp != CampType.Enemy
            || attackerCamp != CampType.Player || rankingResultFinalized)
        {
            return 0;
        }

        var dealt = ToNonNegativeLong(Math.Max(0m, (beforeHp + beforeShield) - (afterHp + afterShield)));
        if (dealt <= 0 || rankingTotalDamage >= long.MaxValue)
        {
            return 0;
        }

        var added = Math.Min(long.MaxValue - rankingTotalDamage, dealt);
        rankingTotalDamage += added;
        return added;
    }

    public bool FinalizeRankingResult(BattleEndReason reason)
    {
        if (contentType != BattleContentType.RankingEndless || reason is not (BattleEndReason.Clear or BattleEndReason.Defeat or BattleEndReason.GiveUp)
            || rankingResultFinalized)
        {
            return false;
        }

        rankingCharacterId = Math.Max(0, FormationSnapshot?.characterId ?? 0);
        rankingEndReason = reason;
        rankingStageProgress = CalculateRankingStageProgress(Enemy, reason);
        _canFinalizeLegacyRankingResult = false;
        rankingResultFinalized = true;
        return true;
    }

    public bool TryFinalizeLegacyRankingEndResult()
    {
        if (contentType != BattleContentType.RankingEndless || stageState != StageStateTypes.End || rankingResultFinalized
            || !_canFinalizeLegacyRankingResult)
        {
            return false;
        }

        rankingTotalTurnCount = 0;
        rankingTotalDamage = 0;
        var lastClear = Clear ? stageData?.id ?? 0
            : stageData == null ? 0 : BattleContentTableRegistry.GetPreviousStage(contentType, stageData.id)?.id ?? 0;
        rankingLastClearStageId = Math.Max(0, lastClear);
        rankingCharacterId = Math.Max(0, FormationSnapshot?.characterId ?? 0);
        rankingEndReason = Clear ? BattleEndReason.Clear : BattleEndReason.None;
        rankingStageProgress = CalculateRankingStageProgress(Enemy, rankingEndReason);
        _canFinalizeLegacyRankingResult = false;
        rankingResultFinalized = true;
        return true;
    }

    public static int CalculateRankingStageProgress(baseStageUnit? enemy, BattleEndReason reason)
    {
        if (reason == BattleEndReason.Clear)
        {
            return 100;
        }

        if (enemy == null || enemy.maxHP <= 0m)
        {
            return 0;
        }

        var ratio = (float)(enemy.hp / enemy.maxHP);
        return Math.Clamp((int)MathF.Floor((1f - ratio) * 100f), 0, 100);
    }

    public static long ToNonNegativeLong(decimal value)
    {
        if (value <= 0m)
        {
            return 0;
        }

        var floored = decimal.Floor(value);
        return floored >= long.MaxValue ? long.MaxValue : (long)floored;
    }

    private void WriteRanking(JObject document)
    {
        document["rankingTotalTurnCount"] = rankingTotalTurnCount;
        document["rankingTotalDamage"] = rankingTotalDamage;
        document["rankingLastClearStageId"] = rankingLastClearStageId;
        document["rankingCharacterId"] = rankingCharacterId;
        document["rankingStageProgress"] = rankingStageProgress;
        document["rankingEndReason"] = (int)rankingEndReason;
        document["rankingResultFinalized"] = rankingResultFinalized;
        document["lastCountedRankingTurnStageId"] = _lastCountedRankingTurnStageId;
        document["lastCountedRankingTurnNumber"] = _lastCountedRankingTurnNumber;
    }

    private void ReadRanking(JObject data)
    {
        rankingTotalTurnCount = Math.Max(0, RunJson.Long(data, "rankingTotalTurnCount"));
        rankingTotalDamage = Math.Max(0, RunJson.Long(data, "rankingTotalDamage"));
        rankingLastClearStageId = Math.Max(0, RunJson.Int(data, "rankingLastClearStageId"));
        rankingCharacterId = Math.Max(0, RunJson.Int(data, "rankingCharacterId"));
        rankingStageProgress = Math.Clamp(RunJson.Int(data, "rankingStageProgress"), 0, 100);
        rankingEndReason = (BattleEndReason)RunJson.Int(data, "rankingEndReason");
        rankingResultFinalized = RunJson.Bool(data, "rankingResultFinalized");
        _canFinalizeLegacyRankingResult = JsonValues.Present(data, "rankingResultFinalized") == null;
        _lastCountedRankingTurnStageId = RunJson.Int(data, "lastCountedRankingTurnStageId");
        _lastCountedRankingTurnNumber = RunJson.Int(data, "lastCountedRankingTurnNumber");
    }
}
