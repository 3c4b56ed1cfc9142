using Newtonsoft.Json.Linq;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The login request that the sign-in flows send once the back end has signed the player in: "/user/login" with the
/// provider's token (none for a guest), or "/user/login/apple" with the Apple user id when there is no identity token.
/// Its answer gives the session token, the maintenance state and the account record of the signed-in user. Main thread.
/// </summary>
public sealed class LoginAPI : FirebaseGlobalAPI
{
    public const string LoginCallable = "/user/login";
    public const string AppleLoginCallable = "/user/login/apple";

    private readonly string _api;

    public LoginAPI(string authProvider, LoginManager.UserInfo userInfo, Action<bool, string, JObject?>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        SetParam(null);
        if (userInfo.loginType == LoginType.APPLE && string.IsNullOrEmpty(userInfo.token))
        {
            _api = AppleLoginCallable;
            Add("uid", userInfo.id);
        }
        else if (userInfo.loginType == LoginType.APPLE)
        {
            _api = LoginCallable;
            Add("authorizationCode", userInfo.authorizationCode);
            Add("accessToken", userInfo.token);
        }
        else
        {
            _api = LoginCallable;
            if (userInfo.loginType != LoginType.GUEST)
            {
                Add("accessToken", userInfo.token);
            }
        }

        Add("authProvider", authProvider ?? string.Empty);
        Add("devicePlatform", Config.GetDevicePlatform);
        SetCallback(callback);
    }

    /// <summary>The session token: the back end's current ID token when there is one, else the answer's.</summary>
    public string authToken { get; private set; } = string.Empty;

    /// <summary>The account record of the answer's "user", when present.</summary>
    public AccountInfo? accountInfo { get; private set; }

    public bool maintenance { get; private set; }

    public string maintenanceMessage { get; private set; } = string.Empty;

    public override string API => _api;

    protected override void HandleTransportSuccess()
    {
        var managerToken = FirebaseManager.HasInstance ? FirebaseManager.Instance!.authToken : null;
        authToken = !string.IsNullOrEmpty(managerToken) ? managerToken : Result?.Value<string?>("authToken") ?? string.Empty;
        maintenance = Result?.Value<bool?>("maintenance") ?? false;
        maintenanceMessage = Result?.Value<string?>("maintenanceMessage") ?? string.Empty;
        if (Result?["user"] is JObject user)
        {
            accountInfo = new AccountInfo(user);
        }

        base.HandleTransportSuccess();
    }

    protected override JObject _CreateLocalResponse(ServerView server) => LoginHandler.Handle(server, this);
}
