using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Activates a stage item ("stageItemActivateCallable"). The local answer refuses an item already active or without a
/// row, pays the activation price (none is free) and unlocks the item at level 1. Main thread.
/// </summary>
public sealed class StageItemActivationAPI : FirebasePrivateAPI
{
    public const string CallableName = "stageItemActivateCallable";

    public StageItemActivationAPI(int itemId, Action<bool, string, JObject?>? callback)
    {
        this.itemId = itemId;
        Add("itemId", itemId);
        SetCallback(callback);
    }

    public int itemId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse()
    {
        if (GameContext.Repository?.stageItemContainer.Get(itemId)?.active == true)
        {
            return GrowthSimulation.Refuse(400, "AlreadyActivated");
        }

        var vm = StageItemVMFactory.GetVM(itemId);
        if (vm == null)
        {
            return GrowthSimulation.Refuse(400, "InvalidItem");
        }

        var price = vm.GetActivationPrice();
        if (price.Count > 0 && !ResourceService.Check(price))
        {
            return GrowthSimulation.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(result, price);
        result[StageItemContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = itemId, ["level"] = 1, ["active"] = true });
        return GrowthSimulation.Accept(result);
    }

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        GrowthRedDotService.RefreshGearRedDots();
        StageItemEvent.Trigger(StageItemEventTypes.ActiveItem, itemId);
    }
}
