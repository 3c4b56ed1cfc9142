using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The local server's count of what the player did, kept in the account document under "questProgress": per clear
/// type (and per clear type and condition, "type:condition"), one bucket for the current server day, one for the
/// current week and one for the whole account. A bucket of an earlier day or week counts as empty. The handlers of
/// the counted actions (runs, level-ups, attendance, auto reward) add to it in their answers; the quest handlers read
/// it. Stateless; main thread.
/// </summary>
public static class QuestProgressRecord
{
    public const string DATA_KEY = "questProgress";

    /// <summary>Adds <paramref name="amount"/> of an action to the record in the answer's changed data.</summary>
    public static void Count(ServerView server, JObject result, QuestClearType type, long amount, int condition = 0)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(result);
        if (type == QuestClearType.None || amount <= 0)
        {
            return;
        }

        var record = result[DATA_KEY] as JObject ?? Current(server);
        foreach (var bucket in new[] { "daily", "weekly", "total" })
        {
            var counts = record[bucket] as JObject ?? new JObject();
            Add(counts, Key(type, 0), amount);
            if (condition > 0)
            {
                Add(counts, Key(type, condition), amount);
            }

            record[bucket] = counts;
        }

        result[DATA_KEY] = record;
    }

    /// <summary>The count of a clear type (with its condition when above 0) in the bucket of a period.</summary>
    public static long Read(ServerView server, PeriodType period, QuestClearType type, int condition)
    {
        var record = Current(server);
        var bucket = period switch
        {
            PeriodType.Daily => "daily",
            PeriodType.Weekly => "weekly",
            _ => "total",
        };
        return (record[bucket] as JObject)?.Value<long?>(Key(type, condition)) ?? 0;
    }

    /// <summary>The stored record with the buckets of an earlier day or week emptied.</summary>
    private static JObject Current(ServerView server)
    {
        var stored = server.Document[DATA_KEY] as JObject;
        var record = stored == null ? new JObject() : (JObject)stored.DeepClone();
        var daily = PeriodRefreshService.GetPeriodKey(PeriodType.Daily, Timef.time);
        var weekly = PeriodRefreshService.GetPeriodKey(PeriodType.Weekly, Timef.time);
        if (record.Value<int?>("dailyKey") != daily)
        {
            record["daily"] = new JObject();
            record["dailyKey"] = daily;
        }

        if (record.Value<int?>("weeklyKey") != weekly)
        {
            record["weekly"] = new JObject();
            record["weeklyKey"] = weekly;
        }

        return record;
    }

    private static string Key(QuestClearType type, int condition) =>
        condition > 0
            ? ((int)type).ToString(CultureInfo.InvariantCulture) + ":" + condition.ToString(CultureInfo.InvariantCulture)
            : ((int)type).ToString(CultureInfo.InvariantCulture);

    private static void Add(JObject counts, string key, long amount) =>
        counts[key] = UserDataRepositoryExt.SafeAdd(counts.Value<long?>(key) ?? 0, amount);
}
