/*
 * Shows the title's options and carries a sign-in from the provider button to the start of the
 * game. A chain runs through provider sign-in, local user binding, server session, user snapshot,
 * account containers, season refresh and a check for a saved battle, partly by awaiting and partly
 * by callbacks. The in-flight flag is raised when a click is accepted and keeps the sign-in
 * buttons shut until the chain hands over to the game or is cleaned up. StopLoginProcess is the
 * shared way out and works only while that flag is up. A small static helper at the end asks
 * before a guest account is replaced.
 */
using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The title's settings popup: sound and notification options, the language, the policy pages, a contact mail with the
/// account details, the version and public user id, and sign-in with guest or Google (Apple only where it exists). Its
/// sign-in buttons run a login chain of the title's shape with awaited requests and per-provider failure notices;
/// switching a signed-in guest to Google asks first. Main thread; lives from its spawn to its close.
/// </summary>
/// <remarks>It stays whole: its sign-in, link, logout and options rows drive one sign-in state and one in-flight flag.</remarks>
public class TitleSettingPopup : UIPopup
{
    public const string ContactSubject = "[GrivelQuenters] 게임 문의";

    /// <summary>The contact mail's body; lines end with a carriage return and a line feed.</summary>
    public const string ContactBodyTemplate =
        "문의 내용을 입력해주세요.\r\n[문의 내용]\r\n\r\n\r\n[계정 정보]\r\nUser ID: {USER_ID}\r\nLogin Type: {LOGIN_TYPE}\r\n" +
        "App Version: {APP_VERSION}\r\nDevice: {DEVICE_MODEL}\r\nOS: {OS}\r\nLanguage: {LANGUAGE}\r\n";

#pragma warning disable IDE1006 // Field names as the popup's documentation names them.
    public GameOptionSettingsUI? gameOptionSettings;
    public Button? languageButton;
    public Label? languageText;
    public Button? privacyPolicyButton;
    public Button? termsOfServiceButton;
    public Button? contactButton;
    public Button? guestLoginButton;
    public Button? googleLoginButton;
    public Button? appleLoginButton;
    public Label? userIdText;
    public Label? versionText;
    /// <summary>
    /// Keeps BindEvents and UnbindEvents paired, so a repeated call neither attaches a handler
    /// twice nor detaches one that is not there.
    /// </summary>
    private bool _eventBound;
    /// <summary>
    /// True from an accepted click until the game takes over, the guest question is declined or the
    /// cleanup ends. It blocks a second chain, and StopLoginProcess does nothing while it is false.
    /// </summary>
    private bool _loginProcessing;
    /// <summary>
    /// True while the asynchronous cleanup runs, so that a second failure in the same chain does
    /// not start another cleanup.
    /// </summary>
    private bool _loginStopInProgress;
    /// <summary>
    /// Set by ShowUI and cleared by the first Update after the opening transition, which gives the
    /// sign-in buttons one more refresh.
    /// </summary>
    private bool _opening;
#pragma warning restore IDE1006

    /// <summary>The web pages and the support mailbox the popup opens (settings/links.json; tests set their own).</summary>
    public static string PrivacyPolicyUrl { get; set; } = LinkSettings.Current.PrivacyPolicyUrl;

    /// <summary>
    /// Read from the settings once, when the class's static members are initialised; a later change
    /// has to go through the setter.
    /// </summary>
    public static string TermsOfServiceUrl { get; set; } = LinkSettings.Current.TermsOfServiceUrl;

    public static string SupportMailAddress { get; set; } = LinkSettings.Current.SupportMailAddress;

    /// <summary>A login chain of this popup is running.</summary>
    public bool IsLoginProcessing => _loginProcessing;

    protected override bool FollowsLanguage => true;

    protected override void Awake()
    {
        base.Awake();
        // The button fields must be assigned before this runs: Bind skips a null button, and the
        // bound flag then keeps a later BindEvents call from picking it up.
        BindEvents();
    }

    protected override void OnDestroy()
    {
        UnbindEvents();
        base.OnDestroy();
    }

    public override void ShowUI()
    {
        base.ShowUI();
        RefreshFromOption();
        _opening = true;
    }

    protected override void Update()
    {
        // The buttons take their look from the input gate, which is shut while the popup opens: look again once it is open.
        if (_opening && !IsTransitioning)
        {
            _opening = false;
            RefreshLoginButtons();
        }
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        RefreshFromOption();
    }

