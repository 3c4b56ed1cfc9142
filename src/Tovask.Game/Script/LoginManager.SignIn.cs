/*
 * Turns a sign-in request into a published user record and a completed callback. SignIn answers
 * from a held isLogin entry or opens a request, which tries the cached session first for silent
 * provider sign-ins and otherwise goes to StartProviderSignIn. A provider credential then passes
 * through ConnectToFirebaseAsync, which signs in to the auth back end, fetches a token and posts
 * the login request. Both outcomes end in InvokeLoginCallback. BeginRequest raises _attempt, and
 * the awaiting flows compare the number they captured before they publish a signed-in user, so an
 * older flow cannot overwrite a newer one.
 */
using System.Security.Cryptography;
using System.Text;
using tovask.Backend.Auth;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Async;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The sign-in flows: the one entry <see cref="SignIn"/>, the restore of the back end's cached session, the guest and
/// Google provider steps, the connection to the back end, and exactly one completion callback per request, also when a
/// step throws, the player cancels or the back end does not answer in time. Main thread only.
/// </summary>
public partial class LoginManager
{
    /// <summary>The longest wait, in seconds of real time, for one back-end step of a sign-in.</summary>
    public const double BackendStepTimeoutSeconds = 30.0;

    public const string InvalidGoogleTokenMessage = "Google ID token could not be verified.";
    public const string DeveloperOnlyMessage = "Developer sign-in needs TOVASK_DEVELOPER=1.";

    // Raised by every request that stores a callback; a flow of an older request stops at its next step.
    private int _attempt;

    /// <summary>The answer of the last successful sign-in's login request: its session token, maintenance state and account record.</summary>
    public LoginAPI? LoginRecord { get; private set; }

    /// <summary>
    /// A held entry completes at once: the callback runs before this method returns, no attempt is
    /// opened, and prevLoginType and LoginRecord keep their values.
    /// </summary>
    public void SignIn(LoginType loginType, bool silently, Action<bool, string>? callBack)
    {
        if (isLogin != null && isLogin.TryGetValue(loginType, out var held) && held != null)
        {
            user = held;
            callBack?.Invoke(true, string.Empty);
            return;
        }

        BeginRequest(callBack);
        StartAuthLoading();
        var attempt = _attempt;
        // Guests skip the cache because their provider step signs in anonymously without asking
        // the player. None skips it too and ends in the "Invalid login type." failure of
        // StartProviderSignIn.
        if (silently && loginType != LoginType.None && loginType != LoginType.GUEST)
        {
            Guard(attempt, loginType, () => TrySignInWithFirebaseCacheOrFallbackAsync(loginType, silently));
        }
        else
        {
            StartProviderSignIn(loginType, silently);
        }
    }

    /// <summary>
    /// Only a restore that answers false falls back to the provider. One that throws or times out
    /// leaves through Guard, which ends the request with a failure.
    /// </summary>
    public async Task TrySignInWithFirebaseCacheOrFallbackAsync(LoginType loginType, bool silently)
    {
        var attempt = _attempt;
        var restored = false;
        if (FirebaseManager.HasInstance)
        {
            restored = await WithTimeout(FirebaseManager.Instance!.TryRestoreCachedUserSessionAsync(loginType));
            if (attempt != _attempt)
            {
                return;
            }
        }

        if (restored)
        {
            await UpdateUserInfoFromCacheAsync(() => InvokeLoginCallback(true, string.Empty));
            return;
        }

        Log.Warn("[LoginManager] Firebase cached session restore failed. Fallback to provider sign-in. Type:" + TypeName(loginType));
        StartProviderSignIn(loginType, silently);
    }

    /// <summary>
    /// Opens no request of its own; it runs under the attempt number that is current at the call,
    /// and a later BeginRequest makes it stop before it writes user.
    /// </summary>
    public void UpdateUserInfoFromCache(Action? onComplete) => Guard(_attempt, prevLoginType, () => UpdateUserInfoFromCacheAsync(onComplete));

