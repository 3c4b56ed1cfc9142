/*
 * Builds the request that reports how far the notices have been read, and hands itself to
 * MarkNoticesReadHandler for a local answer.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Marks notices read up to a version ("markNoticesReadCallable"); silent. Main thread.</summary>
public sealed class MarkNoticesReadAPI : FirebasePrivateAPI
{
    public const string CallableName = "markNoticesReadCallable";

    public MarkNoticesReadAPI(long upToVersion, Action<bool, string, JObject?>? callback)
    {
        this.upToVersion = upToVersion;
        EnableLoadingIndicator = false;
        UseDefaultErrorHandling = false;
        // The version is sent exactly as given, with no range check, so zero or a negative number
        // also goes out.
        Add("upToVersion", upToVersion);
        SetCallback(callback);
    }

    public long upToVersion { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => MarkNoticesReadHandler.Handle(server, this);
}
