/*
 * Numbers the authentication refusals; AuthException casts the chosen member to int and exposes it
 * as ErrorCode.
 */
namespace tovask.Backend.Auth;

/// <summary>The authentication errors, in the SDK's published numbering.</summary>
public enum AuthErrorCode
{
    None = 0,
    Failure = 1,
    InvalidCustomToken = 2,
    CustomTokenMismatch = 3,
    InvalidCredential = 4,
    UserDisabled = 5,
    AccountExistsWithDifferentCredentials = 6,
    OperationNotAllowed = 7,
    EmailAlreadyInUse = 8,
    RequiresRecentLogin = 9,
    /// <summary>
    /// Link tests for this before ProviderAlreadyLinked, so another user's ownership decides when
    /// both apply.
    /// </summary>
    CredentialAlreadyInUse = 10,
    InvalidEmail = 11,
    WrongPassword = 12,
    TooManyRequests = 13,
    UserNotFound = 14,
    ProviderAlreadyLinked = 15,
    NoSuchProvider = 16,
    InvalidUserToken = 17,
    UserTokenExpired = 18,
    /// <summary>
    /// Also thrown when a sign-in cannot be stored because the disk is full.
    /// </summary>
    NetworkRequestFailed = 19,
}
