/*
 * Holds one effect row; ChapterRiskEffectTable collects the rows by group and filters them by
 * stageTarget and enemy type.
 */
namespace tovask;

/// <summary>One effect of a chapter risk effect group. Read-only after load.</summary>
public class ChapterRiskEffectData : TableData
{
    public int group;
    public ChapterRiskStageTarget stageTarget;
    public ChapterRiskEffectType effectType;
    public CampType targetCamp;
    public int effectId;
    public int effectLevel = 1;
    public int cooldownTurns;
    public int initialCooldownTurns;

    public ChapterRiskEffectData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        group = data.GetInt("group");
        // These casts also keep numbers that no enum member has; IsApplicable gives false for such
        // a stageTarget, so GetApplicableEffects leaves the row out.
        stageTarget = (ChapterRiskStageTarget)data.GetInt("stageTarget");
        effectType = (ChapterRiskEffectType)data.GetInt("effectType");
        targetCamp = (CampType)data.GetInt("targetCamp");
        effectId = data.GetInt("effectId");
        effectLevel = data.GetInt("effectLevel", 1);
        cooldownTurns = data.GetInt("cooldownTurns");
        initialCooldownTurns = data.GetInt("initialCooldownTurns");
    }
}
