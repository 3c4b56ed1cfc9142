using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "restoreDeletedAccount": removes the deletion mark of the caller's account, whose progress the
/// deletion kept; an account that is not marked is accepted unchanged. Stateless; main thread.
/// </summary>
public static class RestoreDeletedAccountHandler
{
    public static JObject Handle(ServerView server, RestoreDeletedAccountAPI request) =>
        CallEnvelope.Accept(AccountDeletionRecord.IsDeleted(server.Document)
            ? new JObject { [AccountDeletionRecord.DATA_KEY] = AccountDeletionRecord.Mark(false, 0) }
            : new JObject());
}
