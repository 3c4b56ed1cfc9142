/*
 * Turns a saved on/off choice into token traffic with the messaging service. Init only hooks the
 * service's events; the token work starts when ApplySavedOption or SetPushEnabled is called after
 * it, since a call made earlier just stores the choice. Switching on leads through
 * RequestPermissionAndToken to RequestAsync, switching off through DeleteLocalToken to
 * DeleteAsync, and neither is awaited by the caller. The choice can therefore change while an
 * answer is pending, so the continuations and event handlers read _pushEnabled again before they
 * act.
 */
using System.Globalization;
using tovask.Backend.Messaging;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Applies the player's push option to the messaging service: on, it asks for the notification permission and then
/// for the device's registration token; off, it deletes the token so that no message reaches the device. Messages
/// that arrive while the game runs are only logged, and the token is sent nowhere and never logged. The service's
/// answers are handled on the main loop. Main thread; a component of the back-end manager's object.
/// </summary>
public sealed class FirebasePushManager : Behaviour, IFirebasePushManager
{
    private bool _inited;
    private bool _pushEnabled = true;
    /// <summary>
    /// True from the start of a request until the permission answer, not until the token arrives;
    /// it keeps a second permission request from starting meanwhile.
    /// </summary>
    private bool _permissionRequesting;

    public bool IsPushEnabled => _pushEnabled;

    /// <summary>The last registration token received while push was on; empty after a deletion.</summary>
    public string CurrentToken { get; private set; } = string.Empty;

    public void Init()
    {
        // A second call would subscribe the handlers twice, and each token or message would be
        // handled twice.
        if (_inited)
        {
            return;
        }

        _inited = true;
        LocalMessaging.TokenReceived += OnTokenReceived;
        LocalMessaging.MessageReceived += OnMessageReceived;
        Log.Info("[Firebase] Push Messaging Initialized");
    }

    public void ApplySavedOption()
    {
        // Without a repository or loaded options, push counts as on.
        var options = GameContext.Repository?.gameOptionInfo;
        SetPushEnabled(options?.isOnPush ?? true);
    }

    public void SetPushEnabled(bool enabled)
    {
        // Stored before the initialisation check, so an early choice shows in IsPushEnabled; Init
        // does not act on it.
        _pushEnabled = enabled;
        if (!_inited)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Firebase] Push option cached before init. Enabled:{0}", enabled));
            return;
        }

        TrySetTokenRegistrationEnabled(enabled);
        if (enabled)
        {
            RequestPermissionAndToken();
        }
        else
        {
            DeleteLocalToken();
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Firebase] Push Local Setting: {0}", _pushEnabled));
    }

    public void TrySetTokenRegistrationEnabled(bool enabled)
    {
        try
        {
            LocalMessaging.TokenRegistrationOnInitEnabled = enabled;
        }
        catch (InvalidOperationException ex)
        {
            Log.Warn("[Firebase] Push TokenRegistrationOnInitEnabled failed: " + ex.Message);
        }
    }

    public void RequestPermissionAndToken()
    {
        if (!_pushEnabled || _permissionRequesting)
        {
            return;
        }

        _permissionRequesting = true;
        RequestAsync().Forget();
    }

    public void DeleteLocalToken()
    {
        // Emptied before the deletion is awaited, so CurrentToken reads empty at once, even if the
        // deletion then fails.
        CurrentToken = string.Empty;
        DeleteAsync().Forget();
    }

    public void OnTokenReceived(string token)
    {
        if (!_pushEnabled)
        {
            Log.Info("[Firebase] Push Token Received But Local Push Is Off");
            // A token can still arrive after push was switched off; it is deleted again instead of
            // stored.
            DeleteLocalToken();
            return;
        }

        CurrentToken = token ?? string.Empty;
        Log.Info("[Firebase] Push registration token received.");
    }

    public void OnMessageReceived(string title, string body)
    {
        if (!_pushEnabled)
        {
            Log.Info("[Firebase] Message Ignored By Local Push Setting");
            return;
        }

        Log.Info("[Firebase] Message Received: " + title + " / " + body);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!_inited)
        {
            return;
        }

        // The events are static, so handlers left attached would keep this destroyed component
        // reachable and called.
        LocalMessaging.TokenReceived -= OnTokenReceived;
        LocalMessaging.MessageReceived -= OnMessageReceived;
        _inited = false;
    }

    private async Task RequestAsync()
    {
        bool granted;
        try
        {
            granted = await LocalMessaging.RequestPermissionAsync();
        }
        catch (InvalidOperationException)
        {
            granted = false;
        }

        // Cleared before the exits below, so a refusal does not block a later request. With on,
        // off, on during one pending prompt, the second "on" returns early, and this request finds
        // push on and fetches the token.
        _permissionRequesting = false;
        if (!_pushEnabled)
        {
            return;
        }

        if (!granted)
        {
            Log.Warn("[Firebase] Push Permission Request Failed");
            return;
        }

        Log.Info("[Firebase] Push Permission Requested");
        string token;
        try
        {
            token = await LocalMessaging.GetTokenAsync();
        }
        catch (InvalidOperationException)
        {
            Log.Warn("[Firebase] Push Token Request Failed");
            return;
        }

        // Push may have gone off during the token wait; storing the token now would refill what
        // DeleteLocalToken emptied.
        if (!_pushEnabled)
        {
            return;
        }

        CurrentToken = token ?? string.Empty;
        Log.Info("[Firebase] Push registration token received.");
    }

    private static async Task DeleteAsync()
    {
        try
        {
            await LocalMessaging.DeleteTokenAsync();
            Log.Info("[Firebase] Push Token Deleted Locally");
        }
        catch (InvalidOperationException ex)
        {
            Log.Warn("[Firebase] Push Delete Token Failed");
            _ = ex;
        }
    }
}
