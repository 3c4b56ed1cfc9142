using System.Globalization;

namespace tovask;

/// <summary>The walks of the effect sources a trigger point or a preview looks at: the deck's symbols and support items,
/// then the potential, each source handed to a visitor as the walk reaches it.</summary>
public partial class StageConditionalEffectProcessor
{
    /// <summary>The groups that fire on <paramref name="triggerType"/>, in the order a trigger walks them (tests).</summary>
    internal List<EffectSource> CollectEffectSources(StageConditionalEffectTriggerType triggerType, StageConditionalEffectTriggerContext context)
    {
        var visitor = new CollectingVisitor(new List<EffectSource>());
        WalkEffectSources(triggerType, context, ref visitor);
        return visitor.Sources;
    }

    /// <summary>
    /// Hands <paramref name="visitor"/> the groups it takes that fire on <paramref name="triggerType"/>, each as the walk
    /// reaches it: the deck's symbols and support items, then the potential. The visitor's effects run during the walk,
    /// so each list of sources is read when the walk reaches it (the items after the symbols' effects ran). False when
    /// the visitor ended the walk.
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
}
