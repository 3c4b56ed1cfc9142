using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Restores a deleted account ("restoreDeletedAccount"); needs no game session (still refused during maintenance),
/// shows no error popup and applies nothing to the account on success: the title sequence reloads it. Main thread.
/// </summary>
public sealed class RestoreDeletedAccountAPI : FirebasePrivateAPI
{
    public const string CallableName = "restoreDeletedAccount";

    private static readonly string[] DeletedMarkers =
    {
        "softdeleted", "deletedaccount", "accountdeleted", "userdeleted", "withdrawn", "withdrawaccount", "accountwithdraw", "accountdeactivated",
    };

    private static readonly Action<FirebaseAPI> NoOpSuccess = _ => { };

    public RestoreDeletedAccountAPI(Action<bool, string, JObject?>? callback)
    {
        UseDefaultErrorHandling = false;
        OnTransportSuccess.Add(NoOpSuccess);
        SetCallback(callback);
    }

    public override string API => CallableName;

    protected override JObject _CreateLocalResponse(ServerView server) => RestoreDeletedAccountHandler.Handle(server, this);

    public override bool RequiresGameSession => false;

    /// <summary>Whether a failed session start's code says the account was deleted.</summary>
    public static bool IsDeletedAccountError(string? errorCode)
    {
        if (string.IsNullOrEmpty(errorCode))
        {
            return false;
        }

        var text = errorCode.ToLowerInvariant().Replace("_", string.Empty, StringComparison.Ordinal)
            .Replace("-", string.Empty, StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal);
        return DeletedMarkers.Any(marker => text.Contains(marker, StringComparison.Ordinal));
    }
}
