/*
 * Drives the login manager through sign-in, linking, logout, environment changes and the Google
 * dialog, comparing what the callback reports with the manager's state and the stored keys. The
 * LoginTest constructor has already activated the live environment, so each test starts there with
 * nobody signed in. SignIn and Attempt start the call on the main loop, answer the dialog if told
 * to, step frames and return the callbacks they collected. Comparing that list with a one-element
 * array therefore checks both the answer and that it came once. Stored keys end in the environment
 * name, and StoredInt gives -99 for an absent key.
 */
using tovask.Backend.Auth;
using tovask.Engine.Storage;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Game.Login;

public sealed class LoginFlowTests : LoginTest
{
    /// <summary>
    /// A second Google person, set as the bridge's test identity so that a Google account can
    /// belong to a user other than the guest who later tries to link it.
    /// </summary>
    private static readonly LocalGoogleIdentity Other = new("other-google-person", "other@tovask.local", "Other Player");

    [Fact]
    public void A_guest_signs_in_once_with_a_random_id_and_is_remembered_for_the_environment()
    {
        Assert.Equal(LoginType.None, Login.prevLoginType);
        Assert.False(Login.HasLoginHistory);

        var calls = SignIn(LoginType.GUEST);

        // Checked before the exact comparison so that a failure prints the captured log lines.
        Assert.True(calls.Count == 1, string.Join("\n", Lines));
        Assert.Equal(new[] { (true, string.Empty) }, calls);
        var uid = Login.User!.firebaseUserId;
        Assert.Equal(28, uid.Length);
        Assert.NotEqual(LoginManager.DeviceID, uid);
        Assert.True(Login.IsLogin);
        // A guest is stored as 0, which an absent key could not be mistaken for because StoredInt
        // would then give -99.
        Assert.Equal(0, StoredInt("prevLoginType_live"));
        Assert.Equal(1, StoredInt("hasLoginHistory_live"));
        Assert.False(Manager.IsCurrentUserLinkedWithProvider(LoginType.GOOGLE));
        // Neither the id token nor the auth token may reach the log, so each captured line is
        // searched for both.
        Assert.DoesNotContain(Lines, l => l.Contains(Login.User.firebaseIdToken, StringComparison.Ordinal) || l.Contains(Manager.authToken!, StringComparison.Ordinal));

        // A second guest sign-in of the run is answered at once with the same sign-in.
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        Assert.Equal(uid, Login.User!.firebaseUserId);
        // One user in the store shows that the repeated sign-in created no second account on the
        // server.
        Assert.Equal(1, Server.Store.Users.Count(tovask.Backend.Apps.BackendApp.DefaultProjectId));
    }

    [Theory]
    [InlineData(LoginType.APPLE, "Not Supported AppleLogin Device")]
    [InlineData(LoginType.None, "Invalid login type.")]
    [InlineData(LoginType.Empty, "Invalid login type.")]
    public void Unusable_login_types_fail_once_with_their_message(LoginType type, string message)
    {
        // APPLE is refused for lack of device support, while None and Empty are refused as types.
        // A failed attempt must not be remembered, so prevLoginType stays None.
        Assert.Equal(new[] { (false, message) }, SignIn(type));
        Assert.Equal(LoginType.None, Login.prevLoginType);
        Assert.False(Login.IsAppleSignInSupported);
    }

