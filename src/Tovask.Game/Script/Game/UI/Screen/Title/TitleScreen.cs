using tovask.Data;
using tovask.Audio;
using tovask.Engine.Async;
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The title scene's screen. While the six loading steps of <see cref="TitleManager"/> run one after another it moves
/// its bar through each step's share (never backwards), shows a status line for the work in hand and offers retry or
/// quit when a step fails; then it shows the sign-in controls (the touch area, or the guest and Google buttons after a
/// logout) and the settings button. A tap runs the login chain (the other part of this class). Main thread.
/// Kept as one class in two files (the loading display and the login chain): both drive the same sign-in controls and
/// progress bar, and the flags that keep one chain and one clean-up at a time.
/// </summary>
public partial class TitleScreen : LoadingScreen
{
    /// <summary>The loading steps, in order, with <see cref="Complete"/> after the last.</summary>
    public enum Status
    {
        Init = 0,
        ServerStatus = 1,
        ClientTableUpdate = 2,
        ClientAssetUpdate = 3,
        StaticTableLoad = 4,
        Preload = 5,
        Complete = 6,
    }

    public const float INIT_WEIGHT = 0.10f;
    public const float SERVER_STATUS_WEIGHT = 0.15f;
    public const float CLIENT_TABLE_UPDATE_WEIGHT = 0.20f;
    public const float CLIENT_ASSET_UPDATE_WEIGHT = 0.30f;
    public const float STATIC_TABLE_LOAD_WEIGHT = 0.10f;
    public const float PRELOAD_WEIGHT = 0.15f;
    public const float PROGRESS_TWEEN_DURATION = 0.12f;
    public const float FINAL_FILL_DURATION = 0.2f;
    public const float CLIENT_TABLE_APPLY_PROGRESS_START = 0.9f;
    public const string LOADING_TEXT_COLLECTION = "ui";

    /// <summary>The status line while a login chain runs.</summary>
    public const string SigningInKey = "Title_SigningIn";

    private static readonly float[] StatusWeights =
    {
        INIT_WEIGHT, SERVER_STATUS_WEIGHT, CLIENT_TABLE_UPDATE_WEIGHT, CLIENT_ASSET_UPDATE_WEIGHT, STATIC_TABLE_LOAD_WEIGHT, PRELOAD_WEIGHT, 0f,
    };

    private static readonly float[] StatusStarts = { 0f, 0.10f, 0.25f, 0.45f, 0.75f, 0.85f, 1f };

#pragma warning disable IDE1006 // Field names as the title screen's documentation names them.
    public Label? versionText;
    public GameObject? touchBtnObj;
    public GameObject? loginBtnOBj;
    public GameObject? appleBtnObj;
    public GameObject? settingBtnObj;
    private bool mLoginProcess;
    private bool _loginStopInProgress;
    private bool initCompleted;
#pragma warning restore IDE1006
    private Func<bool>? _busy;
    private bool _unpaced;

    /// <summary>All loading steps finished; sign-in input is taken only from then on.</summary>
    public bool InitCompleted => initCompleted;

    /// <summary>A login chain is running.</summary>
    public bool IsLoginProcess => mLoginProcess;

    /// <summary>The step running now (or <see cref="Status.Complete"/>).</summary>
    public Status CurrentStatus { get; private set; }

    /// <summary>The version line: "Ver." and the version, with "_Stage" off the live back end.</summary>
    public static string BuildVersionText(string version, bool isLive) => "Ver." + version + (isLive ? string.Empty : "_Stage");

    /// <summary>Whether the running game talks to the live back end.</summary>
    public static bool IsLiveEnvironment =>
        FirebaseManager.HasInstance && FirebaseManager.Instance is { } backend && backend.ActiveEnvironmentType == FirebaseEnvironmentType.Live;

    public static float GetStatusStartProgress(Status status) => (int)status is >= 0 and <= 6 ? StatusStarts[(int)status] : 0f;

    public static float GetStatusWeight(Status status) => (int)status is >= 0 and <= 6 ? StatusWeights[(int)status] : 0f;

    public static Status GetNextStatus(Status status) => (int)status is >= 0 and <= 4 ? status + 1 : Status.Complete;

    /// <summary>Where the bar stands for a report of a step: its start plus its share of the step's progress.</summary>
    public static float GetTargetProgress(Status status, TitleLoadingProgressInfo info) =>
        GetStatusStartProgress(status) + (GetStatusWeight(status) * Math.Clamp(info.progress, 0f, 1f));

    /// <summary>The report counts as a download when it names files, bytes or a file.</summary>
    public static bool IsContentDownloading(TitleLoadingProgressInfo info) =>
        info.totalCount > 0 || info.totalBytes > 0 || !string.IsNullOrEmpty(info.currentFileName);

