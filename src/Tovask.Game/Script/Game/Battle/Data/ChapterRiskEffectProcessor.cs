using System.Globalization;

namespace tovask;

/// <summary>
/// Applies the effects of a risk-mode chapter run's risk level: stat modifiers when the run starts and at every new
/// stage, extra skills and buffs whenever the battle scene sets a stage up. Every operation does nothing unless the
/// run is a chapter run in risk mode. Main thread only; owned by a chapter run.
/// </summary>
public class ChapterRiskEffectProcessor
{
    /// <summary>Source keys of everything this processor registers start with this.</summary>
    public const string RuntimeSkillSourcePrefix = "ChapterRisk:";

    private readonly SlotBattleInfo? _battle;

    public ChapterRiskEffectProcessor(SlotBattleInfo? battle)
    {
        _battle = battle;
    }

    /// <summary>Camps 0 and 1 are the player; every other value is kept.</summary>
    public static CampType NormalizeCamp(CampType camp) => camp is CampType.None or CampType.Player ? CampType.Player : camp;

    /// <summary>"ChapterRisk:{risk level row}:{risk effect row}".</summary>
    public static string BuildSourceKey(ChapterRiskLevelData riskData, ChapterRiskEffectData riskEffect) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2}", RuntimeSkillSourcePrefix, riskData.id, riskEffect.id);

    /// <summary>
    /// The risk-level row of the run and the effects of its group that apply to the current stage's enemy type, in
    /// sort then id order; false (and both empty) outside a risk chapter run or when nothing applies.
    /// </summary>
    public bool TryGetApplicableEffects(out ChapterRiskLevelData? riskData, out List<ChapterRiskEffectData> effects)
    {
        riskData = null;
        effects = new List<ChapterRiskEffectData>();
        if (RiskLevelWithEffects() is not { } level)
        {
            return false;
        }

        riskData = level;
        var enemyType = _battle!.stageData?.enemyInfo.enemyType ?? EnemyType.Normal;
        effects = TableBootstrap.ChapterRiskEffect.GetApplicableEffects(level.effectGroupId, enemyType) ?? new List<ChapterRiskEffectData>();
        return effects.Count > 0;
    }

    // The risk-level row of a risk chapter run whose level has an effect group; none otherwise (a normal run's stage
    // change asks for nothing more, and makes no list of effects).
    private ChapterRiskLevelData? RiskLevelWithEffects() =>
        _battle is { contentType: BattleContentType.Chapter, battleMode: ChapterBattleMode.Risk, riskLevelData: { effectGroupId: > 0 } level } ? level : null;

    /// <summary>
    /// Sets the modifiers of every stat effect of the risk level, inside one batch of both camps, so applying the same
    /// level again changes nothing and listeners hear once.
    /// </summary>
    public void ApplyStageStatEffects()
    {
        if (RiskLevelWithEffects() == null || !TryGetApplicableEffects(out var riskData, out var effects) || riskData == null)
        {
            return;
        }

        var camps = _battle!.statModifierManager;
        camps.BeginBatch();
        try
        {
            foreach (var effect in effects)
            {
                if (effect.effectType == ChapterRiskEffectType.StageStatEffect)
                {
                    ApplyStageStatEffect(riskData, effect);
                }
            }
        }
        finally
        {
            camps.EndBatch(true);
        }
    }

    /// <summary>Sets one modifier per row of the effect's stat effect group at the effect's level; a row worth 0 removes its modifier.</summary>
    public void ApplyStageStatEffect(ChapterRiskLevelData riskData, ChapterRiskEffectData riskEffect)
    {
        if (_battle == null)
        {
            return;
        }

        var rows = TableBootstrap.StageStatEffect.GetGroupList(riskEffect.effectId);
        if (rows == null || rows.Count == 0)
        {
            return;
        }

        var manager = _battle.statModifierManager.GetManager(NormalizeCamp(riskEffect.targetCamp));
        var context = new StageStatEffectValueContext(Math.Max(1, riskEffect.effectLevel), 0);
        var sourceKey = BuildSourceKey(riskData, riskEffect);
        manager.BeginBatch();
        try
        {
            foreach (var row in rows)
            {
                var key = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", sourceKey, row.id);
                manager.SetModifier(StatModifierOrigin.StageStatEffect, row.scope, key, row.statusItem, row.GetValue(context), row.GetTargetId(0));
            }
        }
        finally
        {
            manager.EndBatch(true);
        }
    }

    /// <summary>
    /// Registers the risk skills again and, unless the run was read from its save (whose buffs came back with it),
    /// applies the risk buffs; the action lists of both units are rebuilt once at the end.
    /// </summary>
    public void ApplyRuntimeEffects(bool isResume)
    {
        ClearRuntimeSkills(false);
        if (RiskLevelWithEffects() == null || !TryGetApplicableEffects(out var riskData, out var effects) || riskData == null)
        {
            RebuildRuntimeSkillControllers();
            return;
        }

        foreach (var effect in effects)
        {
            switch (effect.effectType)
            {
                case ChapterRiskEffectType.ApplyBuff when !isResume:
                    ApplyBuff(effect);
                    break;
                case ChapterRiskEffectType.AddEnemySkill:
                    ApplyRuntimeSkill(riskData, effect);
                    break;
            }
        }

        RebuildRuntimeSkillControllers();
    }

    /// <summary>Registers the effect's skill with its cooldowns on the target camp's unit; the lists are not rebuilt here.</summary>
    public void ApplyRuntimeSkill(ChapterRiskLevelData riskData, ChapterRiskEffectData riskEffect)
    {
        GetController(GetTargetUnit(riskEffect.targetCamp))?.SetRuntimeSkill(BuildSourceKey(riskData, riskEffect), riskEffect.effectId,
            riskEffect.cooldownTurns, riskEffect.initialCooldownTurns, false);
    }

    /// <summary>Applies the effect's buff at its level to the target camp's unit, cast by the other side's scene unit.</summary>
    public void ApplyBuff(ChapterRiskEffectData riskEffect)
    {
        var target = GetTargetUnit(riskEffect.targetCamp);
        if (target?.BuffManager == null || TableBootstrap.Buff.Get(riskEffect.effectId) == null)
        {
            return;
        }

        target.BuffManager.ApplyBuffById(ResolveBuffCaster(riskEffect.targetCamp), riskEffect.effectId, Math.Max(1, riskEffect.effectLevel));
    }

    // The controllers a clear changed, kept between clears.
    private readonly HashSet<BattleActionController> _changedControllers = new();

    /// <summary>Removes every risk registration from the player's and the enemy's controllers; rebuilds those that changed on request.</summary>
    public void ClearRuntimeSkills(bool rebuild)
    {
        var changed = _changedControllers;
        changed.Clear();
        TryClearRuntimeSkills(GetController(_battle?.Player), changed);
        TryClearRuntimeSkills(GetController(_battle?.Enemy), changed);
        if (rebuild)
        {
            RebuildRuntimeSkillControllers(changed);
        }

        changed.Clear();
    }

    /// <summary>Removes the controller's risk registrations and notes it when anything was removed.</summary>
    public void TryClearRuntimeSkills(BattleActionController? controller, ISet<BattleActionController> changedControllers)
    {
        if (controller != null && controller.RemoveRuntimeSkills(RuntimeSkillSourcePrefix, false))
        {
            changedControllers.Add(controller);
        }
    }

    /// <summary>Rebuilds the action lists of the player's and the enemy's controllers, each once.</summary>
    public void RebuildRuntimeSkillControllers()
    {
        var player = GetController(_battle?.Player);
        var enemy = GetController(_battle?.Enemy);
        player?.InitActionList();
        if (!ReferenceEquals(player, enemy))
        {
            enemy?.InitActionList();
        }
    }

    public static void RebuildRuntimeSkillControllers(IEnumerable<BattleActionController?> controllers)
    {
        foreach (var controller in controllers)
        {
            controller?.InitActionList();
        }
    }

    /// <summary>The run's enemy for camp Enemy, its player for every other camp.</summary>
    public StageCharacter? GetTargetUnit(CampType camp) => camp == CampType.Enemy ? _battle?.Enemy : _battle?.Player;

    /// <summary>The scene unit of the side opposite the target camp.</summary>
    public StageObject? ResolveBuffCaster(CampType targetCamp) =>
        targetCamp == CampType.Enemy ? _battle?.Player?.Primary : _battle?.Enemy?.Primary;

    /// <summary>Chapter, stage, enemy type, risk level and risk-level row of the run, for diagnostics.</summary>
    public string GetDebugContext()
    {
        var stage = _battle?.stageData;
        if (_battle == null || stage == null)
        {
            return "BattleOrStage:null";
        }

        var riskData = _battle.riskLevelData;
        return string.Format(CultureInfo.InvariantCulture, "Chapter:{0}, Stage:{1}, EnemyType:{2}, Risk:{3}, RiskData:{4}, Group:{5}",
            stage.chapter, stage.id, stage.enemyInfo.enemyType, _battle.riskLevel, riskData?.id ?? 0, riskData?.effectGroupId ?? 0);
    }

    private static BattleActionController? GetController(baseStageUnit? unit) => (unit?.Primary as CharacterObject)?.BattleActionController;
}