    /// <summary>
    /// Rebuilds user from the back end's current session. onComplete also runs when there is no
    /// session, leaving user as it was; it does not run when the session's user proves invalid or
    /// the attempt is superseded.
    /// </summary>
    public async Task UpdateUserInfoFromCacheAsync(Action? onComplete)
    {
        var attempt = _attempt;
        var current = FirebaseManager.HasInstance ? FirebaseManager.Instance!.CurrentUser : null;
        if (current == null)
        {
            onComplete?.Invoke();
            return;
        }

        string token;
        try
        {
            // Tokens are tried in three stages: a forced refresh, the cached token, then an empty
            // one. With a 30-second limit on each wait, the worst case takes about 60 seconds
            // before the flow goes on.
            token = await WithTimeout(current.TokenAsync(true));
        }
        catch (Exception error)
        {
            // An invalid user ends the flow, since a cached token would name an account that can
            // no longer be used. A time-out holds no AuthException, so it counts as temporary and
            // moves on to the cached token.
            if (IsFirebaseUserInvalidException(error))
            {
                Log.Warn("[LoginManager] Cached Firebase user is invalid. LoginType:" + TypeName(prevLoginType));
                HandleFirebaseLoginFail(prevLoginType, "Firebase User Invalid", error, true);
                return;
            }

            Log.Warn("[LoginManager] 토큰 강제 갱신 실패. 캐시 토큰 재시도: " + error.Message);
            try
            {
                token = await WithTimeout(current.TokenAsync(false));
            }
            catch (Exception again)
            {
                Log.Warn("[LoginManager] 캐시 토큰 획득 실패. 빈 토큰으로 진행: " + again.Message);
                token = string.Empty;
            }
        }

        // One check covers both token waits above, as nothing shared has been written on the paths
        // that reach it.
        if (attempt != _attempt)
        {
            return;
        }

        // The record is filed under the remembered login type, so prevLoginType has to be right
        // before this method is called.
        var type = prevLoginType;
        user = new UserInfo
        {
            firebaseUserId = current.UserId,
            id = current.UserId,
            firebaseIdToken = token,
            email = current.Email ?? string.Empty,
            loginType = type,
        };
        if (isLogin != null)
        {
            isLogin[type] = user;
        }

        Log.Info("[LoginManager] 캐시된 정보 복구 완료. TokenLen: " + token.Length);
        onComplete?.Invoke();
    }

    /// <summary>
    /// Expects a request opened by BeginRequest, since each branch finally reports through the
    /// stored callback. Unsupported types fail before the method returns; the guest and Google
    /// steps can finish later.
    /// </summary>
    public void StartProviderSignIn(LoginType loginType, bool silently)
    {
        switch (loginType)
        {
            case LoginType.GUEST:
                ConnectToFirebase(new UserInfo { id = DeviceID, token = DeviceID, loginType = LoginType.GUEST });
                break;
            case LoginType.GOOGLE:
                GoogleSign(false, onLoginSuccess, onLoginFail);
                break;
            case LoginType.APPLE:
                // Sign in with Apple has no plug-in on this platform.
                onLoginFail(LoginType.APPLE, NotSupportedAppleMessage);
                break;
            default:
                onLoginFail(loginType, "Invalid login type.");
                break;
        }
    }

    /// <summary>
    /// Asks the device's Google sign-in for an ID token; the person it names is taken only as the local server
    /// verified it. Exactly one of the handlers runs, in the next frame.
    /// </summary>
    public void GoogleSign(bool silently, SocialLoginSuccessHandler? onSuccess, SocialLoginFailHandler? onFail)
    {
        _ = silently;
        // Without an onFail handler the failure goes to onLoginFail, so the pending request is
        // still completed and its loading state ends.
        void Fail(string message)
        {
            if (onFail != null)
            {
                onFail(LoginType.GOOGLE, message);
            }
            else
            {
                onLoginFail(LoginType.GOOGLE, message);
            }
        }

        try
        {
            // A missing instance or a throw while the native sign-in starts lands in the catch
            // below, which reports it in the next frame like any other failure.
            GoogleAuthNative.Instance!.SignInWithGoogle((success, tokenOrError) =>
            {
                if (!success)
                {
                    _delayAction(() =>
                    {
                        Log.Warn("[LoginManager] Google Native Login Failed: " + tokenOrError);
                        Fail(tokenOrError);
                    });
                    return;
                }

                // The token is verified as soon as the native callback arrives; only the handling
                // of the outcome waits for the next frame. An empty subject means the token was
                // not accepted.
                var sub = GetSubFromIdToken(tokenOrError);
                _delayAction(() =>
                {
                    if (sub.Length == 0)
                    {
                        Log.Warn("[LoginManager] Google Native Login Failed: " + InvalidGoogleTokenMessage);
                        Fail(InvalidGoogleTokenMessage);
                        return;
                    }

                    // The verified subject becomes the record's id. The empty access token is
                    // turned into null by TryConnectToFirebaseAsync and by the link flow.
                    onSuccess?.Invoke(new UserInfo { loginType = LoginType.GOOGLE, token = tokenOrError, accessToken = string.Empty, id = sub });
                });
            });
        }
        catch (Exception ex)
        {
            Log.Warn("[LoginManager] Google Native Login Failed: " + ex.Message);
            _delayAction(() => Fail(ex.Message));
        }
    }

