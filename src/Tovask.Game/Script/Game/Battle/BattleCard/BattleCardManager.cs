using System.Globalization;
using System.Runtime.CompilerServices;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The perk cards of a run: the owned cards in order of acquisition with their passive stats, the weighted draw of
/// choice cards from a card pool, the pending offer (kept across a save so a resumed run shows the same cards) and the
/// saved record. Main thread only; owned by the run.
/// The card actions live in a second file of the same class: they add to, change and use up the owned cards and act on
/// the run the manager is bound to, and the trigger points and the tests call them as members of the manager. The
/// symbol questions those actions ask of the run's inventory are in <see cref="BattleCardSymbolQueries"/>.
/// </summary>
public partial class BattleCardManager
{
    private readonly SlotBattleInfo? _battleInfo;
    private readonly List<int> _pendingChoiceCardIds = new();
    private int _pendingChoiceStageId;

    public BattleCardManager(SlotBattleInfo? battleInfo)
    {
        _battleInfo = battleInfo;
    }

    public bool isBattleStartTriggered { get; set; }

    public List<BattleCardData> OwnedCards { get; set; } = new();

    public IReadOnlyList<int> PendingChoiceCardIds => _pendingChoiceCardIds;

    public int PendingChoiceStageId => _pendingChoiceStageId;

    public bool IsOwned(int cardId)
    {
        foreach (var card in OwnedCards)
        {
            if (card.id == cardId)
            {
                return true;
            }
        }

        return false;
    }

    // The draw's candidate rows and their offerable cards, kept between draws (a stage's offer makes no list of them).
    private readonly List<BattleCardPoolData> _drawRows = new();
    private readonly List<List<BattleCardData>> _drawCards = new();
    private readonly Stack<List<BattleCardData>> _spareCardLists = new();

    /// <summary>A weighted draw of up to <paramref name="count"/> different cards, neither owned nor unselectable; no state change.</summary>
    public List<BattleCardData> GetRandomCards(int poolGroupId, int count)
    {
        var result = new List<BattleCardData>();
        DrawRandomCards(poolGroupId, count, result);
        return result;
    }

    // The draw of GetRandomCards, added to result.
    private void DrawRandomCards(int poolGroupId, int count, List<BattleCardData> result)
    {
        var rows = TableBootstrap.BattleCardPool.GetGroup(poolGroupId);
        if (rows == null || rows.Count == 0)
        {
            return;
        }

        try
        {
            CollectCandidates(rows);
            if (count <= 0)
            {
                return;
            }

            for (var draw = 0; draw < count && _drawRows.Count > 0; draw++)
            {
                // Summed as the sum of floats always was: in double, then cut to float.
                var sum = 0d;
                foreach (var row in _drawRows)
                {
                    sum += row.weight;
                }

                var target = (float)sum * WeightedPick.Draw();
                var running = 0f;
                List<BattleCardData>? chosen = null;
                for (var i = 0; i < _drawRows.Count; i++)
                {
                    running += _drawRows[i].weight;
                    if (target <= running)
                    {
                        chosen = _drawCards[i];
                        break;
                    }
                }

                if (chosen == null)
                {
                    continue;
                }

                var pick = chosen[Util.Rand(0, chosen.Count - 1)];
                result.Add(pick);
                DropDrawn(pick.id);
            }
        }
        finally
        {
            foreach (var cards in _drawCards)
            {
                cards.Clear();
                _spareCardLists.Push(cards);
            }

            _drawRows.Clear();
            _drawCards.Clear();
        }
    }

