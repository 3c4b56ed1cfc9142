using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The shared step of the mail claim handlers: the rewards granted on the server's view as changed data, the mails
/// marked read and claimed. Stateless; main thread.
/// </summary>
public static class MailClaimSimulation
{
    public static JObject Claim(UserDataRepository? repository, IEnumerable<MailInfo> claimable, IEnumerable<string> markedIds)
    {
        var result = new JObject();
        var rewards = claimable.SelectMany(m => m.Rewards).ToList();
        if (rewards.Count > 0 && repository != null)
        {
            UserDataRepositoryExt.ApplyRewardsToRepository(repository, result, rewards);
        }

        result["rewards"] = new JArray(rewards.Select(r => (object)r.ExportJson()).ToArray());
        var mails = new JArray();
        foreach (var id in markedIds)
        {
            mails.Add(new JObject { ["id"] = id, ["read"] = true, ["claimed"] = true });
        }

        result[MailContainer.CONTAINER_KEY] = mails;
        return result;
    }
}
