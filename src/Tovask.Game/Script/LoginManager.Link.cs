/*
 * Moves the signed-in user onto a linked provider identity, and tears sign-in state down again. A
 * link checks its preconditions, opens a request, obtains a provider credential and passes it to
 * LinkAccountToFirebaseAsync, which ends in success, in failure, or with the credential parked in
 * _pendingAlreadyLinkedUserInfo. A parked credential is later consumed by
 * ContinuePendingAlreadyLinkedAccount or dropped by CancelPendingAlreadyLinkedAccount. The flows
 * share user, isLogin, prevLoginType and the stored callback with the sign-in half of the class.
 * They compare a captured _attempt after their awaits, so that a superseded request stops before
 * it publishes a user.
 */
using tovask.Engine;
using tovask.Engine.Storage;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// Account linking and logout: linking the signed-in account to Google, the pending sign-in that results when the
/// provider already belongs to another account (continued or cancelled later), the linked-provider query, logout and
/// the fall-back to the guest sign-in of the run. Main thread only.
/// </summary>
public partial class LoginManager
{
    /// <summary>
    /// A refusal and the already-linked answer go straight to callBack before BeginRequest, so a
    /// request that is still running keeps its attempt number and its stored callback.
    /// </summary>
    public void LinkAccount(LoginType providerType, Action<bool, string>? callBack)
    {
        if (!CanLinkAccount(providerType, callBack))
        {
            return;
        }

        if (FirebaseManager.Instance!.IsCurrentUserLinkedWithProvider(providerType))
        {
            callBack?.Invoke(true, "Already linked with " + TypeName(providerType) + ".");
            return;
        }

        BeginRequest(callBack);
        StartAuthLoading();
        // Read after BeginRequest has raised the counter; Guard reports a thrown step only while
        // this number is still the current one.
        var attempt = _attempt;
        StartSocialSignInForLink(providerType, info => Guard(attempt, providerType, () => LinkAccountToFirebaseAsync(info)), HandleLinkFail);
    }

    /// <summary>
    /// The first refusal that matches wins and is delivered to callBack here, so a caller that gets
    /// false only has to return. On true the callback is left untouched for the request that
    /// follows.
    /// </summary>
    public bool CanLinkAccount(LoginType providerType, Action<bool, string>? callBack)
    {
        string? refusal = null;
        if (providerType != LoginType.APPLE && providerType != LoginType.GOOGLE)
        {
            refusal = "Unsupported link provider: " + TypeName(providerType);
        }
        else if (!IsLogin || user == null)
        {
            refusal = "Account is not logged in.";
        }
        else if (!FirebaseManager.HasInstance || FirebaseManager.Instance!.CurrentUser == null)
        {
            refusal = "Firebase session is not ready.";
        }
        else if (providerType == LoginType.APPLE && _appleAuthManager == null)
        {
            refusal = NotSupportedAppleMessage;
        }

        if (refusal == null)
        {
            return true;
        }

        callBack?.Invoke(false, refusal);
        return false;
    }

    /// <summary>
    /// The handlers differ in timing: for Apple and unsupported types onFail runs before this
    /// method returns, while Google answers through GoogleSign in a later frame.
    /// </summary>
    public void StartSocialSignInForLink(LoginType providerType, SocialLoginSuccessHandler onSuccess, SocialLoginFailHandler onFail)
    {
        switch (providerType)
        {
            case LoginType.APPLE:
                onFail(LoginType.APPLE, NotSupportedAppleMessage);
                break;
            case LoginType.GOOGLE:
                GoogleSign(false, onSuccess, onFail);
                break;
            default:
                onFail(providerType, "Unsupported link provider: " + TypeName(providerType));
                break;
        }
    }

