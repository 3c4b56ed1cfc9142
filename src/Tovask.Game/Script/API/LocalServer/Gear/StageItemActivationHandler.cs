using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "stageItemActivateCallable": refuses an item already active (400 "AlreadyActivated"), an id
/// without a row (400 "InvalidItem") and an activation price the player cannot pay (400 "NotEnoughResource"; an item
/// without a price is free); otherwise pays and unlocks the item at level 1. Stateless; main thread.
/// </summary>
public static class StageItemActivationHandler
{
    public static JObject Handle(ServerView server, StageItemActivationAPI request)
    {
        var itemId = request.itemId;
        var repository = server.Repository;
        if (repository?.stageItemContainer.Get(itemId)?.active == true)
        {
            return CallEnvelope.Refuse(400, "AlreadyActivated");
        }

        var row = GrowthSimulation.StageItemRow(itemId);
        if (row == null)
        {
            return CallEnvelope.Refuse(400, "InvalidItem");
        }

        var price = GrowthRows.StageItemActivationPrice(row);
        if (price.Count > 0 && !ResourceService.CheckRaw(repository, price))
        {
            return CallEnvelope.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(repository, result, price);
        result[StageItemContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = itemId, ["level"] = 1, ["active"] = true });
        return CallEnvelope.Accept(result);
    }
}
