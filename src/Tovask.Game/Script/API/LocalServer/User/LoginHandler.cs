using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's login ("/user/login", "/user/login/apple"): answers the signed-in caller, known only by the ID
/// token the call carried and the server checked; a provider token it never issued is refused. Stateless; main thread.
/// </summary>
public static class LoginHandler
{
    public const string UnauthenticatedErrorCode = "UNAUTHENTICATED";
    public const string InvalidCredentialErrorCode = "INVALID_CREDENTIAL";

    public static JObject Handle(ServerView server, LoginAPI request)
    {
        _ = server;
        var local = LocalFunctionServer.Instance;
        var userId = local.CallerUserId;
        if (string.IsNullOrEmpty(userId))
        {
            return CallEnvelope.Refuse(401, UnauthenticatedErrorCode);
        }

        var provider = request.Param.TryGetValue("authProvider", out var p) ? p as string : null;
        if (string.Equals(provider, nameof(LoginManager.UserInfo.LoginType.GOOGLE), StringComparison.Ordinal)
            && local.Auth.Identities.Verify(FirebaseManager.ProviderIdGoogle, request.Param.TryGetValue("accessToken", out var t) ? t as string : null) == null)
        {
            return CallEnvelope.Refuse(401, InvalidCredentialErrorCode);
        }

        return CallEnvelope.Accept(new JObject
        {
            ["authToken"] = Guid.NewGuid().ToString("N"),
            ["maintenance"] = false,
            ["maintenanceMessage"] = string.Empty,
            ["user"] = new JObject { ["userId"] = userId },
        });
    }
}
