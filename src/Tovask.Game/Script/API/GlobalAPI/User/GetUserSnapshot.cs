using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Fetches the whole account ("getUserSnapshotCallable"); its answer replaces the account data. The local server answers
/// it in <see cref="GetUserSnapshotHandler"/>. Main thread.
/// </summary>
public sealed class GetUserSnapshot : FirebasePrivateAPI
{
    public const string CallableName = "getUserSnapshotCallable";

    public GetUserSnapshot(Action<bool, string, JObject?>? callback)
    {
        IsReplaceData = true;
        SetCallback(callback);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => GetUserSnapshotHandler.Handle(server, this);
}
