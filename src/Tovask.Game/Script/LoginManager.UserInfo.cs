using tovask.Backend.Auth;

namespace tovask;

public partial class LoginManager
{
    /// <summary>
    /// One provider sign-in and its back-end result. The tokens are secrets held in memory only: never written to the
    /// device's store or the log. Main thread.
    /// </summary>
    public sealed class UserInfo : Nullable
    {
#pragma warning disable CA1051 // the record's fields are its documented members
        public string id = string.Empty;
        public LoginType loginType = LoginType.None;
        public string token = string.Empty;
        public string? authorizationCode;
        public string profileURL = string.Empty;
        public string accessToken = string.Empty;
        public string? nonce;
        public string? appleLoginMethod;
        public AccountLinkException? linkException;
        public string firebaseUserId = string.Empty;
        public string firebaseIdToken = string.Empty;
        public string email = string.Empty;
#pragma warning restore CA1051

        public enum LoginType
        {
            Empty = -2,
            None = -1,
            GUEST = 0,
            APPLE = 1,
            GOOGLE = 2,
        }
    }
}
