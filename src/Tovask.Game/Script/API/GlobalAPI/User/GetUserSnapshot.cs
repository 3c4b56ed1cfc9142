using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Fetches the whole account ("getUserSnapshotCallable"); its answer replaces the account data. The local answer is
/// the account document the local server keeps (completed with a new account's starting records the first time), so a
/// restarted game finds its chapters, characters, items and currencies. Main thread.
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
