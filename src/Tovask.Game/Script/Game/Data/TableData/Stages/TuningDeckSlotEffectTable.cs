namespace tovask;

/// <summary>The tuning-deck slot rows by id. Main thread only.</summary>
public class TuningDeckSlotEffectTable : IndexedTable<TuningDeckSlotEffectData>
{
    public TuningDeckSlotEffectTable(string tableName)
        : base(tableName)
    {
    }

    protected override TuningDeckSlotEffectData ParseJson(TSVRow data) => new(data);

    /// <summary>The first row, in table order, of that slot; null when none.</summary>
    public TuningDeckSlotEffectData? GetBySlotIndex(int slotIndex)
    {
        foreach (TuningDeckSlotEffectData row in _dict.Values)
        {
            if (row.slotIndex == slotIndex)
            {
                return row;
            }
        }

        return null;
    }
}
