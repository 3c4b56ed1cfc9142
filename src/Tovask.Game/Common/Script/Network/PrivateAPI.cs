using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>An HTTP POST request of the private family, with the family's own default parameters. Main thread.</summary>
public abstract class PrivateAPI : WebRequestAPI
{
    private static JObject? _defaultParam;

    public static void SetDefaultParam(JObject? parameters) => _defaultParam = parameters;

    internal static void ResetDefaults() => _defaultParam = null;

    protected override JObject _CloneDefaultParam() => _defaultParam?.DeepClone() as JObject ?? new JObject();
}
