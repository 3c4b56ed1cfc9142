using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The dialog of the local Google sign-in, in the theme's look: a dimmed backdrop, a panel with a title, the identity
/// it signs in as, and the buttons "GoogleSignInContinue" and "GoogleSignInCancel" (stable names for input scripts).
/// Its texts come from the "ui" string table in the selected language. It answers once, then goes away. Main thread.
/// </summary>
public sealed class GoogleSignInDialog : Behaviour
{
    public const string ObjectName = "GoogleSignInDialog";
    public const string ContinueButtonName = "GoogleSignInContinue";
    public const string CancelButtonName = "GoogleSignInCancel";
    public const string TitleKey = "GoogleSignIn_Title";
    public const string BodyKey = "GoogleSignIn_Body";
    public const string ContinueKey = "GoogleSignIn_Continue";
    public const string CancelKey = "GoogleSignIn_Cancel";

    /// <summary>Above every screen and popup.</summary>
    public const int SortingOrder = 30000;

    private LocalGoogleIdentity _identity = LocalGoogleIdentity.Default;
    private bool _answered;

    /// <summary>Raised once with (confirmed, identity) when the player answers.</summary>
    public event Action<bool, LocalGoogleIdentity>? Answered;

    public LocalGoogleIdentity Identity => _identity;

    public static GoogleSignInDialog Show(LocalGoogleIdentity identity)
    {
        var canvas = UiFactory.Canvas(ObjectName, SortingOrder);
        var root = canvas.GameObject;
        GameObject.DontDestroyOnLoad(root);
        var dim = UiFactory.Fill(root, "Dim", UiTheme.Background);
        dim.Color = dim.Color.WithAlpha(0.8f);
        var panel = UiFactory.Panel(root, "Panel", new Vector2(880, 560));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 560), new Vector2(0.5f, 0.5f));
        var icon = UiFactory.Icon(panel.GameObject, "Icon", "spark", 72);
        icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(72, 72), new Vector2(0.5f, 1));
        var title = UiFactory.Label(panel.GameObject, "Title", Text(TitleKey), UiTheme.HeadingSize, UiTheme.Text, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(800, 70), new Vector2(0.5f, 1));
        var body = UiFactory.Label(panel.GameObject, "Body", string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(BodyKey),
            identity.DisplayName, identity.Email), UiTheme.BodySize, UiTheme.TextDim);
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(800, 120), new Vector2(0.5f, 1));
        var cancel = UiFactory.Button(panel.GameObject, CancelButtonName, Text(CancelKey), ButtonStyle.Secondary, new Vector2(360, UiTheme.ButtonHeight));
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-200, 48), new Vector2(360, UiTheme.ButtonHeight), new Vector2(0.5f, 0));
        var go = UiFactory.Button(panel.GameObject, ContinueButtonName, Text(ContinueKey), ButtonStyle.Primary, new Vector2(360, UiTheme.ButtonHeight));
        go.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(200, 48), new Vector2(360, UiTheme.ButtonHeight), new Vector2(0.5f, 0));
        var dialog = root.AddComponent<GoogleSignInDialog>();
        dialog._identity = identity;
        go.Clicked += dialog.Confirm;
        cancel.Clicked += dialog.Cancel;
        return dialog;
    }

    public void Confirm() => Answer(true);

    public void Cancel() => Answer(false);

    /// <summary>Closes the dialog without an answer.</summary>
    public void Dismiss()
    {
        _answered = true;
        if (!((Component)this).IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>The back key cancels, as a platform sign-in sheet does.</summary>
    protected override void Update()
    {
        if (tovask.Engine.Input.GameInput.BackPressed)
        {
            Cancel();
        }
    }

    private static string Text(string key) => LocalizationManager.GetLoc("ui", key, true);

    private void Answer(bool confirmed)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        GameObject.Destroy(GameObject);
        Answered?.Invoke(confirmed, _identity);
    }
}
