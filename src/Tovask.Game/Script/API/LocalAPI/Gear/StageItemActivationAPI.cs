/*
 * Sends one stage item id for activation and, once the request succeeds, refreshes the gear red
 * dots and announces the activated item.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Activates a stage item ("stageItemActivateCallable"). The local server answers it in <see
/// cref="StageItemActivationHandler"/>. Main thread.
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

    protected override JObject _CreateLocalResponse(ServerView server) => StageItemActivationHandler.Handle(server, this);

    protected override void HandleTransportSuccess()
    {
        base.HandleTransportSuccess();
        // Runs after the base handling and before the event, so listeners of the event find the
        // red dots already refreshed.
        GrowthRedDotService.RefreshGearRedDots();
        StageItemEvent.Trigger(StageItemEventTypes.ActiveItem, itemId);
    }
}
