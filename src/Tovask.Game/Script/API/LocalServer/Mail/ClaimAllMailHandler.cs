using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "claimAllMailCallable": grants the rewards of every claimable mail of the stored mailbox at once
/// (equal entries summed) and marks each of them read and claimed. Stateless; main thread.
/// </summary>
public static class ClaimAllMailHandler
{
    public static JObject Handle(ServerView server, ClaimAllMailAPI request)
    {
        var repository = server.Repository;
        var mails = repository?.mailContainer.GetClaimableMails() ?? new List<MailInfo>();
        return CallEnvelope.Accept(MailClaimSimulation.Claim(repository, mails, mails.Select(m => m.id)));
    }
}