    public void onLoginSuccess(UserInfo userInfo) => ConnectToFirebase(userInfo);

    /// <summary>
    /// Ends a request that failed before the back end was asked to connect. It also drops a parked
    /// link but does not sign the back end out, and an anonymous session that still exists keeps
    /// GUEST as the remembered type. State is settled before the callback, which may start another
    /// sign-in.
    /// </summary>
    public void onLoginFail(LoginType loginType, string errorResult)
    {
        _pendingAlreadyLinkedUserInfo = null;
        ClearEntry(loginType);
        prevLoginType = FirebaseManager.HasInstance && FirebaseManager.Instance!.IsCurrentUserAnonymous ? LoginType.GUEST : LoginType.None;
        if (user != null && user.loginType == loginType)
        {
            user = null;
        }

        InvokeLoginCallback(false, errorResult);
    }

    public void ConnectToFirebase(UserInfo userInfo) => Guard(_attempt, userInfo.loginType, () => ConnectToFirebaseAsync(userInfo));

    /// <summary>
    /// Three back-end steps run in order: sign-in, token, login request. Each has its own 30-second
    /// limit, so a slow connection can take up to about 90 seconds before the last one gives up.
    /// </summary>
    public async Task ConnectToFirebaseAsync(UserInfo userInfo)
    {
        var attempt = _attempt;
        var type = userInfo.loginType;
        try
        {
            var (success, message) = await WithTimeout(TryConnectToFirebaseAsync(userInfo));
            if (attempt != _attempt)
            {
                return;
            }

            if (!success)
            {
                Log.Error("[LoginManager] " + message + ". Provider:" + TypeName(type));
                HandleFirebaseLoginFail(type, message, null, false);
                return;
            }

            var current = FirebaseManager.Instance!.CurrentUser;
            if (current == null)
            {
                Log.Error("[LoginManager] Firebase CurrentUser is null.");
                HandleFirebaseLoginFail(type, "Firebase User Not Found", null, true);
                return;
            }

            userInfo.firebaseUserId = current.UserId;
            userInfo.email = current.Email ?? string.Empty;
            // Identity, email and token must be in userInfo before it is handed to LoginAPI below.
            userInfo.firebaseIdToken = await WithTimeout(current.TokenAsync(true));
            if (attempt != _attempt)
            {
                return;
            }

            var login = await SendLoginRequestAsync(userInfo);
            if (attempt != _attempt)
            {
                return;
            }

            // Only the transport is judged here. An answer that arrived completes the sign-in, and
            // its maintenance state and account record are left to the readers of LoginRecord.
            if (!login.TransportSuccess)
            {
                Log.Error("[LoginManager] Login request failed. Provider:" + TypeName(type) + ", Error:" + login.ErrorCode);
                HandleFirebaseLoginFail(type, "Firebase Login Error", null, false);
                return;
            }

            LoginRecord = login;
            user = userInfo;
            if (isLogin != null)
            {
                isLogin[type] = userInfo;
                // A provider sign-in replaces the guest, so the guest entry is emptied. Without
                // this test a guest sign-in would erase the entry written on the line above.
                if (type != LoginType.GUEST)
                {
                    isLogin[LoginType.GUEST] = null;
                }
            }

            prevLoginType = type;
            Log.Info("[LoginManager] Firebase Connected! UID: " + current.UserId);
            InvokeLoginCallback(true, string.Empty);
        }
        catch (Exception error)
        {
            // The newer request has already replaced the stored callback, so a late error of the
            // older one must not complete it.
            if (attempt != _attempt)
            {
                return;
            }

            // An invalid user asks for a sign-out, so that the unusable session is not picked up
            // again; other errors, such as a time-out, keep the session for a later try.
            if (IsFirebaseUserInvalidException(error))
            {
                Log.Warn("[LoginManager] Firebase user is invalid. LoginType: " + TypeName(type) + ", LocalId: " + userInfo.id);
                HandleFirebaseLoginFail(type, "Firebase User Invalid", error, true);
            }
            else
            {
                HandleFirebaseLoginFail(type, "Firebase Login Error", error, false);
            }
        }
    }

