/*
 * Runs the managers that hang off FirebaseManager and judges them by their return values, by what
 * is read back and by the captured log lines. The cloud-save tests call SignInGuest first, because
 * a save without a user is refused. Run waits for a single task, while OnMainLoop with Host.Step
 * is used where calls must overlap or an effect arrives some frames later. Save contents and push
 * tokens must not appear in the log, so the tests search the lines for them.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Documents;
using tovask.Backend.Messaging;
using tovask.Backend.RemoteConfig;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Game.Login;

/// <summary>
/// The back-end manager's own push, remote-configuration and cloud-save managers on the local back end: the cloud
/// save slot that only its user may write and that never takes an older save, one save at a time with the newest
/// winning, the push option's token handling, and the minimum client version the server asks for.
/// </summary>
public sealed class PlatformManagersTests : LoginTest
{
    private FirebaseCloudSaveManager CloudSave => (FirebaseCloudSaveManager)Manager.CloudSaveManager!;

    /// <summary>
    /// Demands exactly one successful callback, so that a failed sign-in stops the test here and
    /// not later as a puzzling save result.
    /// </summary>
    private string SignInGuest()
    {
        var calls = SignIn(LoginType.GUEST);
        Assert.True(Assert.Single(calls).Success);
        return Manager.CurrentUser!.UserId;
    }

    [Fact]
    public void A_cloud_save_round_trips_for_its_user_and_an_older_or_foreign_save_is_refused()
    {
        Assert.False(Run(() => CloudSave.SaveJsonAsync("before sign-in")));
        var userId = SignInGuest();
        // Fixed times make the age of a save independent of the clock.
        var taken = new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc);

        Assert.True(Run(() => CloudSave.SaveJsonAsync("second state", taken)));
        Assert.Equal("second state", Run(() => CloudSave.LoadJsonAsync()).jsonString);
        Assert.NotEqual(DateTime.MinValue, Run(() => CloudSave.GetLastSaveTimeAsync()));

        // Five minutes older than the stored save, so it is refused and the load below still finds
        // the earlier text.
        Assert.False(Run(() => CloudSave.SaveJsonAsync("stale state", taken.AddMinutes(-5))));
        Assert.Equal("second state", Run(() => CloudSave.LoadJsonAsync()).jsonString);

        // The project is taken from the verified token, so the direct calls below reach the same
        // database as the manager.
        var database = DocumentDatabase.ForProject(Server.Auth.VerifyIdToken(FirebaseCloudSaveManager.IdToken())!.Project);
        // These commits are dated an hour after the stored save, so age cannot be the reason for a
        // refusal. A valid token for another user's slot gives PermissionDenied; a missing or
        // forged token gives Unauthenticated.
        Assert.Equal(CloudSaveOutcome.PermissionDenied, Run(() => database.CommitCloudSaveAsync(FirebaseCloudSaveManager.IdToken(), "someone-else", "x", taken.AddHours(1))));
        Assert.Equal(CloudSaveOutcome.Unauthenticated, Run(() => database.CommitCloudSaveAsync(null, userId, "x", taken.AddHours(1))));
        Assert.Equal(CloudSaveOutcome.Unauthenticated, Run(async () => (await database.ReadCloudSaveAsync("forged", userId, FirebaseCloudSaveManager.DOC_DATA)).Outcome));
        Assert.DoesNotContain(Lines, l => l.Contains("second state", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_context_saves_only_when_signed_in_and_a_first_load_uploads_the_device_s_data()
    {
        LoadTables();
        Assert.False(Run(() => GameContext.Instance.SaveCloudData()));
        SignInGuest();

        // The cloud slot is still empty, so the load succeeds with null json and uploads the
        // device's data instead, which the next lines read back.
        var first = Run(() => GameContext.Instance.LoadCloudData());

        Assert.True(first.success);
        Assert.Null(first.jsonString);
        var stored = Run(() => CloudSave.LoadJsonAsync()).jsonString;
        Assert.False(string.IsNullOrEmpty(stored));
        // The slot holds the encoded form, so it is decoded first and then compared as a JSON
        // tree, not as text.
        Assert.Equal(GameContext.Instance.gameDataRepository.ExportJson(), LocalStorageCodec.Decode(stored!), JToken.EqualityComparer);
        var again = Run(() => GameContext.Instance.LoadCloudData());
        Assert.Equal(stored, again.jsonString);
        Assert.DoesNotContain(Lines, l => l.Contains(stored!, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Saves_asked_for_together_are_written_one_at_a_time_and_the_newest_lands_last()
    {
        SignInGuest();
        var taken = new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc);
        var results = new List<Task<bool>>();
        // The three saves start in one main-loop action, so the second and third are asked for
        // while the first is still under way.
        OnMainLoop(() =>
        {
            results.Add(CloudSave.SaveJsonAsync("one", taken));
            results.Add(CloudSave.SaveJsonAsync("two", taken.AddSeconds(1)));
            results.Add(CloudSave.SaveJsonAsync("three", taken.AddSeconds(2)));
        });
        Assert.True(Host.StepUntil(() => results.All(t => t.IsCompleted), 120));

        foreach (var result in results)
        {
            Assert.True(await result);
        }

        Assert.Equal("three", Run(() => CloudSave.LoadJsonAsync()).jsonString);
        // Three callers get true but only two writes happen: "one" is written, and "three"
        // replaces the waiting "two", whose caller still gets the shared success.
        Assert.Equal(2, Lines.Count(l => l == "[CloudSave] JSON Saved Successfully."));
    }

    [Fact]
    public void The_push_option_gets_or_drops_the_device_token_and_never_logs_it()
    {
        var push = Manager.Push!;
        // The first token arrives only after some frames have run.
        Host.Step(5);
        Assert.True(push.IsPushEnabled);
        Assert.NotEmpty(push.CurrentToken);

        OnMainLoop(() => push.SetPushEnabled(false));
        Host.Step(5);
        Assert.Empty(push.CurrentToken);
        Assert.Null(LocalMessaging.CurrentToken);

        // A new token handed out while push is off must not be taken over, so the manager's copy
        // stays empty.
        OnMainLoop(LocalMessaging.RotateToken);
        Host.Step(5);
        Assert.Empty(push.CurrentToken);
        Assert.Contains("[Firebase] Push Token Received But Local Push Is Off", Lines);

        OnMainLoop(() => LocalMessaging.Deliver("Reward", "Come back"));
        Assert.Contains("[Firebase] Message Ignored By Local Push Setting", Lines);
        // Counted beforehand because earlier requests are in the log too; switching on twice in a
        // row may add just one.
        int requestsBefore = Lines.Count(l => l == "[Firebase] Push Permission Requested");
        OnMainLoop(() =>
        {
            push.SetPushEnabled(true);
            push.SetPushEnabled(true);
        });
        Host.Step(5);
        Assert.Equal(LocalMessaging.CurrentToken, push.CurrentToken);
        Assert.Equal(requestsBefore + 1, Lines.Count(l => l == "[Firebase] Push Permission Requested"));
        OnMainLoop(() => LocalMessaging.Deliver("Reward", "Come back"));
        Assert.Contains("[Firebase] Message Received: Reward / Come back", Lines);
        Assert.DoesNotContain(Lines, l => l.Contains(push.CurrentToken, StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_s_minimum_version_asks_an_older_client_to_update()
    {
        var remote = (FirebaseRemoteConfigManager)Manager.RemoteConfig!;
        // With no version set on the server, 0.0.0 applies and no client is asked to update.
        Assert.Equal("0.0.0", remote.MinRequiredVersion);
        Assert.False(remote.CheckIsUpdateRequired());

        var project = BackendProject();
        Server.Store.Documents.Set(project, RemoteConfigService.DocumentPath, new JObject { ["min_required_version"] = "9.0.0" });
        Assert.True(Run(() => remote.FetchDataAsync()));
        // The client's version comes from a static delegate, replaced here so that 1.2.3 is
        // compared with the fetched 9.0.0.
        FirebaseRemoteConfigManager.ApplicationVersion = () => "1.2.3";
        Assert.True(remote.CheckIsUpdateRequired());
        // A manager that was only constructed, without the set-up the active one has had, reports
        // false.
        Assert.False(Run(() => new FirebaseRemoteConfigManager().FetchDataAsync()));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.2.3 is below 1.10.0 although text order says otherwise. A
    /// missing part ranks below a zero, which puts 1.2 under 1.2.0. An empty minimum or an
    /// unreadable current version does not ask for an update.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.10.0", true)]
    [InlineData("1.2.3", "0.0.0", false)]
    [InlineData("1.2.3", "", false)]
    [InlineData("1.2.3", "1.2", false)]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("2.0", "1.9.9.9", false)]
    [InlineData("one", "1.0.0", false)]
    public void Versions_compare_by_number(string current, string min, bool lower) =>
        Assert.Equal(lower, FirebaseRemoteConfigManager.IsCurrentVersionLower(current, min));

    private string BackendProject() => Manager.ActiveApp!.Options.ProjectId;
}
