namespace tovask;

/// <summary>The perk cards by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BattleCardTable : IndexedTable<BattleCardData>
{
    public BattleCardTable(string tableName)
        : base(tableName)
    {
    }

    protected override BattleCardData ParseJson(TSVRow data) => new(data);

    /// <summary>The cards of <paramref name="group"/> in the table's row order: a new list, or <paramref name="into"/> with
    /// them added, for the card offer in play.</summary>
    public List<BattleCardData> GetGroupList(int group, List<BattleCardData>? into = null)
    {
        into ??= new List<BattleCardData>();
        foreach (var card in _dict.Values)
        {
            if (card.group == group)
            {
                into.Add(card);
            }
        }

        return into;
    }
}