    /// <summary>Sends the login request of a connected sign-in and waits for its answer (at most the back-end time-out).</summary>
    private static async Task<LoginAPI> SendLoginRequestAsync(UserInfo userInfo)
    {
        // Default error handling and the request's own loading indicator are off because this flow
        // reports failures through its callback and runs its own auth loading.
        var request = new LoginAPI(TypeName(userInfo.loginType), userInfo) { UseDefaultErrorHandling = false, EnableLoadingIndicator = false };
        request.Post();
        await WithTimeout(WaitForAsync(request));
        return request;
    }

    /// <summary>
    /// Gives the wait a result type, which WithTimeout requires. The caller ignores the value and
    /// reads TransportSuccess from the request itself.
    /// </summary>
    private static async Task<bool> WaitForAsync(FirebaseAPI request)
    {
        await request.WaitAsync();
        return request.TransportSuccess;
    }

    /// <summary>
    /// A refused sign-in comes back as false with a message, while exceptions pass through to
    /// ConnectToFirebaseAsync, which decides whether the user is invalid.
    /// </summary>
    public async Task<(bool Success, string Message)> TryConnectToFirebaseAsync(UserInfo userInfo)
    {
        var manager = FirebaseManager.Instance!;
        switch (userInfo.loginType)
        {
            case LoginType.GUEST:
                return await manager.SignInAnonymouslyAsync() ? (true, string.Empty) : (false, "Firebase Guest SignIn Failed");
            case LoginType.APPLE:
            case LoginType.GOOGLE:
                manager.LogAppleCredentialDiagnostics(userInfo, false);
                var access = userInfo.loginType == LoginType.APPLE ? userInfo.authorizationCode
                    : string.IsNullOrEmpty(userInfo.accessToken) ? null : userInfo.accessToken;
                return await manager.SignInWithProviderAsync(userInfo.loginType, userInfo.token, access, userInfo.nonce)
                    ? (true, string.Empty)
                    : (false, "Firebase Direct SignIn Failed");
            default:
                return (false, "Firebase Login Failed");
        }
    }

    /// <summary>
    /// Ends a request after a back-end step failed. Two cases show the effect of signOutFirebase
    /// being true: a guest failure skips the sign-out and keeps prevLoginType at GUEST, while a
    /// Google failure on a non-anonymous session signs out and leaves it at None.
    /// </summary>
    public void HandleFirebaseLoginFail(LoginType loginType, string message, Exception? exception, bool signOutFirebase)
    {
        var manager = FirebaseManager.HasInstance ? FirebaseManager.Instance : null;
        if (exception != null)
        {
            Log.Warn("[LoginManager] " + message + ". Provider:" + TypeName(loginType) + ", " + FirebaseManager.GetAuthExceptionDetails(exception));
        }

        // Computed before the sign-out, because it reads the current session, which the sign-out
        // ends.
        var protect = ShouldPreventGuestAutoReset(loginType, signOutFirebase);
        if (signOutFirebase && manager != null)
        {
            if (protect)
            {
                Log.Warn("[LoginManager] Guest Firebase SignOut skipped to prevent guest account loss. User reset must be explicit.");
            }
            else
            {
                manager.SignOut();
            }
        }

        ClearEntry(loginType);
        if (user != null && user.loginType == loginType)
        {
            user = null;
        }

        // Asked again after the possible sign-out. With no anonymous session left, a held guest
        // entry has nothing behind it and is dropped along with a guest user.
        if (manager != null && manager.IsCurrentUserAnonymous)
        {
            prevLoginType = LoginType.GUEST;
        }
        else
        {
            ClearEntry(LoginType.GUEST);
            if (user != null && user.loginType == LoginType.GUEST)
            {
                user = null;
            }

            prevLoginType = protect ? LoginType.GUEST : LoginType.None;
        }

        InvokeLoginCallback(false, message);
    }