    public async Task LinkAccountToFirebaseAsync(UserInfo linkUserInfo)
    {
        var attempt = _attempt;
        var type = linkUserInfo.loginType;
        try
        {
            var manager = FirebaseManager.Instance!;
            manager.LogAppleCredentialDiagnostics(linkUserInfo, true);
            // Apple passes its authorization code. For Google an empty access token becomes null;
            // GoogleSign fills in an empty one, so a Google link arrives here with null.
            var access = type == LoginType.APPLE ? linkUserInfo.authorizationCode
                : string.IsNullOrEmpty(linkUserInfo.accessToken) ? null : linkUserInfo.accessToken;
            var result = await WithTimeout(manager.LinkCurrentUserWithProviderResultAsync(type, linkUserInfo.token, access, linkUserInfo.nonce));
            if (attempt != _attempt)
            {
                return;
            }

            // Tested before IsSuccess because this outcome can still be continued. HandleLinkFail
            // would clear the provider's local login, so the record is parked instead, together
            // with the exception that the later account switch signs in with. The caller still
            // receives false, with a message that tells this case apart.
            if (result.status == FirebaseLinkStatus.CredentialAlreadyInUse)
            {
                linkUserInfo.linkException = result.linkException;
                _pendingAlreadyLinkedUserInfo = linkUserInfo;
                Log.Warn("[LoginManager] Already linked account detected. Type:" + TypeName(type));
                InvokeLoginCallback(false, CredentialAlreadyInUseMessage);
                return;
            }

            if (!result.IsSuccess)
            {
                HandleLinkFail(type, result.message);
                return;
            }

            var current = manager.CurrentUser;
            if (current == null)
            {
                HandleLinkFail(type, "Firebase User Not Found");
                return;
            }

            linkUserInfo.firebaseUserId = current.UserId;
            linkUserInfo.email = current.Email ?? string.Empty;
            // The refreshed token goes into linkUserInfo only; the shared user stays as it was
            // until the attempt check below has passed.
            linkUserInfo.firebaseIdToken = await WithTimeout(current.TokenAsync(true));
            if (attempt != _attempt)
            {
                return;
            }

            // The guest entry is emptied because the account now belongs to the provider: a held
            // guest would let SignIn answer a guest request from memory and let ConvertGuestLogin
            // switch back to it.
            user = linkUserInfo;
            if (isLogin != null)
            {
                isLogin[type] = linkUserInfo;
                isLogin[LoginType.GUEST] = null;
            }

            prevLoginType = type;
            Log.Info("[LoginManager] Account linked to " + TypeName(type) + ". FirebaseUID:" + current.UserId);
            InvokeLoginCallback(true, string.Empty);
        }
        catch (Exception error)
        {
            if (attempt != _attempt)
            {
                return;
            }

            Log.Error("[LoginManager] Firebase Link Failed. Provider:" + TypeName(type) + ", " + FirebaseManager.GetAuthExceptionDetails(error));
            HandleLinkFail(type, "Firebase Link Failed");
        }
    }

    /// <summary>
    /// Clears only what is held for the provider that failed; prevLoginType and user are not
    /// touched, so a guest whose link fails stays signed in as that guest.
    /// </summary>
    public void HandleLinkFail(LoginType providerType, string message)
    {
        ClearProviderLocalLoginInfo(providerType);
        InvokeLoginCallback(false, message);
    }

    public bool IsAccountLinked(LoginType providerType) =>
        FirebaseManager.HasInstance && FirebaseManager.Instance!.IsCurrentUserLinkedWithProvider(providerType);

    public void ContinuePendingAlreadyLinkedAccount(Action<bool, string>? callBack)
    {
        if (_pendingAlreadyLinkedUserInfo == null)
        {
            callBack?.Invoke(false, "No pending linked account.");
            return;
        }

        BeginRequest(callBack);
        StartAuthLoading();
        // Taken out of the field before the step starts, so one parked credential is continued at
        // most once; a second call gets "No pending linked account."
        var pending = _pendingAlreadyLinkedUserInfo;
        _pendingAlreadyLinkedUserInfo = null;
        Guard(_attempt, pending.loginType, () => ContinuePendingAlreadyLinkedAccountAsync(pending));
    }