    public void BindEvents()
    {
        if (_eventBound)
        {
            return;
        }

        _eventBound = true;
        Bind(languageButton, OnClickLanguage, true);
        Bind(privacyPolicyButton, OnClickPrivacyPolicy, true);
        Bind(termsOfServiceButton, OnClickTermsOfServicePolicy, true);
        Bind(contactButton, OnClickContact, true);
        Bind(guestLoginButton, OnClickGuestLogin, true);
        Bind(googleLoginButton, OnClickGoogleLogin, true);
        Bind(appleLoginButton, OnClickAppleLogin, true);
    }

    public void UnbindEvents()
    {
        if (!_eventBound)
        {
            return;
        }

        _eventBound = false;
        // Removal works because a delegate made from the same method on the same object equals the
        // one that was added; a lambda written anew here would not match.
        Bind(languageButton, OnClickLanguage, false);
        Bind(privacyPolicyButton, OnClickPrivacyPolicy, false);
        Bind(termsOfServiceButton, OnClickTermsOfServicePolicy, false);
        Bind(contactButton, OnClickContact, false);
        Bind(guestLoginButton, OnClickGuestLogin, false);
        Bind(googleLoginButton, OnClickGoogleLogin, false);
        Bind(appleLoginButton, OnClickAppleLogin, false);
    }

    public void RefreshFromOption()
    {
        gameOptionSettings?.RefreshFromOption();
        RefreshLanguageText();
        RefreshLoginButtons();
        RefreshInfoTexts();
    }

    public void RefreshLanguageText()
    {
        if (languageText != null)
        {
            languageText.Text = LocalizationManager.GetLanguageDisplayName(LocalizationManager.GetCurrentLanguageCode());
        }
    }

    public void RefreshInfoTexts()
    {
        if (versionText != null)
        {
            versionText.Text = TitleScreen.BuildVersionText(Application.Version, TitleScreen.IsLiveEnvironment);
        }

        if (userIdText != null)
        {
            // Shows "-" while no account is loaded, since PublicUserId then gives an empty string.
            userIdText.Text = GetSafeMailText(PublicUserId());
        }
    }

    public void RefreshLoginButtons()
    {
        RefreshLoginButton(LoginType.GUEST, guestLoginButton);
        RefreshLoginButton(LoginType.GOOGLE, googleLoginButton);
        RefreshLoginButton(LoginType.APPLE, appleLoginButton);
    }

    /// <summary>
    /// Guest and Google are offered unconditionally. Apple is left to the title screen's own test,
    /// which gets null when there is no login manager, and any other type is refused.
    /// </summary>
    public static bool IsLoginAvailable(LoginType type) => type switch
    {
        LoginType.GUEST or LoginType.GOOGLE => true,
        LoginType.APPLE => TitleScreen.IsAppleSignInAvailable(LoginManager.HasInstance ? LoginManager.Instance : null),
        _ => false,
    };

