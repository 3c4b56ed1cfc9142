/*
 * Sheets store these as numbers and Init casts them, so keep the values.
 */
namespace tovask;

public enum ChapterRiskEffectType
{
    None = 0,
    AddEnemySkill = 1,
    StageStatEffect = 2,
    ApplyBuff = 3,
}
