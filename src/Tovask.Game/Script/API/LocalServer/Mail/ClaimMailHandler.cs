using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "claimMailCallable": grants the rewards of the mail when the stored mailbox holds it claimable
/// (nothing otherwise) and marks it read and claimed. Stateless; main thread.
/// </summary>
public static class ClaimMailHandler
{
    public static JObject Handle(ServerView server, ClaimMailAPI request)
    {
        var repository = server.Repository;
        var mail = repository?.mailContainer.Get(request.mailId);
        var claimable = mail != null && mail.IsClaimable ? new[] { mail } : Array.Empty<MailInfo>();
        return CallEnvelope.Accept(MailClaimSimulation.Claim(repository, claimable, new[] { request.mailId }));
    }
}