    /// <summary>
    /// True only when a sign-out was requested and would hit a guest. A Google sign-in that fails
    /// as invalid while the anonymous session is still current is protected too, although its own
    /// type is GOOGLE.
    /// </summary>
    public bool ShouldPreventGuestAutoReset(LoginType loginType, bool signOutFirebase) =>
        signOutFirebase && (loginType == LoginType.GUEST || (FirebaseManager.HasInstance && FirebaseManager.Instance!.IsCurrentUserAnonymous));

    /// <summary>
    /// Without an AuthException somewhere in the chain the answer is false, so time-outs and
    /// ordinary errors never count as an invalid user.
    /// </summary>
    public static bool IsFirebaseUserInvalidException(Exception? exception)
    {
        var found = FindFirebaseException(exception);
        if (found == null)
        {
            return false;
        }

        if (found.ErrorCode == (int)AuthErrorCode.UserNotFound)
        {
            return true;
        }

        // Reached when the error code did not decide, so the text is searched without regard to
        // case. The outer message stands in when the found exception has none; exception cannot be
        // null here, as something was found in it.
        var message = string.IsNullOrEmpty(found.Message) ? exception!.Message : found.Message;
        string[] markers =
        {
            "There is no user record", "user-not-found", "user has been disabled", "user-disabled", "invalid user token",
            "invalid-user-token", "token has expired", "user-token-expired",
        };
        return markers.Any(m => message.Contains(m, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Walks down the inner exceptions and returns the first match. For example, an
    /// InvalidOperationException around an AggregateException that holds an AuthException yields
    /// that AuthException.
    /// </summary>
    public static AuthException? FindFirebaseException(Exception? exception)
    {
        switch (exception)
        {
            case null:
                return null;
            case AuthException auth:
                return auth;
            case AggregateException aggregate:
                foreach (var inner in aggregate.Flatten().InnerExceptions)
                {
                    var found = FindFirebaseException(inner);
                    if (found != null)
                    {
                        return found;
                    }
                }

                return null;
            default:
                return FindFirebaseException(exception.InnerException);
        }
    }

    /// <summary>Completes the pending request; the only path that calls the stored callback, which is cleared first.</summary>
    public void InvokeLoginCallback(bool isSuccess, string message)
    {
        // A success is recorded in the login history even when no callback is stored.
        if (isSuccess)
        {
            MarkLoginHistory();
        }

        var callback = m_loginCallback;
        if (callback == null)
        {
            StopAuthLoading();
            return;
        }

        // Cleared before the call because the callback may start another sign-in, whose own
        // callback would be wiped by clearing afterwards. The finally block ends the loading state
        // even if the callback throws.
        m_loginCallback = null;
        try
        {
            callback(isSuccess, message);
        }
        finally
        {
            StopAuthLoading();
        }
    }

    /// <summary>The Google subject of an ID token, as the local server verified it; empty for a token it did not issue.</summary>
    public static string GetSubFromIdToken(string? idToken)
    {
        // A token that is refused and a verification that throws both give an empty string, which
        // GoogleSign reports as InvalidGoogleTokenMessage.
        try
        {
            return LocalFunctionServer.Instance.Auth.Identities.Verify(FirebaseManager.ProviderIdGoogle, idToken)?.Subject ?? string.Empty;
        }
        catch (Exception ex)
        {
            Log.Error("[LoginManager] ID Parsing Error: " + ex.Message);
            return string.Empty;
        }
    }

    /// <summary>
    /// length counts random bytes, not characters: 32 bytes give a Base64 string of 44 characters.
    /// </summary>
    public static string GenerateRandomString(int length) => Convert.ToBase64String(RandomNumberGenerator.GetBytes(length));

    /// <summary>
    /// The result is 64 lower-case hexadecimal digits, two for each of the 32 hash bytes.
    /// </summary>
    public static string GenerateSHA256Nonce(string rawNonce) =>
        Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(rawNonce ?? string.Empty))).ToLowerInvariant();

    /// <summary>Connects a guest of the given local id (developers only, with TOVASK_DEVELOPER=1).</summary>
    public void ForceGuestLogin(string id, Action<bool, string>? callBack)
    {
        // The refusal has already been reported to callBack at this point. Unlike DebugLogin, this
        // path does not look for a held entry, so an allowed call connects anew.
        if (!DeveloperSignInAllowed(callBack))
        {
            return;
        }

        BeginRequest(callBack);
        ConnectToFirebase(new UserInfo { id = id ?? string.Empty, token = string.Empty, loginType = LoginType.GUEST });
    }

    /// <summary>Connects a sign-in of the type with the device id and no token (developers only, with TOVASK_DEVELOPER=1).</summary>
    public void DebugLogin(LoginType loginType, bool silently, Action<bool, string>? callBack)
    {
        _ = silently;
        if (!DeveloperSignInAllowed(callBack))
        {
            return;
        }

        if (isLogin != null && isLogin.TryGetValue(loginType, out var held) && held != null)
        {
            callBack?.Invoke(true, string.Empty);
            return;
        }

        BeginRequest(callBack);
        ConnectToFirebase(new UserInfo { id = DeviceID, token = string.Empty, loginType = loginType });
    }

    /// <summary>Whether the developer switch is on; the environment variable is read on each use.</summary>
    public static bool IsDeveloperMode =>
        string.Equals(System.Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable)?.Trim(), "1", StringComparison.Ordinal);

