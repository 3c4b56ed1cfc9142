using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "checkAppVersionCallable": every version may play, no maintenance, the live back end.
/// Stateless; main thread.
/// </summary>
public static class VersionCheckHandler
{
    public static JObject Handle(ServerView server, VersionCheckAPI request) => CallEnvelope.Accept(new JObject
    {
        ["isEnabledVersion"] = true, ["maintenance"] = false, ["maintenanceMessage"] = string.Empty, ["serverEnvironment"] = "LIVE",
    });
}
