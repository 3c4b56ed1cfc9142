/*
 * Builds the request that flags one mail as read, sending its id and handing itself to
 * MarkMailReadHandler for a local answer.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Marks one mail read ("markMailReadCallable"); silent. Main thread.</summary>
public sealed class MarkMailReadAPI : FirebasePrivateAPI
{
    public const string CallableName = "markMailReadCallable";

    public MarkMailReadAPI(string mailId, Action<bool, string, JObject?>? callback)
    {
        // A null id becomes an empty string, so the property and the sent parameter stay equal and
        // non-null.
        this.mailId = mailId ?? string.Empty;
        EnableLoadingIndicator = false;
        UseDefaultErrorHandling = false;
        Add("mailId", this.mailId);
        SetCallback(callback);
    }

    public string mailId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => MarkMailReadHandler.Handle(server, this);
}
