using tovask.Engine;

namespace tovask;

/// <summary>
/// Starts the device's Google sign-in bridge and turns its answer into exactly one call of the caller's callback. The
/// bridge answers by messages addressed to this object's name ("tovask.Auth.GoogleAuthNative"):
/// <see cref="OnGoogleLoginSuccess"/> with the ID token or <see cref="OnGoogleLoginFailed"/> with an error text. On
/// this platform the bridge is <see cref="LocalGoogleSignInBridge"/>. Application-lifetime singleton; main thread.
/// </summary>
public class GoogleAuthNative : PersistentSingleton<GoogleAuthNative>
{
    public const string MESSAGE_TARGET = "tovask.Auth.GoogleAuthNative";

#pragma warning disable IDE1006, CA1051 // fields kept as the class is documented
    private GoogleAuthSettings? _settings;
    private Action<bool, string>? mLoginCallback;

    /// <summary>Called with true when a sign-in starts and false when it ends or is reset; nothing sets it here.</summary>
    public Action<bool>? OnLoadingIndicatorTask;
#pragma warning restore IDE1006, CA1051

    /// <summary>The native bridge: the desktop browser sign-in once configured, else the local stand-in; tests install others.</summary>
    public static IGoogleSignInBridge Bridge { get; set; } = DesktopGoogleSignInBridge.ForDeployment();

    public bool IsWaiting => mLoginCallback != null;

    public void SignInWithGoogle(Action<bool, string>? callback)
    {
        mLoginCallback = callback;
        OnLoadingIndicatorTask?.Invoke(true);
        Log.Info("[GoogleAuthNative] SignInWithGoogle initiated.");
        if (_settings == null)
        {
            // Without the settings there is no client id and the sign-in cannot start; the caller still hears once.
            OnGoogleLoginFailed("GoogleAuthSettings not found.");
            return;
        }

        Log.Info("[GoogleAuthNative] Calling the native Google sign-in bridge.");
        Bridge.Login(_settings.AndroidWebClientId);
    }

    public void ResetLoginState()
    {
        OnLoadingIndicatorTask?.Invoke(false);
        mLoginCallback = null;
        Bridge.Abandon();
    }

    public void OnGoogleLoginSuccess(string idToken)
    {
        Log.Info("[GoogleAuthNative] Login Success. Token received.");
        Answer(true, idToken);
    }

    public void OnGoogleLoginFailed(string errorMessage)
    {
        Log.Error("[GoogleAuthNative] Login Failed: " + errorMessage);
        Answer(false, errorMessage);
    }

    /// <summary>Ends the pending sign-in and hands its callback the answer; an answer with none pending is only logged.</summary>
    private void Answer(bool success, string text)
    {
        OnLoadingIndicatorTask?.Invoke(false);
        var callback = mLoginCallback;
        mLoginCallback = null;
        if (callback == null)
        {
            Log.Info("[GoogleAuthNative] Answer without a pending sign-in ignored.");
            return;
        }

        callback(success, text);
    }

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        if (!_enabled)
        {
            return;
        }

        GameObject.Name = MESSAGE_TARGET;
        Log.Info("[GoogleAuthNative] Object renamed to " + MESSAGE_TARGET);
        _settings = GoogleAuthSettings.Load();
    }
}

/// <summary>The device's native Google sign-in: starts a sign-in for a web client id and answers by message once.</summary>
public interface IGoogleSignInBridge
{
    void Login(string webClientId);

    /// <summary>Drops a sign-in in progress without answering.</summary>
    void Abandon();
}
