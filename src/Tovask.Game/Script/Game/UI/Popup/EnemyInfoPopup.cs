using System.Globalization;
using tovask.Audio;
using tovask.Engine;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the enemy info popup shows: the stage, the go action, and the mode and risk level of the run.</summary>
public sealed class EnemyInfoData : IPopupData
{
    public BattleStageData? stageData;

    public Action? OnGo;

    public ChapterBattleMode battleMode;

    public int riskLevel;

    public bool resolveFromCurrentBattleInfo = true;
}

/// <summary>The stage and the risk mode the enemy info panel draws; the risk level is kept only in risk mode.</summary>
public sealed class EnemyInfoUIData
{
    public BattleStageData? stageData;

    public ChapterBattleMode battleMode;

    public int riskLevel;

    public static EnemyInfoUIData Create(BattleStageData? stageData, ChapterBattleMode battleMode, int riskLevel) => new()
    {
        stageData = stageData,
        battleMode = battleMode,
        riskLevel = battleMode == ChapterBattleMode.Risk ? riskLevel : 0,
    };
}

/// <summary>
/// The enemy of the next stage, opened from the stage shop: its panel, a go button that starts the stage and a
/// button back to the shop. The current run's mode and risk level win over the data's for a stage of the run's
/// chapter. Main thread; lives from its opening to its close.
/// </summary>
public class EnemyInfoPopup : UIPopup
{
    public const string GoButtonName = "GoButton";

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public EnemyInfoUI? enemyInfoUI;
    public Engine.Scene.GameObject? goButton;
#pragma warning restore IDE1006

    public override void ShowUI()
    {
        if (IsOpen)
        {
            return;
        }

        base.ShowUI();
        var data = popupData as EnemyInfoData ?? NextStageOfCurrentRun();
        goButton?.SetActive(data?.OnGo != null);
        DrawEnemyInfo(data);
    }

    /// <summary>Opened without data (the shop's enemy button): the current run's next stage, without a go action.</summary>
    private static EnemyInfoData? NextStageOfCurrentRun()
    {
        var run = GameContext.Repository?.stageInfo?.BattleInfo;
        if (StageManager.HasInstance && StageManager.Instance?.SlotBattle is { } live)
        {
            run = live;
        }

        return run?.nextStageData is { } next ? new EnemyInfoData { stageData = next, battleMode = run.battleMode, riskLevel = run.riskLevel } : null;
    }

    public void DrawEnemyInfo(EnemyInfoData? data)
    {
        if (data?.stageData == null || enemyInfoUI == null)
        {
            return;
        }

        var mode = data.battleMode;
        var level = data.riskLevel;
        var run = GameContext.Repository?.stageInfo?.BattleInfo;
        if (data.resolveFromCurrentBattleInfo && run?.stageData != null && run.stageData.chapter == data.stageData.chapter)
        {
            mode = run.battleMode;
            level = run.riskLevel;
        }

        enemyInfoUI.ShowUI(EnemyInfoUIData.Create(data.stageData, mode, level));
    }

    public void OnClickGo()
    {
        if (!IsOpen || IsTransitioning)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        ClosePopup(true);
        (popupData as EnemyInfoData)?.OnGo?.Invoke();
    }

    public void OnClickResume()
    {
        if (!IsOpen || IsTransitioning)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        ClosePopup(true);
    }
}

/// <summary>
/// The enemy of a stage as the battle would field it: its name plate, the stage number, its maximum HP and starting
/// shield, and the actions it can announce, including the stat boosts and extra skills of the chapter's risk mode.
/// Everything is computed on a throw-away enemy with a modifier manager of its own; nothing touches a running battle.
/// Main thread; lives with its popup.
/// </summary>
public class EnemyInfoUI : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? titleText;
    public EnemyTypeMark? enemyMarkIcon;
    public Label? enemyNameText;
    public Engine.Skeleton.SkeletonAnimation? enemyFigure;
    public Label? stageText;
    public Label? hpText;
    public Label? shieldText;
    public List<IntentIcon?> actionIcons = new();
    private EnemyInfoUIData? _data;
