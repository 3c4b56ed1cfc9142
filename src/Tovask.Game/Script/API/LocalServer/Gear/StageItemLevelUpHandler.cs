using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "stageItemLevelupCallable": refuses an item not active (400 "NotActivated") or without a row (400
/// "InvalidItem"), then checks the count, the base level and the cap (<see cref="GrowthSimulation.CheckBatch"/>), the
/// summed prices (a level with an empty price is free, one without a price row refused: 500 "PriceDataNotFound") and
/// the balances (400 "NotEnoughResource"); otherwise pays and sets the new level. Stateless; main thread.
/// </summary>
public static class StageItemLevelUpHandler
{
    public static JObject Handle(ServerView server, StageItemLevelUpAPI request)
    {
        var itemId = request.itemId;
        var repository = server.Repository;
        var record = repository?.stageItemContainer.Get(itemId);
        if (record == null || !record.active)
        {
            return CallEnvelope.Refuse(400, "NotActivated");
        }

        var row = GrowthSimulation.StageItemRow(itemId);
        if (row == null)
        {
            return CallEnvelope.Refuse(400, "InvalidItem");
        }

        var refusal = GrowthSimulation.CheckBatch(record.level, request.baseLevel, request.levelUpCount, GrowthRows.StageItemMaxLevel(row));
        if (refusal != null)
        {
            return refusal;
        }

        var total = GrowthSimulation.SumLevelPrices(
            l => GrowthRows.StageItemHasLevelPriceRow(row, l) ? GrowthRows.StageItemLevelPrice(row, l) : null, request.baseLevel, request.levelUpCount, emptyIsMissing: false);
        if (total == null)
        {
            return CallEnvelope.Refuse(500, GrowthSimulation.PriceDataNotFound);
        }

        if (total.Count > 0 && !ResourceService.CheckRaw(repository, total))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(repository, result, total);
        result[StageItemContainer.CONTAINER_KEY] = new JArray(new JObject
        {
            ["id"] = itemId, ["level"] = request.baseLevel + request.levelUpCount,
        });
        QuestProgressRecord.Count(server, result, QuestClearType.StageItemLevelUp, request.levelUpCount);
        return CallEnvelope.Accept(result);
    }
}
