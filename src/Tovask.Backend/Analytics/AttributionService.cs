/*
 * Builds one JSON object per call, stamped with the current UTC time, and hands it to
 * JsonLinesFile.Append, which drops the line with a logged warning on an input-output failure.
 * Both kinds of line share one file, so a reader tells them apart by the key "event" or
 * "adRevenue".
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask.Backend.Analytics;

/// <summary>
/// The install-attribution service on this machine: in-app events and ad-revenue records become JSON lines of
/// "logs/analytics-appsflyer.jsonl" in the data folder. Nothing leaves the machine. Main thread only.
/// </summary>
public static class AttributionService
{
    public const string FileName = "analytics-appsflyer.jsonl";

    public static void LogInAppEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        JsonLinesFile.Append(FileName, new JObject
        {
            ["time"] = Now(),
            ["event"] = name,
            ["values"] = ToObject(values),
        });
    }

    /// <summary>
    /// A null record throws before anything is written, whereas null values are accepted and give
    /// an empty "values" object.
    /// </summary>
    public static void LogAdRevenue(AdRevenueRecord record, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(record);
        JsonLinesFile.Append(FileName, new JObject
        {
            ["time"] = Now(),
            ["adRevenue"] = new JObject
            {
                ["monetizationNetwork"] = record.MonetizationNetwork,
                ["mediationNetwork"] = record.MediationNetwork,
                ["currency"] = record.Currency,
                ["revenue"] = record.Revenue,
            },
            ["values"] = ToObject(values),
        });
    }

    /// <summary>
    /// The round-trip format with the invariant culture keeps the text independent of the machine's
    /// locale; the offset is always +00:00.
    /// </summary>
    private static string Now() => DateTimeOffset.UtcNow.ToString("o", CultureInfo.InvariantCulture);

    private static JObject ToObject(IReadOnlyDictionary<string, string>? values)
    {
        var result = new JObject();
        // A null dictionary counts as empty, so "values" is present in every line.
        foreach (var pair in values ?? new Dictionary<string, string>())
        {
            result[pair.Key] = pair.Value;
        }

        return result;
    }
}
