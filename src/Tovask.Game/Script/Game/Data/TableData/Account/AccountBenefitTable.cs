namespace tovask;

/// <summary>The account benefits by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class AccountBenefitTable : IndexedTable<AccountBenefitData>
{
    public AccountBenefitTable(string tableName)
        : base(tableName)
    {
    }

    protected override AccountBenefitData ParseJson(TSVRow data) => new(data);

    public AccountBenefitData? GetByType(AccountBenefitType type) => _dict.Values.FirstOrDefault(r => r.active && r.benefitType == type);

    /// <summary>The benefits the account holds at the given server time, by sort then id; empty without a container.</summary>
    public List<AccountBenefitData> GetActive(AccountBenefitContainer? container, long serverTimestampMs)
    {
        if (container == null)
        {
            return new List<AccountBenefitData>();
        }

        return _dict.Values
            .Where(r => r.active && r.benefitType != AccountBenefitType.None && container.IsActive(r.benefitType, serverTimestampMs))
            .OrderBy(r => r.sort).ThenBy(r => r.id).ToList();
    }
}