    public void OnClickLanguage()
    {
        PlayClickSound();
        // The language popup gets the current code to start from and calls back into
        // OnLanguageChanged, which rewrites just the language label here.
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.SettingLanguagePopup,
            new SettingLanguagePopupData(LocalizationManager.GetCurrentLanguageCode(), OnLanguageChanged), true, true);
    }

    public void OnClickPrivacyPolicy()
    {
        PlayClickSound();
        Application.OpenURL(PrivacyPolicyUrl);
    }

    public void OnClickTermsOfServicePolicy()
    {
        PlayClickSound();
        Application.OpenURL(TermsOfServiceUrl);
    }

    public void OnClickContact()
    {
        PlayClickSound();
        Application.OpenURL(BuildContactMailLink(BuildContactMailBody()));
    }

    public void OnClickGuestLogin() => OnClickPlatformLogin(LoginType.GUEST);

    public void OnClickGoogleLogin() => OnClickPlatformLogin(LoginType.GOOGLE);

    public void OnClickAppleLogin() => OnClickPlatformLogin(LoginType.APPLE);

    public void PlayClickSound() => AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);

    /// <summary>"mailto:" with the trimmed support address, the escaped subject and the escaped <paramref name="body"/>
    /// (both settings popups write the same mail).</summary>
    public static string BuildContactMailLink(string body) =>
        "mailto:" + SupportMailAddress.Trim() + "?subject=" + Uri.EscapeDataString(ContactSubject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>The body template with each placeholder replaced by its value, or "-" when the value is empty.</summary>
    public static string BuildContactMailBody() => FillContactMailBody(GetSafeMailText);

    /// <summary>The body template with each placeholder replaced by its value as <paramref name="safeText"/> writes it.</summary>
    internal static string FillContactMailBody(Func<string?, string> safeText)
    {
        // Without a login manager this stays empty, and GetSafeMailText then writes "-" in the
        // mail.
        var loginType = LoginManager.HasInstance && LoginManager.Instance is { } login ? login.LoginType.ToString() : string.Empty;
        return ContactBodyTemplate
            .Replace("{USER_ID}", safeText(PublicUserId()), StringComparison.Ordinal)
            .Replace("{LOGIN_TYPE}", safeText(loginType), StringComparison.Ordinal)
            .Replace("{APP_VERSION}", safeText(Application.Version), StringComparison.Ordinal)
            .Replace("{DEVICE_MODEL}", safeText(Application.DeviceModel), StringComparison.Ordinal)
            .Replace("{OS}", safeText(Application.OperatingSystem), StringComparison.Ordinal)
            .Replace("{LANGUAGE}", safeText(LocalizationManager.GetCurrentLanguageCode()), StringComparison.Ordinal);
    }

    /// <summary>
    /// The dash marks a value as absent, so a line of the mail or the user id label is not left
    /// blank.
    /// </summary>
    public static string GetSafeMailText(string? value) => string.IsNullOrEmpty(value) ? "-" : value;

    /// <summary>The provider's login failure text ("GuestLoginFail", ...), else the plain "LoginFail" text.</summary>
    public static string GetLoginFailMessage(LoginType type)
    {
        // For GUEST the key asked for is "GuestLoginFail"; an empty answer falls back to the
        // shared "LoginFail" text.
        var text = LocalizationManager.GetLoc("msg", GetLoginLocPrefix(type) + "LoginFail", false);
        return text.Length > 0 ? text : LocalizationManager.GetLoc("msg", "LoginFail", true);
    }

    /// <summary>
    /// The prefix is part of a text key, so its spelling must match the "msg" table: the enum name
    /// GOOGLE becomes "Google". A type without a case uses its enum name as it stands.
    /// </summary>
    public static string GetLoginLocPrefix(LoginType type) => type switch
    {
        LoginType.GUEST => "Guest",
        LoginType.APPLE => "Apple",
        LoginType.GOOGLE => "Google",
        _ => type.ToString(),
    };

    /// <summary>An OK popup with the message; no sound.</summary>
    public static void ShowNoticePopup(string message)
    {
        var data = YesNoPopupData.Default();
        data.description = message;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data, true, true);
    }

    /// <summary>
    /// Entry of the login chain for the provider buttons. A click during a running chain is dropped
    /// before the sound plays, and an unavailable provider is refused before the flag is raised, so
    /// neither case leaves anything to clean up.
    /// </summary>
    public void OnClickPlatformLogin(LoginType type)
    {
        if (_loginProcessing)
        {
            return;
        }

        PlayClickSound();
        if (!IsLoginAvailable(type))
        {
            ShowNoticePopup(GetLoginFailMessage(type));
            return;
        }

        _loginProcessing = true;
        _loginStopInProgress = false;
        // Runs after the flag is raised, because the buttons read it to become non-interactable.
        RefreshLoginButtons();
        if (GuestAccountLoginConfirmation.IsRequired(type))
        {
            // The chain counts as running while the question is open. Declining lowers the flag
            // directly instead of calling StopLoginProcess, as no provider sign-in or session has
            // begun yet and the guest should stay signed in.
            GuestAccountLoginConfirmation.Show(() => SignInPlatform(type), () =>
            {
                _loginProcessing = false;
                RefreshLoginButtons();
            });
            return;
        }

        SignInPlatform(type);
    }

    public void SignInPlatform(LoginType type)
    {
        var login = LoginManager.Instance;
        if (login == null)
        {
            // Reported through the normal completion path, so that the flag is released and the
            // player sees the failure text.
            OnPlatformLoginCompleted(type, false, "LoginManagerNotFound");
            return;
        }

        login.SignIn(type, false, (success, error) => OnPlatformLoginCompleted(type, success, error));
    }

    /// <summary>
    /// Receives the provider's answer. Success goes on in a task nobody awaits, which is why that
    /// task catches its own exceptions; failure stops the chain without a forced logout and shows
    /// the provider's text at once.
    /// </summary>
    public void OnPlatformLoginCompleted(LoginType type, bool success, string error)
    {
        if (success)
        {
            ProcessLoginSuccessAsync(type).Forget();
            return;
        }

        Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TitleSettingPopup] LoginFail. Type:{0}, Error:{1}", type, error));
        StopLoginProcess(false);
        ShowNoticePopup(GetLoginFailMessage(type));
    }

    /// <summary>
    /// Checks the signed-in user and binds it locally before any server session is started.
    /// Failures of these two checks force a logout, because the provider sign-in has already
    /// succeeded and would otherwise remain in place without a usable local user.
    /// </summary>
    public async Task ProcessLoginSuccessAsync(LoginType type)
    {
        try
        {
            var userId = LoginManager.Instance?.User?.firebaseUserId;
            if (string.IsNullOrEmpty(userId))
            {
                Log.Warn(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TitleSettingPopup] FirebaseUserId is empty. Type:{0}", type));
                StopLoginProcess(true);
                ShowNoticePopup(GetLoginFailMessage(type));
                return;
            }

            // This binding is provisional: ProcessUserDataAfterServerLoad confirms it once the
            // data has loaded, and the cleanup cancels it if the chain ends before that.
            if (!GameContext.Instance.BindAuthenticatedUser(userId))
            {
                Log.Warn("[TitleSettingPopup] Local user binding failed. UID:" + userId);
                StopLoginProcess(true);
                ShowNoticePopup(GetLoginFailMessage(type));
                return;
            }

            await StartGameSessionAndLoadUserDataAsync(type, true);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // Covers the awaited steps too, so an unexpected exception still releases the buttons.
            // Cancellation is let through, as happens when the popup is destroyed during a wait.
            Log.Exception(ex, "[TitleSettingPopup] Login failed");
            StopLoginProcess(false);
            ShowNoticePopup(GetLoginFailMessage(type));
        }
    }

    /// <summary>
    /// Runs the server steps in order: start a session, apply its id, fetch the snapshot, load the
    /// containers. Each needs the one before, and a failure returns early. allowRestorePrompt is
    /// true on the first pass and false after a restore, so one chain offers the restore at most
    /// once.
    /// </summary>
    public async Task StartGameSessionAndLoadUserDataAsync(LoginType type, bool allowRestorePrompt)
    {
        // The old session is cleared before a new one is requested, so its id is not carried into
        // this login.
        FirebaseManager.Instance?.ClearGameSession(true);
        var start = new StartSessionAPI(null);
        start.PostQueue();
        await GameTask.WaitUntil(() => start.Completed, DestroyCancellationToken);
        if (!start.TransportSuccess)
        {
            var code = start.ErrorCode;
            // A server interruption leaves the chain without a notice or a stop from this popup;
            // the later steps treat such codes the same way.
            if (FirebaseRuntimeState.IsServerInterruptionError(code))
            {
                return;
            }

            // Must come before the general failure below, which would end the chain and never
            // offer the restore. The chain stays in flight while the player decides.
            if (allowRestorePrompt && RestoreDeletedAccountAPI.IsDeletedAccountError(code) && IsRestoreSupportedCurrentLogin())
            {
                ShowDeletedAccountRestoreConfirm(type, code);
                return;
            }

            Log.Warn("[TitleSettingPopup] StartSession Fail : " + code);
            StopLoginProcess(false);
            ShowNoticePopup(GetLoginFailMessage(type));
            return;
        }

        // Comparing with true puts a missing manager (null) and a refused session id (false) on
        // the same failure path.
        if (FirebaseManager.Instance?.ApplyGameSession(start.SessionId) != true)
        {
            Log.Warn("[TitleSettingPopup] StartSession Fail : SessionIdIsEmpty");
            StopLoginProcess(false);
            ShowNoticePopup(GetLoginFailMessage(type));
            return;
        }

        // Default error handling is switched off for this request; the failure branch below does
        // its own logging, stop and notice.
        var snapshot = new GetUserSnapshot(null) { UseDefaultErrorHandling = false };
        snapshot.PostQueue();
        await GameTask.WaitUntil(() => snapshot.Completed, DestroyCancellationToken);
        if (!snapshot.TransportSuccess)
        {
            if (!FirebaseRuntimeState.IsServerInterruptionError(snapshot.ErrorCode))
            {
                Log.Warn("[TitleSettingPopup] GetUserSnapshot Fail : " + snapshot.ErrorCode);
                // The notice is handed over as the completion action, so it appears after the
                // cleanup has finished rather than while it is still running.
                StopLoginProcess(false, () => ShowNoticePopup(GetLoginFailMessage(type)));
            }

            return;
        }

        var loadSuccess = false;
        // The starting values describe a missing TitleManager: the callback then never runs, so
        // the load counts as failed with this code.
        var loadError = TitleManager.RepositoryNotFound;
        var batch = TitleManager.Instance?.LoadServerData((ok, error, _) =>
        {
            loadSuccess = ok;
            loadError = error;
        });
        // A null batch means there is nothing to wait for: either there is no TitleManager, or
        // LoadServerData found no repository and has already called back with the failure.
        if (batch != null)
        {
            await GameTask.WaitUntil(() => batch.isDone, DestroyCancellationToken);
        }

        if (!loadSuccess)
        {
            if (!FirebaseRuntimeState.IsServerInterruptionError(loadError))
            {
                Log.Warn("[TitleSettingPopup] LoadServerData Fail : " + loadError);
                StopLoginProcess(false, () => ShowNoticePopup(GetLoginFailMessage(type)));
            }

            return;
        }

        ProcessUserDataAfterServerLoad(type);
    }

    /// <summary>Confirms the user (a user that cannot be confirmed ends the chain signed out), refreshes the season and
    /// resolves a saved run.</summary>
    public void ProcessUserDataAfterServerLoad(LoginType type)
    {
        if (!GameContext.Instance.ConfirmAuthenticatedUser())
        {
            Log.Warn("[TitleSettingPopup] Local authenticated user confirm failed; signing out.");
            StopLoginProcess(true, () => ShowNoticePopup(GetLoginFailMessage(type)));
            return;
        }

        var repository = GameContext.Instance.gameDataRepository;
        var stageInfo = repository.stageInfo;
        // A missing container or chapter entry counts as not cleared.
        var firstChapterClear = repository.chapterContainer?.GetOrCreate(TitleScreen.FIRST_CHAPTER_ID)?.clear ?? false;
        TitleScreen.RefreshCurrentSeason((success, error, season) =>
        {
            if (!success)
            {
                HandleLoginFlowError(type, error);
                return;
            }

            var resolver = new BattleSessionResolver(stageInfo);
            // The resolver is passed on with its result, because the resume popup needs the same
            // instance to discard the battle.
            resolver.Resolve(season, firstChapterClear, result => HandleBattleResumeResult(type, resolver, result));
        });
    }

    /// <summary>
    /// Decides how the chain ends: no saved battle starts the game, an optional one asks the
    /// player, a required one resumes without asking, and any other result is handled as an error
    /// with its code.
    /// </summary>
    public void HandleBattleResumeResult(LoginType type, BattleSessionResolver resolver, BattleResumeResult result)
    {
        switch (result.ResultType)
        {
            case BattleResumeResultType.NoBattle:
                StartGame();
                break;
            case BattleResumeResultType.ResumeAvailable:
                ShowBattleResumePopup(type, resolver);
                break;
            case BattleResumeResultType.ResumeRequired:
                ResumeBattleAfterRankingRefresh(type);
                break;
            default:
                HandleLoginFlowError(type, result.ErrorCode);
                break;
        }
    }

    public void ShowBattleResumePopup(LoginType type, BattleSessionResolver resolver)
    {
        var data = YesNoPopupData.Default();
        data.title = TableData.GetLoc("ui", "Resume_Title", true);
        data.description = TableData.GetLoc("ui", "Resume_Desc", true);
        data.okAction = () => ResumeBattleAfterRankingRefresh(type);
        data.cancelAction = () =>
        {
            // The saved battle is discarded before the normal start, so the game does not begin
            // with a battle the player has just declined.
            resolver.DiscardCurrentBattle();
            StartGame();
        };
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }

    public void ResumeBattleAfterRankingRefresh(LoginType type)
    {
        // Any missing link on the way to the saved battle makes this Chapter, so PrepareResume
        // always gets a content type.
        var contentType = GameContext.Repository?.stageInfo?.BattleInfo?.contentType ?? BattleContentType.Chapter;
        TitleScreen.PrepareResume(contentType, (success, error) =>
        {
            if (!success)
            {
                HandleLoginFlowError(type, error);
                return;
            }

            // The chain is over once the game takes the resume; OnGameStartFailed raises the flag
            // again if the game reports an error.
            _loginProcessing = false;
            GameContext.Instance.ResumeBattle(error => OnGameStartFailed(type, error));
        });
    }

    /// <summary>
    /// Posts the attendance request first and starts the game only from its success callback. No
    /// login type reaches this method, so a failed request shows the plain "LoginFail" text instead
    /// of a provider's.
    /// </summary>
    public void StartGame()
    {
        var attendance = new AttendanceAPI((success, _, _) =>
        {
            if (!success)
            {
                StopLoginProcess(false);
                ShowNoticePopup(LocalizationManager.GetLoc("msg", "LoginFail", true));
                return;
            }

            _loginProcessing = false;
            // The type is looked up when the failure arrives and serves only to choose the
            // notice's wording, with GUEST as the fallback.
            GameContext.Instance.GameStart(error => OnGameStartFailed(LoginManager.Instance?.LoginType ?? LoginType.GUEST, error));
        });
        attendance.PostQueue();
    }

    /// <summary>
    /// Sorts the errors of the callback steps three ways: an interruption is left alone, a
    /// cancelled request stops the chain silently, and anything else stops it and shows the
    /// provider's failure text.
    /// </summary>
    public void HandleLoginFlowError(LoginType type, string? errorCode)
    {
        if (FirebaseRuntimeState.IsServerInterruptionError(errorCode))
        {
            return;
        }

        StopLoginProcess(false);
        if (!string.Equals(errorCode, TitleScreen.RequestCancelledErrorCode, StringComparison.Ordinal))
        {
            ShowNoticePopup(GetLoginFailMessage(type));
        }
    }

    public static bool IsRestoreSupportedCurrentLogin() => TitleScreen.IsRestoreSupportedCurrentLogin();

    public void ShowDeletedAccountRestoreConfirm(LoginType type, string errorCode)
    {
        Log.Warn("[TitleSettingPopup] Soft deleted account detected. Error:" + errorCode);
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.title = LocalizationManager.GetLoc("ui", "deletedAccountRestoreTitle", true);
        data.description = LocalizationManager.GetLoc("ui", "deletedAccountRestoreConfirmMessage", true);
        data.okAction = () => TryRestoreDeletedAccount(type);
        // Declining ends the chain with a forced logout, since the provider is still signed in to
        // the deleted account.
        data.cancelAction = CancelDeletedAccountRestoreLogin;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }

    public void TryRestoreDeletedAccount(LoginType type)
    {
        var restore = new RestoreDeletedAccountAPI((success, error, _) =>
        {
            if (success)
            {
                Log.Info("[TitleSettingPopup] RestoreDeletedAccount Success");
                // The chain resumes at the session start, not at the provider sign-in, because the
                // user is already signed in and bound.
                ResumeLoginAfterRestoreAsync(type).Forget();
                return;
            }

            if (FirebaseRuntimeState.IsServerInterruptionError(error))
            {
                return;
            }

            Log.Warn("[TitleSettingPopup] RestoreDeletedAccount Fail : " + error);
            StopLoginProcess(true);
            ShowNoticePopup(GetLoginFailMessage(type));
        });
        restore.PostQueue();
    }

    /// <summary>
    /// Needs its own exception handling: it starts from a request callback, outside the try block
    /// of ProcessLoginSuccessAsync. Passing false makes a repeated deleted-account error end as an
    /// ordinary failure instead of prompting again.
    /// </summary>
    public async Task ResumeLoginAfterRestoreAsync(LoginType type)
    {
        try
        {
            await StartGameSessionAndLoadUserDataAsync(type, false);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Exception(ex, "[TitleSettingPopup] Login after restore failed");
            StopLoginProcess(false);
            ShowNoticePopup(GetLoginFailMessage(type));
        }
    }

    public void CancelDeletedAccountRestoreLogin()
    {
        Log.Info("[TitleSettingPopup] Soft deleted account restore canceled by user.");
        StopLoginProcess(true);
    }

    /// <summary>
    /// Starts the cleanup at most once per chain. When no chain runs or a stop is already under way
    /// the call is ignored, and its onComplete is not invoked either.
    /// </summary>
    public void StopLoginProcess(bool forceLogout, Action? onComplete = null)
    {
        if (!_loginProcessing || _loginStopInProgress)
        {
            return;
        }

        // Set before the asynchronous part begins, so a second call made during its first await
        // already sees it.
        _loginStopInProgress = true;
        StopLoginProcessAsync(forceLogout, onComplete).Forget();
    }

    /// <summary>
    /// Undoes a chain in order: cancel pending requests, end the session, log out if forced, drop
    /// the provisional user, lower both flags, refresh the buttons and lastly run onComplete. The
    /// callback therefore sees the popup ready for a new attempt.
    /// </summary>
    public async Task StopLoginProcessAsync(bool forceLogout, Action? onComplete)
    {
        try
        {
            if (FirebasePostManager.HasInstance && FirebasePostManager.Instance.RuntimeState.HasSession)
            {
                FirebasePostManager.Instance.CancelPendingRequests();
            }

            // Comes before the logout, while the user whose session is being ended is still signed
            // in.
            await TitleScreen.EndGameSessionAsync();
            if (forceLogout && LoginManager.HasInstance)
            {
                LoginManager.Instance?.Logout(true);
            }
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // Logged and not rethrown, so that the steps below still lower the flags and reopen
            // the buttons.
            Log.Warn("[TitleSettingPopup] Login cleanup failed: " + ex.Message);
        }

        if (GameContext.HasInstance)
        {
            GameContext.Instance.CancelPendingAuthenticatedUser();
        }

        _loginProcessing = false;
        _loginStopInProgress = false;
        // The popup may have been destroyed during the await, in which case its buttons must not
        // be touched; onComplete still runs.
        if (!GameObject.IsDestroyed)
        {
            RefreshLoginButtons();
        }

        onComplete?.Invoke();
    }

    public void OnLanguageChanged(string languageCode) => RefreshLanguageText();

    /// <summary>Changes an object's activity only when it differs.</summary>
    public static void SetObjectActive(GameObject? target, bool active)
    {
        if (target != null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }

    private static string PublicUserId() =>
        GameContext.Repository?.accountInfo?.publicUserId ?? string.Empty;

    /// <summary>Attaches or detaches a click handler (the lobby settings popup binds its buttons the same way).</summary>
    internal static void Bind(Button? button, Action handler, bool bind)
    {
        if (button == null)
        {
            return;
        }

        if (bind)
        {
            button.Clicked += handler;
        }
        else
        {
            button.Clicked -= handler;
        }
    }

    private void RefreshLoginButton(LoginType type, Button? button)
    {
        if (button == null)
        {
            return;
        }

        var available = IsLoginAvailable(type);
        // Only the Apple button is hidden when its provider is unavailable; the others stay
        // visible.
        if (type == LoginType.APPLE)
        {
            SetObjectActive(button.GameObject, available);
        }

        // During a chain an available provider gives true && !true, which is false, so the button
        // is shut until the flag drops and a refresh follows.
        button.Interactable = available && !_loginProcessing;
    }

    private void OnGameStartFailed(LoginType type, string error)
    {
        // The callers lowered the flag before handing over to the game, and StopLoginProcess would
        // return at once without it; raising it again lets the cleanup run.
        _loginProcessing = true;
        StopLoginProcess(false);
        // Other errors get no notice from this popup, only the cleanup.
        if (error == GameContext.NoChapterError)
        {
            ShowNoticePopup(GetLoginFailMessage(type));
        }
    }
}

/// <summary>The question before an Apple or Google sign-in replaces the guest account that is signed in.</summary>
public static class GuestAccountLoginConfirmation
{
    public const string MessageKey = "guestAccountSwitchConfirmMessage";

    /// <summary>
    /// The "or" belongs to the type pattern, so the test reads (Apple or Google) and a manager and
    /// an anonymous user. A guest sign-in therefore never asks.
    /// </summary>
    public static bool IsRequired(LoginType type) =>
        type is LoginType.APPLE or LoginType.GOOGLE && FirebaseManager.HasInstance && FirebaseManager.Instance is { IsCurrentUserAnonymous: true };

    /// <summary>
    /// Both outcomes are left to the caller: OnClickPlatformLogin passes the sign-in as onContinue
    /// and the release of its in-flight flag as onCancel.
    /// </summary>
    public static void Show(Action? onContinue, Action? onCancel)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.description = TableData.GetLoc("ui", MessageKey, true);
        data.okAction = onContinue;
        data.cancelAction = onCancel;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }
}
