using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The local server's answer to a mail claim: the rewards granted as changed data, the mails marked claimed. Main thread.</summary>
public static class MailClaimSimulation
{
    public static JObject Claim(IEnumerable<MailInfo> claimable, IEnumerable<string> markedIds)
    {
        var result = new JObject();
        var rewards = claimable.SelectMany(m => m.Rewards).ToList();
        var repository = GameContext.Repository;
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
