using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Raises one lab item by one or more levels from its server level ("levelUpLaboItemCallable"). The local answer checks
/// the count, the base level, the cap, the price rows and the raw balances, then pays the summed prices and sets the
/// new level. Main thread.
/// </summary>
public sealed class LaboLevelUpAPI : LevelUpAPI
{
    public const string CallableName = "levelUpLaboItemCallable";

    public LaboLevelUpAPI(int groupId, Action<bool, string, JObject?>? completeAction)
        : this(groupId, GetServerLevel(groupId), 1, completeAction)
    {
    }

    public LaboLevelUpAPI(int groupId, int baseLevel, int levelUpCount, Action<bool, string, JObject?>? completeAction)
        : base("groupId", groupId, baseLevel, levelUpCount, completeAction)
    {
        BeforeLaboLevel = GameContext.Repository?.laboContainer?.GetOverallServerTurningLevel() ?? 1;
        this.groupId = groupId;
    }

    public int groupId { get; }

    /// <summary>The overall server tuning level when the request was built.</summary>
    public int BeforeLaboLevel { get; }

    public override string API => CallableName;

    /// <summary>The server level of the group's lab item; 1 without a context, repository or item.</summary>
    public static int GetServerLevel(int groupId) => GameContext.Repository?.laboContainer?.GetOrCreate(groupId)?.serverLevel ?? 1;

    /// <summary>The merged prices of the steps from the base level; null when the item has no lab group.</summary>
    public List<ConsumeData>? GetTotalCosts(LaboItem item)
    {
        if (item.GetGroupData() == null)
        {
            return null;
        }

        var costs = new List<ConsumeData>();
        for (var i = 0; i < levelUpCount; i++)
        {
            if (item.GetLaboData(baseLevel - 1 + i) is { } row)
            {
                costs.AddRange(row.Prices);
            }
        }

        return ConsumeDataExt.MergeList(costs);
    }

    protected override JObject _CreateLocalResponse()
    {
        var item = GameContext.Repository?.laboContainer.GetOrCreate(groupId) ?? new LaboItem(groupId);
        var refusal = GrowthSimulation.CheckBatch(item.serverLevel, baseLevel, levelUpCount, item.maxLevel);
        if (refusal != null)
        {
            return refusal;
        }

        var costs = GetTotalCosts(item);
        if (costs == null)
        {
            return GrowthSimulation.Refuse(500, GrowthSimulation.PriceDataNotFound);
        }

        if (!ResourceService.CheckRaw(costs))
        {
            return GrowthSimulation.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(result, costs);
        result[LaboContainer.CONTAINER_KEY] = new JArray(new JObject { ["groupId"] = groupId, ["level"] = baseLevel + levelUpCount });
        return GrowthSimulation.Accept(result);
    }
}