    public async Task ContinuePendingAlreadyLinkedAccountAsync(UserInfo pendingUserInfo)
    {
        var attempt = _attempt;
        var type = pendingUserInfo.loginType;
        try
        {
            var manager = FirebaseManager.Instance!;
            var switched = await WithTimeout(manager.SignInWithUpdatedCredentialAsync(type, pendingUserInfo.linkException));
            if (attempt != _attempt)
            {
                return;
            }

            if (!switched)
            {
                // The last argument leaves the back-end session in place; HandleFirebaseLoginFail
                // then derives prevLoginType from whether that session is anonymous.
                HandleFirebaseLoginFail(type, "Firebase Account Switch Failed", null, false);
                return;
            }

            var current = manager.CurrentUser;
            if (current == null)
            {
                HandleFirebaseLoginFail(type, "Firebase User Not Found", null, false);
                return;
            }

            pendingUserInfo.firebaseUserId = current.UserId;
            pendingUserInfo.email = current.Email ?? string.Empty;
            pendingUserInfo.firebaseIdToken = await WithTimeout(current.TokenAsync(true));
            if (attempt != _attempt)
            {
                return;
            }

            user = pendingUserInfo;
            if (isLogin != null)
            {
                isLogin[type] = pendingUserInfo;
                isLogin[LoginType.GUEST] = null;
            }

            prevLoginType = type;
            Log.Info("[LoginManager] Switched to existing linked account. Type:" + TypeName(type) + ", FirebaseUID:" + current.UserId);
            InvokeLoginCallback(true, string.Empty);
        }
        catch (Exception error)
        {
            if (attempt == _attempt)
            {
                HandleFirebaseLoginFail(type, "Firebase Account Switch Failed", error, false);
            }
        }
        finally
        {
            // Runs on success, failure and a superseded return alike, so the record that may now
            // sit in user and isLogin does not keep the exception alive.
            pendingUserInfo.linkException = null;
        }
    }

    /// <summary>
    /// Opens no request and reports success even when nothing is pending, so it can be called
    /// without checking first. The signed-in user remains.
    /// </summary>
    public void CancelPendingAlreadyLinkedAccount(Action<bool, string>? callBack)
    {
        if (_pendingAlreadyLinkedUserInfo != null)
        {
            ClearProviderLocalLoginInfo(_pendingAlreadyLinkedUserInfo.loginType);
            _pendingAlreadyLinkedUserInfo = null;
        }

        callBack?.Invoke(true, string.Empty);
    }

    /// <summary>
    /// For a guest only the isLogin entry is emptied. The stored Apple user id is deleted only
    /// while the active environment's cache may be used.
    /// </summary>
    public void ClearProviderLocalLoginInfo(LoginType providerType)
    {
        if (providerType == LoginType.GOOGLE)
        {
            GoogleSignOut();
        }
        else if (providerType == LoginType.APPLE && CanUseActiveEnvironmentCache && KeyValueStore.HasKey(AppleUserIdKey))
        {
            KeyValueStore.DeleteKey(AppleUserIdKey);
        }

        ClearEntry(providerType);
    }

    public void GoogleSignOut()
    {
        if (GoogleAuthNative.HasInstance)
        {
            GoogleAuthNative.Instance?.ResetLoginState();
        }
    }

    /// <summary>Signs every provider and the back end out; with <paramref name="deletePrevLoginInfo"/> forgets the remembered login type.</summary>
    public void Logout(bool deletePrevLoginInfo)
    {
        _pendingAlreadyLinkedUserInfo = null;
        LoginRecord = null;
        AutoRewardService.ResetRequestState();
        // The provider steps run first and empty the held entries and user; the back-end session
        // is ended once after them.
        foreach (var type in new[] { LoginType.GUEST, LoginType.APPLE, LoginType.GOOGLE })
        {
            _Logout(type);
        }

        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance!.SignOut();
        }

        if (deletePrevLoginInfo)
        {
            prevLoginType = LoginType.None;
            if (CanUseActiveEnvironmentCache)
            {
                KeyValueStore.Save();
            }
        }
    }

    /// <summary>
    /// Works only while a guest entry is still held; a completed link or provider sign-in has
    /// emptied it, and the call then does nothing. The back-end session is not signed out here.
    /// </summary>
    public void ConvertGuestLogin()
    {
        if (LoginType == LoginType.GUEST || isLogin == null || !isLogin.TryGetValue(LoginType.GUEST, out var guest) || guest == null)
        {
            return;
        }

        _Logout(LoginType.APPLE);
        _Logout(LoginType.GOOGLE);
        prevLoginType = LoginType.GUEST;
        // Assigned last, because the two _Logout calls above may set user to null.
        user = guest;
    }

#pragma warning disable IDE1006 // the per-type step keeps its documented name
    private void _Logout(LoginType loginType)
#pragma warning restore IDE1006
    {
        // The entry and user are tested separately, since user can be of this type while isLogin
        // is null or holds no entry for it.
        if (isLogin != null && isLogin.TryGetValue(loginType, out var entry) && entry != null)
        {
            ClearProviderLocalLoginInfo(loginType);
        }

        if (user != null && user.loginType == loginType)
        {
            user = null;
        }
    }
}
