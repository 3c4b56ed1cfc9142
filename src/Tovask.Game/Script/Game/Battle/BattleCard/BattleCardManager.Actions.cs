using System.Globalization;
using System.Runtime.CompilerServices;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// What owned perk cards do: the trigger points at which their actions run, the using up of consumable cards, and
/// every card action (skill, buff, revive, scrap, symbols and support gear, stat effects and the special conversions).
/// Main thread only; the cards of one trigger act strictly one after another.
/// </summary>
public partial class BattleCardManager
{
    /// <summary>
    /// Runs the owned cards of a trigger point (buff cards first, then the others, in owned order), then uses up the
    /// cards consumed at that point. Battle start runs once per stage battle. An action's exception ends the routine
    /// before anything is consumed. A routine as <see cref="_ExecuteEffect"/>.
    /// </summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public async ValueTask TriggerCards(CardTriggerType triggerType)
    {
        if (triggerType == CardTriggerType.BattleStart)
        {
            if (isBattleStartTriggered)
            {
                _ConsumeCards(triggerType);
                return;
            }

            isBattleStartTriggered = true;
        }

        await _TriggerCards(triggerType).Resume();
        _ConsumeCards(triggerType);
    }

    /// <summary>Runs the owned cards of a trigger point, buff cards first (a routine as <see cref="_ExecuteEffect"/>).</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public async ValueTask _TriggerCards(CardTriggerType triggerType)
    {
        if (!OwnsCardOf(triggerType, consumed: false))
        {
            // Most turns no card acts: nothing to copy or walk.
            return;
        }

        // The cards of the trigger as they were owned when it began: an action may add or use up cards.
        var cards = RentCardList();
        try
        {
            foreach (var card in OwnedCards)
            {
                if (card.triggerType == triggerType)
                {
                    cards.Add(card);
                }
            }

            for (var i = 0; i < cards.Count; i++)
            {
                if (cards[i].actionType == CardActionType.Buff)
                {
                    await _ExecuteEffect(cards[i]).Resume();
                }
            }

            for (var i = 0; i < cards.Count; i++)
            {
                if (cards[i].actionType != CardActionType.Buff)
                {
                    await _ExecuteEffect(cards[i]).Resume();
                }
            }
        }
        finally
        {
            ReturnCardList(cards);
        }
    }

    public void _ConsumeCards(CardTriggerType triggerType)
    {
        if (!OwnsCardOf(triggerType, consumed: true))
        {
            return;
        }

        var cards = RentCardList();
        try
        {
            foreach (var card in OwnedCards)
            {
                if (card.consumeTriggerType == triggerType)
                {
                    cards.Add(card);
                }
            }

            foreach (var card in cards)
            {
                _ConsumeCard(card);
            }
        }
        finally
        {
            ReturnCardList(cards);
        }
    }

    // Copies of the owned cards for the triggers that walk them, kept for the next trigger (one trigger's action may
    // start another's, so each running trigger has its own).
    private readonly Stack<List<BattleCardData>> _freeCardLists = new();

    private List<BattleCardData> RentCardList() => _freeCardLists.Count > 0 ? _freeCardLists.Pop() : new List<BattleCardData>();

    private void ReturnCardList(List<BattleCardData> cards)
    {
        cards.Clear();
        _freeCardLists.Push(cards);
    }

