using Newtonsoft.Json.Linq;
using tovask.Backend.Analytics;

namespace tovask.Tests.Game.Analytics;

/// <summary>Reads back what the two analytics sinks wrote to the data folder's logs.</summary>
internal static class AnalyticsFiles
{
    public static List<JObject> Firebase() => Read(AnalyticsService.FileName);

    public static List<JObject> AppsFlyer() => Read(AttributionService.FileName);

    public static List<string> FirebaseNames() => Firebase().Select(e => e.Value<string>("event")!).ToList();

    /// <summary>The parameters of a Firebase line as name → value (an integer, a double or a text).</summary>
    public static Dictionary<string, object?> Params(JObject line) =>
        ((JArray)line["params"]!).Cast<JObject>().ToDictionary(
            p => p.Value<string>("name")!,
            p => p.TryGetValue("int", out var i) ? i.Value<long>() : p.TryGetValue("double", out var d) ? d.Value<double>() : (object?)p.Value<string>("text"));

    public static Dictionary<string, string> Values(JObject line) =>
        ((JObject)line["values"]!).Properties().ToDictionary(p => p.Name, p => p.Value.Value<string>()!);

    private static List<JObject> Read(string fileName)
    {
        var path = JsonLinesFile.PathOf(fileName);
        return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Length > 0).Select(JObject.Parse).ToList() : new List<JObject>();
    }
}