    /// <summary>
    /// Reports a refusal itself, so callers must return on false without calling callBack again.
    /// </summary>
    private static bool DeveloperSignInAllowed(Action<bool, string>? callBack)
    {
        if (IsDeveloperMode)
        {
            return true;
        }

        Log.Warn("[LoginManager] " + DeveloperOnlyMessage);
        callBack?.Invoke(false, DeveloperOnlyMessage);
        return false;
    }

    /// <summary>
    /// Must run before a flow captures _attempt. Raising the number makes the next comparison in an
    /// older flow fail, which keeps that flow from completing the callback stored here.
    /// </summary>
    private void BeginRequest(Action<bool, string>? callBack)
    {
        _attempt++;
        m_loginCallback = callBack;
    }

    /// <summary>
    /// Keeps the key and sets its value to null, and adds no key that was missing. Readers of
    /// isLogin therefore test the value for null as well as looking up the key.
    /// </summary>
    private void ClearEntry(LoginType loginType)
    {
        if (isLogin != null && isLogin.ContainsKey(loginType))
        {
            isLogin[loginType] = null;
        }
    }

    /// <summary>Runs one step of a flow; whatever it throws ends the request of <paramref name="attempt"/> with one failure.</summary>
    private void Guard(int attempt, LoginType loginType, Func<Task> step)
    {
        async Task Run()
        {
            try
            {
                await step();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[LoginManager] Sign-in step failed");
                // Both tests are needed: a newer request owns the callback once the number
                // differs, and a null callback means this request is already completed. If the
                // completion callback itself throws after a cache restore, the error is only
                // logged here.
                if (attempt == _attempt && m_loginCallback != null)
                {
                    HandleFirebaseLoginFail(loginType, "Firebase Login Error", ex, false);
                }
            }
        }

        Run().Forget();
    }

    /// <summary>The task's result, or a <see cref="TimeoutException"/> once the back end took too long.</summary>
    private static async Task<T> WithTimeout<T>(Task<T> task)
    {
        // The limit is measured in unscaled time, so game time scaling does not stretch it.
        // Running out of time ends the wait but does not cancel the task.
        if (!await GameTask.WaitOrTimeout(task, BackendStepTimeoutSeconds, unscaled: true))
        {
            throw new TimeoutException("The back end did not answer in time.");
        }

        // The task has finished by now, so this returns its result at once or rethrows its own
        // exception for the calling flow to classify.
        return await task;
    }

    /// <summary>Runs the action in the next frame, on the main loop.</summary>
    private void _delayAction(Action action)
    {
        // The wait puts the action after the current native callback has returned, so handlers do
        // not run inside it.
        async Task Later()
        {
            await GameTask.NextFrame();
            action();
        }

        Later().Forget();
    }
}
