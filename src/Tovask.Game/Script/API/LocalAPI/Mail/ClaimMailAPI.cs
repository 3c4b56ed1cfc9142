using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Claims one mail's rewards ("claimMailCallable"). The local server answers it in <see cref="ClaimMailHandler"/>. Main
/// thread.
/// </summary>
public sealed class ClaimMailAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimMailCallable";

    public ClaimMailAPI(string mailId, Action<bool, string, JObject?>? callback)
    {
        this.mailId = mailId ?? string.Empty;
        Add("mailId", this.mailId);
        SetCallback(callback);
    }

    public string mailId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => ClaimMailHandler.Handle(server, this);
}
