using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Levels a stage item up by one or more levels from the level the client believes is current
/// ("stageItemLevelupCallable"). The local answer checks activation, the row, the count, the base level, the cap and
/// the summed prices (a level with an empty price is free, one without a price row refused), then pays. Main thread.
/// </summary>
public sealed class StageItemLevelUpAPI : LevelUpAPI
{
    public const string CallableName = "stageItemLevelupCallable";

    public StageItemLevelUpAPI(int itemId, Action<bool, string, JObject?>? callback)
        : this(itemId, ServerLevelOf(itemId), 1, callback)
    {
    }

    public StageItemLevelUpAPI(int itemId, int baseLevel, int levelUpCount, Action<bool, string, JObject?>? callback)
        : base("itemId", itemId, baseLevel, levelUpCount, callback)
    {
        this.itemId = itemId;
    }

    public int itemId { get; }

    public override string API => CallableName;

    /// <summary>The item's level in the repository; 1 without a context, repository or record.</summary>
    public static int ServerLevelOf(int itemId) => GameContext.Repository?.stageItemContainer?.Get(itemId)?.level ?? 1;

    protected override JObject _CreateLocalResponse()
    {
        var record = GameContext.Repository?.stageItemContainer.Get(itemId);
        if (record == null || !record.active)
        {
            return GrowthSimulation.Refuse(400, "NotActivated");
        }

        var vm = StageItemVMFactory.GetVM(itemId);
        if (vm == null)
        {
            return GrowthSimulation.Refuse(400, "InvalidItem");
        }

        var refusal = GrowthSimulation.CheckBatch(record.level, baseLevel, levelUpCount, vm.MaxLevel);
        if (refusal != null)
        {
            return refusal;
        }

        var total = GrowthSimulation.SumLevelPrices(l => vm.HasLevelPriceRow(l) ? vm.GetLevelPrice(l) : null, baseLevel, levelUpCount, emptyIsMissing: false);
        if (total == null)
        {
            return GrowthSimulation.Refuse(500, GrowthSimulation.PriceDataNotFound);
        }

        if (total.Count > 0 && !ResourceService.CheckRaw(total))
        {
            return GrowthSimulation.Refuse(400, GrowthSimulation.NotEnoughResource);
        }

        var result = new JObject();
        GrowthSimulation.Pay(result, total);
        result[StageItemContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = itemId, ["level"] = baseLevel + levelUpCount });
        return GrowthSimulation.Accept(result);
    }

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        GrowthRedDotService.RefreshGearRedDots();
        StageItemEvent.Trigger(StageItemEventTypes.LevelupItem, itemId);
    }
}
