using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "levelUpLaboItemCallable": checks the count, the base level against the item's server level and
/// the cap (<see cref="GrowthSimulation.CheckBatch"/>), the lab group (500 "PriceDataNotFound") and the balances (400
/// "NotEnoughResource"); otherwise pays the summed prices and sets the new level. Stateless; main thread.
/// </summary>
public static class LaboLevelUpHandler
{
    public static JObject Handle(ServerView server, LaboLevelUpAPI request)
    {
        var repository = server.Repository;
        var item = repository?.laboContainer.GetOrCreate(request.groupId) ?? new LaboItem(request.groupId);
        var refusal = GrowthSimulation.CheckBatch(item.serverLevel, request.baseLevel, request.levelUpCount, item.maxLevel);
        if (refusal != null)
        {
            return refusal;
        }

        var costs = GetTotalCosts(item, request.baseLevel, request.levelUpCount);
        if (costs == null)
        {
            return CallEnvelope.Refuse(500, GrowthSimulation.PriceDataNotFound);
        }

        if (!ResourceService.CheckRaw(repository, costs))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(repository, result, costs);
        result[LaboContainer.CONTAINER_KEY] = new JArray(new JObject
        {
            ["groupId"] = request.groupId, ["level"] = request.baseLevel + request.levelUpCount,
        });
        QuestProgressRecord.Count(server, result, QuestClearType.LaboLevelUp, request.levelUpCount);
        return CallEnvelope.Accept(result);
    }

    /// <summary>The merged prices of the <paramref name="levelUpCount"/> steps from <paramref name="baseLevel"/>; null when the item has no lab group.</summary>
    public static List<ConsumeData>? GetTotalCosts(LaboItem item, int baseLevel, int levelUpCount)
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
}
