using System.Security.Cryptography;
using tovask.Backend.Storage;

namespace tovask.Backend.Auth;

/// <summary>
/// The local stand-in of the external identity providers (Google, Apple): it issues an opaque random ID token for a
/// person and later tells whether a token is one it issued, and for whom. Tokens live in memory for one hour and are
/// never stored. Main thread only; lives with its <see cref="LocalAuthServer"/>.
/// </summary>
public sealed class LocalIdentityProvider
{
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    private readonly Dictionary<string, (ProviderIdentity Identity, DateTimeOffset Expires)> _tokens = new(StringComparer.Ordinal);

    /// <summary>The clock of token lifetimes (tests move it).</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>A new ID token of <paramref name="providerId"/> for the person.</summary>
    public string Issue(string providerId, string subject, string email)
    {
        ArgumentException.ThrowIfNullOrEmpty(providerId);
        ArgumentException.ThrowIfNullOrEmpty(subject);
        var token = NewToken();
        _tokens[token] = (new ProviderIdentity(providerId.ToLowerInvariant(), subject, email ?? string.Empty), UtcNow() + TokenLifetime);
        return token;
    }

    /// <summary>The person a token of <paramref name="providerId"/> was issued for; null for a token it did not issue or that expired.</summary>
    public ProviderIdentity? Verify(string providerId, string? idToken)
    {
        if (string.IsNullOrEmpty(idToken) || !_tokens.TryGetValue(idToken, out var entry))
        {
            return null;
        }

        if (entry.Expires <= UtcNow())
        {
            _tokens.Remove(idToken);
            return null;
        }

        return string.Equals(entry.Identity.ProviderId, providerId, StringComparison.OrdinalIgnoreCase) ? entry.Identity : null;
    }

    /// <summary>32 random bytes, URL-safe Base64 without padding.</summary>
    internal static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
