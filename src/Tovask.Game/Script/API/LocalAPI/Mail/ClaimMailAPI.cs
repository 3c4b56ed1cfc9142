using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Claims one mail's rewards ("claimMailCallable"). The local answer grants the rewards of a claimable mail as
/// changed account data and marks the mail read and claimed. Main thread.
/// </summary>
public sealed class ClaimMailAPI : FirebasePrivateAPI
{
    public const string CallableName = "claimMailCallable";

    public ClaimMailAPI(string mailId, Action<bool, string, JObject?>? callback)
    {
        this.mailId = mailId ?? string.Empty;
        Add("mailId", this.mailId);
        SetCallback(callback);
    }

    public string mailId { get; }

    public override string API => CallableName;

    protected override JObject _CreateLocalResult()
    {
        var mail = GameContext.Repository?.mailContainer.Get(mailId);
        var claimable = mail != null && mail.IsClaimable ? new[] { mail } : Array.Empty<MailInfo>();
        return MailClaimSimulation.Claim(claimable, new[] { mailId });
    }
}