    [Fact]
    public void Google_sign_in_takes_the_person_the_server_verified_and_a_cancel_answers_once()
    {
        // The false answer makes Attempt wait for the dialog and cancel it. User and prevLoginType
        // must stay unset, so the second sign-in below starts from a clean state.
        Assert.Equal(new[] { (false, LocalGoogleSignInBridge.CancelledMessage) }, SignIn(LoginType.GOOGLE, googleAnswer: false));
        Assert.Null(Login.User);
        Assert.Equal(LoginType.None, Login.prevLoginType);

        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GOOGLE, googleAnswer: true));
        // User.id holds the Google subject; the back end's own id for the user is kept apart in
        // firebaseUserId.
        Assert.Equal(LocalGoogleIdentity.Default.Subject, Login.User!.id);
        Assert.Equal(LocalGoogleIdentity.Default.Email, Login.User.email);
        Assert.True(Manager.IsCurrentUserLinkedWithProvider(LoginType.GOOGLE));
        Assert.Equal(2, StoredInt("prevLoginType_live"));

        // A token the local identity provider never issued names nobody.
        Assert.Equal(string.Empty, LoginManager.GetSubFromIdToken("eyJhbGciOiJub25lIn0.eyJzdWIiOiJmb3JnZWQifQ."));
    }

    [Fact]
    public void A_guest_links_Google_and_keeps_its_user_id()
    {
        SignIn(LoginType.GUEST);
        // Read before linking, because LinkAccount changes loginType on the signed-in user but
        // must leave this id alone.
        var uid = Login.User!.firebaseUserId;

        var calls = Attempt(done => Login.LinkAccount(LoginType.GOOGLE, done), googleAnswer: true);

        Assert.Equal(new[] { (true, string.Empty) }, calls);
        Assert.Equal(LoginType.GOOGLE, Login.User!.loginType);
        Assert.Equal(uid, Login.User.firebaseUserId);
        // isLogin is indexed by login type, and the guest entry has to be emptied once Google
        // takes over.
        Assert.Null(Login.isLogin![LoginType.GUEST]);
        Assert.Equal(LoginType.GOOGLE, Login.prevLoginType);
        Assert.True(Login.IsAccountLinked(LoginType.GOOGLE));
        // A repeated link counts as a success but carries a message, unlike the empty one of the
        // first link. No dialog answer is passed since none should open, which the next assertion
        // checks.
        Assert.Equal(new[] { (true, "Already linked with GOOGLE.") }, Attempt(done => Login.LinkAccount(LoginType.GOOGLE, done)));
        Assert.Null(LocalGoogleSignInBridge.OpenDialog);
    }

    [Fact]
    public void Linking_a_Google_account_of_another_user_is_refused_once_and_can_switch_to_that_account()
    {
        // The order matters: the Google account must get its owner before the guest exists, and
        // the same identity is offered again when the guest links. Logout(true) ends the owner's
        // sign-in in between.
        LocalGoogleSignInBridge.TestIdentity = Other;
        SignIn(LoginType.GOOGLE, googleAnswer: true);
        var owner = Login.User!.firebaseUserId;
        Login.Logout(true);
        SignIn(LoginType.GUEST);
        var guest = Login.User!.firebaseUserId;

        var calls = Attempt(done => Login.LinkAccount(LoginType.GOOGLE, done), googleAnswer: true);

        Assert.Equal(new[] { (false, LoginManager.CredentialAlreadyInUseMessage) }, calls);
        Assert.True(Login.HasPendingAlreadyLinkedAccount);
        Assert.Equal(LoginType.GOOGLE, Login.PendingAlreadyLinkedLoginType);
        // The refusal must leave the guest signed in; the switch happens only when the pending
        // account is continued.
        Assert.Equal(guest, Manager.CurrentUser!.UserId);

        // Continuing needs no second dialog, as the refused attempt left a pending account behind.
        // It is used up by this call, so the same call afterwards fails.
        Assert.Equal(new[] { (true, string.Empty) }, Attempt(Login.ContinuePendingAlreadyLinkedAccount));
        Assert.Equal(owner, Login.User!.firebaseUserId);
        Assert.Equal(owner, Manager.CurrentUser!.UserId);
        Assert.Equal(new[] { (false, "No pending linked account.") }, Attempt(Login.ContinuePendingAlreadyLinkedAccount));
    }

    [Fact]
    public void Link_refusals_answer_once_with_their_messages()
    {
        // Nobody is signed in yet, but GUEST still gets the provider message, so the provider is
        // checked before the sign-in state.
        Assert.Equal(new[] { (false, "Unsupported link provider: GUEST") }, Attempt(done => Login.LinkAccount(LoginType.GUEST, done)));
        Assert.Equal(new[] { (false, "Account is not logged in.") }, Attempt(done => Login.LinkAccount(LoginType.GOOGLE, done)));
        // A refusal must not leave the loading key in the reference counter, or the loading state
        // would outlast the attempt.
        Assert.False(FirebasePostManager.Instance.ReferenceCounter.IsContain(LoginManager.AuthLoadingKey));

        SignIn(LoginType.GUEST);
        Assert.Equal(new[] { (false, "Not Supported AppleLogin Device") }, Attempt(done => Login.LinkAccount(LoginType.APPLE, done)));
        Assert.Equal(new[] { (false, LocalGoogleSignInBridge.CancelledMessage) },
            Attempt(done => Login.LinkAccount(LoginType.GOOGLE, done), googleAnswer: false));
        Assert.Null(Login.isLogin![LoginType.GOOGLE]);
        Assert.Equal(LoginType.GUEST, Login.User!.loginType);
        Assert.False(FirebasePostManager.Instance.ReferenceCounter.IsContain(LoginManager.AuthLoadingKey));
    }

    [Fact]
    public void A_disabled_Google_user_restored_from_the_cache_fails_once_as_invalid_and_is_signed_out()
    {
        var first = SignIn(LoginType.GOOGLE, googleAnswer: true);
        Assert.True(first.Count == 1 && first[0].Success, string.Join("\n", first) + string.Join("\n", Lines));
        var uid = Login.User!.firebaseUserId;
        // The user is disabled in the server's store while the device still remembers the Google
        // login. The silent sign-in below gets no dialog answer, so it has to rely on what was
        // remembered.
        Server.Store.Users.SetDisabled(tovask.Backend.Apps.BackendApp.DefaultProjectId, uid, true);
        Login.ReloadLoginCacheForActiveEnvironment();

        var calls = SignIn(LoginType.GOOGLE, silently: true);

        Assert.Equal(new[] { (false, "Firebase User Invalid") }, calls);
        Assert.Null(Manager.ActiveAuth!.CurrentUser);
        Assert.Equal(LoginType.None, Login.prevLoginType);
        Assert.True(Login.HasLoginHistory);
    }

    [Fact]
    public void A_back_end_that_throws_ends_the_sign_in_with_one_failure()
    {
        // The resolver is static, so the finally block must put a working one back or the
        // exception would reach sign-ins outside this test.
        BackendAuth.ServerResolver = () => throw new InvalidOperationException("down");
        try
        {
            Assert.Equal(new[] { (false, "Firebase Guest SignIn Failed") }, SignIn(LoginType.GUEST));
            Assert.False(FirebasePostManager.Instance.ReferenceCounter.IsContain(LoginManager.AuthLoadingKey));
        }
        finally
        {
            BackendAuth.ServerResolver = () => tovask.Backend.Functions.LocalFunctionServer.Instance.Auth;
        }
    }

    [Fact]
    public void Logout_clears_the_remembered_login_type_but_not_the_history()
    {
        // Logout(false) drops the current user but keeps the remembered type; Logout(true) forgets
        // the type as well.
        SignIn(LoginType.GUEST);
        Login.Logout(false);
        Assert.Equal(LoginType.GUEST, Login.prevLoginType);
        Assert.Null(Manager.CurrentUser);

        SignIn(LoginType.GUEST);
        Login.Logout(true);

        Assert.Null(Login.User);
        Assert.False(Login.IsLogin);
        // The type is overwritten with -1 rather than its key being deleted, which would read as
        // -99.
        Assert.Equal(-1, StoredInt("prevLoginType_live"));
        Assert.True(Login.HasLoginHistory);
    }

    [Fact]
    public void Login_keys_reload_when_the_environment_changes()
    {
        // The environments get different values, 2 read as GOOGLE for stage and 1 read as APPLE
        // for live, so reading the wrong key shows up. The constructor has already filled the
        // cache, hence the reload after seeding.
        KeyValueStore.SetInt("prevLoginType_stage", 2);
        KeyValueStore.SetString("AppleUserId_live", "apple-person");
        KeyValueStore.SetInt("prevLoginType_live", 1);
        Login.ReloadLoginCacheForActiveEnvironment();
        Assert.Equal(LoginType.APPLE, Login.prevLoginType);
        Assert.True(Login.HasLoginHistory);
        // APPLE counts as remembered only while an Apple user id is stored. Deleting that key
        // turns prevLoginType into None without another reload.
        KeyValueStore.DeleteKey("AppleUserId_live");
        Assert.Equal(LoginType.None, Login.prevLoginType);
        SignIn(LoginType.GUEST);

        Assert.True(Run(() => Manager.ActivateGameAppAsync(FirebaseEnvironmentType.Stage)));

        Assert.Equal("stage", Manager.ActiveEnvironmentKey);
        Assert.Null(Login.User);
        Assert.False(Login.IsLogin);
        Assert.Equal(LoginType.GOOGLE, Login.prevLoginType);
        // The test never sets this key, so the 1 was written by the login code when stage became
        // active with a remembered type.
        Assert.Equal(1, StoredInt("hasLoginHistory_stage"));
        Assert.Equal("AppleUserId_stage", Login.AppleUserIdKey);

        // Leaving live dropped the signed-in user but not the remembered guest, so its 0 is found
        // again on return.
        Assert.True(Run(() => Manager.ActivateGameAppAsync(FirebaseEnvironmentType.Live)));
        Assert.Equal(LoginType.GUEST, Login.prevLoginType);
        Assert.Equal(0, StoredInt("prevLoginType_live"));
    }

    [Fact]
    public void Developer_sign_ins_need_the_developer_switch()
    {
        // The variable belongs to the whole process, so its former value is kept and restored in
        // the finally block.
        var before = System.Environment.GetEnvironmentVariable("TOVASK_DEVELOPER");
        System.Environment.SetEnvironmentVariable("TOVASK_DEVELOPER", null);
        try
        {
            Assert.Equal(new[] { (false, LoginManager.DeveloperOnlyMessage) }, Attempt(done => Login.ForceGuestLogin("x", done)));
            Assert.Equal(new[] { (false, LoginManager.DeveloperOnlyMessage) }, Attempt(done => Login.DebugLogin(LoginType.GUEST, false, done)));
            Assert.Null(Manager.CurrentUser);

            // Setting the variable is enough for the existing manager to accept the call, so the
            // switch is not fixed when the manager is created.
            System.Environment.SetEnvironmentVariable("TOVASK_DEVELOPER", "1");
            Assert.Equal(new[] { (true, string.Empty) }, Attempt(done => Login.ForceGuestLogin("x", done)));
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("TOVASK_DEVELOPER", before);
        }
    }

    [Theory]
    [InlineData("click " + GoogleSignInDialog.ContinueButtonName, true)]
    [InlineData("click " + GoogleSignInDialog.CancelButtonName, false)]
    [InlineData("back", false)]
    public void The_Google_dialog_is_answered_through_the_interface(string step, bool signedIn)
    {
        var calls = new List<(bool, string)>();
        // Attempt is not used here because it would call Confirm or Cancel on the dialog directly,
        // passing over the input path under test.
        OnMainLoop(() => Login.SignIn(LoginType.GOOGLE, false, (ok, message) => calls.Add((ok, message))));
        Assert.True(Host.StepUntil(() => LocalGoogleSignInBridge.OpenDialog != null, 60));

        var runner = tovask.Engine.UI.Scripting.InputScriptRunner.Start("wait 2\n" + step);
        Assert.True(Host.StepUntil(() => calls.Count > 0, 300));
        // Further frames after the first callback give a wrongly repeated one time to land in the
        // list.
        Host.Step(30);

        Assert.False(runner.Failed);
        Assert.Equal(new[] { signedIn ? (true, string.Empty) : (false, LocalGoogleSignInBridge.CancelledMessage) }, calls);
        Assert.Null(LocalGoogleSignInBridge.OpenDialog);
    }
}
