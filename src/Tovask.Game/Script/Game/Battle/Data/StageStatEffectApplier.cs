using System.Globalization;

namespace tovask;

/// <summary>
/// Turns a group of stage stat effects into modifiers of one camp: every row of the group becomes one
/// <see cref="StatModifierOrigin.StageStatEffect"/> modifier whose value grows with the level and stack of the item
/// that caused it, under the source key "StageEffect:{group}:{item part}:{source symbol}". Stateless; main thread.
/// </summary>
public static class StageStatEffectApplier
{
    private const string NoItemPart = "none";

    /// <summary>Applies a group without a source item, with multiplier 1.</summary>
    public static void Apply(SlotBattleInfo? battle, CampType camp, int effectGroupId, int sourceSymbolId = 0) =>
        Apply(battle, camp, effectGroupId, null, sourceSymbolId, 1m);

    /// <summary>
    /// Adds one modifier per row of the group (rows worth 0 add nothing), inside one batch of the camp's manager, so
    /// that listeners hear of the whole group once.
    /// </summary>
    public static void Apply(SlotBattleInfo? battle, CampType camp, int effectGroupId, IGearStatus? sourceItem,
        int sourceSymbolId = 0, decimal valueMultiplier = 1m)
    {
        if (battle == null || effectGroupId <= 0)
        {
            return;
        }

        var rows = GetRows(effectGroupId);
        if (rows.Count == 0)
        {
            return;
        }

        AddRows(battle, camp, rows, sourceItem, sourceSymbolId, valueMultiplier, BuildSourceKey(effectGroupId, sourceItem, sourceSymbolId));
    }

    /// <summary>
    /// <see cref="Apply(SlotBattleInfo?, CampType, int, IGearStatus?, int, decimal)"/> of a group without a source
    /// item or symbol, under <paramref name="sourceKey"/>, the key <see cref="BuildSourceKey"/> gives for them (made once
    /// by the caller).
    /// </summary>
    public static void Apply(SlotBattleInfo? battle, CampType camp, int effectGroupId, string sourceKey)
    {
        if (battle == null || effectGroupId <= 0)
        {
            return;
        }

        var rows = GetRows(effectGroupId);
        if (rows.Count > 0)
        {
            AddRows(battle, camp, rows, null, 0, 1m, sourceKey);
        }
    }

    private static void AddRows(SlotBattleInfo battle, CampType camp, IReadOnlyList<StageStatEffectData> rows, IGearStatus? sourceItem, int sourceSymbolId,
        decimal valueMultiplier, string sourceKey)
    {
        var context = StageStatEffectValueContext.From(sourceItem);
        var manager = battle.statModifierManager.GetManager(camp);
        manager.BeginBatch();
        try
        {
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                var target = row.GetTargetId(sourceSymbolId);
                var value = GetEffectValue(row, context, valueMultiplier);
                if (value != 0m)
                {
                    manager.AddModifier(StatModifierOrigin.StageStatEffect, row.scope, sourceKey, row.statusItem, value, target);
                }
            }
        }
        finally
        {
            manager.EndBatch(true);
        }
    }

    /// <summary>The row's value at a context times the multiplier; 0 without a row.</summary>
    public static decimal GetEffectValue(StageStatEffectData? effectData, StageStatEffectValueContext valueContext,
        decimal valueMultiplier) =>
        effectData == null ? 0m : effectData.GetValue(valueContext) * valueMultiplier;

    /// <summary>The value that the group's first row would add, without adding it.</summary>
    public static bool TryGetFirstValue(int effectGroupId, IGearStatus? sourceItem, decimal valueMultiplier, out decimal value) =>
        TryGetFirstValue(effectGroupId, sourceItem, valueMultiplier, out value, out StageStatEffectData? _);

    /// <summary>The value and the stat that the group's first row would add.</summary>
    public static bool TryGetFirstValue(int effectGroupId, IGearStatus? sourceItem, decimal valueMultiplier,
        out decimal value, out StatusItem statusItem)
    {
        var found = TryGetFirstValue(effectGroupId, sourceItem, valueMultiplier, out value, out StageStatEffectData? row);
        statusItem = row?.statusItem ?? StatusItem.None;
        return found;
    }

    /// <summary>The value that the group's first row would add, and that row.</summary>
    public static bool TryGetFirstValue(int effectGroupId, IGearStatus? sourceItem, decimal valueMultiplier,
        out decimal value, out StageStatEffectData? effectData)
    {
        value = 0m;
        effectData = null;
        if (effectGroupId <= 0)
        {
            return false;
        }

        var rows = GetRows(effectGroupId);
        if (rows.Count == 0)
        {
            return false;
        }

        effectData = rows[0];
        value = GetEffectValue(effectData, StageStatEffectValueContext.From(sourceItem), valueMultiplier);
        return true;
    }

    /// <summary>"StageEffect:{0}:{1}:{2}": the group, the item part ("type:dataId" or "none") and the source symbol.</summary>
    public static string BuildSourceKey(int effectGroupId, IGearStatus? sourceItem, int sourceSymbolId) =>
        string.Format(CultureInfo.InvariantCulture, "StageEffect:{0}:{1}:{2}", effectGroupId, BuildItemPart(sourceItem),
            sourceSymbolId);

    private static string BuildItemPart(IGearStatus? sourceItem)
    {
        var item = sourceItem switch
        {
            StageInventoryItem inventoryItem => inventoryItem,
            SymbolInfo symbol => symbol.symbloItem,
            _ => null,
        };
        if (item == null)
        {
            return NoItemPart;
        }

        var itemType = item.itemVM != null ? (int)item.itemVM.itemType : (int)StageItemType.None;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", itemType, item.dataId);
    }

    // The table's kept rows of the group (the same rows in the same order as a new list of them), walked by index.
    private static IReadOnlyList<StageStatEffectData> GetRows(int effectGroupId) => TableBootstrap.StageStatEffect.GetGroup(effectGroupId);
}
