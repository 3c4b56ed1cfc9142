/*
 * Reads one risk level row and gathers its numbered reward columns into a list of stage and reward
 * pairs. Init fills the list in ascending stage order and leaves out stages without a reward, so a
 * position in the list isn't a stage number. Both lookups therefore compare the stored stage, one
 * for a single stage and one for a range.
 */
using System.Globalization;

namespace tovask;

/// <summary>One risk level of a chapter: enemy level bonus, effect group, first-clear box rewards per stage, auto-reward bonus. Read-only after load.</summary>
public class ChapterRiskLevelData : TableData
{
    private static readonly NumberedColumns RewardColumns = new("stage{0}FirstClearRewardGroupId");

    public const int MAX_STAGE_COUNT = 20;

    /// <summary>The first-clear reward of one stage of the chapter.</summary>
    public readonly struct StageClearReward
    {
        public readonly int stage;
        public readonly ConsumeData clearReward;

        public StageClearReward(int stage, ConsumeData clearReward)
        {
            this.stage = stage;
            this.clearReward = clearReward;
        }
    }

    public int chapter;
    public int level;
    public int enemyLvAdd;
    public int effectGroupId;
    public int autoRewardBonusRandomBoxGroupId;
    public List<StageClearReward> stageClearRewards = new();

    public ChapterRiskLevelData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        chapter = data.GetInt("chapter");
        level = data.GetInt("level");
        enemyLvAdd = data.GetInt("enemyLvAdd");
        effectGroupId = data.GetInt("effectGroupId");
        autoRewardBonusRandomBoxGroupId = data.GetInt("autoRewardBonusRandomBoxGroupId");
        stageClearRewards = new List<StageClearReward>();
        for (int n = 1; n <= MAX_STAGE_COUNT; n++)
        {
            string column = RewardColumns.Name(n, 0);
            // The first column for which Get gives null ends the scan, so later columns aren't
            // read even if they are filled.
            if (data.Get(column) == null)
            {
                break;
            }

            int box = data.GetInt(column);
            // A box id below 1 skips just that stage: ids 501, 0, 503 give entries for stages 1
            // and 3.
            if (box >= 1)
            {
                stageClearRewards.Add(new StageClearReward(n, new ConsumeData(ConsumeType.RandomBox, box, 1)));
            }
        }
    }

    public ConsumeData? GetStageClearReward(int stageIndex)
    {
        foreach (StageClearReward reward in stageClearRewards)
        {
            if (reward.stage == stageIndex)
            {
                return reward.clearReward;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends the rewards of the stages above the first bound, up to and including the second: 2
    /// and 5 cover stages 3, 4 and 5. A null list or an empty range adds nothing.
    /// </summary>
    public void AddStageClearRewards(List<ConsumeData>? rewards, int fromStageExclusive, int toStageInclusive)
    {
        if (rewards == null || fromStageExclusive >= toStageInclusive)
        {
            return;
        }

        foreach (StageClearReward reward in stageClearRewards)
        {
            if (reward.stage > fromStageExclusive && reward.stage <= toStageInclusive)
            {
                rewards.Add(reward.clearReward);
            }
        }
    }
}
