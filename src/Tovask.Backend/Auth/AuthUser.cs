using tovask.Backend.Storage;

namespace tovask.Backend.Auth;

/// <summary>
/// A signed-in user as the device's authentication SDK holds it: id, anonymity, e-mail and linked providers, and its
/// current ID token, which lives in memory only. Main thread; its tasks resume on the main loop.
/// </summary>
public sealed class AuthUser
{
    private readonly BackendAuth _auth;
    private string? _token;
    private DateTimeOffset _tokenExpires;

    internal AuthUser(BackendAuth auth, StoredUser stored)
    {
        _auth = auth;
        UserId = stored.UserId;
        Update(stored);
    }

    internal AuthUser(BackendAuth auth, string userId)
    {
        _auth = auth;
        UserId = userId;
    }

    public string UserId { get; }

    public bool IsAnonymous { get; private set; }

    public string Email { get; private set; } = string.Empty;

    /// <summary>The provider entries of the user, in the order they were linked.</summary>
    public IReadOnlyList<ProviderEntry> ProviderData { get; private set; } = Array.Empty<ProviderEntry>();

    /// <summary>The user's ID token: the held one while it has more than five minutes left, else (or when forced) a new one.</summary>
    public async Task<string> TokenAsync(bool forceRefresh)
    {
        await tovask.Engine.Async.GameTask.NextFrame();
        var server = _auth.Server;
        var now = server.UtcNow();
        if (!forceRefresh && _token != null && _tokenExpires - now > TimeSpan.FromMinutes(5))
        {
            return _token;
        }

        _token = server.IssueIdToken(_auth.App.Options.ProjectId, UserId);
        _tokenExpires = now + LocalAuthServer.IdTokenLifetime;
        return _token;
    }

    /// <summary>
    /// The token the SDK sends with a callable function: the held one while it has more than five minutes left, else a
    /// new one at once (the functions client refreshes without waiting a frame).
    /// </summary>
    public string CurrentTokenForCall()
    {
        var server = _auth.Server;
        var now = server.UtcNow();
        if (_token != null && _tokenExpires - now > TimeSpan.FromMinutes(5))
        {
            return _token;
        }

        _token = server.IssueIdToken(_auth.App.Options.ProjectId, UserId);
        _tokenExpires = now + LocalAuthServer.IdTokenLifetime;
        return _token;
    }

    /// <summary>Links a provider's credential to this user; the user comes back updated.</summary>
    public async Task<AuthUser> LinkWithCredentialAsync(Credential credential)
    {
        await tovask.Engine.Async.GameTask.NextFrame();
        Update(_auth.Server.Link(_auth.App.Options.ProjectId, UserId, credential));
        return this;
    }

    /// <summary>Removes a provider from this user; the user comes back updated.</summary>
    public async Task<AuthUser> UnlinkAsync(string providerId)
    {
        await tovask.Engine.Async.GameTask.NextFrame();
        Update(_auth.Server.Unlink(_auth.App.Options.ProjectId, UserId, providerId));
        return this;
    }

    internal void Update(StoredUser stored)
    {
        IsAnonymous = stored.Anonymous;
        Email = stored.Email;
        ProviderData = stored.Providers.Select(p => new ProviderEntry(p.ProviderId, p.Subject)).ToArray();
    }

    internal void ForgetToken() => _token = null;
}

/// <summary>One provider linked to a user: its provider id and the person's id at that provider.</summary>
public sealed record ProviderEntry(string ProviderId, string UserId);
