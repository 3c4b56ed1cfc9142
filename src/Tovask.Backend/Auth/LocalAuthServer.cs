using System.Security.Cryptography;
using tovask.Backend.Storage;

namespace tovask.Backend.Auth;

/// <summary>
/// The local authentication service: guest (anonymous) users, users reached with a Google or Apple credential,
/// provider links with the "credential already in use" refusal, and the back end's ID tokens. Users are kept in the
/// account store's file (<see cref="UserDirectory"/>), so they survive a restart; user ids are random. ID tokens are
/// opaque random strings held in memory only and checked by <see cref="VerifyIdToken"/>. Refusals are
/// <see cref="AuthException"/>s with the SDK's error numbers. Main thread only; lives with its local server.
/// </summary>
public sealed class LocalAuthServer
{
    public static readonly TimeSpan IdTokenLifetime = TimeSpan.FromHours(1);

    private const string UserIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private readonly Dictionary<string, VerifiedIdToken> _idTokens = new(StringComparer.Ordinal);

    public LocalAuthServer(UserDirectory users)
    {
        Users = users ?? throw new ArgumentNullException(nameof(users));
    }

    public UserDirectory Users { get; }

    /// <summary>The external identity providers' stand-in, whose tokens the credentials carry.</summary>
    public LocalIdentityProvider Identities { get; } = new();

    /// <summary>The clock of token lifetimes (tests move it).</summary>
    public Func<DateTimeOffset> UtcNow
    {
        get => Identities.UtcNow;
        set => Identities.UtcNow = value;
    }

    /// <summary>A new guest user of the project.</summary>
    public StoredUser CreateAnonymous(string project)
    {
        var userId = NewUserId();
        Users.Add(project, userId, true, string.Empty, null, NowMs());
        return Users.Find(project, userId)!;
    }

    /// <summary>
    /// Puts back a guest user the store has lost under the id it had (a store begun anew or recovered without its users,
    /// while this device still holds the user's saves). Only an id no user of the project has is taken, so no other
    /// player's account is reached; an id of another shape than this service gives is refused. True when the user was added.
    /// </summary>
    public bool RestoreLostUser(string project, string userId)
    {
        if (string.IsNullOrEmpty(userId) || userId.Length > 128 || userId.Any(c => !UserIdAlphabet.Contains(c, StringComparison.Ordinal)))
        {
            return false;
        }

        if (Users.Find(project, userId) != null)
        {
            return false;
        }

        Users.Add(project, userId, true, string.Empty, null, NowMs());
        return true;
    }

    /// <summary>The user a credential proves, made when the person has none in the project yet.</summary>
    public StoredUser SignInWithCredential(string project, Credential credential)
    {
        var identity = VerifyCredential(credential);
        var userId = Users.FindByProvider(project, identity.ProviderId, identity.Subject);
        if (userId == null)
        {
            userId = NewUserId();
            Users.Add(project, userId, false, identity.Email, identity, NowMs());
        }

        return RequireUser(project, userId);
    }

    /// <summary>
    /// Links the person a credential proves to the user. Refused with <see cref="AuthErrorCode.ProviderAlreadyLinked"/>
    /// when the user already has that provider, and with an <see cref="AccountLinkException"/>
    /// (<see cref="AuthErrorCode.CredentialAlreadyInUse"/>, carrying a credential of the owner) when another user owns it.
    /// </summary>
    public StoredUser Link(string project, string userId, Credential credential)
    {
        var user = RequireUser(project, userId);
        var identity = VerifyCredential(credential);
        var owner = Users.FindByProvider(project, identity.ProviderId, identity.Subject);
        if (owner != null && !string.Equals(owner, userId, StringComparison.Ordinal))
        {
            throw new AccountLinkException(AuthErrorCode.CredentialAlreadyInUse,
                "This credential is already associated with a different user account.", credential.Copy());
        }

        if (user.Providers.Any(p => string.Equals(p.ProviderId, identity.ProviderId, StringComparison.OrdinalIgnoreCase)))
        {
            throw new AuthException(AuthErrorCode.ProviderAlreadyLinked, "User has already been linked to the given provider.");
        }

        Users.Link(project, userId, identity, NowMs());
        return RequireUser(project, userId);
    }

    /// <summary>Removes the user's link to a provider; refused with <see cref="AuthErrorCode.NoSuchProvider"/> when it has none.</summary>
    public StoredUser Unlink(string project, string userId, string providerId)
    {
        RequireUser(project, userId);
        if (!Users.Unlink(project, userId, providerId ?? string.Empty))
        {
            throw new AuthException(AuthErrorCode.NoSuchProvider, "User was not linked to an account with the given provider.");
        }

        return RequireUser(project, userId);
    }

    /// <summary>A new ID token of the user, valid for <see cref="IdTokenLifetime"/>.</summary>
    public string IssueIdToken(string project, string userId)
    {
        RequireUser(project, userId);
        var token = LocalIdentityProvider.NewToken();
        _idTokens[token] = new VerifiedIdToken(project, userId, UtcNow() + IdTokenLifetime);
        return token;
    }

    /// <summary>The project and user of an ID token this service issued; null when unknown, expired, or the user is gone or disabled.</summary>
    public VerifiedIdToken? VerifyIdToken(string? idToken)
    {
        if (string.IsNullOrEmpty(idToken) || !_idTokens.TryGetValue(idToken, out var verified))
        {
            return null;
        }

        if (verified.Expires <= UtcNow())
        {
            _idTokens.Remove(idToken);
            return null;
        }

        var user = Users.Find(verified.Project, verified.UserId);
        return user == null || user.Disabled ? null : verified;
    }

    /// <summary>The user, or the SDK's user-not-found or user-disabled refusal.</summary>
    public StoredUser RequireUser(string project, string userId)
    {
        var user = Users.Find(project, userId);
        if (user == null)
        {
            throw new AuthException(AuthErrorCode.UserNotFound,
                "There is no user record corresponding to this identifier. The user may have been deleted.");
        }

        if (user.Disabled)
        {
            throw new AuthException(AuthErrorCode.UserDisabled, "The user has been disabled by an administrator (user-disabled).");
        }

        return user;
    }

    private ProviderIdentity VerifyCredential(Credential credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        if (!credential.IsValid())
        {
            throw new AuthException(AuthErrorCode.InvalidCredential, "The supplied auth credential is malformed or has expired.");
        }

        if (string.Equals(credential.ProviderId, ProviderIds.Apple, StringComparison.OrdinalIgnoreCase) && string.IsNullOrEmpty(credential.RawNonce))
        {
            throw new AuthException(AuthErrorCode.InvalidCredential, "The supplied auth credential is missing its nonce.");
        }

        return Identities.Verify(credential.ProviderId, credential.IdToken)
               ?? throw new AuthException(AuthErrorCode.InvalidCredential, "The supplied auth credential is malformed or has expired.");
    }

    private long NowMs() => UtcNow().ToUnixTimeMilliseconds();

    private static string NewUserId()
    {
        Span<char> id = stackalloc char[28];
        for (var i = 0; i < id.Length; i++)
        {
            id[i] = UserIdAlphabet[RandomNumberGenerator.GetInt32(UserIdAlphabet.Length)];
        }

        return new string(id);
    }
}

/// <summary>What a checked ID token proves: the project, the user and when the token ends.</summary>
public sealed record VerifiedIdToken(string Project, string UserId, DateTimeOffset Expires);
