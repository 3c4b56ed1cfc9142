using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>Where a player stands in the endless mode: the floor (the index of the endless stage they are on) and the
/// progress inside it, 0 to 100. A value.</summary>
public readonly record struct EndlessProgressViewData(bool IsParticipating, int Floor, int StageProgress)
{
    public static EndlessProgressViewData NotParticipating => default;

    public float ProgressRatio => StageProgress / 100f;
}

/// <summary>
/// Turns a ranking record's last cleared endless stage and its progress into the floor shown: a finished stage is its
/// own floor, an unfinished one the floor after it, no stage cleared the first floor. What cannot be resolved is logged
/// and shown as not taking part. Stateless; main thread.
/// </summary>
public static class EndlessProgressResolver
{
    public static EndlessProgressViewData Resolve(bool isParticipating, int lastClearStageId, int stageProgress)
    {
        if (TryResolve(isParticipating, lastClearStageId, stageProgress, out var viewData, out var error))
        {
            return viewData;
        }

        Log.Error("[EndlessProgressResolver] " + error);
        return EndlessProgressViewData.NotParticipating;
    }

    public static bool TryResolve(bool isParticipating, int lastClearStageId, int stageProgress, out EndlessProgressViewData viewData, out string error)
    {
        viewData = EndlessProgressViewData.NotParticipating;
        error = string.Empty;
        if (!isParticipating)
        {
            return true;
        }

        if ((uint)stageProgress > 100)
        {
            error = string.Format(CultureInfo.InvariantCulture, "stageProgress is outside 0-100: {0}.", stageProgress);
            return false;
        }

        const BattleContentType endless = BattleContentType.RankingEndless;
        BattleStageData? floorStage;
        if (lastClearStageId == 0)
        {
            if (stageProgress == 100)
            {
                error = "lastClearStageId is 0 for a completed stage result.";
                return false;
            }

            var all = BattleContentTableRegistry.GetAllStages(endless);
            floorStage = all.Count > 0 ? all[0] : null;
            if (floorStage == null)
            {
                error = "RankingEndless has no registered stages.";
                return false;
            }
        }
        else
        {
            var cleared = BattleContentTableRegistry.GetStage(endless, lastClearStageId);
            if (cleared == null)
            {
                error = string.Format(CultureInfo.InvariantCulture, "RankingEndless stage was not found: {0}.", lastClearStageId);
                return false;
            }

            floorStage = stageProgress == 100 ? cleared : BattleContentTableRegistry.GetNextStage(endless, lastClearStageId);
            if (floorStage == null)
            {
                error = string.Format(CultureInfo.InvariantCulture, "RankingEndless next stage was not found after: {0}.", lastClearStageId);
                return false;
            }
        }

        var floor = BattleContentTableRegistry.GetStageIndex(endless, floorStage.id);
        if (floor <= 0)
        {
            error = string.Format(CultureInfo.InvariantCulture, "RankingEndless stage has an invalid index: {0}.", floorStage.id);
            return false;
        }

        viewData = new EndlessProgressViewData(true, floor, stageProgress);
        return true;
    }
}
