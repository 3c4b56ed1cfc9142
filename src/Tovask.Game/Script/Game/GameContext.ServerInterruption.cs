using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// The game context's answer to the server taking the game away (a session made invalid by a sign-in elsewhere, or a
/// maintenance): the runtime services stop, a one-button popup says why, and the player goes back to the title still
/// signed in but without a game session. The same return to the title serves sign-out. Main thread.
/// </summary>
public sealed partial class GameContext
{
    private bool _serverInterruptionHandling;
    private bool _returnToTitleInProgress;
    private bool _maintenanceResumeRefreshInProgress;

    /// <summary>True while a server interruption is being handled (until the title is reached or access is
    /// restored).</summary>
    public bool IsHandlingServerInterruption => _serverInterruptionHandling;

    /// <summary>True while a return to the title runs.</summary>
    public bool IsReturningToTitle => _returnToTitleInProgress;

    /// <summary>The popup data of an interruption: the maintenance title with the server's message (or the standard
    /// maintenance text when it has none), or the duplicate-login title and text for an invalid session.</summary>
    public static YesNoPopupData BuildServerInterruptionPopupData(FirebaseServerInterruption interruption)
    {
        var data = YesNoPopupData.Default();
        if (interruption.Type == FirebaseServerInterruptionType.Maintenance)
        {
            data.title = ServerStatusLocalization.MaintenanceTitle;
            data.description = string.IsNullOrWhiteSpace(interruption.Message) ? ServerStatusLocalization.MaintenanceDescription : interruption.Message;
        }
        else
        {
            data.title = ServerStatusLocalization.DuplicateLoginTitle;
            data.description = ServerStatusLocalization.DuplicateLoginDescription;
        }

        return data;
    }

    private void OnServerInterrupted(FirebaseServerInterruption interruption)
    {
        Log.Warn("[GameContext] Server access interrupted: " + interruption.ErrorCode);
        if (_returnToTitleInProgress)
        {
            return;
        }

        HandleServerInterruptionAsync(interruption).Forget();
    }

    private async Task HandleServerInterruptionAsync(FirebaseServerInterruption interruption)
    {
        if (_serverInterruptionHandling)
        {
            return;
        }

        _serverInterruptionHandling = true;
        LoadingIndicator.HideForce();
        StopGameRuntimeServices();
        await ShowServerInterruptionPopupAsync(interruption);
        await ReturnToTitleAsync(endSession: false, logoutFirebaseAuth: false);
    }

    /// <summary>Shows the interruption's popup and completes when the player has closed it (at once without an
    /// interface); a popup that fails is logged and the return to the title still follows.</summary>
    private static async Task ShowServerInterruptionPopupAsync(FirebaseServerInterruption interruption)
    {
        if (!UIManager.HasInstance || UIManager.Instance?.popupManager is not { } popups)
        {
            return;
        }

        try
        {
            var data = BuildServerInterruptionPopupData(interruption);
            AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
            var popup = await popups.RequestPopup(UIPopupTypes.OkPopup, data, checkSamePopup: true, doAddToList: true);
            if (popup == null)
            {
                return;
            }

            var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            popup.onHide.Add(_ => closed.TrySetResult());
            popup.onDestory.Add(_ => closed.TrySetResult());
            if (!popup.IsVisible)
            {
                return;
            }

            await closed.Task;
        }
        catch (Exception ex)
        {
            Log.Warn("[GameContext] Server interruption popup failed: " + ex.Message);
        }
    }

    private void OnServerAccessRestored()
    {
        Log.Info("[GameContext] Server access restored.");
        _serverInterruptionHandling = false;
    }

    /// <summary>
    /// Takes the player back to the title: the signed-in player's data saved, the repository back in its state before
    /// sign-in, the runtime services stopped, the game session ended on the server (<paramref name="endSession"/>) or
    /// only forgotten here, the player signed out when asked, the master data emptied (the title loads it again), then
    /// the title scene. One return at a time; an interruption is handled again once the title is reached.
    /// </summary>
    internal async Task ReturnToTitleAsync(bool endSession, bool logoutFirebaseAuth)
    {
        if (_returnToTitleInProgress)
        {
            return;
        }

        _returnToTitleInProgress = true;
        try
        {
            LoadingIndicator.HideForce();
            gameDataRepository.SaveBoundUserData();
            KeyValueStore.Save();
            gameDataRepository.EnterPreviewState();
            gameStart = false;
            StopGameRuntimeServices();
            if (FirebaseManager.HasInstance && FirebaseManager.Instance is { } firebase)
            {
                firebase.StopMaintenanceMonitoring();
                if (endSession)
                {
                    await firebase.EndGameSessionAsync();
                }
                else
                {
                    firebase.ClearGameSession(clearInvalidState: false);
                }
            }
            else if (FirebasePostManager.HasInstance)
            {
                FirebasePostManager.Instance.ClearGameSession(clearInvalidState: false);
            }

            if (logoutFirebaseAuth && LoginManager.HasInstance)
            {
                LoginManager.Instance?.Logout(deletePrevLoginInfo: true);
            }

            TableBootstrap.Clear();
            await CustomSceneManager.Instance!.LoadSceneAsync(SceneNames.Title, string.Empty, null);

            // The title is reached: a later interruption is handled again even if access was never reported restored.
            _serverInterruptionHandling = false;
        }
        finally
        {
            _returnToTitleInProgress = false;
        }
    }

    /// <summary>On resume and on focus while the game runs: re-reads the maintenance state once (a request while one
    /// runs is dropped).</summary>
    private void RequestMaintenanceRefresh()
    {
        if (_runtimeServicesRunning && !_maintenanceResumeRefreshInProgress)
        {
            RefreshMaintenanceStateAsync().Forget();
        }
    }

    private async Task RefreshMaintenanceStateAsync()
    {
        _maintenanceResumeRefreshInProgress = true;
        try
        {
            await GameTask.NextFrame();
            if (_runtimeServicesRunning && FirebaseManager.HasInstance && FirebaseManager.Instance is { } firebase)
            {
                await firebase.RefreshMaintenanceStateAsync();
            }
        }
        finally
        {
            _maintenanceResumeRefreshInProgress = false;
        }
    }
}
