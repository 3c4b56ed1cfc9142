/*
 * Replaces the base load with its own InsertData, which drops invalid and repeated rows and builds
 * the sorted levels and the stat bags together. Each level in _requiredLevels therefore has a bag
 * in _statsByRequiredLevel. The queries find the tier for a master level through
 * GetApplicableRequiredLevel and then read that tier's bag alone.
 */
using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Master level stat tiers: the rows by id, the ascending required levels and one stat bag per tier (a tier
/// holds the full bonus; tiers do not add up). Rebuilt on every load; main thread only.
/// </summary>
public class MasterLevelStatTable : IndexedTable<MasterLevelStatData>
{
    private const string Tag = "[MasterLevelStatTable] ";
    private readonly List<int> _requiredLevels = new();
    private readonly Dictionary<int, StatValue> _statsByRequiredLevel = new();

    public MasterLevelStatTable(string tableName)
        : base(tableName)
    {
    }

    public IReadOnlyList<int> RequiredLevels => _requiredLevels;

    /// <summary>
    /// Gives 0 for an empty table, which is also a legal level, so 0 does not prove that a tier
    /// exists.
    /// </summary>
    public int MaxRequiredLevel => _requiredLevels.Count > 0 ? _requiredLevels[^1] : 0;

    protected override MasterLevelStatData ParseJson(TSVRow data) => new(data);

    protected override void ClearIndexes()
    {
        _requiredLevels.Clear();
        _statsByRequiredLevel.Clear();
    }

    /// <summary>
    /// Clears the rows and both indexes before looking at the input, so a null or empty load leaves
    /// an empty table and not the former data.
    /// </summary>
    protected override void InsertData(List<TSVRow>? datas)
    {
        _dict.Clear();
        ClearIndexes();
        if (datas == null || datas.Count == 0)
        {
            return;
        }

        var valid = new List<MasterLevelStatData>();
        foreach (TSVRow row in datas)
        {
            MasterLevelStatData r = ParseJson(row);
            if (r.IsValid)
            {
                valid.Add(r);
            }
            else
            {
                Log.Error(Tag + "Invalid row. " + r.InvalidReason);
            }
        }

        // One group holds the rows for the same level and stat. The fixed order makes the result
        // independent of the sheet's row order, also when an id conflict below is settled.
        foreach (var tier in valid.GroupBy(r => (r.requiredLevel, r.statType)).OrderBy(g => g.Key.requiredLevel).ThenBy(g => (int)g.Key.statType))
        {
            // The lowest id wins, then the lowest value: of rows 5 and 3 for the same level and
            // stat, row 3 is kept.
            List<MasterLevelStatData> rows = tier.OrderBy(r => r.id).ThenBy(r => r.statValue).ToList();
            MasterLevelStatData kept = rows[0];
            if (rows.Count > 1)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, Tag + "Duplicate requiredLevel and statType. requiredLevel:{0}, statType:{1}, keepId:{2}",
                    kept.requiredLevel, EnumHelper.FastToString(kept.statType), kept.id));
            }

            // The same id can still occur under another level or stat. The earlier group keeps it,
            // and skipping here, before the bag is touched, means the later row adds neither a
            // stat nor a level.
            if (_dict.ContainsKey(kept.id))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, Tag + "Duplicate id. id:{0}", kept.id));
                continue;
            }

            _dict[kept.id] = kept;
            // The level is listed only when its bag is made, so it appears once however many stats
            // the tier has.
            if (!_statsByRequiredLevel.TryGetValue(kept.requiredLevel, out StatValue? bag))
            {
                bag = new StatValue();
                _statsByRequiredLevel[kept.requiredLevel] = bag;
                _requiredLevels.Add(kept.requiredLevel);
            }

            bag.SetStatus(kept.statType, kept.statValue);
        }

        // The binary search, MaxRequiredLevel and GetNextRequiredLevel all rely on ascending
        // order.
        _requiredLevels.Sort();
    }

    /// <summary>The greatest required level not above the master level, or -1.</summary>
    public int GetApplicableRequiredLevel(int masterLevel)
    {
        // Each level that fits is remembered and the search goes on to its right. With levels 0,
        // 10, 20 and master level 15, it takes 10, then rejects 20 and returns 10.
        int lo = 0;
        int hi = _requiredLevels.Count - 1;
        int found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (_requiredLevels[mid] <= masterLevel)
            {
                found = _requiredLevels[mid];
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return found;
    }

    /// <summary>The smallest required level above the master level, or 0.</summary>
    public int GetNextRequiredLevel(int masterLevel)
    {
        // As the levels ascend, the first greater one is the nearest; 0 means that no higher tier
        // is left.
        foreach (int level in _requiredLevels)
        {
            if (level > masterLevel)
            {
                return level;
            }
        }

        return 0;
    }

    /// <summary>
    /// Hands out a new StatValue, not the stored bag. Below the first tier it is an empty one and
    /// requiredLevel is -1.
    /// </summary>
    public StatValue GetStats(int masterLevel, out int requiredLevel)
    {
        requiredLevel = GetApplicableRequiredLevel(masterLevel);
        return requiredLevel >= 0 && _statsByRequiredLevel.TryGetValue(requiredLevel, out StatValue? bag) ? new StatValue(bag) : new StatValue();
    }

    public StatValue GetStats(int masterLevel) => GetStats(masterLevel, out _);

    /// <summary>
    /// Reads the stored bag directly and so builds no StatValue; without a tier the answer is 0.
    /// </summary>
    public decimal GetStatus(int masterLevel, StatusItem statusItem) => Tier(masterLevel)?.GetStatus(statusItem) ?? 0m;

    public decimal GetFactor(int masterLevel, StatusItem statusItem) => Tier(masterLevel)?.GetFactor(statusItem) ?? 0m;

    /// <summary>
    /// Returns the table's own bag, so callers inside this class must only read it.
    /// </summary>
    private StatValue? Tier(int masterLevel)
    {
        int level = GetApplicableRequiredLevel(masterLevel);
        return level >= 0 && _statsByRequiredLevel.TryGetValue(level, out StatValue? bag) ? bag : null;
    }
}
