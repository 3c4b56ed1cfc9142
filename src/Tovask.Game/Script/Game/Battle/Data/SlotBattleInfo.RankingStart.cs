using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>Construction of an endless ranking run. Main thread only.</summary>
public partial class SlotBattleInfo
{
    private SlotBattleInfo(string? battleKey, BattleContentContext contentContext, BattleFormationSnapshot formation, BattleRuleSnapshot rule,
        BattleStageData firstStage, CharacterData characterRow)
    {
        CreateRuntimeParts();
        this.battleKey = battleKey ?? string.Empty;
        contentType = BattleContentType.RankingEndless;
        this.contentContext = BattleContentContext.Create(contentContext.contentId, contentContext.seasonId, contentContext.stageGroupId);
        IsLoadedFromSave = false;
        battleMode = ChapterBattleMode.Normal;
        riskLevel = 0;
        stageData = firstStage;
        FormationSnapshot = BattleFormationSnapshot.Create(formation.characterId, formation.gearIds);
        RuleSnapshot = BattleRuleSnapshot.Create(rule.characterLevelPolicy, rule.characterLevel, rule.gearLevelPolicy, rule.gearLevel,
            rule.potentialPolicy, rule.laboApplyRate, rule.masterApplyRate);
        var owned = BattleRunAccount.CreateOwnedCharacter(characterRow);
        var startingGearIds = owned.GetEquippedGearIds(FormationSnapshot.gearIds);
        CharacterPotentialSnapshot = CharacterPotentialBattleSnapshot.Create(owned, RuleSnapshot, startingGearIds);
        var fighter = CharacterVM.CreateReferenced(characterRow, RuleSnapshot.characterLevel, EnemyType.Normal);
        InitRuntime(fighter, startingGearIds);
        Log.Warn(string.Format(CultureInfo.InvariantCulture, "[SlotBattleInfo Created RankingEndless] this={0}, stageId={1}, state={2}, frame={3}",
            GetHashCode(), stageData.id, stageState, GameTime.FrameCount));
    }

    /// <summary>A new endless ranking run, or none (after one error log) when the inputs are refused.</summary>
    public static SlotBattleInfo? CreateRankingEndless(string? battleKey, BattleContentContext? contentContext, BattleFormationSnapshot? formationSnapshot,
        BattleRuleSnapshot? ruleSnapshot)
    {
        if (contentContext == null || formationSnapshot == null || ruleSnapshot == null)
        {
            Log.Error("[RankingEndless] BattleInfo 생성에 필요한 스냅샷이 없습니다.");
            return null;
        }

        var row = formationSnapshot.characterId > 0 ? TableBootstrap.GetCharacter(formationSnapshot.characterId) : null;
        if (row == null || row.unitType != UnitTypes.Character)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[RankingEndless] Formation 캐릭터를 찾을 수 없습니다. Character:{0}", formationSnapshot.characterId));
            return null;
        }

        if (!IsRankingEndlessRule(ruleSnapshot))
        {
            Log.Error("[RankingEndless] Character/Gear Lv.1 및 보유 Potential 정책과 일치하지 않습니다.");
            return null;
        }

        var first = TableBootstrap.RankingEndlessStage?.First;
        if (first == null)
        {
            Log.Error("[RankingEndless] 등록된 RankingEndless Stage가 없습니다.");
            return null;
        }

        return new SlotBattleInfo(battleKey, contentContext, formationSnapshot, ruleSnapshot, first, row);
    }

    /// <summary>Character and gear at fixed level 1, the owned potential steps, and the full lab and master shares.</summary>
    public static bool IsRankingEndlessRule(BattleRuleSnapshot? rule) =>
        rule != null && rule.characterLevelPolicy == BattleLevelPolicy.Fixed && rule.characterLevel == 1 && rule.gearLevelPolicy == BattleLevelPolicy.Fixed
        && rule.gearLevel == 1 && rule.potentialPolicy == BattlePotentialPolicy.OwnedUnlockedSteps && rule.laboApplyRate == 1m && rule.masterApplyRate == 1m;
}
