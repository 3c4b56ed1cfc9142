using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Levels a stage item up by one or more levels from the level the client believes is current
/// ("stageItemLevelupCallable"). The local server answers it in <see cref="StageItemLevelUpHandler"/>. Main thread.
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

    protected override JObject _CreateLocalResponse(ServerView server) => StageItemLevelUpHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        GrowthRedDotService.RefreshGearRedDots();
        StageItemEvent.Trigger(StageItemEventTypes.LevelupItem, itemId);
    }
}
