namespace tovask.Backend.Auth;

/// <summary>An authentication error of the back end, with its <see cref="AuthErrorCode"/> number.</summary>
public class AuthException : Exception
{
    public AuthException()
    {
    }

    public AuthException(string message)
        : base(message)
    {
    }

    public AuthException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public AuthException(AuthErrorCode code, string message)
        : base(message)
    {
        ErrorCode = (int)code;
    }

    /// <summary>The error's number (<see cref="AuthErrorCode"/>); 0 when none.</summary>
    public int ErrorCode { get; }
}

/// <summary>
/// A link refused because the credential already belongs to another user: carries a credential with which that user
/// can be signed in to instead.
/// </summary>
public sealed class AccountLinkException : AuthException
{
    public AccountLinkException()
    {
    }

    public AccountLinkException(string message)
        : base(message)
    {
    }

    public AccountLinkException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public AccountLinkException(AuthErrorCode code, string message, Credential? updatedCredential)
        : base(code, message)
    {
        UserInfo = new AdditionalUserInfo(updatedCredential);
    }

    /// <summary>The extra information of the refusal, or null.</summary>
    public AdditionalUserInfo? UserInfo { get; }
}

/// <summary>The extra information of a refused link: the credential of the user that owns it.</summary>
public sealed class AdditionalUserInfo
{
    public AdditionalUserInfo(Credential? updatedCredential) => UpdatedCredential = updatedCredential;

    public Credential? UpdatedCredential { get; }
}
