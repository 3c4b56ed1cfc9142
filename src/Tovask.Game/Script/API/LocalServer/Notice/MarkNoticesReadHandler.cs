using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "markNoticesReadCallable": the notices read up to the version sent. Stateless; main thread.</summary>
public static class MarkNoticesReadHandler
{
    public static JObject Handle(ServerView server, MarkNoticesReadAPI request) =>
        CallEnvelope.Accept(new JObject { ["lastReadNoticeVersion"] = request.upToVersion });
}
