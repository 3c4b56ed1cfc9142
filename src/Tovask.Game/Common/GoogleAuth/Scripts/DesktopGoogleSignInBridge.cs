using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The Google sign-in of a desktop whose deployment configured the browser sign-in (<see cref="GoogleDesktopSettings"/>):
/// runs <see cref="GoogleAuthDesktop"/> with the configured desktop client id and no secret, and hands its one answer
/// back to <see cref="GoogleAuthNative"/> as the native bridge's message. A sign-in abandoned meanwhile drops its late
/// answer. Main thread.
/// </summary>
public sealed class DesktopGoogleSignInBridge : IGoogleSignInBridge
{
    private int _attempt;

    public void Login(string webClientId)
    {
        _ = webClientId;
        int attempt = ++_attempt;
        GoogleAuthDesktop.Login(GoogleAuthDesktop.Settings().ClientId, string.Empty, (success, text) =>
        {
            if (attempt != _attempt)
            {
                Log.Info("[GoogleAuthDesktop] The answer of an abandoned sign-in is dropped.");
                return;
            }

            var target = GameObject.Find(GoogleAuthNative.MESSAGE_TARGET);
            if (target == null)
            {
                Log.Warn("[GoogleAuthNative] No object " + GoogleAuthNative.MESSAGE_TARGET + " to answer.");
                return;
            }

            target.SendMessage(success ? nameof(GoogleAuthNative.OnGoogleLoginSuccess) : nameof(GoogleAuthNative.OnGoogleLoginFailed), text);
        });
    }

    public void Abandon() => _attempt++;

    /// <summary>The bridge for this deployment: the browser sign-in once configured, else the local stand-in.</summary>
    public static IGoogleSignInBridge ForDeployment() =>
        GoogleDesktopSettings.Current.IsConfigured ? new DesktopGoogleSignInBridge() : new LocalGoogleSignInBridge();
}
