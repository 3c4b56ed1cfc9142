using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "deleteAccountCallable": accepted ("withdraw": true); the stored document is kept. Stateless; main thread.</summary>
public static class WithdrawAccountHandler
{
    public static JObject Handle(ServerView server, WithdrawAccountAPI request) => CallEnvelope.Accept(new JObject { ["withdraw"] = true });
}
