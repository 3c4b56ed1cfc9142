/*
 * Keys the lab items by group id and combines them into totals for the whole lab. Stats are summed
 * over the held items, whereas the overall turning level is the lowest one among the table's
 * groups.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's lab items by group ("laboItems"), saved in the repository's blob; a group without an item counts as
/// level 1. A stat source of the battle: the sums of every item's applied rows. Main thread only.
/// </summary>
public sealed class LaboContainer : ServerContainer<int, LaboItem>, IStageStatus
{
    public const string CONTAINER_KEY = "laboItems";

    public LaboContainer()
    {
        SetUp();
    }

    public LaboContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    public void UpdateData(int key, JObject element) => _UpdateData(key, element);

    /// <summary>
    /// Uses the level with reserved level-ups; the server variant counts confirmed ones alone.
    /// </summary>
    public int GetOverallTurningLevel() => Overall(item => item.GetTurningLevel(item.level - 1));

    public int GetOverallServerTurningLevel() => Overall(item => item.GetTurningLevel(item.serverLevel - 1));

    /// <summary>
    /// Each item answers from its cached sums, or from a preview while its group is the growth
    /// target.
    /// </summary>
    public decimal GetStatus(StatusItem statType) => hasItems.Values.Where(i => i != null).Sum(i => i!.GetStatus(statType));

    public decimal GetFactor(StatusItem statType) => hasItems.Values.Where(i => i != null).Sum(i => i!.GetFactor(statType));

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = 0;
        if (data?["groupId"] == null)
        {
            return false;
        }

        key = JsonValues.ReadInt(data, "groupId") ?? 0;
        return true;
    }

    protected override LaboItem? _CreateData(JObject data) => new(data);

    protected override LaboItem? _CreateData(int key) => new(key);

    private int Overall(Func<LaboItem, int> turningOf)
    {
        var table = TableBootstrap.Labo;
        if (table.GroupDict.Count == 0)
        {
            return 1;
        }

        var minimum = int.MaxValue;
        // Walks the table, not the held items, so an untouched group holds the result down:
        // turning levels 3 and 2 plus a group without an item give 1.
        foreach (var groupId in table.GroupDict.Keys)
        {
            var item = Get(groupId);
            minimum = Math.Min(minimum, item == null ? 1 : turningOf(item));
        }

        return minimum;
    }

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = true;
    }
}
