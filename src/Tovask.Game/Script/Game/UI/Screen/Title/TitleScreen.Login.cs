using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine;
using LoginType = tovask.LoginManager.UserInfo.LoginType;
using SeasonWindow = (int SeasonId, long StartTime, long EndTime);

namespace tovask;

/// <summary>
/// The title's login chain: sign in with the provider, bind the local data to the signed-in user, open the game
/// session, fetch the account snapshot and containers, confirm the user, resolve an unfinished run, post attendance and
/// hand over to the game context. Every failure ends in one clean-up (pending requests cancelled, session ended,
/// optionally signed out, the half-bound user forgotten, the sign-in controls back). Main thread; the flags keep one
/// chain and one clean-up at a time.
/// </summary>
public partial class TitleScreen
{
    public const int FIRST_CHAPTER_ID = StageInfo.DEFAULT_CHAPTER_ID;
    public const string RequestCancelledErrorCode = FirebaseRuntimeState.RequestCancelledErrorCode;
    public const string LocalUserConfirmFailed = "LocalUserConfirmFailed";

    /// <summary>Refreshes the current ranking season before a run is resolved; answers (success, error code, season or
    /// none). The current-season service's refresh; tests replace it.</summary>
    public static Action<Action<bool, string, SeasonWindow?>> RefreshCurrentSeason { get; set; } = RefreshCurrentSeasonFromService;

    /// <summary>Prepares the content of a saved run before it is resumed (the ranking mode's rank before the run); tests
    /// replace it.</summary>
    public static Action<BattleContentType, Action<bool, string>> PrepareResume { get; set; } =
        (contentType, done) => RankingEndlessRankingRuntime.PrepareResume(contentType, (success, error) => done(success, error));

    private static void RefreshCurrentSeasonFromService(Action<bool, string, SeasonWindow?> done) =>
        CurrentSeasonService.Refresh((success, error, season) =>
            done(success, error, season == null ? null : (season.seasonId, season.startTime, season.endTime)));

    public void SignInPlatform(LoginType loginType, bool silently)
    {
        var login = LoginManager.Instance;
        if (login == null)
        {
            ShowLoginFail("LoginManagerNotFound");
            _StopLoginProcess(false);
            return;
        }

        login.SignIn(loginType, silently, (isSuccess, error) =>
        {
            Log.Info(loginType + " Login isSuccess = " + isSuccess);
            if (isSuccess)
            {
                _Login(login.User);
                return;
            }

            ShowLoginFail(error);
            _StopLoginProcess(false);
        });
    }

    /// <summary>Binds the local account data to the signed-in user, then opens the session.</summary>
    public void _Login(LoginManager.UserInfo? userInfo)
    {
        if (userInfo == null || string.IsNullOrEmpty(userInfo.firebaseUserId))
        {
            ShowLoginFail("FirebaseUserIdIsEmpty");
            _StopLoginProcess(true);
            return;
        }

        if (GameContext.HasInstance && GameContext.Instance.BindAuthenticatedUser(userInfo.firebaseUserId))
        {
            _StartGameSessionAndLoadUserDataAsync(true).Forget();
            return;
        }

        ShowLoginFail("LocalUserBindingFailed");
        _StopLoginProcess(true);
    }

    public async Task _StartGameSessionAndLoadUserDataAsync(bool allowRestorePrompt)
    {
        FirebaseManager.Instance?.ClearGameSession(true);
        var start = new StartSessionAPI(null);
        start.PostQueue();
        await GameTask.WaitUntil(() => start.Completed, DestroyCancellationToken);
        if (start.TransportSuccess)
        {
            if (FirebaseManager.Instance?.ApplyGameSession(start.SessionId) == true)
            {
                _GetUserData();
                return;
            }

            Log.Warn("StartSession Fail : SessionIdIsEmpty");
            ShowLoginFail("SessionIdIsEmpty");
            _StopLoginProcess(false);
            return;
        }

        var code = start.ErrorCode;
        if (FirebaseRuntimeState.IsServerInterruptionError(code))
        {
            // The game context's interruption handling shows its popup and returns to the title.
            return;
        }

        if (allowRestorePrompt && RestoreDeletedAccountAPI.IsDeletedAccountError(code) && IsRestoreSupportedCurrentLogin())
        {
            ShowDeletedAccountRestoreConfirm(code);
            return;
        }

        Log.Warn("StartSession Fail : " + code);
        ShowLoginFail(code);
        _StopLoginProcess(false);
    }

