namespace tovask.Backend.Auth;

/// <summary>
/// A provider's proof of a person, made from the tokens the provider's sign-in returned: the provider id, its ID token
/// and, when given, its access token and the raw nonce. The tokens are secrets: they are never logged or stored.
/// Main thread; released with <see cref="Dispose"/>, after which it is no longer valid.
/// </summary>
public sealed class Credential : IDisposable
{
    private Credential(string providerId, string idToken, string? accessToken, string? rawNonce)
    {
        ProviderId = providerId;
        IdToken = idToken;
        AccessToken = accessToken;
        RawNonce = rawNonce;
    }

    public string ProviderId { get; }

    internal string IdToken { get; }

    internal string? AccessToken { get; }

    internal string? RawNonce { get; }

    public bool IsReleased { get; private set; }

    /// <summary>A Google credential; the access token may be none.</summary>
    public static Credential Google(string idToken, string? accessToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(idToken);
        return new Credential(ProviderIds.Google, idToken, accessToken, null);
    }

    /// <summary>An OAuth credential of a provider (Apple: the identity token, the raw nonce and the authorization code).</summary>
    public static Credential OAuth(string providerId, string idToken, string? rawNonce, string? accessToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(providerId);
        ArgumentException.ThrowIfNullOrEmpty(idToken);
        return new Credential(providerId, idToken, accessToken, rawNonce);
    }

    /// <summary>Valid while not released and carrying an ID token.</summary>
    public bool IsValid() => !IsReleased && IdToken.Length > 0;

    internal Credential Copy() => new(ProviderId, IdToken, AccessToken, RawNonce);

    public void Dispose() => IsReleased = true;
}

/// <summary>The provider ids of the authentication service.</summary>
public static class ProviderIds
{
    public const string Google = "google.com";
    public const string Apple = "apple.com";
}
