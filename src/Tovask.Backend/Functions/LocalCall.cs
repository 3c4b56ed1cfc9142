namespace tovask.Backend.Functions;

/// <summary>
/// One call to the local server: the callable's name, its parameters as the client sends them, and the traits that
/// decide how the server treats it. Built on the main thread by the request layer for every call.
/// </summary>
public sealed class LocalCall
{
    public LocalCall(string callable, IReadOnlyDictionary<string, object?> parameters)
    {
        Callable = callable ?? string.Empty;
        Parameters = parameters ?? new Dictionary<string, object?>();
    }

    public string Callable { get; }

    public IReadOnlyDictionary<string, object?> Parameters { get; }

    /// <summary>The call must carry the player's open game session as "sessionId".</summary>
    public bool RequiresSession { get; init; }

    /// <summary>The call is refused while the service is under maintenance.</summary>
    public bool BlockedDuringMaintenance { get; init; }

    /// <summary>The answer's changed data replaces the named members of the account instead of merging into them.</summary>
    public bool ReplaceData { get; init; }

    /// <summary>The caller's back-end ID token, sent beside the parameters (never logged); empty when signed out.</summary>
    public string AuthToken { get; init; } = string.Empty;

    /// <summary>The "sessionId" parameter as text; empty when absent.</summary>
    public string SessionId =>
        Parameters.TryGetValue("sessionId", out var value) && value != null ? value.ToString() ?? string.Empty : string.Empty;
}
