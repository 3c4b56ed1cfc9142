namespace tovask;

/// <summary>A request bound to the game session ("sessionId") and blocked during maintenance. Main thread only.</summary>
public abstract class FirebasePrivateAPI : FirebaseAPI
{
    private static Dictionary<string, object?>? _defaultParam;

    public override bool RequiresGameSession => true;

    public override bool BlockedDuringMaintenance => true;

    public static void SetDefaultParam(Dictionary<string, object?>? parameters) => _defaultParam = parameters;

    protected override Dictionary<string, object?> _CloneDefaultParam() =>
        _defaultParam == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(_defaultParam);
}
