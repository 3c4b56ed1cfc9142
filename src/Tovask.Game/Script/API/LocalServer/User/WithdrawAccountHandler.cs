using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "deleteAccountCallable": accepted ("withdraw": true); the stored document keeps the
/// account's progress and is marked deleted (<see cref="AccountDeletionRecord"/>), so the account can be restored.
/// Stateless; main thread.</summary>
public static class WithdrawAccountHandler
{
    public static JObject Handle(ServerView server, WithdrawAccountAPI request) => CallEnvelope.Accept(new JObject
    {
        ["withdraw"] = true,
        [AccountDeletionRecord.DATA_KEY] = AccountDeletionRecord.Mark(true, Timef.timestamp),
    });
}
