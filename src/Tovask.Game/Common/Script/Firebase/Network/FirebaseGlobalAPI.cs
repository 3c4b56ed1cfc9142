namespace tovask;

/// <summary>A request that needs no game session and is not blocked during maintenance. Main thread only.</summary>
public abstract class FirebaseGlobalAPI : FirebaseAPI
{
    private static Dictionary<string, object?>? _defaultParam;

    public static void SetDefaultParam(Dictionary<string, object?>? parameters) => _defaultParam = parameters;

    protected override Dictionary<string, object?> _CloneDefaultParam() =>
        _defaultParam == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(_defaultParam);
}
