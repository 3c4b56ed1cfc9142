namespace tovask;

/// <summary>The perk cards by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class BattleCardTable : IndexedTable<BattleCardData>
{
    public BattleCardTable(string tableName)
        : base(tableName)
    {
    }

    protected override BattleCardData ParseJson(TSVRow data) => new(data);

    public List<BattleCardData> GetGroupList(int group) => _dict.Values.Where(c => c.group == group).ToList();

    /// <summary>Adds the cards of <paramref name="group"/> to <paramref name="into"/>, in the order <see cref="GetGroupList"/> gives them.</summary>
    public void AddGroupTo(int group, List<BattleCardData> into)
    {
        foreach (var card in _dict.Values)
        {
            if (card.group == group)
            {
                into.Add(card);
            }
        }
    }
}
