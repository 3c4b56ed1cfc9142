/*
 * Checks how the manager starts and stops the signed-in user's Firebase services and how it ends a
 * game session. The tests open the session themselves instead of entering the game, so the
 * services run only when a test starts them. Results are read from the log lines, the number of
 * document listeners and the local session state. Ending a session covers a confirmed, a late, a
 * failed and an unneeded request; after the first three the local session must be gone.
 */
namespace tovask.Tests.Game.ContentState;

public sealed class UserRuntimeServicesTests : ContentStateTest
{
    /// <summary>
    /// Prefixes of the log lines in the order the services must start; the rest of a line may vary.
    /// </summary>
    private static readonly string[] StartLines =
    {
        "[Maintenance] Subscribe:",
        "[Notification] Subscribe:",
        "[ContentState] Subscribe started.",
        "[Firebase] User runtime services started.",
    };

    /// <summary>
    /// Opens a session on the server and applies its id locally, without starting the runtime
    /// services. Returns the id so that a test can compare it later.
    /// </summary>
    private string OpenSession()
    {
        var start = new StartSessionAPI(null);
        OnMainLoop(start.PostQueue);
        Complete(start);
        OnMainLoop(() => Assert.True(Manager.ApplyGameSession(start.SessionId)));
        return start.SessionId;
    }

    private bool EndSession(out List<string> warnings)
    {
        // Remembers the length of the log, so only warnings written by this call are returned and
        // not those of earlier steps.
        var from = Lines.Count;
        var result = Run(() => Manager.EndGameSessionAsync());
        warnings = Lines.Skip(from).Where(l => l.StartsWith("[Firebase] Game session end", StringComparison.Ordinal)).ToList();
        return result;
    }

    [Fact]
    public void The_users_services_start_once_in_order_and_stop_in_order()
    {
        // Touching the instance creates the manager; without it the start leaves notifications
        // out.
        _ = FirebaseNotificationManager.Instance;
        OpenSession();
        // Stopped first, so that the start has to subscribe maintenance again and write the first
        // expected line after the log is cleared.
        OnMainLoop(Manager.StopMaintenanceMonitoring);
        Lines.Clear();
        OnMainLoop(() =>
        {
            Manager.StartUserRuntimeFirebaseServices();
            // The second start must do nothing: a repeated subscription would add a line and break
            // the comparison below.
            Manager.StartUserRuntimeFirebaseServices();
        });

        var started = Lines.Where(l => StartLines.Any(s => l.StartsWith(s, StringComparison.Ordinal))).ToList();
        // Each logged line is reduced to its prefix, so the comparison catches a missing, a
        // repeated and a misplaced one.
        Assert.Equal(StartLines, started.Select(l => StartLines.First(s => l.StartsWith(s, StringComparison.Ordinal))));
        Assert.True(NotificationRouter.IsAttached);
        Assert.Equal(5, Documents.ListenerCount); // maintenance, notifications, notice, mail, quest
        Assert.True(FirebaseNotificationManager.Instance!.IsListening);

        OnMainLoop(() => Manager.StopUserRuntimeFirebaseServices(true));
        Assert.False(NotificationRouter.IsAttached);
        Assert.False(FirebaseNotificationManager.Instance.IsListening);
        Assert.Null(States!.UserId);
        Assert.False(Manager.MaintenanceService!.IsListening);
        Assert.Equal(0, Documents.ListenerCount);
        Assert.False(Manager.IsUserRuntimeFirebaseServicesStarted);

        // Stopping again, with nothing started, still releases the router and says so.
        Lines.Clear();
        OnMainLoop(() => Manager.StopUserRuntimeFirebaseServices(true));
        Assert.Equal(new[] { "[Firebase] User runtime services stopped." }, Lines);
    }

    [Fact]
    public void Without_a_notification_manager_only_maintenance_and_content_state_start()
    {
        OpenSession();
        OnMainLoop(() => Manager.StartUserRuntimeFirebaseServices());

        Assert.False(NotificationRouter.IsAttached);
        Assert.Equal(UserId, States!.UserId);
        // One fewer than with notifications: maintenance, notice, mail and quest.
        Assert.Equal(4, Documents.ListenerCount);
    }

    [Fact]
    public void Without_a_user_nothing_starts()
    {
        // Signing out also drops the content-state manager, which is why it is null at the end.
        OnMainLoop(() => Manager.SignOut());
        OnMainLoop(() => Manager.StartUserRuntimeFirebaseServices());

        Assert.Contains("[Firebase] User runtime services start skipped. CurrentUser is null.", Lines);
        Assert.False(Manager.IsUserRuntimeFirebaseServicesStarted);
        Assert.Null(States);
    }

    [Fact]
    public void Ending_a_session_the_server_confirms_clears_it()
    {
        var session = OpenSession();

        Assert.True(EndSession(out var warnings));

        Assert.Empty(warnings);
        Assert.False(FirebasePostManager.Instance.RuntimeState.HasSession);
        Assert.Equal(string.Empty, Server.Store.GetSession("live", UserId));
        // Shows that the server really had an id to clear, so the empty value above is a change.
        Assert.NotEqual(string.Empty, session);
    }

    [Fact]
    public void An_end_of_session_answer_later_than_three_seconds_of_real_time_clears_the_session_and_fails()
    {
        OpenSession();
        // Five seconds is beyond the three the manager waits, so the timeout comes before the
        // answer.
        Server.SimulatedLatencySeconds = 5;
        var start = tovask.Engine.GameTime.RealtimeSinceStartup;

        Assert.False(EndSession(out var warnings));

        var waited = tovask.Engine.GameTime.RealtimeSinceStartup - start;
        // The upper bound leaves a tenth of a second for the step in which the timeout is noticed.
        Assert.InRange(waited, 3.0, 3.1);
        Assert.Equal(new[] { "[Firebase] Game session end timeout. Timeout:3.0s" }, warnings);
        Assert.False(FirebasePostManager.Instance.RuntimeState.HasSession);

        // The late answer changes nothing here.
        Host.Step(200);
        Assert.False(FirebasePostManager.Instance.RuntimeState.HasSession);
    }

    [Fact]
    public void An_end_of_session_that_fails_at_once_clears_the_session_and_names_the_code()
    {
        OpenSession();
        // Fails one call with the given code, which has to reach the warning. The local session is
        // cleared although the server confirmed nothing.
        Server.Failures.FailFunction(Server.SessionEndCallable, "INTERNAL", 1);

        Assert.False(EndSession(out var warnings));

        Assert.Equal(new[] { "[Firebase] Game session end failed. Error:INTERNAL" }, warnings);
        Assert.False(FirebasePostManager.Instance.RuntimeState.HasSession);
    }

    /// <summary>
    /// The constructor signs in but opens no session, so there is nothing to end and no call may
    /// reach the server.
    /// </summary>
    [Fact]
    public void Without_a_session_nothing_is_sent_and_the_end_succeeds()
    {
        var calls = new List<string>();
        Server.CallReceived += c => calls.Add(c.Callable);

        Assert.True(EndSession(out var warnings));

        Assert.Empty(warnings);
        Assert.DoesNotContain(Server.SessionEndCallable, calls);
    }

    [Fact]
    public void An_empty_session_id_changes_nothing()
    {
        var session = OpenSession();

        // Refused with false, and the id applied before stays in force.
        OnMainLoop(() => Assert.False(Manager.ApplyGameSession(string.Empty)));

        Assert.Equal(session, FirebasePostManager.Instance.RuntimeState.SessionId);
    }
}
