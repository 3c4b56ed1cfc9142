/*
 * Tests the login request from its parameters up to the local server's answer. The first test only
 * inspects how LoginAPI chooses its callable and fields; the others send requests through
 * FirebasePostManager to the local function server. The server decides who the caller is from the
 * token supplied by AuthTokenProvider, or from an account bound by name. The last test slows the
 * server down to see that a sign-in without a timely reply ends cleanly.
 */
using tovask.Backend.Functions;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Game.Login;

public sealed class LoginApiTests : LoginTest
{
    /// <summary>
    /// A guest's token is not sent at all. Apple has two roads: with an empty token it calls its
    /// own endpoint with a uid, and with a token and code it uses the common one.
    /// </summary>
    [Theory]
    [InlineData(LoginType.GUEST, "device", null, "/user/login", "authProvider,devicePlatform")]
    [InlineData(LoginType.GOOGLE, "google-token", null, "/user/login", "accessToken,authProvider,devicePlatform")]
    [InlineData(LoginType.APPLE, "", null, "/user/login/apple", "uid,authProvider,devicePlatform")]
    [InlineData(LoginType.APPLE, "apple-token", "code", "/user/login", "authorizationCode,accessToken,authProvider,devicePlatform")]
    public void The_login_request_sends_what_its_provider_has(LoginType type, string token, string? code, string callable, string names)
    {
        var request = new LoginAPI(type.ToString(), new LoginManager.UserInfo { loginType = type, id = "person", token = token, authorizationCode = code });

        Assert.Equal(callable, request.API);
        // Compares the keys in sequence, so their order is part of the check.
        Assert.Equal(names.Split(','), request.Param.Keys);
        Assert.Equal("ANDROID", request.Param["devicePlatform"]);
        Assert.Equal(type.ToString(), request.Param["authProvider"]);
    }

    [Fact]
    public void A_sign_in_sends_the_login_request_and_keeps_its_record()
    {
        var sent = new List<string>();
        // Marks a call that carried a token, so one string shows both the endpoint and whether the
        // caller identified itself.
        Server.CallReceived += call => sent.Add(call.Callable + (call.AuthToken.Length > 0 ? "+token" : string.Empty));

        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));

        Assert.Equal(new[] { "/user/login+token" }, sent);
        var record = Login.LoginRecord!;
        Assert.Equal(Login.User!.firebaseUserId, record.accountInfo!.userId);
        Assert.Equal(Manager.authToken, record.authToken);
        Assert.False(record.maintenance);
    }

    [Fact]
    public void The_local_server_answers_only_a_caller_whose_token_it_checked()
    {
        var anonymous = new LoginAPI("GUEST", new LoginManager.UserInfo { loginType = LoginType.GUEST }) { UseDefaultErrorHandling = false };
        anonymous.Post();
        Complete(anonymous);
        // The two refusals differ by code: a missing token is turned down with the login handler's
        // code, a forged one with the function server's own.
        Assert.Equal(LoginHandler.UnauthenticatedErrorCode, anonymous.ErrorCode);

        FirebasePostManager.AuthTokenProvider = () => "forged-token";
        var forged = new LoginAPI("GUEST", new LoginManager.UserInfo { loginType = LoginType.GUEST }) { UseDefaultErrorHandling = false };
        forged.Post();
        Complete(forged);
        Assert.Equal(LocalFunctionServer.UnauthenticatedErrorCode, forged.ErrorCode);
    }

    [Fact]
    public void A_call_without_a_token_acts_for_no_user_a_previous_call_proved()
    {
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        var player = Login.User!.firebaseUserId;
        Server.BindEnvironment("live");
        var start = new StartSessionAPI(null) { UseDefaultErrorHandling = false };
        start.Post();
        Complete(start);
        Assert.True(start.TransportSuccess, start.ErrorCode);
        Assert.Equal(player, Server.UserId);
        // The session is valid and stays set, so the refusal further down can only come from the
        // missing token.
        FirebasePostManager.Instance.SetGameSession(start.SessionId);

        // The same session, without the token (a user the server stopped accepting sends none): refused, and the
        // player's account is not acted on.
        FirebasePostManager.AuthTokenProvider = () => null;
        var tokenless = new GetUserSnapshot(null) { UseDefaultErrorHandling = false };
        tokenless.Post();
        Complete(tokenless);
        Assert.Equal(LocalFunctionServer.UnauthenticatedErrorCode, tokenless.ErrorCode);
        // The user proved by the earlier call must be cleared, or this request would have acted on
        // that player's account.
        Assert.Equal(string.Empty, Server.UserId);

        // A developer account named to the server is acted on without a token.
        Server.BindAccount("live", player!);
        // The token provider still returns null here, so the account bound just above is the only
        // thing that lets this call through.
        var named = new GetUserSnapshot(null) { UseDefaultErrorHandling = false };
        named.Post();
        Complete(named);
        Assert.True(named.TransportSuccess, named.ErrorCode);
    }

    [Fact]
    public void A_login_request_that_does_not_answer_in_time_ends_the_sign_in_once()
    {
        // The reply is delayed beyond what the request waits for, so the sign-in has to end by
        // itself.
        Server.SimulatedLatencySeconds = 45;
        var calls = new List<(bool, string)>();
        OnMainLoop(() => Login.SignIn(LoginType.GUEST, false, (ok, message) => calls.Add((ok, message))));

        // Allows 60 * 600 = 36000 steps, so a sign-in that hangs fails here instead of looping on.
        Assert.True(Host.StepUntil(() => calls.Count > 0, 60 * 600));
        // The log says which road the sign-in took when it does not end as a time-out.
        Assert.True(calls.SequenceEqual(new[] { (false, "Firebase Login Error") }), string.Join(" / ", calls) + " at " + tovask.Engine.GameTime.UnscaledTimeAsDouble + " s\n" + string.Join("\n", Lines));
        // Another 1200 steps give a late reply the chance to call back a second time, which must
        // not happen.
        Host.Step(60 * 20);
        Assert.Single(calls);
        Assert.Null(Login.User);
        // The loading key must be released on failure as well, or the reference counter would
        // still hold it after the sign-in ended.
        Assert.False(FirebasePostManager.Instance.ReferenceCounter.IsContain(LoginManager.AuthLoadingKey));
    }
}
