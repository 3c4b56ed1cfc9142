using Newtonsoft.Json.Linq;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Runs the conditional effects of a battle run. Symbols and support gear in the tuning deck, and the potential step
/// of the player's character, name groups of rule rows; at each trigger point the processor collects those sources,
/// picks the rows of their groups for that point and executes the rows that pass their condition, executability,
/// chance and use limit. Also previews, without side effects, the value a symbol's before-settle stat effect would give.
/// Main thread only and re-entrant (an effect may plan an intent that triggers again while a walk is in progress);
/// owned by the run and saved with it.
/// Kept as one class in three files: every trigger point and the preview walk the same effect sources and check the
/// same use-limit repository and trigger flags, and that state is saved with the run as one record; the walks of the
/// sources are in StageConditionalEffectProcessor.Sources.cs, what the battle's set-up makes ahead for them in
/// StageConditionalEffectProcessor.Ahead.cs.
/// </summary>
public partial class StageConditionalEffectProcessor
{
    private readonly SlotBattleInfo? _battle;
    private readonly StageEffectLimitRepository _limitRepository = new();
    private bool _battleStartTriggered;
    private int _stageStartTriggeredStageId;

    public StageConditionalEffectProcessor(SlotBattleInfo? battleInfo)
    {
        _battle = battleInfo;
    }

    public SlotBattleInfo? BattleInfo => _battle;

    /// <summary>The use counters of the limited rows.</summary>
    public StageEffectLimitRepository LimitRepository => _limitRepository;

    /// <summary>The battle-start effects have run in this run.</summary>
    public bool IsBattleStartTriggered => _battleStartTriggered;

    /// <summary>The stage for which the stage-start effects last ran; 0 for none.</summary>
    public int StageStartTriggeredStageId => _stageStartTriggeredStageId;

    /// <summary>Runs the battle-start effects once per run; true when they ran now.</summary>
    public bool TriggerBattleStart()
    {
        if (_battleStartTriggered)
        {
            return false;
        }

        _battleStartTriggered = true;
        TriggerKept(StageConditionalEffectTriggerType.BattleStart, StageConditionalEffectTriggerContext.RentForBattle(_battle));
        return true;
    }

    /// <summary>Runs the stage-start effects once per stage id; true when they ran now.</summary>
    public bool TriggerStageStart()
    {
        var stageId = _battle?.stageData?.id ?? 0;
        if (stageId <= 0 || stageId == _stageStartTriggeredStageId)
        {
            return false;
        }

        _stageStartTriggeredStageId = stageId;
        TriggerKept(StageConditionalEffectTriggerType.StageStart, StageConditionalEffectTriggerContext.RentForBattle(_battle));
        return true;
    }

    public void TriggerTurnStart() => TriggerKept(StageConditionalEffectTriggerType.TurnStart, StageConditionalEffectTriggerContext.RentForBattle(_battle));

    public void TriggerSymbolSettleBefore(SymbolInfo? symbol, decimal triggerMultiplier) =>
        TriggerKept(StageConditionalEffectTriggerType.SymbolSettleBefore,
            StageConditionalEffectTriggerContext.RentSymbolSettle(_battle, symbol, -1, triggerMultiplier));

    public void TriggerSymbolSettleAfter(SymbolInfo? symbol, decimal triggerMultiplier) =>
        TriggerKept(StageConditionalEffectTriggerType.SymbolSettleAfter,
            StageConditionalEffectTriggerContext.RentSymbolSettle(_battle, symbol, -1, triggerMultiplier));

    /// <summary><see cref="Trigger"/> with a rented context, handed back when the trigger returned.</summary>
    public void TriggerKept(StageConditionalEffectTriggerType triggerType, StageConditionalEffectTriggerContext context)
    {
        try
        {
            Trigger(triggerType, context);
        }
        finally
        {
            StageConditionalEffectTriggerContext.Return(context);
        }
    }

