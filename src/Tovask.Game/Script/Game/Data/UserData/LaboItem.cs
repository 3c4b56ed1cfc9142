using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's progress in one lab group: level L means the first L−1 rows of the group are applied. Keeps the stat
/// sums of the applied rows at the server level. Main thread only.
/// </summary>
public sealed class LaboItem : ServerData, IStageStatus
{
    public const int TURNING_LEVEL_UPGRADE_REQUIREMENT = 5;

    private readonly StatValue _cachedStatus = new();

    public LaboItem()
    {
    }

    public LaboItem(int groupId)
    {
        this.groupId = groupId;
        serverLevel = 1;
        RefreshCachedStatus();
    }

    public LaboItem(JObject? data)
        : base(data)
    {
    }

    public int groupId { get; private set; }

    /// <summary>The level as last confirmed by the server.</summary>
    [JsonIgnore]
    public int serverLevel { get; private set; } = 1;

    /// <summary>The level shown and tested: the server level plus the level-ups reserved and not yet committed.</summary>
    [JsonIgnore]
    public int level => GrowthSnapshotService.GetEffectiveLevel(GrowthSnapshotType.Labo, groupId, serverLevel);

    [JsonIgnore]
    public int maxLevel => GetGroupData() is { } group ? group.mDatas.Count + 1 : 1;

    [JsonIgnore]
    public int maxUpgradeCount => maxLevel - 1;

    [JsonIgnore]
    public int upgradeCount => level - 1;

    [JsonIgnore]
    public bool isMaxLevel => level >= maxLevel;

    [JsonIgnore]
    public int turningLevel => GetTurningLevel(level - 1);

    [JsonIgnore]
    public int serverTurningLevel => GetTurningLevel(serverLevel - 1);

    [JsonIgnore]
    public int turningStep => (level - 1) % TURNING_LEVEL_UPGRADE_REQUIREMENT;

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson() => new() { ["groupId"] = groupId, ["level"] = serverLevel };

    public LaboGroup? GetGroupData() => TableBootstrap.Labo.GetGroup(groupId);

    public int GetTurningLevel(int completedUpgradeCount) =>
        (Math.Min(completedUpgradeCount, Math.Max(0, maxLevel - 2)) / TURNING_LEVEL_UPGRADE_REQUIREMENT) + 1;

    /// <summary>Whether the account level has reached the turning level of this item's next upgrade.</summary>
    public bool CheckAccountLevel() => (GameContext.Repository?.accountInfo.level ?? 1) >= GetTurningLevel(level - 1);

    /// <summary>The next upgrade's description with its stat value written for its stat; empty without a row.</summary>
    public string GetUpgradeDesc()
    {
        var row = GetCurrentUpgradeData();
        return row == null
            ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, row.description, StatFormatter.GetFormattedValue(row.statType, row.statValue, string.Empty));
    }

    public LaboData? GetLaboData(int index) => GetGroupData()?.GetLaboData(index);

    public LaboData? GetCurrentUpgradeData() => GetLaboData(level - 1);

    public LaboData? GetLaboDataForTurningStep() => GetLaboData((turningLevel * TURNING_LEVEL_UPGRADE_REQUIREMENT) - 1);

    public void RefreshCachedStatus() => Fill(_cachedStatus, serverLevel);

    public StatValue GetPreviewStatus()
    {
        var bag = new StatValue();
        Fill(bag, level);
        return bag;
    }

    /// <summary>The stat of the applied rows; while this group is the growth target, with its reserved level-ups.</summary>
    public decimal GetStatus(StatusItem statType) => CurrentBag().GetStatus(statType);

    /// <inheritdoc cref="GetStatus"/>
    public decimal GetFactor(StatusItem statType) => CurrentBag().GetFactor(statType);

    private StatValue CurrentBag() =>
        GrowthSnapshotService.IsCurrentTarget(GrowthSnapshotType.Labo, groupId) ? GetPreviewStatus() : _cachedStatus;

    private void Fill(StatValue bag, int atLevel)
    {
        bag.Clear();
        var group = GetGroupData();
        if (group == null)
        {
            return;
        }

        var count = Math.Min(atLevel - 1, maxLevel - 1);
        for (var i = 0; i < count; i++)
        {
            var row = group.GetLaboData(i);
            if (row != null)
            {
                bag.AddValue(row.statType, row.statValue);
            }
        }
    }

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        groupId = JsonValues.ReadInt(data, "groupId") ?? groupId;
        serverLevel = JsonValues.ReadInt(data, "level") ?? serverLevel;
        RefreshCachedStatus();
        return true;
    }
}
