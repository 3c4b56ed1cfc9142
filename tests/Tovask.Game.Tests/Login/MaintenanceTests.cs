/*
 * Checks how the maintenance document turns into the state that the request layer sees. The first
 * two tests pass hand-made snapshots to Parse. The others sign in a guest and follow the live
 * path, where a document write reaches the service's listener, raises StateChanged and ends in
 * RuntimeState. Callbacks arrive as frames run, so a write is followed by Host.Step before its
 * effect is asserted. ListenerCount shows whether subscriptions are doubled or left behind.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Documents;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Game.Login;

public sealed class MaintenanceTests : LoginTest
{
    /// <summary>
    /// Inside this class the simple name Path means this document path and hides System.IO.Path.
    /// </summary>
    private const string Path = FirebaseMaintenanceService.CollectionName + "/" + FirebaseMaintenanceService.DocumentName;

    /// <summary>
    /// Looked up from the active app on each use, so an environment must be active first.
    /// </summary>
    private DocumentDatabase Documents => DocumentDatabase.GetInstance(Manager.ActiveApp!);

    /// <summary>
    /// Null fields stand for a document that does not exist.
    /// </summary>
    private static DocumentSnapshot Snapshot(JObject? fields) => new(Path, fields, isFromCache: false);

    /// <summary>
    /// A known state name wins over the flag, in any letter case, and a number works too, even as
    /// text. An empty or null state falls back to the flag. IsMaintenance is true when the state is
    /// Maintenance or the flag is set: "scheduled" with a true flag gives Scheduled and true, while
    /// "1" alone gives Scheduled and false. The flag accepts true, 1 and "TRUE", but not "yes", 0
    /// or a timestamp object.
    /// </summary>
    [Theory]
    [InlineData("{}", FirebaseMaintenanceState.Normal, false)]
    [InlineData("{\"maintenanceState\":\"MAINTENANCE\",\"maintenance\":false}", FirebaseMaintenanceState.Maintenance, true)]
    [InlineData("{\"maintenanceState\":\"scheduled\",\"maintenance\":true}", FirebaseMaintenanceState.Scheduled, true)]
    [InlineData("{\"maintenanceState\":\"\",\"maintenance\":true}", FirebaseMaintenanceState.Maintenance, true)]
    [InlineData("{\"maintenanceState\":\"soon\"}", FirebaseMaintenanceState.Normal, false)]
    [InlineData("{\"maintenanceState\":\"1\"}", FirebaseMaintenanceState.Scheduled, false)]
    [InlineData("{\"maintenanceState\":2}", FirebaseMaintenanceState.Maintenance, true)]
    [InlineData("{\"maintenanceState\":null,\"maintenance\":1}", FirebaseMaintenanceState.Maintenance, true)]
    [InlineData("{\"maintenance\":\"yes\"}", FirebaseMaintenanceState.Normal, false)]
    [InlineData("{\"maintenance\":\"TRUE\"}", FirebaseMaintenanceState.Maintenance, true)]
    [InlineData("{\"maintenance\":0}", FirebaseMaintenanceState.Normal, false)]
    [InlineData("{\"maintenance\":{\"seconds\":1,\"nanoseconds\":0}}", FirebaseMaintenanceState.Normal, false)]
    public void The_state_follows_its_name_number_or_the_flag(string document, FirebaseMaintenanceState state, bool isMaintenance)
    {
        var info = FirebaseMaintenanceService.Parse(Snapshot(JObject.Parse(document)));

        Assert.Equal((state, isMaintenance), (info.State, info.IsMaintenance));
    }

    [Fact]
    public void Messages_and_times_are_read_with_their_defaults()
    {
        // Times may be a seconds object, an ISO text or a month-first text. "28/12/2026 10:00"
        // fits none of them, as 28 is no month, and must give null rather than an exception. A
        // numeric message is turned into text.
        var info = FirebaseMaintenanceService.Parse(Snapshot(new JObject
        {
            ["maintenanceMessage"] = 42,
            ["scheduledStartAt"] = new JObject { ["seconds"] = 1_800_000_000L, ["nanoseconds"] = 0 },
            ["maintenanceStartedAt"] = "2026-12-28T09:30:00Z",
            ["expectedEndAt"] = "28/12/2026 10:00",
            ["updatedAt"] = "12/28/2026 10:00:00",
        }));

        Assert.Equal("42", info.Message);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000L).UtcDateTime, info.ScheduledStartAt);
        Assert.Equal(new DateTime(2026, 12, 28, 9, 30, 0, DateTimeKind.Utc), info.MaintenanceStartedAt);
        Assert.Null(info.ExpectedEndAt);
        Assert.Equal(new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc), info.UpdatedAt);

        // A missing document must read as normal operation, with an empty message instead of null.
        var missing = FirebaseMaintenanceService.Parse(Snapshot(null));
        Assert.Equal((FirebaseMaintenanceState.Normal, false, string.Empty, (DateTime?)null), (missing.State, missing.IsMaintenance, missing.Message, missing.UpdatedAt));
    }

    [Fact]
    public void A_change_of_the_document_while_signed_in_reaches_the_request_layer()
    {
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        var changes = new List<FirebaseMaintenanceInfo>();
        OnMainLoop(() =>
        {
            // The session starts the monitoring, and the handler is attached in the same main-loop
            // action so that the first notification is not missed.
            Assert.True(Manager.ApplyGameSession("local-session"));
            Manager.MaintenanceService!.StateChanged += changes.Add;
        });
        Host.Step(3);
        // The first read raises a change even though no document exists yet; this is the first of
        // the four counted below.
        Assert.Equal(new[] { FirebaseMaintenanceState.Normal }, changes.Select(c => c.State));
        var runtime = FirebasePostManager.Instance.RuntimeState;
        Assert.False(runtime.IsMaintenance);

        Documents.Set(Path, new JObject { ["maintenance"] = true, ["maintenanceMessage"] = "Back at ten" });
        Host.Step(2);
        Assert.True(runtime.IsMaintenance);
        Assert.Equal("Back at ten", runtime.MaintenanceMessage);

        // A version from the device's cache changes nothing; a new "updatedAt" alone is a change.
        Server.Store.Documents.Set(Documents.ProjectId, Path, new JObject { ["maintenance"] = false });
        OnMainLoop(() => Documents.DeliverFromCache(Path));
        Host.Step(2);
        Assert.True(runtime.IsMaintenance);
        Documents.Set(Path, new JObject { ["maintenance"] = false });
        Host.Step(2);
        Assert.False(runtime.IsMaintenance);
        Documents.Set(Path, new JObject { ["maintenance"] = false, ["updatedAt"] = "2026-12-28T10:00:00Z" });
        Host.Step(2);
        // The four are the initial Normal, maintenance on, maintenance off and the new updatedAt.
        // The cached delivery added none.
        Assert.Equal(4, changes.Count);

        // An unchanged document read again raises nothing; after a stop the document is followed again first.
        Assert.True(Run(() => Manager.RefreshMaintenanceStateAsync()));
        Assert.Equal(4, changes.Count);
        OnMainLoop(() => Manager.StopMaintenanceMonitoring());
        Assert.False(Manager.MaintenanceService!.IsListening);
        // Written while nobody listens, so the runtime state must stay as it was until the refresh
        // below subscribes again.
        Documents.Set(Path, new JObject { ["maintenance"] = true });
        Host.Step(2);
        Assert.False(runtime.IsMaintenance);
        Assert.True(Run(() => Manager.RefreshMaintenanceStateAsync()));
        Host.Step(2);
        Assert.True(runtime.IsMaintenance);
        // Following the document again must not leave a second listener beside the first.
        Assert.Equal(1, Documents.ListenerCount);
    }

    [Fact]
    public void Resuming_the_application_reads_the_document_again()
    {
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        LoadTables();
        GameContext.Instance.Init();
        OnMainLoop(() =>
        {
            GameContext.Instance.StartGameRuntimeServices();
            Manager.ApplyGameSession("local-session");
            // Monitoring is stopped on purpose, so the write below can only become visible through
            // the resume.
            Manager.StopMaintenanceMonitoring();
        });
        Documents.Set(Path, new JObject { ["maintenance"] = true });
        Host.Step(2);
        var runtime = FirebasePostManager.Instance.RuntimeState;
        Assert.False(runtime.IsMaintenance);

        OnMainLoop(() =>
        {
            // The pause has to come first, since it is the return from it that makes the runtime
            // services read the document.
            Host.SimulatePause(true);
            Host.SimulatePause(false);
        });
        Host.Step(3);

        Assert.True(runtime.IsMaintenance);
        // Ends the services this test started, so that they do not keep running after it.
        OnMainLoop(() => GameContext.Instance.StopGameRuntimeServices());
    }

    [Fact]
    public void Late_callbacks_of_a_released_subscription_are_ignored_and_one_app_gets_one_listener()
    {
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        // A service of its own is used and no game session is applied, so ListenerCount counts
        // this service's subscription alone.
        var service = new FirebaseMaintenanceService();
        var changes = new List<FirebaseMaintenanceInfo>();
        service.StateChanged += changes.Add;
        OnMainLoop(() =>
        {
            service.Init(Manager.ActiveApp);
            service.Init(Manager.ActiveApp);
        });
        Assert.Equal(1, Documents.ListenerCount);
        // Released before more frames are stepped, so a callback still queued would arrive during
        // Host.Step and show up in changes.
        OnMainLoop(() => service.Release());
        Host.Step(3);

        Assert.Empty(changes);
        Assert.Equal(0, Documents.ListenerCount);
        Assert.DoesNotContain(Lines, l => l.Contains("Listener completed unexpectedly", StringComparison.Ordinal));
        // After Release there is no app to read from, and a refresh reports false.
        Assert.False(Run(() => service.RefreshAsync()));
    }

    [Fact]
    public void A_listener_the_service_drops_is_logged_once_and_not_restarted()
    {
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        OnMainLoop(() => Manager.ApplyGameSession("local-session"));
        Host.Step(2);

        // Ends the listener from the server's side with an error, unlike Release, which ends it
        // from the client's side.
        OnMainLoop(() => Documents.FailListeners(Path, new tovask.Backend.Functions.FunctionsException(tovask.Backend.Functions.FunctionsErrorCode.Unavailable, "gone")));
        Host.Step(3);

        Assert.Equal(
            new[] { "[Maintenance] Listener failed. Exception:FunctionsException, ErrorCode:Unavailable, Message:gone" },
            Lines.Where(l => l.StartsWith("[Maintenance] Listener", StringComparison.Ordinal)));
        // Still zero after several frames, which shows that the service did not subscribe again by
        // itself.
        Assert.Equal(0, Documents.ListenerCount);
    }

    [Fact]
    public void The_developer_file_writes_the_document_while_the_game_runs()
    {
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        var file = Manager.GameObject.GetOrAddComponent<DeveloperMaintenanceFile>();
        // The file's content must go to the same project that the manager listens to, or the write
        // would not reach the runtime state.
        file.ProjectId = Manager.ActiveApp!.Options.ProjectId;
        OnMainLoop(() => Manager.ApplyGameSession("local-session"));
        var runtime = FirebasePostManager.Instance.RuntimeState;

        File.WriteAllText(DeveloperMaintenanceFile.FilePath, "{\"maintenanceState\":\"MAINTENANCE\",\"maintenanceMessage\":\"Patch\"}");
        // The component picks up file changes while frames run, so it is given plenty of them.
        Host.Step(90);
        Assert.True(runtime.IsMaintenance);
        Assert.Equal("Patch", runtime.MaintenanceMessage);

        // Unreadable content is logged and skipped, and the last good state stays in force.
        File.WriteAllText(DeveloperMaintenanceFile.FilePath, "not json");
        Host.Step(90);
        Assert.True(runtime.IsMaintenance);
        Assert.Contains(Lines, l => l.StartsWith("[Maintenance] Developer file", StringComparison.Ordinal) && l.Contains("ignored", StringComparison.Ordinal));

        // Deleting the file deletes the document too, and a missing document reads as Normal,
        // which ends the maintenance.
        File.Delete(DeveloperMaintenanceFile.FilePath);
        Host.Step(90);
        Assert.False(runtime.IsMaintenance);
        Assert.Null(Documents.Read(Path));
    }
}
