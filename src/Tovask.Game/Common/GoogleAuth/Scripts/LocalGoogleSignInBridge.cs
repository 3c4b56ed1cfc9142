using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The Google sign-in of this platform: a small dialog drawn by the game asks the player to continue as the local test
/// identity or to cancel, and the answer goes back to <see cref="GoogleAuthNative"/> as the native bridge's message,
/// exactly once per dialog: an ID token that the local identity provider issued for that identity, or the cancel text.
/// A new sign-in closes a dialog still open without an answer (its caller was replaced). Main thread.
/// </summary>
public sealed class LocalGoogleSignInBridge : IGoogleSignInBridge
{
    public const string CancelledMessage = "Google sign-in cancelled.";

    /// <summary>The local person the dialog signs in as.</summary>
    public static LocalGoogleIdentity TestIdentity { get; set; } = LocalGoogleIdentity.Default;

    /// <summary>The dialog waiting for the player, or null.</summary>
    public static GoogleSignInDialog? OpenDialog { get; private set; }

    public void Login(string webClientId)
    {
        _ = webClientId;
        Close();
        var dialog = GoogleSignInDialog.Show(TestIdentity);
        dialog.Answered += (confirmed, identity) =>
        {
            if (ReferenceEquals(OpenDialog, dialog))
            {
                OpenDialog = null;
            }

            Answer(confirmed, identity);
        };
        OpenDialog = dialog;
    }

    public void Abandon() => Close();

    /// <summary>Closes an open dialog without answering (tests and resets).</summary>
    public static void Close()
    {
        var open = OpenDialog;
        OpenDialog = null;
        open?.Dismiss();
    }

    private static void Answer(bool confirmed, LocalGoogleIdentity identity)
    {
        var target = GameObject.Find(GoogleAuthNative.MESSAGE_TARGET);
        if (target == null)
        {
            Log.Warn("[GoogleAuthNative] No object " + GoogleAuthNative.MESSAGE_TARGET + " to answer.");
            return;
        }

        if (!confirmed)
        {
            target.SendMessage(nameof(GoogleAuthNative.OnGoogleLoginFailed), CancelledMessage);
            return;
        }

        var token = LocalFunctionServer.Instance.Auth.Identities.Issue(FirebaseManager.ProviderIdGoogle, identity.Subject, identity.Email);
        target.SendMessage(nameof(GoogleAuthNative.OnGoogleLoginSuccess), token);
    }
}

/// <summary>A local Google identity of the stand-in sign-in: its subject, e-mail and the name the dialog shows.</summary>
public sealed record LocalGoogleIdentity(string Subject, string Email, string DisplayName)
{
    public static readonly LocalGoogleIdentity Default = new("local-google-player", "player@tovask.local", "Local Player");
}
