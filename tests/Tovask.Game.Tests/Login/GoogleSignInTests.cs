/*
 * Covers the sign-in that goes through GoogleAuthNative and a local dialog instead of a browser.
 * Client ids are normalised by the settings, a started sign-in opens a dialog through
 * LocalGoogleSignInBridge, and confirming it answers the callback with an id token. The bridge
 * keeps one open dialog in static state, so a newer sign-in or a reset must retire the older one.
 * The dialog's texts come from the localization tables.
 */
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Login;

public sealed class GoogleSignInTests : PlayerDataTest
{
    /// <summary>
    /// Surrounding spaces are trimmed and the domain is added only where it is missing, so
    /// "abc-123" and the full id end up alike. An empty value still yields the bare suffix.
    /// </summary>
    [Theory]
    [InlineData("  abc-123.apps.googleusercontent.com  ", "abc-123.apps.googleusercontent.com")]
    [InlineData("abc-123", "abc-123.apps.googleusercontent.com")]
    [InlineData("", ".apps.googleusercontent.com")]
    public void Client_ids_take_a_full_id_or_its_prefix(string raw, string expected)
    {
        var settings = new GoogleAuthSettings { AndroidWebClientIdRaw = raw, iOSClientIdRaw = raw };
        Assert.Equal(expected, settings.AndroidWebClientId);
        Assert.StartsWith("com.googleusercontent.apps.", settings.iOSUrlScheme, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_latest_sign_in_hears_the_bridge_and_only_once()
    {
        var native = GoogleAuthNative.Instance!;
        var first = new List<(bool, string)>();
        var second = new List<(bool, string)>();
        native.SignInWithGoogle((ok, text) => first.Add((ok, text)));
        var firstDialog = LocalGoogleSignInBridge.OpenDialog!;
        // Starting again while the first dialog is open destroys that dialog, and its callback
        // must stay silent from then on.
        native.SignInWithGoogle((ok, text) => second.Add((ok, text)));
        Assert.True(((Component)firstDialog).IsDestroyed);

        LocalGoogleSignInBridge.OpenDialog!.Confirm();
        // The dialog may be gone after the first confirm, hence the null check; in either case no
        // second answer may arrive.
        LocalGoogleSignInBridge.OpenDialog?.Confirm();

        Assert.Empty(first);
        var answer = Assert.Single(second);
        Assert.True(answer.Item1);
        // Reading the subject back out of the answer proves that the text is a decodable id token
        // of the local identity.
        Assert.Equal(LocalGoogleIdentity.Default.Subject, LoginManager.GetSubFromIdToken(answer.Item2));

        native.SignInWithGoogle((ok, text) => second.Add((ok, text)));
        var dialog = LocalGoogleSignInBridge.OpenDialog!;
        native.ResetLoginState();
        // Plays a native answer that arrives after the reset. It belongs to no sign-in any more,
        // so the list keeps its single entry.
        native.OnGoogleLoginSuccess("late");
        Assert.Single(second);
        Assert.True(((Component)dialog).IsDestroyed);
    }

    [Theory]
    [InlineData("en", "Sign in with Google", "Continue", "Cancel")]
    [InlineData("ko", "Google 로그인", "계속", "취소")]
    public void The_dialog_shows_the_texts_of_the_selected_language(string language, string title, string go, string cancel)
    {
        // The table holds the key in column 0, Korean in 1 and English in 2.
        var column = language == "en" ? 2 : 1;
        // Skips the header line and drops rows too short to hold the wanted column. A repeated key
        // would make ToDictionary throw.
        var ui = File.ReadAllLines(Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "data", "localization", "ui.tsv"))
            .Skip(1).Select(l => l.Split('\t')).Where(c => c.Length > column).ToDictionary(c => c[0], c => c[column]);
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>> { ["ui"] = ui });
        try
        {
            var dialog = GoogleSignInDialog.Show(LocalGoogleIdentity.Default);
            string Text(string name) => dialog.GameObject.GetComponentsInChildren<Label>(true).First(l => l.GameObject.Name == name).Text;
            Assert.Equal(title, Text("Title"));
            Assert.Contains(LocalGoogleIdentity.Default.Email, Text("Body"), StringComparison.Ordinal);
            Assert.Equal(go, dialog.GameObject.FindChild("Panel/" + GoogleSignInDialog.ContinueButtonName + "/Label")!.GetComponent<Label>()!.Text);
            Assert.Equal(cancel, dialog.GameObject.FindChild("Panel/" + GoogleSignInDialog.CancelButtonName + "/Label")!.GetComponent<Label>()!.Text);
        }
        finally
        {
            // The tables are static, so they are taken out even when an assertion fails, or later
            // tests would read them.
            LocalizationManager.SetStringTables(null);
        }
    }
}
