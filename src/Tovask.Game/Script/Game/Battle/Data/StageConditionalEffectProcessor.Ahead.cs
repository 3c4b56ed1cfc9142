namespace tovask;

public partial class StageConditionalEffectProcessor
{
    // A trigger inside a trigger's effect (a conditional skill's intent announced while a burst's rules run) walks the
    // sources again: each walk takes its own snapshot lists.
    private const int WalksAtOnce = 2;

    /// <summary>
    /// Makes ahead, at the battle's set-up, what the first triggers of the deck's sources would make in play: the
    /// walks' snapshot lists with room for a full deck and the potential's groups, the limit keys of the rules of the
    /// sources the deck and the potential hold now (sources that join later make theirs at their first trigger), and
    /// the room of their use counts.
    /// </summary>
    public void KeepAhead()
    {
        var deck = _battle?.PlayerInventory?.Deck;
        var potentialGroups = _battle?.CharacterPotentialSnapshot?.conditionalEffectGroupIds.Count ?? 0;
        KeepSnapshots(_symbolSnapshots, TuningDeck.MAX_SYMBOL_SLOT_COUNT);
        KeepSnapshots(_itemSnapshots, deck == null ? 0 : deck.Width * deck.Height);
        KeepSnapshots(_groupSnapshots, potentialGroups);
        if (deck == null)
        {
            return;
        }

        var table = TableBootstrap.StageConditionalEffect;
        var keys = new HashSet<(StageEffectLimitScope, string)>();
        foreach (var symbol in deck.SymbolInfos.Values)
        {
            if (symbol.symbloItem is { } item)
            {
                var key = EffectSource.BuildGearSourceKey(symbol);
                foreach (var group in GetConditionalEffectGroupIds(item))
                {
                    foreach (var row in table.GetGroupList(group))
                    {
                        KeepLimitKey(keys, row, key, item.dataId);
                    }
                }
            }
        }

        foreach (var item in deck.Items)
        {
            if (item.itemType == StageItemType.Support)
            {
                KeepLimitKeys(keys, table, deck, EffectSource.BuildGearSourceKey(item), GetConditionalEffectGroupIds(item));
            }
        }

        var snapshot = _battle?.CharacterPotentialSnapshot;
        if (snapshot != null && snapshot.characterId > 0)
        {
            foreach (var group in snapshot.conditionalEffectGroupIds)
            {
                KeepLimitKeys(keys, table, deck, PotentialKey(snapshot.characterId, group), [group]);
            }
        }

        foreach (var scope in new[] { StageEffectLimitScope.Turn, StageEffectLimitScope.Stage, StageEffectLimitScope.Battle })
        {
            _limitRepository.GetDictionary(scope)?.EnsureCapacity(keys.Count(k => k.Item1 == scope));
        }
    }

    /// <summary>The row's key for the source, counted under its scope when its uses are limited.</summary>
    private static void KeepLimitKey(HashSet<(StageEffectLimitScope, string)> keys, StageConditionalEffectData row, string source, int symbolId)
    {
        var key = row.BuildLimitKey(source, symbolId);
        if (row.limitCount > 0)
        {
            keys.Add((row.limitScope, key));
        }
    }

    /// <summary>The keys of a source that is not a symbol: at a symbol's settling it counts under the settling symbol.</summary>
    private static void KeepLimitKeys(HashSet<(StageEffectLimitScope, string)> keys, StageConditionalEffectTable table, TuningDeck deck, string key,
        IEnumerable<int> groups)
    {
        foreach (var group in groups)
        {
            foreach (var row in table.GetGroupList(group))
            {
                if (!IsSymbolSettleTrigger(row.triggerType))
                {
                    KeepLimitKey(keys, row, key, 0);
                    continue;
                }

                foreach (var symbol in deck.SymbolInfos.Values)
                {
                    KeepLimitKey(keys, row, key, symbol.symbloItem?.dataId ?? 0);
                }
            }
        }
    }

    private static void KeepSnapshots<T>(Stack<List<T>> pool, int room)
    {
        var kept = new List<List<T>>();
        while (kept.Count < WalksAtOnce)
        {
            var list = RentSnapshot(pool);
            list.EnsureCapacity(room);
            kept.Add(list);
        }

        foreach (var list in kept)
        {
            ReturnSnapshot(pool, list);
        }
    }
}