    /// <summary>Fetches the account snapshot (it replaces the account data), then the containers.</summary>
    public void _GetUserData()
    {
        var snapshot = new GetUserSnapshot((success, error, _) =>
        {
            if (!success)
            {
                Log.Warn("GetUserSnapshot Fail : " + error);
                _StopLoginProcess(false, () => ShowLoginFail(error));
                return;
            }

            var manager = TitleManager.Instance;
            if (manager == null)
            {
                _StopLoginProcess(false, () => ShowLoginFail(TitleManager.RepositoryNotFound));
                return;
            }

            manager.LoadServerData((ok, loadError, _) =>
            {
                if (ok)
                {
                    ProcessUserDataAfterServerLoad();
                    return;
                }

                Log.Warn("LoadServerData Fail : " + loadError);
                _StopLoginProcess(false, () => ShowLoginFail(loadError));
            });
        })
        {
            UseDefaultErrorHandling = false,
        };
        snapshot.PostQueue();
    }

    /// <summary>
    /// Confirms the signed-in user locally, refreshes the season and resolves a saved run. A user that cannot be
    /// confirmed ends the chain signed out, so that no other player's saved data is loaded.
    /// </summary>
    public void ProcessUserDataAfterServerLoad()
    {
        if (!GameContext.HasInstance || !GameContext.Instance.ConfirmAuthenticatedUser())
        {
            Log.Warn("[TitleScreen] Local authenticated user confirm failed; signing out.");
            _StopLoginProcess(true, () => ShowLoginFail(LocalUserConfirmFailed));
            return;
        }

        var repository = GameContext.Instance.gameDataRepository;
        var stageInfo = repository.stageInfo;
        if (stageInfo is { BattleInfo: null, LocalCopyUnreadable: true })
        {
            TakeUpServerRunThenResolve(stageInfo);
            return;
        }

        ResolveSavedRun(repository, stageInfo);
    }

    /// <summary>
    /// The saved run could not be read back: the server's record of the run it holds open is the way back to it (its
    /// chapter run is taken up again), and the saved run is resolved as usual after.
    /// </summary>
    private void TakeUpServerRunThenResolve(StageInfo stageInfo)
    {
        GetBattleKeyAPI? request = null;
        request = new GetBattleKeyAPI((_, _, _) =>
        {
            if (request!.TransportSuccess && request.chapterId > 0)
            {
                stageInfo.TakeUpServerRun(request.battleKey, request.chapterId, request.riskLevel);
            }

            ResolveSavedRun(GameContext.Instance.gameDataRepository, stageInfo);
        })
        {
            UseDefaultErrorHandling = false,
        };
        request.PostQueue();
    }

    private void ResolveSavedRun(UserDataRepository repository, StageInfo stageInfo)
    {
        var firstChapterClear = repository.chapterContainer?.GetOrCreate(FIRST_CHAPTER_ID)?.clear ?? false;
        RefreshCurrentSeason((success, error, season) =>
        {
            if (!success)
            {
                HandleLoginFlowError(error);
                return;
            }

            var resolver = new BattleSessionResolver(stageInfo);
            resolver.Resolve(season, firstChapterClear, result => HandleBattleResumeResult(resolver, result));
        });
    }

    public void HandleBattleResumeResult(BattleSessionResolver resolver, BattleResumeResult result)
    {
        switch (result.ResultType)
        {
            case BattleResumeResultType.NoBattle:
                _StartGame();
                break;
            case BattleResumeResultType.ResumeAvailable:
                ShowBattleResumePopup(resolver);
                break;
            case BattleResumeResultType.ResumeRequired:
                ResumeBattleAfterRankingRefresh();
                break;
            default:
                HandleLoginFlowError(result.ErrorCode);
                break;
        }
    }

    public void ShowBattleResumePopup(BattleSessionResolver resolver)
    {
        var data = YesNoPopupData.Default();
        data.title = TableData.GetLoc("ui", "Resume_Title", true);
        data.description = TableData.GetLoc("ui", "Resume_Desc", true);
        data.okAction = ResumeBattleAfterRankingRefresh;
        data.cancelAction = () =>
        {
            resolver.DiscardCurrentBattle();
            _StartGame();
        };
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }

    public void ResumeBattleAfterRankingRefresh()
    {
        var contentType = GameContext.Repository?.stageInfo?.BattleInfo?.contentType ?? BattleContentType.Chapter;
        PrepareResume(contentType, (success, error) =>
        {
            if (success)
            {
                GameContext.Instance.ResumeBattle(OnGameStartFailed);
                return;
            }

            HandleLoginFlowError(error);
        });
    }

