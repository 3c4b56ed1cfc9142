using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The shared reward step of the battle-run handlers: roll, grant and report the rewards. Stateless; main thread.</summary>
public static class StageRewardSimulation
{
    /// <summary>
    /// Rolls every entry (boxes and drops become what they drop), grants the results on <paramref name="repository"/> as
    /// changed account data and sets
    /// "rewards" to the rewards actually granted; an empty list still answers an empty "rewards" array.
    /// </summary>
    public static void ApplyLocalRewards(UserDataRepository? repository, JObject result, IEnumerable<ConsumeData>? rewards)
    {
        var dropped = (rewards ?? Enumerable.Empty<ConsumeData>()).Where(r => r != null).SelectMany(r => r.DropReward()).ToList();
        if (dropped.Count > 0)
        {
            UserDataRepositoryExt.ApplyRewardsToRepository(repository, result, dropped);
        }

        result["rewards"] = new JArray(dropped.Select(r => (object)r.ExportJson()).ToArray());
    }
}
