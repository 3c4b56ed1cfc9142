using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Claims pass premium rewards ("claimPassPremiumRewardCallable"): one mission ("questId") or every premium
/// reward of a pass ("questGroup"). The local server answers it in <see cref="ClaimPassPremiumRewardHandler"/>. Main
/// thread.</summary>
public sealed class ClaimPassPremiumRewardAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimPassPremiumRewardCallable";

    public ClaimPassPremiumRewardAPI(int questId, Action<bool, string, JObject?>? completeAction)
    {
        this.questId = questId;
        Add("questId", questId);
        SetCallback(completeAction);
    }

    public ClaimPassPremiumRewardAPI(int questGroup, bool groupClaim, Action<bool, string, JObject?>? completeAction)
    {
        _ = groupClaim;
        this.questGroup = questGroup;
        Add("questGroup", questGroup);
        SetCallback(completeAction);
    }

    public int questId { get; }

    public int questGroup { get; }

    public override string API => CallableName;

    public static ClaimPassPremiumRewardAPI CreateGroupClaim(int questGroup, Action<bool, string, JObject?>? completeAction) =>
        new(questGroup, true, completeAction);

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimPassPremiumRewardHandler.Handle(server, this);
}
