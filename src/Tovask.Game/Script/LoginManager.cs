using System.Globalization;
using tovask.Engine;
using tovask.Engine.Storage;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask;

/// <summary>
/// The client's sign-in front: signs the player in as a guest or with Google (Sign in with Apple is not offered on
/// this platform), links the account to a provider, signs out, and remembers per back-end environment the previous
/// login type and whether anyone ever signed in here. Scene singleton kept alive across scene changes; every member
/// runs on the main thread and its awaits resume on the main loop.
/// Kept as one class in four files (sign-in, account linking, the user record and the rest): the sign-in, link and
/// sign-out flows all read and change the current user, the auth-loading flag, the pending already-linked account, the
/// login callback and the per-environment login cache, which separate classes would have to share openly.
/// </summary>
public partial class LoginManager : Singleton<LoginManager>
{
    public const string AuthLoadingKey = "LoginManager.Auth";
    public const string CredentialAlreadyInUseMessage = "CredentialAlreadyInUse";
    public const string AppleUserIdBaseKey = "AppleUserId";
    public const string PrevLoginTypeBaseKey = "prevLoginType";
    public const string LoginHistoryBaseKey = "hasLoginHistory";
    public const string NotSupportedAppleMessage = "Not Supported AppleLogin Device";

#pragma warning disable IDE1006 // private field names kept as the class is documented
    private UserInfo? user;
    private bool _isAuthLoading;
    private UserInfo? _pendingAlreadyLinkedUserInfo;
    private LoginType _prevLoginType = LoginType.Empty;
    private bool _hasLoginHistory;
    private Action<bool, string>? m_loginCallback;
    private string _loadedLoginCacheEnvironmentKey = string.Empty;
    private object? _appleAuthManager;
#pragma warning restore IDE1006

    public delegate void SocialLoginSuccessHandler(UserInfo userInfo);

    public delegate void SocialLoginFailHandler(LoginType loginType, string errorResult);

    public UserInfo? User => user;

    /// <summary>The provider sign-ins of this run; an entry of none means not signed in with that provider.</summary>
    public Dictionary<LoginType, UserInfo?>? isLogin { get; private set; }

    public bool inited { get; private set; }

    public bool HasPendingAlreadyLinkedAccount => _pendingAlreadyLinkedUserInfo != null;

    public LoginType PendingAlreadyLinkedLoginType => _pendingAlreadyLinkedUserInfo?.loginType ?? LoginType.None;

    /// <summary>Sign in with Apple is available (never on this platform: its button stays hidden).</summary>
    public bool IsAppleSignInSupported => _appleAuthManager != null;

    public LoginType LoginType => user != null ? user.loginType : prevLoginType;

    public LoginType prevLoginType
    {
        get
        {
            if (!CanUseActiveEnvironmentCache)
            {
                return LoginType.None;
            }

            EnsureLoginCacheLoadedForActiveEnvironment();
            return _prevLoginType == LoginType.APPLE && !KeyValueStore.HasKey(AppleUserIdKey) ? LoginType.None : _prevLoginType;
        }
        set
        {
            if (!CanUseActiveEnvironmentCache)
            {
                Log.Warn("[LoginManager] prevLoginType save skipped. Active FirebaseApp is not ready. Value:" + value);
                return;
            }

            EnsureLoginCacheLoadedForActiveEnvironment();
            _prevLoginType = value;
            KeyValueStore.SetInt(PrevLoginTypeKey, (int)value);
        }
    }

    public bool HasLoginHistory
    {
        get
        {
            if (!CanUseActiveEnvironmentCache)
            {
                return false;
            }

            EnsureLoginCacheLoadedForActiveEnvironment();
            return _hasLoginHistory;
        }
    }

    public bool IsLogin => isLogin != null && isLogin.TryGetValue(LoginType, out var entry) && entry != null;

    public bool CanUseActiveEnvironmentCache => FirebaseManager.HasInstance && FirebaseManager.Instance!.IsActiveAppReady;

    public string ActiveEnvironmentKey => CanUseActiveEnvironmentCache ? FirebaseManager.Instance!.ActiveEnvironmentKey : string.Empty;

    public string AppleUserIdKey => AppleUserIdBaseKey + "_" + ActiveEnvironmentKey;

    public string PrevLoginTypeKey => PrevLoginTypeBaseKey + "_" + ActiveEnvironmentKey;

