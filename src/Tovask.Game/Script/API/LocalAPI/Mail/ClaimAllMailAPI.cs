using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Claims every claimable mail ("claimAllMailCallable"). The local answer grants all their rewards at once (equal
/// entries summed) and marks each of them read and claimed. Main thread.
/// </summary>
public sealed class ClaimAllMailAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimAllMailCallable";

    public ClaimAllMailAPI(Action<bool, string, JObject?>? callback)
    {
        SetCallback(callback);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResult()
    {
        var mails = GameContext.Repository?.mailContainer.GetClaimableMails() ?? new List<MailInfo>();
        return MailClaimSimulation.Claim(mails, mails.Select(m => m.id));
    }
}
