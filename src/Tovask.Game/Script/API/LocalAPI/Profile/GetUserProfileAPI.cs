/*
 * Builds the request for the profile of the player whose id it is given, and hands itself to
 * GetUserProfileHandler for a local answer.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Reads another player's profile ("getUserProfileCallable"). The local server answers it in
/// <see cref="GetUserProfileHandler"/>. Main thread.</summary>
public sealed class GetUserProfileAPI : FirebasePrivateAPI
{
    public const string CallableName = "getUserProfileCallable";

    public GetUserProfileAPI(string targetUserId, Action<bool, string, JObject?>? completeAction)
    {
        // The switch is read once here, so changing it later does not affect a request already
        // built.
        LocalAPI = ProfileAPISettings.UseLocalAPI;
        TargetUserId = targetUserId ?? string.Empty;
        Add("targetUserId", TargetUserId);
        SetCallback(completeAction);
    }

    public string TargetUserId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetUserProfileHandler.Handle(server, this);
}