    public string LoginHistoryKey => LoginHistoryBaseKey + "_" + ActiveEnvironmentKey;

    public static string DeviceID => Config.UDID;

    /// <summary>Forgets everything of the previous environment and loads the cache of the active one.</summary>
    public void ReloadLoginCacheForActiveEnvironment()
    {
        _pendingAlreadyLinkedUserInfo = null;
        user = null;
        LoginRecord = null;
        if (isLogin != null)
        {
            foreach (var key in isLogin.Keys.ToArray())
            {
                isLogin[key] = null;
            }
        }

        _loadedLoginCacheEnvironmentKey = string.Empty;
        _hasLoginHistory = false;
        _prevLoginType = LoginType.Empty;
        EnsureLoginCacheLoadedForActiveEnvironment();
    }

    public void EnsureLoginCacheLoadedForActiveEnvironment()
    {
        if (!CanUseActiveEnvironmentCache)
        {
            return;
        }

        var environment = ActiveEnvironmentKey;
        if (string.IsNullOrEmpty(environment) || string.Equals(environment, _loadedLoginCacheEnvironmentKey, StringComparison.Ordinal))
        {
            return;
        }

        _loadedLoginCacheEnvironmentKey = environment;
        MigrateLegacyLoginPrefsIfNeeded();
        _prevLoginType = (LoginType)KeyValueStore.GetInt(PrevLoginTypeKey, (int)LoginType.None);
        var history = KeyValueStore.GetInt(LoginHistoryKey, 0);
        _hasLoginHistory = history == 1;
        if (history != 1 && (int)_prevLoginType >= 0)
        {
            _hasLoginHistory = true;
            KeyValueStore.SetInt(LoginHistoryKey, 1);
            KeyValueStore.Save();
        }

        Log.Info("[LoginManager] Login cache loaded. Env:" + environment + ", PrevLoginType:" + _prevLoginType + ", HasLoginHistory:" + _hasLoginHistory);
    }

    public void MigrateLegacyLoginPrefsIfNeeded()
    {
        if (!string.Equals(ActiveEnvironmentKey, "live", StringComparison.Ordinal))
        {
            return;
        }

        if (!KeyValueStore.HasKey(PrevLoginTypeKey) && KeyValueStore.HasKey(PrevLoginTypeBaseKey))
        {
            KeyValueStore.SetInt(PrevLoginTypeKey, KeyValueStore.GetInt(PrevLoginTypeBaseKey, (int)LoginType.None));
        }

        if (!KeyValueStore.HasKey(AppleUserIdKey) && KeyValueStore.HasKey(AppleUserIdBaseKey))
        {
            KeyValueStore.SetString(AppleUserIdKey, KeyValueStore.GetString(AppleUserIdBaseKey, string.Empty));
        }
    }

    public void MarkLoginHistory()
    {
        if (!CanUseActiveEnvironmentCache)
        {
            Log.Warn("[LoginManager] Login history save skipped. Active FirebaseApp is not ready.");
            return;
        }

        EnsureLoginCacheLoadedForActiveEnvironment();
        if (_hasLoginHistory)
        {
            return;
        }

        _hasLoginHistory = true;
        KeyValueStore.SetInt(LoginHistoryKey, 1);
        KeyValueStore.Save();
        Log.Info("[LoginManager] Login history saved. Env:" + ActiveEnvironmentKey);
    }

    public void StartAuthLoading()
    {
        if (_isAuthLoading)
        {
            return;
        }

        _isAuthLoading = true;
        FirebasePostManager.Instance.ReferenceCounter.Enable(AuthLoadingKey);
    }

    public void StopAuthLoading()
    {
        if (!_isAuthLoading)
        {
            return;
        }

        _isAuthLoading = false;
        FirebasePostManager.Instance.ReferenceCounter.Disable(AuthLoadingKey);
    }

    public void Init()
    {
        if (inited)
        {
            return;
        }

        tovask.Engine.Scene.GameObject.DontDestroyOnLoad(GameObject);
        isLogin = new Dictionary<LoginType, UserInfo?>
        {
            [LoginType.Empty] = null,
            [LoginType.GUEST] = null,
            [LoginType.APPLE] = null,
            [LoginType.GOOGLE] = null,
        };

        // No Sign in with Apple plug-in exists on this platform, so no Apple manager is made.
        _appleAuthManager = null;
        inited = true;
    }

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        Init();
    }

    private static string TypeName(LoginType type) => Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture);
}