    /// <summary>
    /// Executes, for every effect source of the trigger point, the rows of its group that pass their checks. Rows whose
    /// effect always takes place (stat effects, repeats) use up their limit before they run; the others only when they
    /// report success. Exceptions of an effect reach the caller.
    /// </summary>
    public void Trigger(StageConditionalEffectTriggerType triggerType, StageConditionalEffectTriggerContext? context)
    {
        context ??= StageConditionalEffectTriggerContext.ForBattle(_battle);
        if (!IsValidContext(context))
        {
            return;
        }

        var table = TableBootstrap.StageConditionalEffect;
        if (!table.HasRulesAt(triggerType))
        {
            // No source can have a rule here: walking them would find nothing to run.
            return;
        }

        var visitor = new TriggerVisitor(this, table, triggerType, context);
        WalkEffectSources(triggerType, context, ref visitor);
    }

    /// <summary>Runs the rows of one source's group at the trigger point, each that passes its checks.</summary>
    private void RunSourceRows(StageConditionalEffectTable table, StageConditionalEffectTriggerType triggerType, in EffectSource source,
        StageConditionalEffectTriggerContext context)
    {
        var rows = table.GetByGroupAndTrigger(source.EffectGroupId, triggerType);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!IsExecutableEffectType(row.effectType) || !row.CheckCondition(context) || !CanExecuteEffect(triggerType, row, context)
                || !row.CheckChance())
            {
                continue;
            }