    /// <summary>Posts attendance, then starts the game (the lobby, or the first chapter's battle).</summary>
    public void _StartGame()
    {
        var attendance = new AttendanceAPI((success, _, _) =>
        {
            if (success)
            {
                GameContext.Instance.GameStart(OnGameStartFailed);
                return;
            }

            _StopLoginProcess(false);
        });
        attendance.PostQueue();
    }

    public static bool IsRestoreSupportedCurrentLogin() =>
        LoginManager.HasInstance && LoginManager.Instance!.LoginType is LoginType.APPLE or LoginType.GOOGLE;

    public void ShowDeletedAccountRestoreConfirm(string errorCode)
    {
        Log.Warn("[TitleScreen] Soft deleted account detected. Error:" + errorCode);
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.title = LocalizationManager.GetLoc("ui", "deletedAccountRestoreTitle", true);
        data.description = LocalizationManager.GetLoc("ui", "deletedAccountRestoreConfirmMessage", true);
        data.okAction = TryRestoreDeletedAccount;
        data.cancelAction = CancelDeletedAccountRestoreLogin;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }

    public void TryRestoreDeletedAccount()
    {
        var restore = new RestoreDeletedAccountAPI((success, error, _) =>
        {
            if (success)
            {
                Log.Info("[TitleScreen] RestoreDeletedAccount Success");
                _StartGameSessionAndLoadUserDataAsync(false).Forget();
                return;
            }

            Log.Warn("RestoreDeletedAccount Fail : " + error);
            ShowLoginFail(error);
            _StopLoginProcess(true);
        });
        restore.PostQueue();
    }

    public void CancelDeletedAccountRestoreLogin()
    {
        Log.Info("[TitleScreen] Soft deleted account restore canceled by user.");
        _StopLoginProcess(true);
    }

    /// <summary>A failure of the later steps: silent for a server interruption (the game context handles it), a
    /// popup unless the request was cancelled, then the clean-up.</summary>
    public void HandleLoginFlowError(string? errorCode)
    {
        if (FirebaseRuntimeState.IsServerInterruptionError(errorCode))
        {
            return;
        }

        if (!string.Equals(errorCode, RequestCancelledErrorCode, StringComparison.Ordinal))
        {
            ShowLoginFail(errorCode);
        }

        _StopLoginProcess(false);
    }

    /// <summary>The login failure popup with the warning sound; the error code itself is only logged.</summary>
    public void ShowLoginFail(string? error)
    {
        Log.Warn("LoginFail : " + error);
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.description = TableData.GetLoc("msg", "LoginFail", true);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.OkPopup, data, true, true);
    }

    /// <summary>Starts the clean-up unless no chain runs or a clean-up already runs (then the completion is dropped).</summary>
    public void _StopLoginProcess(bool forceLogout, Action? onComplete = null)
    {
        if (!mLoginProcess || _loginStopInProgress)
        {
            return;
        }

        _loginStopInProgress = true;
        _StopLoginProcessAsync(forceLogout, onComplete).Forget();
    }

    public async Task _StopLoginProcessAsync(bool forceLogout, Action? onComplete)
    {
        try
        {
            if (FirebasePostManager.HasInstance && FirebasePostManager.Instance.RuntimeState.HasSession)
            {
                FirebasePostManager.Instance.CancelPendingRequests();
            }

            await EndGameSessionAsync();
            if (forceLogout && LoginManager.HasInstance)
            {
                LoginManager.Instance?.Logout(true);
            }
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Warn("[TitleScreen] Login cleanup failed: " + ex.Message);
        }

        if (GameContext.HasInstance)
        {
            GameContext.Instance.CancelPendingAuthenticatedUser();
        }

        mLoginProcess = false;
        _loginStopInProgress = false;
        if (!GameObject.IsDestroyed)
        {
            SetLoadingStatusText(string.Empty);
            _BtnSetting();
        }

        onComplete?.Invoke();
    }

    /// <summary>Closes the game session on the server (the back-end manager waits at most its time limit) and forgets it.</summary>
    public static async Task EndGameSessionAsync()
    {
        if (FirebaseManager.HasInstance && FirebaseManager.Instance is { } backend)
        {
            await backend.EndGameSessionAsync();
        }
    }

    /// <summary>The game could not be entered (its run could not be started): the chain ends and the title offers the
    /// start again; a refused request has shown its own popup, a start without any chapter shows the login failure.</summary>
    private void OnGameStartFailed(string error)
    {
        if (error == GameContext.NoChapterError)
        {
            _StopLoginProcess(false, () => ShowLoginFail(error));
            return;
        }

        _StopLoginProcess(false);
    }
}