    // The rows that still offer a card, in table order, each with its offerable cards in group order.
    private void CollectCandidates(IReadOnlyList<BattleCardPoolData> rows)
    {
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            var cards = _spareCardLists.Count > 0 ? _spareCardLists.Pop() : new List<BattleCardData>();
            if (row.cardId >= 1)
            {
                var card = TableBootstrap.BattleCard.Get(row.cardId);
                if (card == null)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "[BattleCardPool] Card not found. PoolRowId:{0}, CardId:{1}", row.id, row.cardId));
                    _spareCardLists.Push(cards);
                    continue;
                }

                AddOfferable(cards, card);
            }
            else
            {
                TableBootstrap.BattleCard.GetGroupList(row.targetGroup, cards);
                var kept = 0;
                for (var i = 0; i < cards.Count; i++)
                {
                    var card = cards[i];
                    if (!IsOwned(card.id) && IsCardSelectable(card))
                    {
                        cards[kept++] = card;
                    }
                }

                cards.RemoveRange(kept, cards.Count - kept);
            }

            if (cards.Count > 0)
            {
                _drawRows.Add(row);
                _drawCards.Add(cards);
            }
            else
            {
                _spareCardLists.Push(cards);
            }
        }
    }

    /// <summary>
    /// Makes room at the battle's set-up for what a draw of <paramref name="offered"/> cards fills in play: the draw's
    /// rows for the largest card pool, a spare card list for each of them with room for the largest card group (a
    /// row's cards are one card or one group), the offer, and what taking a card first makes.
    /// </summary>
    public void KeepRoomForDraws(int offered)
    {
        var rows = 0;
        foreach (var pool in TableBootstrap.BattleCardPool.Dict.Values)
        {
            rows = Math.Max(rows, pool.Count);
        }

        var groupSizes = new Dictionary<int, int>();
        var cards = 1;
        foreach (var card in TableBootstrap.BattleCard.Rows)
        {
            groupSizes[card.group] = groupSizes.GetValueOrDefault(card.group) + 1;
            cards = Math.Max(cards, groupSizes[card.group]);
        }

        _drawRows.EnsureCapacity(rows);
        _drawCards.EnsureCapacity(rows);
        foreach (var spare in _spareCardLists)
        {
            spare.EnsureCapacity(cards);
        }

        while (_spareCardLists.Count < rows)
        {
            _spareCardLists.Push(new List<BattleCardData>(cards));
        }

        _offer.EnsureCapacity(offered);
        _pendingChoiceCardIds.EnsureCapacity(offered);

        // The comparer a card taken asks whether it is owned already with (made on its first use).
        _ = EqualityComparer<BattleCardData>.Default;
    }

    private void AddOfferable(List<BattleCardData> cards, BattleCardData card)
    {
        if (!IsOwned(card.id) && IsCardSelectable(card))
        {
            cards.Add(card);
        }
    }

    // A drawn card leaves every row's cards; a row left without cards leaves the draw.
    private void DropDrawn(int cardId)
    {
        var keptRows = 0;
        for (var i = 0; i < _drawRows.Count; i++)
        {
            var cards = _drawCards[i];
            var kept = 0;
            for (var c = 0; c < cards.Count; c++)
            {
                if (cards[c].id != cardId)
                {
                    cards[kept++] = cards[c];
                }
            }

            cards.RemoveRange(kept, cards.Count - kept);
            if (cards.Count == 0)
            {
                _spareCardLists.Push(cards);
                continue;
            }

            _drawRows[keptRows] = _drawRows[i];
            _drawCards[keptRows] = cards;
            keptRows++;
        }

        _drawRows.RemoveRange(keptRows, _drawRows.Count - keptRows);
        _drawCards.RemoveRange(keptRows, _drawCards.Count - keptRows);
    }

    /// <summary>
    /// Whether a card can be offered: every card but a transform card; a transform card only while the run owns a
    /// most-owned symbol that the card's gear group can turn into another symbol.
    /// </summary>
    public bool IsCardSelectable(BattleCardData? card)
    {
        if (card == null || card.actionType != CardActionType.TransformMostOwnedSymbol)
        {
            return true;
        }

        var mostOwned = _mostOwned;
        mostOwned.Clear();
        BattleCardSymbolQueries.GetMostOwnedSymbolIds(_battleInfo, mostOwned);
        if (mostOwned.Count == 0)
        {
            return false;
        }

        var source = mostOwned[0];
        return BattleCardSymbolQueries.HasSymbolTransformCandidate(_battleInfo, card.actionId, source, GetSymbolQuantity(source));
    }

    /// <summary>
    /// Makes, at the battle's set-up, what the transform cards' check would first make in play (see
    /// <see cref="BattleCardSymbolQueries.WarmTransformCheck"/>) for the current most-owned symbol. Reads the run only.
    /// </summary>
    public void WarmTransformCheck()
    {
        var mostOwned = _mostOwned;
        mostOwned.Clear();
        BattleCardSymbolQueries.GetMostOwnedSymbolIds(_battleInfo, mostOwned);
        var source = mostOwned.Count > 0 ? mostOwned[0] : 0;
        mostOwned.Clear();
        _transformSources.EnsureCapacity(TableBootstrap.SymbolItem.Rows.Count);
        BattleCardSymbolQueries.WarmTransformCheck(_battleInfo, source, GetSymbolQuantity(source), _transformTargets);
    }

    // The offer GetOrCreatePendingChoiceCards gives, refilled at each call.
    private readonly List<BattleCardData> _offer = new();

    // The most-owned symbols IsCardSelectable asks about, kept between its calls.
    private readonly List<int> _mostOwned = new();

    /// <summary>The pending offer of the current stage, else a new draw that becomes the pending offer. The list is
    /// the manager's own, filled again by the next call.</summary>
    public List<BattleCardData> GetOrCreatePendingChoiceCards(int poolGroupId, int count)
    {
        var stageId = _battleInfo?.stageData?.id ?? 0;
        if (_pendingChoiceStageId != 0 && _pendingChoiceStageId != stageId)
        {
            ClearPendingChoiceCards();
        }

        _offer.Clear();
        AddPendingChoiceCards(_offer);
        if (_offer.Count > 0)
        {
            return _offer;
        }

        DrawRandomCards(poolGroupId, count, _offer);
        _pendingChoiceCardIds.Clear();
        _pendingChoiceStageId = stageId;
        foreach (var card in _offer)
        {
            if (!_pendingChoiceCardIds.Contains(card.id))
            {
                _pendingChoiceCardIds.Add(card.id);
            }
        }

        return _offer;
    }

    public List<BattleCardData> GetPendingChoiceCards()
    {
        var result = new List<BattleCardData>();
        AddPendingChoiceCards(result);
        return result;
    }

    private void AddPendingChoiceCards(List<BattleCardData> result)
    {
        foreach (var id in _pendingChoiceCardIds)
        {
            var card = TableBootstrap.BattleCard.Get(id);
            if (card != null && !IsOwned(id) && IsCardSelectable(card))
            {
                result.Add(card);
            }
        }
    }

    public void ClearPendingChoiceCards()
    {
        _pendingChoiceCardIds.Clear();
        _pendingChoiceStageId = 0;
    }

    /// <summary>
    /// Acquires a card: an instant card acts now; a card that is not used up on acquisition joins the owned cards
    /// with its passive stats and raises <see cref="BattleCardEventTypes.OwnedCard"/> (not for a run detached from the
    /// battle events). A card already owned does nothing.
    /// A routine boxed from the main loop's own list (see <see cref="KeepRoomForCards"/>): awaited once, on the main
    /// loop, with <see cref="PooledRoutine.Resume(ValueTask)"/>.
    /// </summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder))]
    public async ValueTask AddNewCard(BattleCardData card)
    {
        if (OwnedCards.Contains(card))
        {
            return;
        }

        if (StatModifierManager.DebugLogsEnabled)
        {
            LogCard(string.Format(CultureInfo.InvariantCulture, "[BattleCard][ACQUIRE] Card:{0} Trigger:{1} Consume:{2} Action:{3} ActionId:{4} Target:{5}",
                GetCardText(card), card.triggerType, card.consumeType, card.actionType, card.actionId, card.targetCamp));
        }

        if (card.triggerType == CardTriggerType.Instant)
        {
            await _ExecuteEffect(card).Resume();
        }

        if (card.consumeType == CardConsumeType.Nonconsumable || card.consumeTriggerType != CardTriggerType.Instant)
        {
            _AddCard(card, false);
            if (_battleInfo?.IsDetachedFromBattleEvents != true)
            {
                BattleCardEvent.Trigger(BattleCardEventTypes.OwnedCard, card);
            }
        }
    }

    public void _AddCard(BattleCardData card, bool isRestore)
    {
        OwnedCards.Add(card);
        if (!isRestore)
        {
            AddPassiveStatModifiers(card, 1m);
        }
    }

    /// <summary>Adds the card's passive stats times a multiplier to its camp's chapter-long modifiers, in one batch.</summary>
    public void AddPassiveStatModifiers(BattleCardData card, decimal valueMultiplier)
    {
        // The pairs are taken before the first modifier is added (a change may reach code that adds another card's
        // stats), into a list kept for the next card unless a card's stats are being added already.
        var pairs = _passivePairsInUse ? new List<(StatusItem, decimal)>() : _passivePairs;
        card.passiveStat.GetStatusPairs(pairs);
        if (pairs.Count == 0 || _battleInfo == null)
        {
            return;
        }

        var kept = ReferenceEquals(pairs, _passivePairs);
        _passivePairsInUse |= kept;
        var manager = _battleInfo.statModifierManager.GetManager(card.targetCamp == CampType.Enemy ? CampType.Enemy : CampType.Player);
        var key = GetPassiveModifierSourceKey(card);
        manager.BeginBatch();
        try
        {
            foreach (var (statusItem, value) in pairs)
            {
                var delta = value * valueMultiplier;
                if (StatModifierManager.DebugLogsEnabled)
                {
                    LogCard(string.Format(CultureInfo.InvariantCulture,
                        "[BattleCard][PASSIVE] Card:{0} Target:{1} Stat:{2} Base:{3:0.####} Multiplier:{4:0.####} Delta:{5:+0.####;-0.####;0} Lifetime:{6}",
                        GetCardText(card), card.targetCamp, statusItem, value, valueMultiplier, delta, StatModifierLifetime.Chapter));
                }

                manager.AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, key, statusItem, delta);
            }
        }
        finally
        {
            if (kept)
            {
                _passivePairsInUse = false;
                pairs.Clear();
            }

            manager.EndBatch(true);
        }
    }

    private readonly List<(StatusItem, decimal)> _passivePairs = new();
    private bool _passivePairsInUse;

    /// <summary>"BattleCard:Passive:{card id}", made once per card row.</summary>
    public static string GetPassiveModifierSourceKey(BattleCardData card) =>
        card.passiveSourceKey ??= string.Format(CultureInfo.InvariantCulture, "BattleCard:Passive:{0}", card.id);

    /// <summary>The key a stat effect card's modifiers are added under (its group's, with no source item), made once per card row.</summary>
    public static string GetStatEffectSourceKey(BattleCardData card) =>
        card.statEffectSourceKey ??= StageStatEffectApplier.BuildSourceKey(card.actionId, null, 0);

    /// <summary>
    /// Makes at the battle's set-up what the cards taken in play would first make: the source keys of every card row
    /// that adds passive stats or stat effects, room in the owned cards for <paramref name="more"/> cards more and in the
    /// kept pairs for the most passive stats a card row has, the deck's records for as many symbols new to it, and the
    /// card events' kept data.
    /// </summary>
    public void KeepRoomForCards(int more)
    {
        var mostPairs = 0;
        foreach (var card in TableBootstrap.BattleCard.Rows)
        {
            var pairs = card.passiveStat.GetStatusPairs().Count();
            if (pairs > 0)
            {
                GetPassiveModifierSourceKey(card);
                mostPairs = Math.Max(mostPairs, pairs);
            }

            if (card.actionType == CardActionType.StatEffect)
            {
                GetStatEffectSourceKey(card);
            }
        }

        OwnedCards.EnsureCapacity(OwnedCards.Count + more);
        _passivePairs.EnsureCapacity(mostPairs);
        KeepRoutineBoxes();
        BattleCardEvent.KeepDataAhead();

        // A card's transform brings at most one symbol the deck never held, and a battle takes at most one card a stage.
        _battleInfo?.PlayerInventory.Deck.KeepSpareSymbols(more);
    }

    // The card routines that wait, each with room for a card acting inside another's action (an instant card's scrap).
    private static readonly string[] WaitingRoutines =
        [nameof(TriggerCards), nameof(_TriggerCards), nameof(AddNewCard), nameof(_ExecuteEffect), nameof(_Revive), nameof(_GainGrivel)];

    /// <summary>The boxes of the waiting card routines, made ahead so that the first card to wait in play makes none.</summary>
    private static void KeepRoutineBoxes()
    {
        foreach (var name in WaitingRoutines)
        {
            MainLoopRoutineBuilder.KeepBoxes(typeof(BattleCardManager).GetMethod(name)!, 2);
        }
    }

    public static string GetActionModifierSourceKey(BattleCardData card) =>
        string.Format(CultureInfo.InvariantCulture, "BattleCard:Action:{0}", card.id);

    public static string GetCardText(BattleCardData? card) =>
        card == null ? "None" : string.Format(CultureInfo.InvariantCulture, "{0}({1})", card.id, card.name);

    public static void LogCard(string message)
    {
        if (StatModifierManager.DebugLogsEnabled)
        {
            Log.Info(message);
        }
    }

    /// <summary>The battle-start cards may run again in the next stage battle.</summary>
    public void ResetBattleTrigger() => isBattleStartTriggered = false;

    public JObject ExportJson() => new()
    {
        ["ownedCardIds"] = new JArray(OwnedCards.Select(c => c.id)),
        ["isBattleStartTriggered"] = isBattleStartTriggered,
        ["pendingChoiceCardIds"] = new JArray(_pendingChoiceCardIds),
        ["pendingChoiceStageId"] = _pendingChoiceStageId,
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("ownedCardIds");
        writer.WriteStartArray();
        foreach (var card in OwnedCards)
        {
            writer.WriteValue(card.id);
        }

        writer.WriteEndArray();
        RunJsonWriter.Member(writer, "isBattleStartTriggered", isBattleStartTriggered);
        RunJsonWriter.Ints(writer, "pendingChoiceCardIds", _pendingChoiceCardIds);
        RunJsonWriter.Member(writer, "pendingChoiceStageId", _pendingChoiceStageId);
        writer.WriteEndObject();
    }

    /// <summary>Restores the owned cards without adding their passive stats again (they come back with the run's modifiers).</summary>
    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        OwnedCards.Clear();
        foreach (var id in RunJson.Ints(data["ownedCardIds"]) ?? new List<int>())
        {
            var card = TableBootstrap.BattleCard.Get(id);
            if (card != null)
            {
                _AddCard(card, true);
            }
        }

        isBattleStartTriggered = RunJson.Bool(data, "isBattleStartTriggered");
        _pendingChoiceCardIds.Clear();
        foreach (var id in RunJson.Ints(data["pendingChoiceCardIds"]) ?? new List<int>())
        {
            if (id >= 1 && !_pendingChoiceCardIds.Contains(id))
            {
                _pendingChoiceCardIds.Add(id);
            }
        }

        _pendingChoiceStageId = RunJson.Int(data, "pendingChoiceStageId");
        return true;
    }
}
