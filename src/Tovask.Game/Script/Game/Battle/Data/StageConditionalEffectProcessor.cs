using System.Globalization;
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
/// Kept as one class in two files (what is made ahead apart): every trigger point and the preview walk the same effect sources and check the same use-limit repository
/// and trigger flags, and that state is saved with the run as one record; what the battle's set-up makes ahead for
/// the walks is in StageConditionalEffectProcessor.Ahead.cs.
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

    /// <summary>The groups that fire on <paramref name="triggerType"/>, in the order a trigger walks them (tests).</summary>
    internal List<EffectSource> CollectEffectSources(StageConditionalEffectTriggerType triggerType, StageConditionalEffectTriggerContext context)
    {
        var visitor = new CollectingVisitor(new List<EffectSource>());
        WalkEffectSources(triggerType, context, ref visitor);
        return visitor.Sources;
    }

    /// <summary>
    /// Hands <paramref name="visitor"/> the groups that fire on <paramref name="triggerType"/>, each as the walk reaches
    /// it: the deck's symbols and support items, then the potential. The visitor's effects run during the walk, so each
    /// part is read when the walk reaches it (the items after the symbols' effects ran). False when the visitor ended
    /// the walk.
    /// </summary>
    private bool WalkEffectSources<TVisitor>(StageConditionalEffectTriggerType triggerType, StageConditionalEffectTriggerContext context, ref TVisitor visitor)
        where TVisitor : struct, IEffectSourceVisitor
    {
        var deck = _battle?.PlayerInventory?.Deck;
        var owner = context.Owner ?? _battle?.Player;
        if (deck != null)
        {
            var currentSymbolId = 0;
            if (IsSymbolSettleTrigger(triggerType))
            {
                var symbol = ResolveSourceSymbol(context);
                if (symbol?.symbloItem != null)
                {
                    currentSymbolId = symbol.symbloItem.dataId;
                    foreach (var group in GetConditionalEffectGroupIds(symbol.symbloItem))
                    {
                        if (group > 0 && visitor.Takes(group) && !visitor.Visit(new EffectSource(owner, symbol, group, currentSymbolId, null, false)))
                        {
                            return false;
                        }
                    }
                }
            }
            else if (AnySymbolTaken(deck, ref visitor))
            {
                // The deck's symbols as they stand now: the effects run while the sources are walked and may change it.
                // (A deck none of whose symbols holds a group the visitor takes is neither copied nor walked: no effect
                // would run, so it is the same deck the items' walk below reads.)
                var symbols = RentSnapshot(_symbolSnapshots);
                try
                {
                    deck.CopySymbolsTo(symbols);
                    foreach (var symbol in symbols)
                    {
                        if (symbol.symbloItem == null)
                        {
                            continue;
                        }

                        foreach (var group in GetConditionalEffectGroupIds(symbol.symbloItem))
                        {
                            if (group > 0 && visitor.Takes(group)
                                && !visitor.Visit(new EffectSource(owner, symbol, group, symbol.symbloItem.dataId, null, false)))
                            {
                                return false;
                            }
                        }
                    }
                }
                finally
                {
                    ReturnSnapshot(_symbolSnapshots, symbols);
                }
            }

            if (!AnyItemTaken(deck, ref visitor))
            {
                return WalkPotentialEffectSources(triggerType, context, ref visitor);
            }

            // The deck's items as they stand once the symbols' effects have run.
            var items = RentSnapshot(_itemSnapshots);
            try
            {
                items.AddRange(deck.Items);
                foreach (var item in items)
                {
                    if (item.itemType != StageItemType.Support)
                    {
                        continue;
                    }

                    foreach (var group in GetConditionalEffectGroupIds(item))
                    {
                        if (group > 0 && visitor.Takes(group) && !visitor.Visit(new EffectSource(owner, item, group, currentSymbolId, null, false)))
                        {
                            return false;
                        }
                    }
                }
            }
            finally
            {
                ReturnSnapshot(_itemSnapshots, items);
            }
        }

        return WalkPotentialEffectSources(triggerType, context, ref visitor);
    }

    /// <summary>Whether a symbol of the deck holds a group the visitor takes (read in place, nothing copied).</summary>
    private static bool AnySymbolTaken<TVisitor>(TuningDeck deck, ref TVisitor visitor)
        where TVisitor : struct, IEffectSourceVisitor
    {
        foreach (var symbol in deck.OwnedSymbols)
        {
            if (symbol.symbloItem != null && AnyGroupTaken(GetConditionalEffectGroupIds(symbol.symbloItem), ref visitor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a support item of the deck holds a group the visitor takes (read in place, nothing copied).</summary>
    private static bool AnyItemTaken<TVisitor>(TuningDeck deck, ref TVisitor visitor)
        where TVisitor : struct, IEffectSourceVisitor
    {
        var items = deck.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].itemType == StageItemType.Support && AnyGroupTaken(GetConditionalEffectGroupIds(items[i]), ref visitor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyGroupTaken<TVisitor>(IReadOnlyList<int> groups, ref TVisitor visitor)
        where TVisitor : struct, IEffectSourceVisitor
    {
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i] > 0 && visitor.Takes(groups[i]))
            {
                return true;
            }
        }

        return false;
    }

    // Snapshot lists of the walks above, reused; a trigger inside a trigger takes another one.
    private readonly Stack<List<SymbolInfo>> _symbolSnapshots = new();
    private readonly Stack<List<StageInventoryItem>> _itemSnapshots = new();
    private readonly Stack<List<int>> _groupSnapshots = new();

    // The limit keys of the potential's groups, built once per character and group.
    private readonly Dictionary<(int CharacterId, int Group), string> _potentialKeys = new();

    private static List<T> RentSnapshot<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    private static void ReturnSnapshot<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>The potential's groups, read when the walk reaches them (after the deck's effects ran).</summary>
    private bool WalkPotentialEffectSources<TVisitor>(StageConditionalEffectTriggerType triggerType, StageConditionalEffectTriggerContext? context, ref TVisitor visitor)
        where TVisitor : struct, IEffectSourceVisitor
    {
        var snapshot = _battle?.CharacterPotentialSnapshot;
        var player = _battle?.Player;
        var character = player?.characterVM;
        if (snapshot == null || player == null || character == null)
        {
            return true;
        }

        if (snapshot.characterId <= 0 || snapshot.characterId != character.Id || (context?.Owner != null && !ReferenceEquals(context.Owner, player))
            || !AnyGroupTaken(snapshot.conditionalEffectGroupIds, ref visitor))
        {
            return true;
        }

        var symbolId = IsSymbolSettleTrigger(triggerType) ? ResolveSourceSymbolId(context) : 0;
        var groups = RentSnapshot(_groupSnapshots);
        try
        {
            groups.AddRange(snapshot.conditionalEffectGroupIds);
            foreach (var group in groups)
            {
                if (group > 0 && visitor.Takes(group) && !visitor.Visit(new EffectSource(player, null, group, symbolId, PotentialKey(snapshot.characterId, group), true)))
                {
                    return false;
                }
            }
        }
        finally
        {
            ReturnSnapshot(_groupSnapshots, groups);
        }

        return true;
    }

    private string PotentialKey(int characterId, int group)
    {
        if (!_potentialKeys.TryGetValue((characterId, group), out var key))
        {
            key = string.Format(CultureInfo.InvariantCulture, "potential:{0}:{1}", characterId, group);
            _potentialKeys[(characterId, group)] = key;
        }

        return key;
    }

    /// <summary>The groups a before-settle preview of the context's symbol looks at: the symbol's, then the potential's.</summary>
    private bool WalkPreviewEffectSources<TVisitor>(StageConditionalEffectTriggerContext context, ref TVisitor visitor)
        where TVisitor : struct, IEffectSourceVisitor
    {
        var owner = context.Owner ?? _battle?.Player;
        var symbol = ResolveSourceSymbol(context);
        if (symbol?.symbloItem != null)
        {
            foreach (var group in GetConditionalEffectGroupIds(symbol.symbloItem))
            {
                if (group > 0 && visitor.Takes(group) && !visitor.Visit(new EffectSource(owner, symbol, group, symbol.symbloItem.dataId, null, false)))
                {
                    return false;
                }
            }
        }

        return WalkPotentialEffectSources(StageConditionalEffectTriggerType.SymbolSettleBefore, context, ref visitor);
    }

    /// <summary>Takes the effect sources of a walk one by one (a struct, so a walk allocates nothing).</summary>
    private interface IEffectSourceVisitor
    {
        /// <summary>Whether the visitor has anything to do with a source of the group: a walk leaves out the others
        /// (the trigger's and the preview's have nothing to run for a group without rules at their trigger point).</summary>
        bool Takes(int group);

        /// <summary>Takes the next source; false ends the walk.</summary>
        bool Visit(in EffectSource source);
    }

    private readonly struct TriggerVisitor : IEffectSourceVisitor
    {
        private readonly StageConditionalEffectProcessor _processor;
        private readonly StageConditionalEffectTable _table;
        private readonly StageConditionalEffectTriggerType _triggerType;
        private readonly StageConditionalEffectTriggerContext _context;

        public TriggerVisitor(StageConditionalEffectProcessor processor, StageConditionalEffectTable table,
            StageConditionalEffectTriggerType triggerType, StageConditionalEffectTriggerContext context)
        {
            _processor = processor;
            _table = table;
            _triggerType = triggerType;
            _context = context;
        }

        public bool Takes(int group) => _table.HasRulesAt(group, _triggerType);

        public bool Visit(in EffectSource source)
        {
            _processor.RunSourceRows(_table, _triggerType, source, _context);
            return true;
        }
    }

    private struct PreviewVisitor : IEffectSourceVisitor
    {
        private readonly StageConditionalEffectProcessor _processor;
        private readonly StageConditionalEffectTable _table;
        private readonly StageConditionalEffectTriggerContext _context;

        public PreviewVisitor(StageConditionalEffectProcessor processor, StageConditionalEffectTable table, StageConditionalEffectTriggerContext context)
        {
            _processor = processor;
            _table = table;
            _context = context;
            Value = 0m;
            Effect = null;
            Found = false;
        }

        public decimal Value { get; private set; }

        public StageStatEffectData? Effect { get; private set; }

        public bool Found { get; private set; }

        public readonly bool Takes(int group) => _table.HasRulesAt(group, StageConditionalEffectTriggerType.SymbolSettleBefore);

        public bool Visit(in EffectSource source)
        {
            if (_processor.PreviewSourceRows(_table, source, _context, out var value, out var effect))
            {
                return true;
            }

            Value = value;
            Effect = effect;
            Found = true;
            return false;
        }
    }

    private readonly struct CollectingVisitor : IEffectSourceVisitor
    {
        public CollectingVisitor(List<EffectSource> sources)
        {
            Sources = sources;
        }

        public List<EffectSource> Sources { get; }

        public bool Takes(int group) => true;

        public bool Visit(in EffectSource source)
        {
            Sources.Add(source);
            return true;
        }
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
