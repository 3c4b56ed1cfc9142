using tovask.Backend.Auth;

namespace tovask;

public enum FirebaseLinkStatus
{
    Success = 0,
    AlreadyLinkedToCurrentUser = 1,
    CredentialAlreadyInUse = 2,
    NoCurrentUser = 3,
    Failed = 4,
}

/// <summary>The outcome of linking a provider to the signed-in user; the link error is kept only for a credential in use.</summary>
public readonly record struct FirebaseLinkResult(FirebaseLinkStatus status, int firebaseErrorCode, string message, AccountLinkException? linkException)
{
    public bool IsSuccess => status is FirebaseLinkStatus.Success or FirebaseLinkStatus.AlreadyLinkedToCurrentUser;

    public static FirebaseLinkResult Success() => new(FirebaseLinkStatus.Success, 0, string.Empty, null);

    public static FirebaseLinkResult Fail(FirebaseLinkStatus status, int errorCode, string message) => new(status, errorCode, message, null);
}