    /// <summary>Whether an owned card acts (or, <paramref name="consumed"/>, is used up) at the trigger point.</summary>
    private bool OwnsCardOf(CardTriggerType triggerType, bool consumed)
    {
        foreach (var card in OwnedCards)
        {
            if ((consumed ? card.consumeTriggerType : card.triggerType) == triggerType)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A consumable card leaves the owned cards with its passive stats; a non-consumable one stays.</summary>
    public void _ConsumeCard(BattleCardData card)
    {
        if (card.consumeType == CardConsumeType.Nonconsumable)
        {
            return;
        }

        OwnedCards.Remove(card);
        AddPassiveStatModifiers(card, -1m);

        BattleCardEvent.Trigger(BattleCardEventTypes.ConsumeCard, card);
    }

    /// <summary>Runs one card's action with the unit of its target camp; nothing without that unit. A routine boxed
    /// from the main loop's own list: awaited once, on the main loop, with <see cref="PooledRoutine.Resume(ValueTask)"/>.</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public async ValueTask _ExecuteEffect(BattleCardData card)
    {
        var unit = ActingUnit(card);
        if (unit == null)
        {
            return;
        }

        if (StatModifierManager.DebugLogsEnabled)
        {
            LogCard(Format("[BattleCard][EXECUTE] Card:{0} Action:{1} ActionId:{2} ActionValue:{3:0.####} Target:{4}", GetCardText(card), card.actionType,
                card.actionId, card.actionValue, card.targetCamp));
        }

        BattleCardEvent.Trigger(BattleCardEventTypes.TriggerCard, card);
        switch (card.actionType)
        {
            case CardActionType.Skill:
                var skill = TableBootstrap.Skill.Get(card.actionId);
                if (skill != null)
                {
                    unit.ReadyAction(new BattleAction(unit.Primary, SkillTypes.ActiveSkill, skill));
                }

                break;
            case CardActionType.Buff:
                if (StatModifierManager.DebugLogsEnabled)
                {
                    LogCard(Format("[BattleCard][BUFF_LINK] Card:{0} BuffId:{1} Target:{2}", GetCardText(card), card.actionId, card.targetCamp));
                }

                unit.BuffManager?.ApplyBuffById(null, card.actionId, 1);
                break;
            case CardActionType.Revive:
                await _Revive(card).Resume();
                break;
            case CardActionType.GainGrivel:
                await _GainGrivel(card).Resume();
                break;
            case CardActionType.GainSymbol:
                _GainSymbol(card);
                break;
            case CardActionType.GainSupportGear:
                _GainSupportGear(card);
                break;
            case CardActionType.UpgradeSupportGear:
                _UpgradeSupportGear(card);
                break;
            case CardActionType.StatEffect:
                if (StatModifierManager.DebugLogsEnabled)
                {
                    LogCard(Format("[BattleCard][STAT_EFFECT_LINK] Card:{0} EffectGroup:{1} Target:{2}", GetCardText(card), card.actionId, card.targetCamp));
                }

                StageStatEffectApplier.Apply(_battleInfo, card.targetCamp, card.actionId, GetStatEffectSourceKey(card));
                break;
            case CardActionType.ConvertShieldToAtkMul:
                ConvertShieldToAtkMul(card, unit);
                break;
            case CardActionType.ConvertGrivelToHPAndShield:
                ConvertGrivelToHPAndShield(unit);
                break;
            case CardActionType.TransformMostOwnedSymbol:
                _TransformMostOwnedSymbol(card);
                break;
            case CardActionType.SellAllSupportGear:
                _SellAllSupportGear(card);
                break;
            case CardActionType.ConsumeAllGrivelAndApplyStatEffect:
                _ConsumeAllGrivelAndApplyStatEffect(card);
                break;
        }
    }

    /// <summary>Heals the player by a percent of its maximum HP as a revival (100 % below 1), then holds 100 ms of real time (a
    /// routine as <see cref="_ExecuteEffect"/>).</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public async ValueTask _Revive(BattleCardData card)
    {
        var player = _battleInfo?.Player;
        if (player == null)
        {
            return;
        }

        var percent = card.actionId >= 1 ? card.actionId : 100;
        var amount = Math.Floor(player.maxHP * percent * 0.01m);
        if (player.Primary != null)
        {
            player.Primary.Recovery(amount, true);
        }
        else
        {
            player.Recovery(amount, true);
        }

        Log.Info(Format("[BattleCard] 카드 부활 발동! 회복량: {0}", amount));
        await GameTask.Delay(0.1, unscaled: true);
    }

    /// <summary>Adds scrap currency with the change notification (capped at 100), then yields once to the main loop (a
    /// routine as <see cref="_ExecuteEffect"/>).</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public async ValueTask _GainGrivel(BattleCardData card)
    {
        _battleInfo?.PlayerInventory.AddCurrency(card.actionId, true);
        await GameTask.Yield();
    }

    /// <summary>Adds a copy of a random owned symbol that is below its stack limit, to the deck or else the backpack.</summary>
    public void _GainSymbol(BattleCardData card)
    {
        var inventory = _battleInfo?.PlayerInventory;
        if (inventory == null)
        {
            return;
        }

        // The owned symbols below their limit, one a data id, the deck's first: in kept collections.
        var candidates = _symbolCandidates;
        var collected = _collectedIds;
        candidates.Clear();
        collected.Clear();
        AddSymbolCandidates(inventory, inventory.Deck.Items, candidates, collected);
        AddSymbolCandidates(inventory, inventory.Backpack.Items, candidates, collected);
        if (candidates.Count == 0)
        {
            return;
        }

        var vm = candidates[Util.Rand(0, candidates.Count - 1)];
        candidates.Clear();
        var newItem = new StageInventoryItem(inventory, vm);
        if (!TryPlace(inventory.Deck, newItem) && !TryPlace(inventory.Backpack, newItem) && Log.Listens(LogLevel.Info))
        {
            Log.Info(Format("[BattleCard] 인벤토리 공간 부족으로 GainSymbol({0}) 획득 실패.", newItem.dataId));
        }
    }

    private readonly List<StageItemVM> _symbolCandidates = new();
    private readonly HashSet<int> _collectedIds = new();
    private readonly List<StageInventoryItem> _upgradable = new();

    private static void AddSymbolCandidates(StageInventory inventory, List<StageInventoryItem> items, List<StageItemVM> candidates, HashSet<int> collected)
    {
        foreach (var item in items)
        {
            if (item.itemType != StageItemType.Symbol || item.itemVM == null)
            {
                continue;
            }

            if (item.itemData != null && item.itemData.IsMaxStack(inventory.GetQuantity(item.itemType, item.dataId) - 1))
            {
                continue;
            }

            if (collected.Add(item.dataId))
            {
                candidates.Add(item.itemVM);
            }
        }
    }

    private static void AddUpgradable(List<StageInventoryItem> items, List<StageInventoryItem> into)
    {
        foreach (var item in items)
        {
            if (item.itemType == StageItemType.Support && item.itemData != null && !item.itemData.IsMaxStack(item.stack))
            {
                into.Add(item);
            }
        }
    }

    /// <summary>Adds a random support gear of the card's gear group: stacked onto an owned copy, else placed in the deck or the backpack.</summary>
    public void _GainSupportGear(BattleCardData card)
    {
        var inventory = _battleInfo?.PlayerInventory;
        if (inventory == null)
        {
            return;
        }

        var vm = StageItemVMFactory.GetRandomItem(StageItemType.Support, inventory, card.actionId, _battleInfo!.Player?.characterVM,
            _battleInfo.CharacterPotentialSnapshot, _battleInfo.RuleSnapshot);
        if (vm == null)
        {
            return;
        }

        var item = new StageInventoryItem(inventory, vm);
        if (!inventory.Deck.AddStack(item) && !inventory.Backpack.AddStack(item) && !TryPlace(inventory.Deck, item) && !TryPlace(inventory.Backpack, item))
        {
            Log.Info(Format("[BattleCard] 인벤토리 공간 부족으로 GainSupportGear({0}) 획득 실패.", item.dataId));
        }
    }

    /// <summary>One more stack on a random owned support gear below its limit; without one, a new support gear of the card's group.</summary>
    public void _UpgradeSupportGear(BattleCardData card)
    {
        var inventory = _battleInfo?.PlayerInventory;
        if (inventory == null)
        {
            return;
        }

        // The support gear below its limit, the deck's first, in a kept list.
        var upgradable = _upgradable;
        upgradable.Clear();
        AddUpgradable(inventory.Deck.Items, upgradable);
        AddUpgradable(inventory.Backpack.Items, upgradable);
        if (upgradable.Count > 0)
        {
            var item = upgradable[Util.Rand(0, upgradable.Count - 1)];
            upgradable.Clear();
            item.AddStack();
            if (Log.Listens(LogLevel.Info))
            {
                Log.Info(Format("[BattleCard] UpgradeSupportGear 성공: {0} 스택 증가", item.dataId));
            }

            return;
        }

        if (StatModifierManager.DebugLogsEnabled)
        {
            LogCard("[BattleCard][UPGRADE_SUPPORT_FALLBACK] Card:" + GetCardText(card) + " 강화 가능한 보유 서포트 기어가 없어 임의의 서포트 기어를 지급합니다.");
        }

        _GainSupportGear(card);
    }

    /// <summary>Turns every copy of one most-owned symbol into one other symbol the card's gear group allows.</summary>
    public void _TransformMostOwnedSymbol(BattleCardData card)
    {
        var inventory = _battleInfo?.PlayerInventory;
        var ids = _transformSources;
        ids.Clear();
        BattleCardSymbolQueries.GetMostOwnedSymbolIds(_battleInfo, ids);
        if (inventory == null || ids.Count == 0)
        {
            return;
        }

        var source = ids[Util.Rand(0, ids.Count - 1)];
        ids.Clear();
        var candidates = _transformTargets;
        candidates.Clear();
        BattleCardSymbolQueries.AddSymbolTransformCandidates(_battleInfo, card.actionId, source, GetSymbolQuantity(source), candidates);
        if (candidates.Count == 0)
        {
            return;
        }

        var target = candidates[Util.Rand(0, candidates.Count - 1)];
        candidates.Clear();
        var count = inventory.Deck.ReplaceItems(source, target) + inventory.Backpack.ReplaceItems(source, target);
        if (StatModifierManager.DebugLogsEnabled)
        {
            LogCard(Format("[BattleCard][TRANSFORM_SYMBOL] Card:{0} Source:{1} Target:{2} Count:{3}", GetCardText(card), source, target.Id, count));
        }
    }

    // The most-owned symbols and the symbols they may turn into, of one transform; kept for the next, and given room
    // for every symbol row at the battle's set-up (see WarmTransformCheck).
    private readonly List<int> _transformSources = new();
    private readonly List<StageItemVM> _transformTargets = new();

    /// <summary>Sells every support gear for a percent of its sell value plus a flat bonus of scrap.</summary>
    public void _SellAllSupportGear(BattleCardData card)
    {
        var inventory = _battleInfo?.PlayerInventory;
        if (inventory == null)
        {
            return;
        }

        // The support gear of the deck, then of the backpack; each gear id is priced once, by its first item, before any
        // is sold (the price follows the quantity held). The lists are kept for the next sale.
        var sold = _soldGear;
        var priced = _pricedGearIds;
        sold.Clear();
        priced.Clear();
        AddSupportGear(sold, inventory.Deck.Items);
        AddSupportGear(sold, inventory.Backpack.Items);
        var total = 0L;
        foreach (var item in sold)
        {
            if (priced.Add(item.dataId))
            {
                total += item.GetSellPrice();
            }
        }

        var amount = (int)Math.Clamp(Math.Floor(total * card.actionValue / 100m), int.MinValue, int.MaxValue);
        foreach (var item in sold)
        {
            if (inventory.Deck.Items.Contains(item))
            {
                inventory.Deck.RemoveItem(item);
            }
            else
            {
                inventory.Backpack.RemoveItem(item);
            }
        }

        sold.Clear();
        inventory.AddCurrency(Saturate((long)amount + card.actionId), true);
    }

    private readonly List<StageInventoryItem> _soldGear = new();
    private readonly HashSet<int> _pricedGearIds = new();

    private static void AddSupportGear(List<StageInventoryItem> into, IReadOnlyList<StageInventoryItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].itemType == StageItemType.Support)
            {
                into.Add(items[i]);
            }
        }
    }

    /// <summary>Spends all scrap currency, then applies the card's stat effect group in every case.</summary>
    public void _ConsumeAllGrivelAndApplyStatEffect(BattleCardData card)
    {
        var inventory = _battleInfo?.PlayerInventory;
        if (inventory != null && inventory.StageCurrency > 0)
        {
            inventory.SpendCurrency(inventory.StageCurrency);
        }

        StageStatEffectApplier.Apply(_battleInfo, card.targetCamp, card.actionId, null, 0, 1m);
    }

    /// <summary>The symbol data ids with the most items in the deck and the backpack together, ascending; empty without symbols.</summary>
    public List<int> GetMostOwnedSymbolIds() => BattleCardSymbolQueries.GetMostOwnedSymbolIds(_battleInfo);

    /// <summary>Items with that data id in the deck plus the backpack.</summary>
    public int GetSymbolQuantity(int dataId) => BattleCardSymbolQueries.GetSymbolQuantity(_battleInfo, dataId);

    /// <summary>The symbols a most-owned symbol may turn into (see <see cref="BattleCardSymbolQueries.GetSymbolTransformCandidates"/>).</summary>
    public List<StageItemVM> GetSymbolTransformCandidates(int gearGroupId, int sourceDataId, int quantity) =>
        BattleCardSymbolQueries.GetSymbolTransformCandidates(_battleInfo, gearGroupId, sourceDataId, quantity);

    /// <summary>The shield of the acting unit becomes an attack multiplier factor of the card's camp for this turn.</summary>
    private void ConvertShieldToAtkMul(BattleCardData card, StageCharacter unit)
    {
        var shield = unit.GetStatus(StatusItem.shield);
        if (shield <= 0m || _battleInfo == null)
        {
            return;
        }

        var value = shield * (card.actionValue > 0m ? card.actionValue : 1m);
        unit.ChangeShield(0m);
        _battleInfo.statModifierManager.GetManager(card.targetCamp == CampType.Enemy ? CampType.Enemy : CampType.Player)
            .AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Turn, GetActionModifierSourceKey(card), StatusItem.atkMul_factor, value);
        Log.Info(Format("[Tactical] 쉴드 {0} 파괴 -> 공격 배율{1}%(atkMul_factor)로 전환 완료", shield, value));
    }

    /// <summary>
    /// All scrap currency becomes shield and then healing of the acting unit's scene unit. The scrap is only spent
    /// while that scene unit exists, so it is never lost for nothing.
    /// </summary>
    private void ConvertGrivelToHPAndShield(StageCharacter unit)
    {
        var inventory = _battleInfo?.PlayerInventory;
        var sceneUnit = unit.Primary;
        var amount = inventory?.StageCurrency ?? 0;
        if (inventory == null || sceneUnit == null || amount < 1 || !inventory.SpendCurrency(amount))
        {
            return;
        }

        sceneUnit.AddShield(amount);
        sceneUnit.Recovery(amount, false);
    }

    private StageCharacter? ActingUnit(BattleCardData card) => card.targetCamp == CampType.Enemy ? _battleInfo?.Enemy : _battleInfo?.Player;

    private static bool TryPlace(InventoryGridArea grid, StageInventoryItem item) => grid.FindAvailablePosition(item, out var position) && grid.AddItem(item, position);

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
