/*
 * Turns provider tokens into credentials and uses them to sign in, to link a provider to the
 * present user, or to switch to the account that already owns the credential. TryCreateCredential
 * checks the input. Sign-in, restore and link paths then meet in CompleteLoginProcess, which
 * records CurrentUser and authToken and opens cloud saves for that user.
 * LinkOrSignInWithProviderResultAsync chooses its path by whether the auth object holds a user,
 * and SignOut clears the recorded state again. Sign-in and link need IsInitialized and
 * IsActiveAppReady to be true; otherwise they report failure.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using tovask.Backend.Auth;
using tovask.Engine;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The back-end manager's authentication: guest sign-in, sign-in with a Google or Apple credential, the restore of the
/// user the device still holds, linking and unlinking providers, switching to the account that owns a conflicting
/// credential, and sign-out. Every operation reports a result and never throws to its caller; tokens and nonces are
/// never written out. Main thread only; the SDK's tasks resume on the main loop.
/// </summary>
public partial class FirebaseManager
{
    /// <summary>The application's package identifier.</summary>
    public const string ApplicationIdentifier = "com.qorvik.tovask";

    /// <summary>
    /// Limits which claim text reaches the log: letters, digits and a few marks, 1 to 200
    /// characters long. A value such as "a, b" fails on the comma and the space and is written as
    /// redacted.
    /// </summary>
    private static readonly Regex AppleClaimPattern = new("^[A-Za-z0-9:/._-]{1,200}$", RegexOptions.CultureInvariant);

    /// <summary>The user recorded by the last login completion.</summary>
    public AuthUser? CurrentUser { get; private set; }

    /// <summary>That user's ID token; kept in memory only.</summary>
    public string? authToken { get; private set; }

    /// <summary>The auth's current user when there is one, else <see cref="CurrentUser"/>.</summary>
    private AuthUser? ActiveUser => _auth?.CurrentUser ?? CurrentUser;

    /// <summary>
    /// False also when there is no user, so it does not prove that someone is signed in with a
    /// provider.
    /// </summary>
    public bool IsCurrentUserAnonymous => ActiveUser?.IsAnonymous ?? false;

    public static bool IsSupportedSocialProvider(LoginType type) => type is LoginType.APPLE or LoginType.GOOGLE;

    /// <summary>
    /// Empty text marks a login type without a provider, such as a guest; callers must test for it
    /// before comparing.
    /// </summary>
    public static string GetFirebaseProviderId(LoginType type) => type switch
    {
        LoginType.APPLE => ProviderIdApple,
        LoginType.GOOGLE => ProviderIdGoogle,
        _ => string.Empty,
    };

    /// <summary>
    /// The inverse of GetFirebaseProviderId, ignoring letter case. A null or unknown id gives None,
    /// which lets callers skip entries of other providers.
    /// </summary>
    public static LoginType GetLoginTypeByFirebaseProviderId(string? providerId)
    {
        if (string.Equals(providerId, ProviderIdGoogle, StringComparison.OrdinalIgnoreCase))
        {
            return LoginType.GOOGLE;
        }

        return string.Equals(providerId, ProviderIdApple, StringComparison.OrdinalIgnoreCase) ? LoginType.APPLE : LoginType.None;
    }

    public bool IsCurrentUserLinkedWithProvider(LoginType type)
    {
        var providerId = GetFirebaseProviderId(type);
        return providerId.Length > 0 && HasProvider(ActiveUser, providerId);
    }

    /// <summary>
    /// Keeps the order of the user's provider entries, lists a repeated provider once and leaves
    /// out those that are neither Google nor Apple. Without a user the list is empty, not null.
    /// </summary>
    public List<LoginType> GetCurrentUserLinkedProviderTypes()
    {
        var types = new List<LoginType>();
        foreach (var entry in ActiveUser?.ProviderData ?? Array.Empty<ProviderEntry>())
        {
            var type = GetLoginTypeByFirebaseProviderId(entry.ProviderId);
            if (type != LoginType.None && !types.Contains(type))
            {
                types.Add(type);
            }
        }

        return types;
    }

    public async Task<bool> SignInAnonymouslyAsync()
    {
        if (!IsInitialized || !IsActiveAppReady || _auth == null)
        {
            return false;
        }

        try
        {
            var held = _auth.CurrentUser;
            // An anonymous user already held is completed again instead of replaced, which keeps
            // the user id that cloud saves are opened under.
            if (held != null && held.IsAnonymous)
            {
                await CompleteLoginProcess(held);
                Log.Info("[Firebase] 기존 익명 로그인 재사용: " + held.UserId);
                return true;
            }

            if (held != null)
            {
                // A user who is not anonymous is signed out first, so the recorded user, the token
                // and the user's running services are cleared before the guest arrives. If the
                // guest sign-in then fails, nobody is signed in.
                SignOut();
            }

            Log.Info("[Firebase] 익명 로그인 시도...");
            var user = await _auth.SignInAnonymouslyAsync();
            await CompleteLoginProcess(user);
            Log.Info("[Firebase] 익명 로그인 성공: " + user.UserId);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("[Firebase] 익명 로그인 실패: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Needs no new tokens: it takes the user the auth object still holds and completes the login
    /// when that user fits the expected type.
    /// </summary>
    public async Task<bool> TryRestoreCachedUserSessionAsync(LoginType expectedLoginType)
    {
        if (!IsInitialized || !IsActiveAppReady || _auth == null)
        {
            return false;
        }

        var user = _auth.CurrentUser;
        if (user == null)
        {
            Log.Info("[Firebase] Cached auth user not found.");
            return false;
        }

        // A mismatch only returns false. The held user stays in the auth object and is not
        // recorded in CurrentUser here.
        if (!IsCachedUserMatchesLoginType(user, expectedLoginType))
        {
            Log.Warn("[Firebase] Cached user does not match expected login type. Expected:" + expectedLoginType + ", UID:" + user.UserId);
            return false;
        }

        try
        {
            await CompleteLoginProcess(user);
            Log.Info("[Firebase] Cached auth user restored. Type:" + expectedLoginType + ", UID:" + user.UserId);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warn("[Firebase] Cached auth user restore failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// What accessToken means depends on the provider: for Apple it is the authorization code and
    /// is required together with rawNonce; for Google it is an optional access token and rawNonce
    /// is not used.
    /// </summary>
    public async Task<bool> SignInWithProviderAsync(LoginType type, string? idToken, string? accessToken, string? rawNonce)
    {
        if (!TryCreateCredential(type, idToken, accessToken, rawNonce, out var credential, out var error))
        {
            Log.Error("[FirebaseAuth] Direct SignIn Failed. Provider:" + type + ", Phase:CreateCredential, Message:" + error);
            return false;
        }

        return await SignInWithCredentialAsync(type, credential, false);
    }

    /// <summary>
    /// Links only and never switches accounts. On a conflict the result carries the link error,
    /// whose updated credential SignInWithUpdatedCredentialAsync can use if the caller decides to
    /// switch.
    /// </summary>
    public async Task<FirebaseLinkResult> LinkCurrentUserWithProviderResultAsync(LoginType type, string? idToken, string? accessToken, string? rawNonce)
    {
        if (!TryCreateCredential(type, idToken, accessToken, rawNonce, out var credential, out var error))
        {
            Log.Error("[FirebaseAuth] Link Failed. Provider:" + type + ", Phase:CreateCredential, Message:" + error);
            return FirebaseLinkResult.Fail(FirebaseLinkStatus.Failed, 0, error);
        }

        return await LinkCurrentUserWithCredentialResultAsync(type, credential);
    }

    public async Task<bool> LinkOrSignInWithProviderAsync(LoginType type, string? idToken, string? accessToken, string? rawNonce) =>
        (await LinkOrSignInWithProviderResultAsync(type, idToken, accessToken, rawNonce)).Success;

    public async Task<bool> UnlinkProviderAsync(string providerId)
    {
        // Works on the recorded user rather than the auth object's, so a login must have been
        // completed before.
        if (!IsInitialized || CurrentUser == null)
        {
            return false;
        }

        try
        {
            Log.Info("[Firebase] " + providerId + " 연동 해제 시도...");
            // The user returned by the call replaces the recorded one, so later provider checks
            // that fall back to CurrentUser see the result of the unlink.
            CurrentUser = await CurrentUser.UnlinkAsync(providerId);
            Log.Info("[Firebase] " + providerId + " 연동 해제 성공!");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("[Firebase] 연동 해제 실패: " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Also used by the guest sign-in. An SDK error is only logged, so the local cleanup below runs
    /// in either case.
    /// </summary>
    public void SignOut()
    {
        if (_auth != null)
        {
            try
            {
                _auth.SignOut();
            }
            catch (Exception ex)
            {
                Log.Warn("[Firebase] SignOut failed: " + ex.Message);
            }
        }

        ForgetUser();
        StopUserRuntimeFirebaseServices(true);
        // Instance is touched only when a post manager exists; otherwise there is nothing to
        // reset.
        if (FirebasePostManager.HasInstance)
        {
            FirebasePostManager.Instance.ResetRuntimeState(false);
        }

        Log.Info("[Firebase] SignOut Complete.");
    }

    /// <summary>
    /// The second half of an account switch, after a link failed because another account owns the
    /// credential. Without a link error, or with a different error code, the credential stays null
    /// and SignInWithCredentialAsync logs that and returns false.
    /// </summary>
    internal async Task<bool> SignInWithUpdatedCredentialAsync(LoginType type, AccountLinkException? linkException)
    {
        Credential? credential = null;
        try
        {
            if (linkException != null && linkException.ErrorCode == (int)AuthErrorCode.CredentialAlreadyInUse)
            {
                credential = linkException.UserInfo?.UpdatedCredential;
            }

            // The await is needed here: returning the task itself would run the finally block, and
            // dispose the credential, before the sign-in had finished.
            return await SignInWithCredentialAsync(type, credential, true);
        }
        catch (Exception ex)
        {
            Log.Error("[FirebaseAuth] Fallback SignIn Failed. Provider:" + type + ", Phase:UpdatedCredential, " + GetAuthExceptionDetails(ex));
            return false;
        }
        finally
        {
            credential?.Dispose();
        }
    }

    internal async Task<(bool Success, string Message)> LinkOrSignInWithProviderResultAsync(LoginType type, string? idToken, string? accessToken, string? rawNonce)
    {
        if (!TryCreateCredential(type, idToken, accessToken, rawNonce, out var credential, out var error))
        {
            // Names the path HandleCredentialAsync would have taken, so the log and the message
            // match the operation the player was in.
            var path = _auth?.CurrentUser != null ? "Link" : "Direct SignIn";
            Log.Error("[FirebaseAuth] " + path + " Failed. Provider:" + type + ", Phase:CreateCredential, Message:" + error);
            return (false, "Firebase " + path + " Failed");
        }

        return await HandleCredentialAsync(type, credential);
    }

    /// <summary>A log-safe description of an error: its types, the SDK's error number and name; never its message.</summary>
    public static string GetAuthExceptionDetails(Exception? exception)
    {
        if (exception == null)
        {
            return "ExceptionType:None, AuthExceptionType:None, ErrorCode:0, Message:Details omitted";
        }

        // The type of the outer error is reported beside that of the auth error found inside it,
        // since the two differ when the SDK's error arrives wrapped.
        var auth = GetAuthException(exception);
        var code = GetAuthErrorCode(auth);
        // A code of 0, or one the enum does not define, keeps the neutral text; only a known code
        // is written by name.
        var detail = code != 0 && Enum.IsDefined(typeof(AuthErrorCode), code) ? ((AuthErrorCode)code).ToString() : "Details omitted";
        // The message is searched but not passed on: a match puts this fixed phrase in the result,
        // in place of the code's name.
        if (auth.Message.Contains("Invalid OAuth response from apple.com", StringComparison.OrdinalIgnoreCase))
        {
            detail = "Invalid OAuth response from apple.com";
        }

        return "ExceptionType:" + exception.GetType().Name + ", AuthExceptionType:" + auth.GetType().Name + ", ErrorCode:" +
               code.ToString(CultureInfo.InvariantCulture) + ", Message:" + detail;
    }

    /// <summary>One diagnostic line about an Apple identity token before it is used; the token and nonce are never written.</summary>
    internal void LogAppleCredentialDiagnostics(LoginManager.UserInfo? userInfo, bool linkOnly)
    {
        if (userInfo == null || userInfo.loginType != LoginType.APPLE)
        {
            return;
        }

        var token = userInfo.token ?? string.Empty;
        var parts = token.Split('.');
        // A JWT has three parts separated by dots, and the middle one is the payload. Other shapes
        // are still logged, with the payload reported as not parsed.
        var threeSegments = parts.Length == 3;
        JObject? payload = null;
        // The length limit, in characters, is tested before decoding, so a very large segment is
        // neither converted nor parsed.
        if (threeSegments && parts[1].Length <= 16384)
        {
            try
            {
                var segment = parts[1].Replace('-', '+').Replace('_', '/');
                // Restores the padding that base64url leaves out and FromBase64String demands. A
                // length of 10 gives (4 - 2) % 4 = 2 signs, up to 12; a length of 8 gives 4 % 4 =
                // 0, where without the outer remainder four would be added.
                segment = segment.PadRight(segment.Length + ((4 - (segment.Length % 4)) % 4), '=');
                payload = JToken.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(segment))) as JObject;
            }
            catch (Exception)
            {
                // A payload that does not decode is reported as not parsed.
                payload = null;
            }
        }

        // Any value that is not null counts as present, while the match below needs text, so the
        // log can show a nonce that is present but does not match.
        var noncePresent = payload?["nonce"] is { Type: not JTokenType.Null };
        // The claim is compared with the hash of the held nonce, not with the nonce itself. The
        // result is only logged and does not stop the sign-in.
        var nonceMatch = payload?["nonce"] is JValue { Type: JTokenType.String } nonce && !string.IsNullOrEmpty(userInfo.nonce)
                         && string.Equals((string?)nonce, LoginManager.GenerateSHA256Nonce(userInfo.nonce), StringComparison.Ordinal);
        var user = _auth?.CurrentUser;
        Log.Info("[FirebaseAuth] Apple Credential. Method:" + userInfo.appleLoginMethod + ", Identifier:" + ApplicationIdentifier +
                 ", AppName:" + _app?.Name + ", ProjectId:" + _app?.Options.ProjectId + ", AppId:" + _app?.Options.AppId + ", " +
                 "HasCurrentUser:" + (user != null) + ", IsAnonymous:" + (user?.IsAnonymous ?? false) + ", Path:" + (linkOnly ? "Link" : "Direct SignIn") +
                 ", TokenLength:" + token.Length.ToString(CultureInfo.InvariantCulture) + ", JwtThreeSegments:" + threeSegments + ", PayloadParsed:" + (payload != null) + ", " +
                 "iss:" + GetAppleDiagnosticClaim(payload?["iss"]) + ", aud:" + GetAppleDiagnosticClaim(payload?["aud"]) +
                 ", iat:" + IntegerClaim(payload?["iat"]) + ", exp:" + IntegerClaim(payload?["exp"]) + ", NoncePresent:" + noncePresent +
                 ", HasAuthorizationCode:" + !string.IsNullOrEmpty(userInfo.authorizationCode) + ", NonceMatch:" + nonceMatch);
    }

    /// <summary>
    /// Keeps two cases apart in the log: "unavailable" for a missing claim or one that is not text,
    /// such as an audience given as an array, and "redacted" for text the pattern refuses,
    /// including empty text.
    /// </summary>
    internal static string GetAppleDiagnosticClaim(JToken? claim)
    {
        if (claim is not JValue { Type: JTokenType.String } value)
        {
            return "unavailable";
        }

        var text = (string?)value ?? string.Empty;
        return AppleClaimPattern.IsMatch(text) ? text : "redacted";
    }

    /// <summary>
    /// A time written as text instead of an integer is reported as unavailable, not converted.
    /// </summary>
    private static string IntegerClaim(JToken? claim) =>
        claim is JValue { Type: JTokenType.Integer } value ? value.ToString(CultureInfo.InvariantCulture) : "unavailable";

    /// <summary>
    /// Searches depth first, through each branch of an aggregate and then down the inner
    /// exceptions, and returns the first AuthException. If there is none, the result is the last
    /// exception of the inner chain, so callers must still test its type: a wrapper around an
    /// IOException gives the IOException.
    /// </summary>
    private static Exception GetAuthException(Exception exception)
    {
        if (exception is AuthException)
        {
            return exception;
        }

        if (exception is AggregateException aggregate)
        {
            foreach (var inner in aggregate.Flatten().InnerExceptions)
            {
                var found = GetAuthException(inner);
                if (found is AuthException)
                {
                    return found;
                }
            }
        }

        return exception.InnerException != null ? GetAuthException(exception.InnerException) : exception;
    }

    /// <summary>
    /// 0 stands for an error that did not come from the auth SDK; callers treat it as having no
    /// code.
    /// </summary>
    private static int GetAuthErrorCode(Exception exception) => exception is AuthException auth ? auth.ErrorCode : 0;

    private static bool HasProvider(AuthUser? user, string providerId) =>
        user != null && !string.IsNullOrEmpty(providerId)
                     && user.ProviderData.Any(p => string.Equals(p.ProviderId, providerId, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The null test covers the whole switch, so no arm runs without a user. A guest must be
    /// anonymous, the two providers must be among the user's entries, and every other type is
    /// refused.
    /// </summary>
    private static bool IsCachedUserMatchesLoginType(AuthUser? user, LoginType type) => user != null && type switch
    {
        LoginType.GUEST => user.IsAnonymous,
        LoginType.APPLE => HasProvider(user, ProviderIdApple),
        LoginType.GOOGLE => HasProvider(user, ProviderIdGoogle),
        _ => false,
    };

    /// <summary>
    /// Reports bad input through error instead of throwing. When it returns false, credential is
    /// null; the checks stop at the first problem, so error names one cause even if several values
    /// are missing.
    /// </summary>
    private static bool TryCreateCredential(LoginType type, string? idToken, string? accessToken, string? rawNonce, out Credential? credential, out string error)
    {
        credential = null;
        error = string.Empty;
        if (!IsSupportedSocialProvider(type))
        {
            error = "Unsupported provider type: " + type;
            return false;
        }

        if (string.IsNullOrEmpty(idToken))
        {
            error = "IdToken is empty.";
            return false;
        }

        try
        {
            if (type == LoginType.APPLE)
            {
                if (string.IsNullOrEmpty(rawNonce))
                {
                    error = "Apple nonce is missing.";
                    return false;
                }

                if (string.IsNullOrEmpty(accessToken))
                {
                    error = "Apple authorization code is missing.";
                    return false;
                }

                // For Apple the last argument is the authorization code, handed in by the callers
                // as accessToken.
                credential = Credential.OAuth(ProviderIdApple, idToken, rawNonce, accessToken);
            }
            else
            {
                // An empty access token is passed as null, so the SDK sees it as absent and not as
                // a token of no characters.
                credential = Credential.Google(idToken, string.IsNullOrEmpty(accessToken) ? null : accessToken);
            }

            return true;
        }
        catch (Exception ex)
        {
            // Uses the log-safe description because callers write this text to the log, and the
            // link path also returns it in its result.
            error = GetAuthExceptionDetails(ex);
            return false;
        }
    }

    /// <summary>
    /// The common last step of a login. It does not catch a failing token request, so callers keep
    /// it inside a try block. Cloud saves are opened only after the token has arrived, so a failed
    /// request does not move them to this user.
    /// </summary>
    private async Task CompleteLoginProcess(AuthUser? user)
    {
        if (user == null)
        {
            return;
        }

        CurrentUser = user;
        authToken = await user.TokenAsync(false);
        if (cloudSaveManager != null && _app != null)
        {
            cloudSaveManager.Init(_app, user.UserId);
        }
    }

    /// <summary>
    /// Shared by the direct sign-in and the account switch; isFallback changes only the wording of
    /// the log.
    /// </summary>
    private async Task<bool> SignInWithCredentialAsync(LoginType type, Credential? credential, bool isFallback)
    {
        var operation = isFallback ? "Fallback SignIn" : "Direct SignIn";
        if (!IsInitialized || !IsActiveAppReady || _auth == null)
        {
            Log.Error("[FirebaseAuth] " + operation + " Failed. Provider:" + type + ", Message:FirebaseAuth is not initialized.");
            return false;
        }

        if (credential == null || !credential.IsValid())
        {
            Log.Error("[FirebaseAuth] " + operation + " Failed. Provider:" + type + ", Message:Credential is missing or invalid.");
            return false;
        }

        // Tells the catch block which of the two awaited steps failed, as both can raise the same
        // kinds of error.
        var phase = "SignInWithCredentialAsync";
        try
        {
            Log.Info("[FirebaseAuth] " + operation + " Start. Provider:" + type);
            var user = await _auth.SignInWithCredentialAsync(credential);
            phase = "CompleteLoginProcess";
            await CompleteLoginProcess(user);
            Log.Info("[FirebaseAuth] " + operation + " Success. Provider:" + type);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("[FirebaseAuth] " + operation + " Failed. Provider:" + type + ", Phase:" + phase + ", " + GetAuthExceptionDetails(ex));
            return false;
        }
    }

    private async Task<FirebaseLinkResult> LinkCurrentUserWithCredentialResultAsync(LoginType type, Credential? credential)
    {
        // Linking needs the auth object's own user; a user known only through CurrentUser is not
        // enough here.
        var current = _auth?.CurrentUser;
        if (!IsInitialized || !IsActiveAppReady || current == null || credential == null)
        {
            Log.Error("[FirebaseAuth] Link Failed. Provider:" + type + ", Message:Firebase current user is not ready.");
            return FirebaseLinkResult.Fail(FirebaseLinkStatus.NoCurrentUser, 0, "Firebase current user is not ready.");
        }

        // Holds the result to return once the login has been completed. The already-linked case
        // replaces it, and IsSuccess accepts both.
        var pending = FirebaseLinkResult.Success();
        AuthUser? user;
        Log.Info("[FirebaseAuth] Link Start. Provider:" + type);
        try
        {
            user = await current.LinkWithCredentialAsync(credential);
        }
        catch (Exception ex)
        {
            var auth = GetAuthException(ex);
            var code = GetAuthErrorCode(auth);
            // The wanted state already exists, so this is not a failure. The link call returned no
            // user, so the auth object's user is taken and goes through the same completion as a
            // new link.
            if (code == (int)AuthErrorCode.ProviderAlreadyLinked)
            {
                pending = FirebaseLinkResult.Fail(FirebaseLinkStatus.AlreadyLinkedToCurrentUser, code, "Provider already linked to current user.");
                user = _auth?.CurrentUser;
                Log.Info("[FirebaseAuth] Link Already Linked. Provider:" + type);
            }
            else
            {
                Log.Warn("[FirebaseAuth] Link Failed. Provider:" + type + ", " + GetAuthExceptionDetails(ex));
                // Only a credential owned by another account goes on to the conflict result; other
                // codes, including 0, end here as Failed.
                if (code != (int)AuthErrorCode.CredentialAlreadyInUse)
                {
                    return FirebaseLinkResult.Fail(FirebaseLinkStatus.Failed, code, "Firebase Link Failed");
                }

                Log.Warn("[FirebaseAuth] Link Conflict. Provider:" + type);
                // Null when the SDK reports the conflict with another exception type. The result
                // then carries no link error, and a later account switch fails for lack of a
                // credential.
                var linkException = auth as AccountLinkException;
                if (linkException != null)
                {
                    var updated = linkException.UserInfo?.UpdatedCredential;
                    Log.Info("[FirebaseAuth] UpdatedCredential Available:" + (updated != null && updated.IsValid()) + ". Provider:" + type);
                }

                // Fail sets the link error to null, so it is added to a copy of the result.
                return FirebaseLinkResult.Fail(FirebaseLinkStatus.CredentialAlreadyInUse, code, "Firebase Link Conflict") with { linkException = linkException };
            }
        }

        // Also catches the already-linked case when the auth object no longer holds a user.
        if (user == null)
        {
            Log.Error("[FirebaseAuth] Link Failed. Provider:" + type + ", Message:Link returned no user.");
            return FirebaseLinkResult.Fail(FirebaseLinkStatus.Failed, 0, "Firebase Link Failed");
        }

        try
        {
            await CompleteLoginProcess(user);
        }
        catch (Exception ex)
        {
            Log.Error("[FirebaseAuth] Link Failed. Provider:" + type + ", Phase:CompleteLoginProcess, " + GetAuthExceptionDetails(ex));
            return FirebaseLinkResult.Fail(FirebaseLinkStatus.Failed, GetAuthErrorCode(GetAuthException(ex)), "Firebase Link Failed");
        }

        Log.Info("[FirebaseAuth] Link Success. Provider:" + type);
        return pending;
    }

    /// <summary>
    /// Turns the outcome into a flag and a short message. With no user it signs in directly; with
    /// one it links, and only a conflict leads on to the account switch.
    /// </summary>
    private async Task<(bool Success, string Message)> HandleCredentialAsync(LoginType type, Credential? credential)
    {
        if (_auth?.CurrentUser == null)
        {
            return await SignInWithCredentialAsync(type, credential, false) ? (true, string.Empty) : (false, "Firebase Direct SignIn Failed");
        }

        var result = await LinkCurrentUserWithCredentialResultAsync(type, credential);
        if (result.IsSuccess)
        {
            return (true, string.Empty);
        }

        // Other link failures stop here, so the player stays with the present account and is not
        // moved by, for example, a network error.
        if (result.status != FirebaseLinkStatus.CredentialAlreadyInUse)
        {
            return (false, "Firebase Link Failed");
        }

        // Signs in to the account that owns the credential, using the one supplied by the link
        // error instead of the credential already tried.
        return await SignInWithUpdatedCredentialAsync(type, result.linkException) ? (true, string.Empty) : (false, "Firebase Account Switch Failed");
    }

    /// <summary>The ID token the request layer sends with a call: the signed-in user's current one, or none.</summary>
    private string? CurrentCallToken()
    {
        if (CurrentUser == null)
        {
            return null;
        }

        try
        {
            // Asks the user on each call instead of sending authToken, which holds the value
            // fetched at the last login completion. Errors other than AuthException reach the
            // caller.
            return CurrentUser.CurrentTokenForCall();
        }
        catch (AuthException)
        {
            // A user the server no longer accepts sends no token; the call then acts for no user.
            return null;
        }
    }

    /// <summary>
    /// Clears only this class's own record of the user; signing out of the SDK is left to SignOut.
    /// The developer account value goes too, so it is not carried over to the next user.
    /// </summary>
    private void ForgetUser()
    {
        CurrentUser = null;
        authToken = null;
        _developerAccount = null;
    }
}