            var key = row.BuildLimitKey(source.SourceItemKey, source.SourceSymbolId);
            if (row.effectType is StageConditionalEffectType.StageStatEffect or StageConditionalEffectType.RepeatSourceAction)
            {
                if (_limitRepository.TryConsume(row.limitScope, key, row.limitCount))
                {
                    TryExecuteEffect(triggerType, source, row, context);
                }
            }
            else if (_limitRepository.CanConsume(row.limitScope, key, row.limitCount) && TryExecuteEffect(triggerType, source, row, context))
            {
                _limitRepository.TryConsume(row.limitScope, key, row.limitCount);
            }
        }
    }

    public bool TryGetSymbolSettleBeforeValue(StageConditionalEffectTriggerContext? context, out decimal value) =>
        TryGetSymbolSettleBeforeValue(context, out value, out StageStatEffectData? _);

    public bool TryGetSymbolSettleBeforeValue(StageConditionalEffectTriggerContext? context, out decimal value, out StatusItem statusItem)
    {
        var found = TryGetSymbolSettleBeforeValue(context, out value, out StageStatEffectData? effect);
        statusItem = effect?.statusItem ?? StatusItem.None;
        return found;
    }

    /// <summary>
    /// The value the first previewable before-settle stat effect of the context's symbol would give: rows of certain
    /// chance whose condition holds and whose limit has a use left. Draws nothing and uses nothing up.
    /// </summary>
    public bool TryGetSymbolSettleBeforeValue(StageConditionalEffectTriggerContext? context, out decimal value, out StageStatEffectData? effect)
    {
        value = 0m;
        effect = null;
        if (!IsValidContext(context) || ResolveSourceSymbol(context)?.symbloItem == null)
        {
            return false;
        }

        var visitor = new PreviewVisitor(this, TableBootstrap.StageConditionalEffect, context!);
        WalkPreviewEffectSources(context!, ref visitor);
        value = visitor.Value;
        effect = visitor.Effect;
        return visitor.Found;
    }

    /// <summary>The first previewable value among the rows of one source's group; false once one is found.</summary>
    private bool PreviewSourceRows(StageConditionalEffectTable table, in EffectSource source, StageConditionalEffectTriggerContext context,
        out decimal value, out StageStatEffectData? effect)
    {
        var rows = table.GetByGroupAndTrigger(source.EffectGroupId, StageConditionalEffectTriggerType.SymbolSettleBefore);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.effectType != StageConditionalEffectType.StageStatEffect || !row.CheckCondition(context) || row.chance < 100m
                || !_limitRepository.CanConsume(row.limitScope, row.BuildLimitKey(source.SourceItemKey, source.SourceSymbolId), row.limitCount))
            {
                continue;
            }

            var multiplier = row.useTriggerMultiplier ? NormalizeTriggerMultiplier(context.TriggerMultiplier) : 1m;
            if (StageStatEffectApplier.TryGetFirstValue(row.effectId, source.Item, multiplier, out value, out effect))
            {
                return false;
            }
        }

        value = 0m;
        effect = null;
        return true;
    }

    public bool TryGetSymbolSettleBeforeValue(SymbolInfo? symbol, decimal triggerMultiplier, out decimal value) =>
        TryGetSymbolSettleBeforeValue(SettleContext(symbol, triggerMultiplier), out value);

    public bool TryGetSymbolSettleBeforeValue(SymbolInfo? symbol, decimal triggerMultiplier, out decimal value, out StatusItem statusItem) =>
        TryGetSymbolSettleBeforeValue(SettleContext(symbol, triggerMultiplier), out value, out statusItem);

    public bool TryGetSymbolSettleBeforeValue(SymbolInfo? symbol, decimal triggerMultiplier, out decimal value, out StageStatEffectData? effect) =>
        TryGetSymbolSettleBeforeValue(SettleContext(symbol, triggerMultiplier), out value, out effect);

    public void ResetTurn() => _limitRepository.ResetTurn();

    /// <summary>Clears the stage and turn counts and the stage-start mark, so the next stage starts its effects again.</summary>
    public void ResetStage()
    {
        _limitRepository.ResetStage();
        _stageStartTriggeredStageId = 0;
    }

    /// <summary>Clears every count and both once-only marks.</summary>
    public void ResetBattle()
    {
        _limitRepository.ResetBattle();
        _battleStartTriggered = false;
        _stageStartTriggeredStageId = 0;
    }

    public JObject ExportJson() => new()
    {
        ["limitRepository"] = _limitRepository.ExportJson(),
        ["battleStartTriggered"] = _battleStartTriggered,
        ["stageStartTriggeredStageId"] = _stageStartTriggeredStageId,
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("limitRepository");
        _limitRepository.WriteJson(writer);
        writer.WritePropertyName("battleStartTriggered");
        writer.WriteValue(_battleStartTriggered);
        writer.WritePropertyName("stageStartTriggeredStageId");
        writer.WriteValue(_stageStartTriggeredStageId);
        writer.WriteEndObject();
    }

    /// <summary>Reads the saved record; a missing record changes nothing, a missing limit record keeps the counters.</summary>
    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        _limitRepository.ImportJson(RunJson.Object(data, "limitRepository"));
        _battleStartTriggered = RunJson.Bool(data, "battleStartTriggered");
        _stageStartTriggeredStageId = RunJson.Int(data, "stageStartTriggeredStageId");
        return true;
    }

    /// <summary>Effect types 0 to 5 are executable; anything else, negative values included, is not.</summary>
    public static bool IsExecutableEffectType(StageConditionalEffectType effectType) => (uint)effectType < 6u;

    public static bool IsSymbolSettleTrigger(StageConditionalEffectTriggerType triggerType) => (uint)(triggerType - 2) < 2u;

    public static bool IsBurstActionTrigger(StageConditionalEffectTriggerType triggerType) => (uint)(triggerType - 30) < 2u;

    private StageConditionalEffectTriggerContext SettleContext(SymbolInfo? symbol, decimal triggerMultiplier) =>
        StageConditionalEffectTriggerContext.CreateSymbolSettle(_battle, symbol, -1, triggerMultiplier);

    private bool CanExecuteEffect(StageConditionalEffectTriggerType triggerType, StageConditionalEffectData? row, StageConditionalEffectTriggerContext context)
    {
        if (row == null)
        {
            return false;
        }

        return row.effectType switch
        {
            StageConditionalEffectType.StageStatEffect => row.effectId > 0,
            StageConditionalEffectType.Skill => CanExecuteSkill(triggerType, row.targetCamp, row.effectId, context),
            StageConditionalEffectType.GainGrivel => row.effectValue >= 1 && _battle?.PlayerInventory != null
                && _battle.PlayerInventory.StageCurrency < StageInventory.MaxCurrency,
            StageConditionalEffectType.RequestRespin => _battle != null && row.effectValue > 0
                && _battle.stageState == SlotBattleInfo.StageStateTypes.Battle && !_battle.PotentialRespinSafetyLimitReached,
            StageConditionalEffectType.RepeatSourceAction => row.effectValue == 1 && context.TriggerDepth == 0
                && SlotMachine()?.CanRepeatSourceActionIntent(context) == true,
            StageConditionalEffectType.Buff => row.effectId >= 1 && TableBootstrap.Buff.Get(row.effectId) != null
                && ResolveTargetUnit(row.targetCamp)?.BuffManager != null,
            _ => false,
        };
    }

    private bool CanExecuteSkill(StageConditionalEffectTriggerType triggerType, CampType casterCamp, int skillId, StageConditionalEffectTriggerContext context)
    {
        if (skillId <= 0 || TableBootstrap.Skill.Get(skillId) == null)
        {
            return false;
        }

        if (IsBurstActionTrigger(triggerType))
        {
            return SlotMachine()?.CanInsertConditionalSkillIntent(context, skillId) == true;
        }

        return ResolveActingController(casterCamp) != null;
    }

    private bool TryExecuteEffect(StageConditionalEffectTriggerType triggerType, in EffectSource source, StageConditionalEffectData row,
        StageConditionalEffectTriggerContext context)
    {
        switch (row.effectType)
        {
            case StageConditionalEffectType.StageStatEffect:
                var multiplier = row.useTriggerMultiplier ? NormalizeTriggerMultiplier(context.TriggerMultiplier) : 1m;
                StageStatEffectApplier.Apply(_battle, row.targetCamp, row.effectId, source.Item, source.SourceSymbolId, multiplier);
                return true;
            case StageConditionalEffectType.Skill:
                return TryExecuteSkill(triggerType, row.targetCamp, row.effectId, context);
            case StageConditionalEffectType.GainGrivel:
                return TryExecuteGainGrivel(row.effectValue);
            case StageConditionalEffectType.RequestRespin:
                return _battle?.RequestPotentialRespin(row.effectValue) ?? false;
            case StageConditionalEffectType.RepeatSourceAction:
                return TryExecuteRepeatSourceAction(context);
            case StageConditionalEffectType.Buff:
                return TryExecuteBuff(row.targetCamp, row.effectId, source, context);
            default:
                return false;
        }
    }

    private bool TryExecuteSkill(StageConditionalEffectTriggerType triggerType, CampType casterCamp, int skillId, StageConditionalEffectTriggerContext context)
    {
        var skill = TableBootstrap.Skill.Get(skillId);
        if (skill == null)
        {
            return false;
        }

        if (IsBurstActionTrigger(triggerType))
        {
            return SlotMachine()?.TryInsertConditionalSkillIntent(context, skillId) ?? false;
        }

        var controller = ResolveActingController(casterCamp);
        if (controller == null)
        {
            return false;
        }

        var action = new BattleAction(ResolveTargetUnit(casterCamp)!.Primary, SkillTypes.ActiveSkill, skill);
        return controller.waitlist.ReadyAction(ActionExecutionIntent.FromAction(action));
    }

    /// <summary>
    /// Adds scrap currency without the change event and notifies the display of what was really gained (the currency
    /// is capped); false when nothing was gained.
    /// </summary>
    private bool TryExecuteGainGrivel(int amount)
    {
        var inventory = _battle?.PlayerInventory;
        if (inventory == null || amount <= 0)
        {
            return false;
        }

        var before = inventory.StageCurrency;
        inventory.AddCurrency(amount, false);
        if (inventory.StageCurrency - before <= 0)
        {
            return false;
        }

        (_battle?.BattleContext ?? SceneBattleContext.Default).Presenter.PlayScrapFly(GrivelEffectRequest.RewardFromUI(inventory.StageCurrency - before)).Detach();
        return true;
    }

    private bool TryExecuteRepeatSourceAction(StageConditionalEffectTriggerContext context) =>
        SlotMachine()?.TryRepeatSourceActionIntent(context, out _) ?? false;

    private bool TryExecuteBuff(CampType targetCamp, int buffId, in EffectSource source, StageConditionalEffectTriggerContext context)
    {
        var target = ResolveTargetUnit(targetCamp);
        if (_battle == null || target?.BuffManager == null)
        {
            return false;
        }

        var caster = source.Owner?.Primary ?? context.Owner?.Primary ?? _battle.Player?.Primary;
        return target.BuffManager.TryApplyBuffById(caster, buffId, 1);
    }

    /// <summary>The item's conditional effect groups: its row's list, whose ids of 0 or less name no group.</summary>
    private static List<int> GetConditionalEffectGroupIds(StageInventoryItem? item) => item?.itemData?.conditionalEffectGroupIds ?? NoGroups;

    private static readonly List<int> NoGroups = new();

    private static decimal NormalizeTriggerMultiplier(decimal multiplier) => multiplier > 0m ? multiplier : 1m;

    private bool IsValidContext(StageConditionalEffectTriggerContext? context) =>
        context != null && _battle != null && ReferenceEquals(context.Battle, _battle);

    /// <summary>The run's enemy for camp Enemy, its player for every other camp.</summary>
    private StageCharacter? ResolveTargetUnit(CampType camp) => camp == CampType.Enemy ? _battle?.Enemy : _battle?.Player;

    /// <summary>The action controller of the camp's unit when that unit can act; none otherwise.</summary>
    private BattleActionController? ResolveActingController(CampType camp)
    {
        var unit = ResolveTargetUnit(camp);
        if (unit == null || unit.IsUnableToAct)
        {
            return null;
        }

        return (unit.Primary as CharacterObject)?.BattleActionController;
    }

    private static SymbolInfo? ResolveSourceSymbol(StageConditionalEffectTriggerContext? context) =>
        context?.SourceSymbol ?? context?.SourceItem as SymbolInfo;

    private static int ResolveSourceSymbolId(StageConditionalEffectTriggerContext? context) => ResolveSourceSymbol(context)?.symbloItem?.dataId ?? 0;

    private SlotMachineController? SlotMachine() => (_battle?.BattleContext ?? SceneBattleContext.Default).SlotMachine;

    /// <summary>One group of conditional effects held by one source: a deck symbol, a deck support item or the potential.</summary>
    public readonly struct EffectSource
    {
        public readonly IActionOwner? Owner;
        public readonly IGearStatus? Item;
        public readonly int EffectGroupId;
        public readonly int SourceSymbolId;
        public readonly string SourceItemKey;

        /// <summary>The group comes from the player character's potential, not from an item of the deck.</summary>
        public readonly bool IsPotential;

        public EffectSource(IActionOwner? owner, IGearStatus? item, int effectGroupId, int sourceSymbolId, string? sourceItemKey, bool isPotential)
        {
            Owner = owner;
            Item = item;
            EffectGroupId = effectGroupId;
            SourceSymbolId = sourceSymbolId;
            SourceItemKey = string.IsNullOrEmpty(sourceItemKey) ? BuildGearSourceKey(item) : sourceItemKey;
            IsPotential = isPotential;
        }

        /// <summary>Data id of the holding inventory item (a symbol's shown item); 0 without one.</summary>
        public int SourceItemId => HoldingItem(Item)?.dataId ?? 0;

        /// <summary>"{item type}:{data id}" of the holding inventory item; "none" without one.</summary>
        public static string BuildGearSourceKey(IGearStatus? item)
        {
            var holder = HoldingItem(item);
            return holder == null ? "none" : holder.GearSourceKey;
        }

        private static StageInventoryItem? HoldingItem(IGearStatus? item) => item switch
        {
            StageInventoryItem inventoryItem => inventoryItem,
            SymbolInfo symbol => symbol.symbloItem,
            _ => null,
        };
    }
}
