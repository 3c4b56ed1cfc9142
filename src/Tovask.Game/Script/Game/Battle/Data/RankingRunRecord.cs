using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The ranking totals and result of an endless ranking run: turns and damage counted while a ranking stage is fought,
/// the last cleared stage, the character, the progress in the last stage and the end reason. Owned by one run state,
/// which it reads for the content, stage and units; saved inside the run document. Main thread only.
/// </summary>
public sealed class RankingRunRecord
{
    private readonly SlotBattleInfo _run;
    private int _lastCountedTurnStageId;
    private int _lastCountedTurnNumber;
    private bool _canFinalizeLegacyResult;

    internal RankingRunRecord(SlotBattleInfo run)
    {
        _run = run;
    }

    public long TotalTurnCount { get; private set; }

    public long TotalDamage { get; private set; }

    public int LastClearStageId { get; private set; }

    public int CharacterId { get; private set; }

    public int StageProgress { get; private set; }

    public BattleEndReason EndReason { get; private set; }

    public bool ResultFinalized { get; private set; }

    private bool IsRanking => _run.contentType == BattleContentType.RankingEndless;

    /// <summary>Counts the current turn once per (stage, turn) while a ranking stage is fought.</summary>
    public bool RecordTurnStart()
    {
        var stageId = _run.stageData?.id ?? 0;
        var turn = _run.CurrentTurn;
        if (!IsRanking || _run.stageState != SlotBattleInfo.StageStateTypes.Battle || ResultFinalized || stageId < 1
            || turn < 1 || (stageId == _lastCountedTurnStageId && turn == _lastCountedTurnNumber))
        {
            return false;
        }

        _lastCountedTurnStageId = stageId;
        _lastCountedTurnNumber = turn;
        if (TotalTurnCount < long.MaxValue)
        {
            TotalTurnCount++;
        }

        return true;
    }

    /// <summary>Adds the HP and shield the player removed from the enemy in one hit; the amount added.</summary>
    public long RecordDamage(CampType attackerCamp, CampType targetCamp, decimal beforeHp, decimal beforeShield, decimal afterHp, decimal afterShield)
    {
        if (!IsRanking || _run.stageState != SlotBattleInfo.StageStateTypes.Battle || targetCamp != CampType.Enemy
            || attackerCamp != CampType.Player || ResultFinalized)
        {
            return 0;
        }

        var dealt = ToNonNegativeLong(Math.Max(0m, (beforeHp + beforeShield) - (afterHp + afterShield)));
        if (dealt <= 0 || TotalDamage >= long.MaxValue)
        {
            return 0;
        }

        var added = Math.Min(long.MaxValue - TotalDamage, dealt);
        TotalDamage += added;
        return added;
    }

    /// <summary>The current stage becomes the last cleared one.</summary>
    public void RecordStageClear() => LastClearStageId = Math.Max(0, _run.stageData?.id ?? 0);

    public bool FinalizeResult(BattleEndReason reason)
    {
        if (!IsRanking || reason is not (BattleEndReason.Clear or BattleEndReason.Defeat or BattleEndReason.GiveUp) || ResultFinalized)
        {
            return false;
        }

        CharacterId = Math.Max(0, _run.FormationSnapshot?.characterId ?? 0);
        EndReason = reason;
        StageProgress = CalculateStageProgress(_run.Enemy, reason);
        _canFinalizeLegacyResult = false;
        ResultFinalized = true;
        return true;
    }

    public bool TryFinalizeLegacyEndResult()
    {
        if (!IsRanking || _run.stageState != SlotBattleInfo.StageStateTypes.End || ResultFinalized || !_canFinalizeLegacyResult)
        {
            return false;
        }

        var stage = _run.stageData;
        TotalTurnCount = 0;
        TotalDamage = 0;
        var lastClear = _run.Clear ? stage?.id ?? 0
            : stage == null ? 0 : BattleContentTableRegistry.GetPreviousStage(_run.contentType, stage.id)?.id ?? 0;
        LastClearStageId = Math.Max(0, lastClear);
        CharacterId = Math.Max(0, _run.FormationSnapshot?.characterId ?? 0);
        EndReason = _run.Clear ? BattleEndReason.Clear : BattleEndReason.None;
        StageProgress = CalculateStageProgress(_run.Enemy, EndReason);
        _canFinalizeLegacyResult = false;
        ResultFinalized = true;
        return true;
    }