#pragma warning restore IDE1006

    public EnemyInfoUIData? Data => _data;

    /// <summary>The intents of the last drawing (diagnostics and tests).</summary>
    public IReadOnlyList<EnemyIntent> Intents { get; private set; } = Array.Empty<EnemyIntent>();

    /// <summary>The enemy of the last drawing.</summary>
    public StageCharacter? Enemy { get; private set; }

    protected override bool FollowsLanguage => true;

    public void ShowUI(EnemyInfoUIData? data)
    {
        _data = data;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        var stage = _data?.stageData;
        if (_data == null || stage == null)
        {
            ClearContents();
            return;
        }

        var riskData = GetRiskData(_data, stage);
        var riskEffects = GetRiskEffects(riskData, stage.enemyInfo.enemyType);
        var level = stage.enemyInfo.level + (riskData?.enemyLvAdd ?? 0);
        var vm = CharacterVMFactory.CreateEnemy(stage.enemyInfo.enemyId, level, stage.enemyInfo.enemyType);
        if (vm == null)
        {
            ClearContents();
            return;
        }

        var enemy = StageCharacter.Create(vm, FormationSlot.Front, CampType.Enemy, null, null, null);
        enemy.Reset();
        ApplyEnemyRiskStatEffects(enemy, riskData, riskEffects);
        Enemy = enemy;

        SetText(titleText, LocalizationManager.GetLoc("name", vm.Id.ToString(CultureInfo.InvariantCulture)));
        SetText(enemyNameText, LocalizationManager.GetLoc("name", vm.Id.ToString(CultureInfo.InvariantCulture)));
        enemyMarkIcon?.Show(stage.enemyInfo.enemyType);
        SetText(stageText, RankingEndlessFloorHUD.TryGetFloorText(stage, out var floor) ? floor
            : LocalizationManager.GetLocFormat("ui", "BattleStart_Stage", stage.stageNumber));
        SetText(hpText, enemy.maxHP.ToString(CultureInfo.InvariantCulture));
        SetText(shieldText, enemy.shield.ToString(CultureInfo.InvariantCulture));
        if (enemyFigure is { } figure && (figure.Skeleton != null || figure.Load(BattleUnitTemplates.FigureSkeleton)))
        {
            figure.Skeleton!.SetSkin(UnitSkins.For(vm));
            figure.Skeleton.FlipX = true;
            figure.UnscaledTime = true;
            figure.AnimationState!.SetAnimation(0, BattleStartPopup.EnemyAnimation, true);
            figure.Update(0f);
        }

        DrawIntents(BuildEnemyIntents(vm, enemy, riskEffects));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>The risk level row of a risk-mode stage, or none.</summary>
    public static ChapterRiskLevelData? GetRiskData(EnemyInfoUIData data, BattleStageData? stage)
    {
        if (data.battleMode != ChapterBattleMode.Risk || data.riskLevel <= 0 || stage == null || !TableBootstrap.IsCreated)
        {
            return null;
        }

        return TableBootstrap.ChapterRiskLevel.GetByChapterAndLevel(stage.chapter, data.riskLevel);
    }

    /// <summary>The risk level's effects that apply to an enemy of that kind; empty without a risk level.</summary>
    public static List<ChapterRiskEffectData> GetRiskEffects(ChapterRiskLevelData? riskData, EnemyType enemyType)
    {
        if (riskData == null || riskData.effectGroupId <= 0)
        {
            return new List<ChapterRiskEffectData>();
        }

        return TableBootstrap.ChapterRiskEffect.GetApplicableEffects(riskData.effectGroupId, enemyType);
    }

    /// <summary>Applies the risk level's enemy stat effects through a modifier manager of the enemy's own, then
    /// recomputes its resources from its total stats.</summary>
    public static void ApplyEnemyRiskStatEffects(StageCharacter? enemy, ChapterRiskLevelData? riskData, List<ChapterRiskEffectData>? riskEffects)
    {
        if (enemy == null || riskData == null || riskEffects == null || riskEffects.Count == 0)
        {
            return;
        }

        var camps = new CampStatModifierManager();
        enemy.SetStatModifierManager(camps);
        var manager = camps.GetManager(CampType.Enemy);
        manager.BeginBatch();
        try
        {
            foreach (var effect in riskEffects)
            {
                if (effect.effectType != ChapterRiskEffectType.StageStatEffect || effect.targetCamp != CampType.Enemy)
                {
                    continue;
                }

                var rows = TableBootstrap.StageStatEffect.GetGroupList(effect.effectId);
                if (rows == null || rows.Count == 0)
                {
                    continue;
                }

                var context = new StageStatEffectValueContext(Math.Max(1, effect.effectLevel), 0);
                foreach (var row in rows)
                {
                    var key = string.Format(CultureInfo.InvariantCulture, "EnemyInfoRisk:{0}:{1}:{2}", riskData.id, effect.id, row.id);
                    manager.SetModifier(StatModifierOrigin.StageStatEffect, row.scope, key, row.statusItem, row.GetValue(context), row.GetTargetId(0));
                }
            }
        }
        finally
        {
            manager.EndBatch(true);
        }

        enemy.Reset();
    }

    /// <summary>One intent per skill the enemy can announce now (the risk mode's extra skills included); only the
    /// basic skill when none can.</summary>
    public static List<EnemyIntent> BuildEnemyIntents(CharacterVM vm, StageCharacter enemy, List<ChapterRiskEffectData> riskEffects)
    {
        var intents = new List<EnemyIntent>();
        foreach (var skill in vm.GetSkills())
        {
            AddSkillIntent(enemy, skill.skillData, skill.skillInfo.cooldownTurns, skill.skillInfo.initialCooldownTurns, intents, false);
        }

        foreach (var effect in riskEffects)
        {
            if (effect.effectType == ChapterRiskEffectType.AddEnemySkill && effect.targetCamp == CampType.Enemy)
            {
                AddSkillIntent(enemy, TableBootstrap.Skill.Get(effect.effectId), effect.cooldownTurns, effect.initialCooldownTurns, intents, false);
            }
        }

        if (intents.Count == 0)
        {
            var basic = vm.GetBasicSkill();
            AddSkillIntent(enemy, basic.skillData, basic.skillInfo.cooldownTurns, basic.skillInfo.initialCooldownTurns, intents, true);
        }

        return intents;
    }

    public static void AddSkillIntent(StageCharacter? enemy, SkillData? skill, int cooldownTurns, int initialCooldownTurns, List<EnemyIntent>? intents, bool isBasic)
    {
        if (enemy == null || skill == null || intents == null)
        {
            return;
        }

        SkillTypes type;
        if (isBasic)
        {
            type = SkillTypes.BasicSkill;
        }
        else
        {
            switch (skill.triggerInfo?.triggerType ?? TriggerType.None)
            {
                case TriggerType.Command:
                    type = SkillTypes.ActiveSkill;
                    break;
                case TriggerType.WaveStart:
                case TriggerType.TurnStart:
                    type = SkillTypes.AutoSkill;
                    break;
                default:
                    return;
            }
        }

        var action = new BattleAction(enemy, type, skill);
        if (cooldownTurns > 0)
        {
            action.SetSkillCoolTurn(cooldownTurns);
        }

        if (initialCooldownTurns > 0)
        {
            action.SetSkillInitialCooldownTurns(initialCooldownTurns);
        }

        if (!action.IsReady)
        {
            return;
        }

        var found = action.SearchTarget();
        if (!found)
        {
            Log.Warn("SearchTarget Fail");
        }

        intents.Add(new EnemyIntent
        {
            Owner = enemy,
            Action = action,
            Target = found ? action.targetingInfo.mTarget : null,
            SymbolType = ActionIntentUtility.ResolveSymbolType(action),
            ActionTagIds = ActionIntentUtility.ResolveActionTagIds(action),
        });
    }

    public void DrawIntents(IReadOnlyList<EnemyIntent>? intents)
    {
        Intents = intents ?? Array.Empty<EnemyIntent>();
        for (var i = 0; i < actionIcons.Count; i++)
        {
            if (actionIcons[i] is not { } icon)
            {
                continue;
            }

            if (i < Intents.Count)
            {
                icon.ShowUI(Intents[i], i, false);
            }
            else
            {
                icon.HideUI();
            }
        }
    }

    public void ClearContents()
    {
        Enemy = null;
        Intents = Array.Empty<EnemyIntent>();
        SetText(titleText, string.Empty);
        SetText(stageText, string.Empty);
        SetText(hpText, string.Empty);
        SetText(shieldText, string.Empty);
        SetText(enemyNameText, string.Empty);
        foreach (var icon in actionIcons)
        {
            icon?.HideUI();
        }
    }
}