    /// <summary>The status-line key of a step and report; empty for none.</summary>
    public static string GetLocalizationKey(Status status, TitleLoadingProgressInfo info) => status switch
    {
        Status.Init => "titleLoading_initialSetup",
        Status.ServerStatus => "titleLoading_firebaseInitialize",
        Status.ClientTableUpdate => IsContentDownloading(info) ? "titleLoading_clientTableDownload"
            : info.progress >= CLIENT_TABLE_APPLY_PROGRESS_START ? "titleLoading_clientTableApply" : "titleLoading_clientTableCheck",
        Status.ClientAssetUpdate => IsContentDownloading(info) ? "titleLoading_clientAssetDownload"
            : info.progress >= CLIENT_TABLE_APPLY_PROGRESS_START ? "titleLoading_clientAssetApply" : "titleLoading_clientAssetCheck",
        Status.StaticTableLoad => "titleLoading_staticTableLoad",
        Status.Preload => "titleLoading_gameDataLoad",
        _ => string.Empty,
    };

    /// <summary>The percentage a status line shows: bytes when known, else files while one is named, else the step's
    /// progress; rounded to the nearest whole number, halves to even.</summary>
    public static int GetStatusDisplayPercent(TitleLoadingProgressInfo info)
    {
        double fraction;
        if (info.totalBytes >= 1)
        {
            fraction = (double)info.downloadedBytes / info.totalBytes;
        }
        else if (info.totalCount >= 1 && !string.IsNullOrEmpty(info.currentFileName))
        {
            fraction = (double)info.completedCount / info.totalCount;
        }
        else
        {
            fraction = info.progress;
        }

        return (int)Math.Round(Math.Clamp(fraction, 0d, 1d) * 100d, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The report a status line formats. A download's line counts its own files and bytes beside them; every other
    /// line's percentage is the bar's own, so the label never reads "0%" under a bar that is half full.
    /// </summary>
    public static TitleLoadingProgressInfo ShownProgress(Status status, TitleLoadingProgressInfo info)
    {
        if (IsContentDownloading(info))
        {
            return info;
        }

        return new TitleLoadingProgressInfo(GetTargetProgress(status, info), info.completedCount, info.totalCount, info.downloadedBytes,
            info.totalBytes, info.currentFileName);
    }

    /// <summary>The number of the file in work: the files done, plus the one in progress, within 0..total.</summary>
    public static int GetCurrentFileNumber(TitleLoadingProgressInfo info)
    {
        var number = info.completedCount;
        if (info.totalCount > 0 && info.progress < 1f && !string.IsNullOrEmpty(info.currentFileName))
        {
            number++;
        }

        return Math.Clamp(number, 0, Math.Max(0, info.totalCount));
    }

    /// <summary>Fills a status template ({0} percent, {1} file number, {2} files, {3} file name); a template that does
    /// not fit is shown as it is, with a warning.</summary>
    public static string FormatStatusText(string key, string format, TitleLoadingProgressInfo info)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, GetStatusDisplayPercent(info), GetCurrentFileNumber(info), info.totalCount, info.currentFileName);
        }
        catch (FormatException)
        {
            Log.Warn("[TitleScreen] Loading text format invalid. Key:" + key + ", Value:" + format);
            return format;
        }
    }

    public override void ShowUI()
    {
        var status = Status.Init;
        if (screenData is TitleScreenData data)
        {
            status = data.Status == Status.Preload && !TableRepository.loaded ? Status.StaticTableLoad : data.Status;
        }

        // A title shown again (after a return to the title) starts over: no chain runs and the steps run anew.
        mLoginProcess = false;
        _loginStopInProgress = false;
        initCompleted = false;
        base.ShowUI();
        SetInitialProgress(status);
        _BtnSetting();
        DrawUnpacedWhileBusy();
        _Init(status).Forget();
        PlayTitleMusic();
        _DrawVersionText();
    }

    /// <summary>Every sign-in control hidden while a chain runs, and back when it ends.</summary>
    public void _BtnSetting()
    {
        // Once the back end's environment is active its remembered login is known; before, nothing is shown anyway.
        var login = initCompleted || LoginManager.HasInstance ? LoginManager.Instance : null;
        login?.EnsureLoginCacheLoadedForActiveEnvironment();
        var prev = login?.prevLoginType ?? LoginType.None;
        var history = login?.HasLoginHistory ?? false;
        Log.Warn(string.Format(CultureInfo.InvariantCulture, "InitCompleted:{0}, PrevLoginType:{1}, HasLoginHistory:{2}, FirstConnection:{3}", initCompleted, prev, history, !history));
        var hasPrevious = (int)prev >= 0;
        var idle = !mLoginProcess;
        SetActive(touchBtnObj, initCompleted && idle && (hasPrevious || !history));
        SetActive(loginBtnOBj, initCompleted && idle && !hasPrevious && history);
        SetActive(appleBtnObj, initCompleted && !hasPrevious && history && IsAppleSignInAvailable(login));
        SetActive(settingBtnObj, initCompleted);
    }

    /// <summary>Apple sign-in is offered only on an iPhone where it is supported.</summary>
    public static bool IsAppleSignInAvailable(LoginManager? login) =>
        ClientPlatform.DevicePlatform == "IOS" && login is { IsAppleSignInSupported: true };

    public void OnClickTitle()
    {
        if (!initCompleted)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        if (mLoginProcess)
        {
            return;
        }

        var prev = LoginManager.HasInstance ? LoginManager.Instance!.prevLoginType : LoginType.None;
        BeginChain();
        SignInPlatform((int)prev >= 0 ? prev : LoginType.GUEST, true);
    }

    public void Click_GuestLogin() => ClickLogin(LoginType.GUEST);

    public void Click_Google() => ClickLogin(LoginType.GOOGLE);

    public void Click_Apple() => ClickLogin(LoginType.APPLE);

    /// <summary>Starts sign-in for callers that do it themselves (no click sound, no loading check).</summary>
    public void _PlatformLogin(LoginType loginType, bool silently)
    {
        if (mLoginProcess)
        {
            return;
        }

        BeginChain();
        SignInPlatform((int)loginType < 0 ? LoginType.GUEST : loginType, silently);
    }

    public void _StartLoginProcess()
    {
        if (!mLoginProcess)
        {
            BeginChain();
        }
    }

    /// <summary>Opens the title settings popup.</summary>
    public void OnClickSetting()
    {
        if (!initCompleted)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.TitleSettingPopup, null, true, true);
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        _DrawVersionText();
    }

    /// <summary>Runs one step and, when it succeeds, starts the next; after the last the bar fills and the sign-in
    /// controls appear. A failed step offers retry (the step again) or quit; a failed version check has shown its own
    /// popup already.</summary>
    private async Task _Init(Status status)
    {
        CurrentStatus = status;
        if (displaySlider != null)
        {
            displaySlider.GameObject.SetActive(true);
        }

        HandleLoadingProgress(status, default);
        bool ok;
        try
        {
            ok = await RunStep(status);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[TitleScreen] Loading step " + status + " failed");
            ok = false;
        }

        if (GameObject.IsDestroyed)
        {
            return;
        }

        if (status == Status.ServerStatus)
        {
            _DrawVersionText();
        }

        if (!ok)
        {
            if (status != Status.ServerStatus)
            {
                ShowStepFailure(status);
            }

            return;
        }

        CompleteStatusProgress(status);
        var next = GetNextStatus(status);
        if (status != Status.Complete && next != Status.Complete)
        {
            _Init(next).Forget();
            return;
        }

        CurrentStatus = Status.Complete;
        await SetProgressAwaitable(1f, FINAL_FILL_DURATION);
        if (GameObject.IsDestroyed)
        {
            return;
        }

        SetLoadingStatusText(string.Empty);
        initCompleted = true;
        if (displaySlider != null)
        {
            displaySlider.GameObject.SetActive(false);
        }

        _BtnSetting();
        DeviceAccountRecovery.ShowPending();
    }

    private async Task<bool> RunStep(Status status)
    {
        var manager = TitleManager.Instance ?? throw new InvalidOperationException("The title manager is missing.");
        void Report(TitleLoadingProgressInfo info) => HandleLoadingProgress(status, info);
        switch (status)
        {
            case Status.Init:
                return await manager.InitGame(Report);
            case Status.ServerStatus:
                return await manager.VersionCheck(Report);
            case Status.ClientTableUpdate:
                return await manager.UpdateClientTablesAsync(Report);
            case Status.ClientAssetUpdate:
                return await manager.UpdateClientAssetsAsync(Report);
            case Status.StaticTableLoad:
                await manager.LoadStaticTablesAsync(Report);
                return true;
            case Status.Preload:
                await manager.InitData(Report);
                return true;
            default:
                return true;
        }
    }

    private void ShowStepFailure(Status status)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.warningMessage, 1f, 1f, false);
        var data = YesNoPopupData.Default();
        data.description = GetFailureDescription(status);
        data.okAction = () =>
        {
            DrawUnpacedWhileBusy();
            _Init(status).Forget();
        };
        data.cancelAction = Application.Quit;
        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.YesNoPopup, data, true, true);
    }

    /// <summary>The status line, then the bar moved forward to the report's place in the step's share.</summary>
    public void HandleLoadingProgress(Status status, TitleLoadingProgressInfo info)
    {
        UpdateLoadingStatusText(status, info);
        var target = GetTargetProgress(status, info);
        if (target > progress)
        {
            SetProgressSmooth(target, PROGRESS_TWEEN_DURATION);
        }
    }

    public void CompleteStatusProgress(Status status)
    {
        var target = GetStatusStartProgress(status) + GetStatusWeight(status);
        if (target > progress)
        {
            SetProgressSmooth(target, PROGRESS_TWEEN_DURATION);
        }
    }

    /// <summary>The bar set to the start of a step at once, without animation.</summary>
    public void SetInitialProgress(Status status)
    {
        progressTween?.Kill();
        progressTween = null;
        progress = GetStatusStartProgress(status);
        if (displaySlider != null)
        {
            displaySlider.PlayFillAmount(progress, 0);
            displaySlider.Fill = progress;
        }
    }

    public void UpdateLoadingStatusText(Status status, TitleLoadingProgressInfo info)
    {
        if (loadingStatusLabel == null)
        {
            return;
        }

        var key = GetLocalizationKey(status, info);
        if (key.Length > 0 && LocalizationManager.Instance is { IsInitialized: true })
        {
            var format = LocalizationManager.GetLoc(LOADING_TEXT_COLLECTION, key, true);
            if (format.Length > 0 && format != LOADING_TEXT_COLLECTION + "/" + key)
            {
                SetLoadingStatusText(FormatStatusText(key, format, ShownProgress(status, info)));
                return;
            }
        }

        SetLoadingStatusText(string.Empty);
    }

    /// <summary>The text of a step's failure popup: the title manager's failure text, else the content failure text
    /// while no texts are loaded, else the step's own text, else the network failure text.</summary>
    public static string GetFailureDescription(Status status)
    {
        try
        {
            var manager = TitleManager.HasInstance ? TitleManager.Instance : null;
            if (manager != null && manager.LastInitializationFailureDescription.Length > 0)
            {
                return manager.LastInitializationFailureDescription;
            }

            if (LocalizationManager.Instance is not { IsInitialized: true })
            {
                return GrivelQuentersManagedAddressables.LastFailureDescription;
            }

            var text = TableData.GetLoc("ui", string.Format(CultureInfo.InvariantCulture, "{0}_desc", status), false);
            return text.Length > 0 ? text : TableData.GetLoc("msg", "NetworkFail", true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warn("[TitleScreen] Failure description lookup failed: " + ex.Message);
            return GrivelQuentersManagedAddressables.LastFailureDescription;
        }
    }

    private void _DrawVersionText()
    {
        if (versionText != null)
        {
            versionText.Text = BuildVersionText(Application.Version, IsLiveEnvironment);
        }
    }

    private static void PlayTitleMusic()
    {
        if (AudioManager.HasInstance && AudioManager.Instance?.Table.Get(SoundType.titleBGM) is { soundName.Length: > 0 })
        {
            AudioEvents.StopAllOnTrack.Trigger(AudioTrack.Music);
            AudioEvents.PlayMusic.Trigger(SoundType.titleBGM, 1f, 1f, 0f);
        }
    }

    private void ClickLogin(LoginType type)
    {
        if (!initCompleted)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        if (mLoginProcess)
        {
            return;
        }

        BeginChain();
        SignInPlatform(type, false);
    }

    /// <summary>The steps and the sign-in each wait for a later game step between their parts: those steps run between
    /// the drawn frames while either runs and no popup waits on the player (a failed step's question, a retry).</summary>
    private void DrawUnpacedWhileBusy()
    {
        if (_unpaced)
        {
            return;
        }

        _unpaced = true;
        Application.StepBetweenDrawsWhile(_busy ??= () => _unpaced = !GameObject.IsDestroyed && (!initCompleted || mLoginProcess) &&
            UIManager.Instance?.popupManager.HasAnyPopupWork != true);
    }

    private void BeginChain()
    {
        mLoginProcess = true;
        DrawUnpacedWhileBusy();
        _loginStopInProgress = false;
        _BtnSetting();
        SetLoadingStatusText(LocalizationManager.GetLoc(LOADING_TEXT_COLLECTION, SigningInKey, true));
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target != null && target.ActiveSelf != active)
        {
            target.SetActive(active);
        }
    }
}

/// <summary>The data the title screen may be opened with: the step to start from.</summary>
public sealed record TitleScreenData(TitleScreen.Status Status) : IScreenData;
