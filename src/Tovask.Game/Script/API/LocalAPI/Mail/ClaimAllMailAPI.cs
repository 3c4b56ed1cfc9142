using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Claims every claimable mail ("claimAllMailCallable"). The local server answers it in <see
/// cref="ClaimAllMailHandler"/>. Main thread.
/// </summary>
public sealed class ClaimAllMailAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimAllMailCallable";

    public ClaimAllMailAPI(Action<bool, string, JObject?>? callback)
    {
        SetCallback(callback);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimAllMailHandler.Handle(server, this);
}
