using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask.Backend.Analytics;

/// <summary>
/// The product-analytics service on this machine: every logged event becomes one JSON line of
/// "logs/analytics-firebase.jsonl" in the data folder, with its parameters in the order given. Nothing leaves the
/// machine. Main thread only.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics-firebase.jsonl";

    public static void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var list = new JArray();
        foreach (var parameter in parameters ?? Array.Empty<AnalyticsParameter>())
        {
            var entry = new JObject { ["name"] = parameter.Name };
            switch (parameter.Kind)
            {
                case AnalyticsParameterKind.Integer:
                    entry["int"] = parameter.Integer;
                    break;
                case AnalyticsParameterKind.Floating:
                    entry["double"] = parameter.Floating;
                    break;
                default:
                    entry["text"] = parameter.Text;
                    break;
            }

            list.Add(entry);
        }

        JsonLinesFile.Append(FileName, new JObject
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["event"] = name,
            ["params"] = list,
        });
    }
}