    public static int CalculateStageProgress(baseStageUnit? enemy, BattleEndReason reason)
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

    internal void Write(JObject document)
    {
        document["rankingTotalTurnCount"] = TotalTurnCount;
        document["rankingTotalDamage"] = TotalDamage;
        document["rankingLastClearStageId"] = LastClearStageId;
        document["rankingCharacterId"] = CharacterId;
        document["rankingStageProgress"] = StageProgress;
        document["rankingEndReason"] = (int)EndReason;
        document["rankingResultFinalized"] = ResultFinalized;
        document["lastCountedRankingTurnStageId"] = _lastCountedTurnStageId;
        document["lastCountedRankingTurnNumber"] = _lastCountedTurnNumber;
    }

    /// <summary>Writes the members of <see cref="Write(JObject)"/>, in its order, straight to <paramref name="writer"/>.</summary>
    internal void Write(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WritePropertyName("rankingTotalTurnCount");
        writer.WriteValue(TotalTurnCount);
        writer.WritePropertyName("rankingTotalDamage");
        writer.WriteValue(TotalDamage);
        writer.WritePropertyName("rankingLastClearStageId");
        writer.WriteValue(LastClearStageId);
        writer.WritePropertyName("rankingCharacterId");
        writer.WriteValue(CharacterId);
        writer.WritePropertyName("rankingStageProgress");
        writer.WriteValue(StageProgress);
        writer.WritePropertyName("rankingEndReason");
        writer.WriteValue((int)EndReason);
        writer.WritePropertyName("rankingResultFinalized");
        writer.WriteValue(ResultFinalized);
        writer.WritePropertyName("lastCountedRankingTurnStageId");
        writer.WriteValue(_lastCountedTurnStageId);
        writer.WritePropertyName("lastCountedRankingTurnNumber");
        writer.WriteValue(_lastCountedTurnNumber);
    }

    internal void Read(JObject data)
    {
        TotalTurnCount = Math.Max(0, RunJson.Long(data, "rankingTotalTurnCount"));
        TotalDamage = Math.Max(0, RunJson.Long(data, "rankingTotalDamage"));
        LastClearStageId = Math.Max(0, RunJson.Int(data, "rankingLastClearStageId"));
        CharacterId = Math.Max(0, RunJson.Int(data, "rankingCharacterId"));
        StageProgress = Math.Clamp(RunJson.Int(data, "rankingStageProgress"), 0, 100);
        EndReason = (BattleEndReason)RunJson.Int(data, "rankingEndReason");
        ResultFinalized = RunJson.Bool(data, "rankingResultFinalized");
        _canFinalizeLegacyResult = JsonValues.Present(data, "rankingResultFinalized") == null;
        _lastCountedTurnStageId = RunJson.Int(data, "lastCountedRankingTurnStageId");
        _lastCountedTurnNumber = RunJson.Int(data, "lastCountedRankingTurnNumber");
    }

    /// <summary>A finalized result read from a save older than the progress member gets it from the enemy read.</summary>
    internal void CompleteProgressFromOlderSave()
    {
        if (IsRanking && ResultFinalized)
        {
            StageProgress = CalculateStageProgress(_run.Enemy, EndReason);
        }
    }

    /// <summary>A finalized result read from a save older than the character member gets it from the formation read.</summary>
    internal void CompleteCharacterFromOlderSave()
    {
        if (IsRanking && ResultFinalized)
        {
            CharacterId = Math.Max(0, _run.FormationSnapshot?.characterId ?? 0);
        }
    }
}
