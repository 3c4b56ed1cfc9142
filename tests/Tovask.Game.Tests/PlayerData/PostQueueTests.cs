/*
 * Drives the client request queue against the local server, with frames stepped by hand so that
 * each test decides when sending and answering can progress. Most tests open a session first,
 * because a private request posted without one fails on the spot, then post requests and step the
 * host until they complete. Results are read from the request's own fields, from callbacks, and
 * from the manager's in-flight count and runtime state. The manager is a shared instance, so the
 * tests rely on the base class resetting the game statics around each of them.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.PlayerData;

public sealed class PostQueueTests : PlayerDataTest
{
    private FirebasePostManager Manager => FirebasePostManager.Instance;

    /// <summary>
    /// Starts a session through the queue and hands the returned id to the manager explicitly;
    /// private requests posted afterwards carry it as sessionId. The id is returned so a test can
    /// compare it with request parameters or search the log for it.
    /// </summary>
    private string OpenSession()
    {
        var start = new StartSessionAPI(null);
        start.PostQueue();
        Complete(start);
        Assert.True(start.TransportSuccess, start.ErrorCode);
        Assert.StartsWith("local-", start.SessionId, StringComparison.Ordinal);
        Manager.SetGameSession(start.SessionId);
        return start.SessionId;
    }

    [Fact]
    public void Queued_requests_run_one_at_a_time_each_carrying_the_session()
    {
        var sessionId = OpenSession();
        var inFlight = 0;
        var maxInFlight = 0;
        var order = new List<string>();
        // The simulation samples InFlightCount while its request is being answered, so a second
        // request sent at the same moment would raise the maximum to 2.
        var requests = Enumerable.Range(1, 3).Select(i => new TestPrivateRequest("r" + i, () =>
        {
            maxInFlight = Math.Max(maxInFlight, Manager.InFlightCount);
            return new JObject { ["errorCode"] = string.Empty, ["data"] = new JObject() };
        })).ToList();
        foreach (var request in requests)
        {
            request.PostQueue((ok, _, _) => order.Add(request.API!));
            // Posts the same request again without a callback. The order list still has to hold
            // three names, so the repeat may neither rerun the first callback nor displace it.
            request.PostQueue();
        }

        // The result of StepUntil needs no check here: a request that never completed would leave
        // its name out of the order list.
        Host.StepUntil(() => requests.All(r => r.Completed));
        Assert.Equal(new[] { "r1", "r2", "r3" }, order);
        Assert.Equal(1, maxInFlight);
        Assert.All(requests, r => Assert.Equal(sessionId, r.Param["sessionId"]));
        Assert.False(FirebaseAPI.WaitingForResponse());
        _ = inFlight;
    }

    [Fact]
    public void Without_a_session_private_requests_fail_at_once_as_not_ready_and_global_ones_are_sent()
    {
        var calls = new List<(bool, string)>();
        var failures = new List<string>();
        // Both the shared failure handler and the request's own callback are recorded, because a
        // not-ready failure must reach each of them exactly once.
        FirebaseAPI.OnDefaultTransportFailHandler.Add(r => failures.Add(r.ErrorCode));
        var privateRequest = new TestPrivateRequest("needsSession");
        privateRequest.PostQueue((ok, code, _) => calls.Add((ok, code)));

        // No frame has run since PostQueue, so the failure has to happen inside that call.
        Assert.True(privateRequest.Completed);
        Assert.Equal(new[] { (false, "GAME_SESSION_NOT_READY") }, calls);
        Assert.Equal(new[] { "GAME_SESSION_NOT_READY" }, failures);
        Assert.False(privateRequest.IsServerInterruptionFailure);

        // A global request goes out without a session, and it must not gain a sessionId parameter
        // on the way.
        var global = new TestGlobalRequest("noSession");
        global.PostQueue();
        Complete(global);
        Assert.True(global.TransportSuccess);
        Assert.False(global.Param.ContainsKey("sessionId"));
    }

    [Fact]
    public void Maintenance_fails_queued_private_requests_silently_while_a_global_one_is_still_sent()
    {
        OpenSession();
        var interruptions = new List<FirebaseServerInterruptionType>();
        Manager.SubscribeServerInterrupted(i => interruptions.Add(i.Type));
        var called = new List<string>();
        var a = new TestPrivateRequest("a");
        var g = new TestGlobalRequest("g");
        var b = new TestPrivateRequest("b");
        // The global request sits between the two private ones, so failing the queue has to select
        // by kind and cannot simply drop everything from one position on.
        foreach (var request in new FirebaseAPI[] { a, g, b })
        {
            request.PostQueue((_, code, _) => called.Add(request.API + ":" + code));
        }

        Manager.UpdateMaintenanceState(true, "Back soon");
        // Checked without stepping a frame: both private requests must already be finished when
        // UpdateMaintenanceState returns.
        Assert.True(a.Completed && b.Completed);
        Assert.True(a.IsServerInterruptionFailure && b.IsServerInterruptionFailure);
        Assert.Equal("MAINTENANCE_MODE", a.ErrorCode);
        Assert.Equal(new[] { FirebaseServerInterruptionType.Maintenance }, interruptions);

        Complete(g);
        Assert.True(g.TransportSuccess);
        // Only g's callback ran, with an empty code. Those of a and b stayed silent although both
        // requests completed with MAINTENANCE_MODE.
        Assert.Equal(new[] { "g:" }, called);

        // Maintenance also applies to requests posted after it began; this one ends within its own
        // PostQueue call.
        var late = new TestPrivateRequest("late");
        late.PostQueue();
        Assert.True(late.Completed && late.IsServerInterruptionFailure);
    }

    [Fact]
    public void A_session_the_server_rejects_interrupts_once_and_fails_every_session_request()
    {
        OpenSession();
        var revisions = new List<int>();
        // Recording the revision instead of a plain count proves two things with the single value
        // 1: the subscriber ran once, and the revision had already been raised when it ran.
        Manager.SubscribeServerInterrupted(_ => revisions.Add(Manager.RuntimeState.InterruptionRevision));
        // The manager still holds its id here, so the requests pass the not-ready check and end
        // with SESSION_INVALID instead of GAME_SESSION_NOT_READY.
        Server.InvalidateSession();
        var first = new TestPrivateRequest("first");
        var second = new TestPrivateRequest("second");
        first.PostQueue();
        second.PostQueue();
        Host.StepUntil(() => first.Completed && second.Completed);

        Assert.Equal("SESSION_INVALID", first.ErrorCode);
        Assert.Equal("SESSION_INVALID", second.ErrorCode);
        Assert.True(first.IsServerInterruptionFailure && second.IsServerInterruptionFailure);
        Assert.Equal(new[] { 1 }, revisions);
        Assert.True(Manager.RuntimeState.IsSessionInvalid);
        Assert.False(Manager.RuntimeState.HasSession);
    }

    [Fact]
    public void Cancelled_requests_end_silently_and_their_late_answers_are_dropped()
    {
        OpenSession();
        var called = false;
        var hooks = 0;
        // The answer carries a timeStamp of 5, far behind the pinned clock. If it were processed
        // after the cancel it could pull the clock back, which the last assertion guards against.
        var request = new TestPrivateRequest("slow", () => new JObject { ["errorCode"] = string.Empty, ["timeStamp"] = 5, ["data"] = new JObject() });
        // Internal completion hooks differ from the caller's callback: on a cancel the hook runs
        // once while the callback is skipped.
        request.CompletedInternal.Add(_ => hooks++);
        request.PostQueue((_, _, _) => called = true);
        // Waits until the request has really been sent. Cancelling it while still queued would
        // leave no late answer to drop.
        Host.StepUntil(() => Manager.InFlightCount == 1);
        var clockBefore = Timef.timestamp;

        Manager.ResetRuntimeState(false);
        Assert.True(request.Completed && request.IsRequestCancelled);
        // Ten more frames give the late answer time to arrive before the callback and hook counts
        // are checked.
        Host.Step(10);
        Assert.False(called);
        Assert.Equal(1, hooks);
        Assert.Equal("FIREBASE_REQUEST_CANCELLED", request.ErrorCode);
        Assert.True(Timef.timestamp >= clockBefore);
    }

    [Fact]
    public void Injected_failures_reach_the_caller_with_their_codes()
    {
        OpenSession();
        // The injected error applies to one call only, so the first request uses it up and the
        // second meets the network failure instead.
        Server.Failures.FailFunction("levelUp", "BaseLevelMismatch", times: 1);
        var first = new TestPrivateRequest("levelUp");
        first.PostQueue();
        Complete(first);
        Assert.Equal("BaseLevelMismatch", first.ErrorCode);
        Assert.False(first.IsServerInterruptionFailure);

        Server.Failures.NetworkFailure = true;
        var second = new TestPrivateRequest("levelUp");
        second.PostQueue();
        Complete(second);
        Assert.Equal("NetworkFail", second.ErrorCode);
        // Even without a server answer the request has a Response object with the code in it, so
        // callers can read errorCode in the same place for both kinds of failure.
        Assert.Equal("NetworkFail", second.Response!.Value<string>("errorCode"));
    }

    [Fact]
    public void The_response_log_states_the_outcome_and_hides_secrets_and_account_data()
    {
        var lines = new List<LogEntry>();
        // Capturing starts before the session is opened, so the lines logged during session start
        // are searched for the id as well.
        using var capture = Log.Capture(lines.Add);
        var sessionId = OpenSession();
        var ok = new TestPrivateRequest("withData", () => new JObject
        {
            ["errorCode"] = string.Empty,
            ["data"] = new JObject { ["userItems"] = new JArray(new JObject { ["id"] = 1, ["quantity"] = 77777 }), ["authToken"] = "tok-123" },
        });
        var refused = new TestPrivateRequest("refused", () => new JObject { ["errorCode"] = "NotEnoughResource", ["message"] = "no" });
        ok.PostQueue();
        refused.PostQueue();
        Host.StepUntil(() => ok.Completed && refused.Completed);

        var responses = lines.Where(l => l.Text.Contains("[Firebase Response]", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Contains(responses, t => t.Contains("withData Success", StringComparison.Ordinal));
        Assert.Contains(responses, t => t.Contains("refused Failed (NotEnoughResource)", StringComparison.Ordinal));
        // A refusal still arrives as an answer, so the outcome in the log must follow its
        // errorCode and not the mere arrival.
        Assert.DoesNotContain(responses, t => t.Contains("refused Success", StringComparison.Ordinal));
        // The secrets are searched for in every captured line, not only in the response lines
        // selected above.
        Assert.All(lines, l =>
        {
            Assert.DoesNotContain(sessionId, l.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("77777", l.Text, StringComparison.Ordinal);
            Assert.DoesNotContain("tok-123", l.Text, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void A_throwing_simulation_is_logged_and_fails_its_request()
    {
        OpenSession();
        var lines = new List<LogEntry>();
        using var capture = Log.Capture(lines.Add);
        // The exception thrown by the simulation must not escape into the frame loop; its message
        // becomes the request's ErrorCode.
        var request = new TestPrivateRequest("broken", () => throw new InvalidOperationException("simulation bug"));
        request.PostQueue();
        Complete(request);
        Assert.False(request.TransportSuccess);
        Assert.Equal("simulation bug", request.ErrorCode);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Posting_a_request_twice_sends_it_once_and_a_direct_post_runs_beside_the_queue()
    {
        OpenSession();
        var simulations = 0;
        var queued = new TestPrivateRequest("queued", () =>
        {
            simulations++;
            return new JObject { ["errorCode"] = string.Empty, ["data"] = new JObject() };
        });
        queued.PostQueue();
        queued.PostQueue();
        // The queued request must be in flight first, so that the direct one is shown to run
        // beside it and not before it.
        Host.StepUntil(() => Manager.InFlightCount == 1);
        var direct = new TestGlobalRequest("direct");
        direct.Post();
        // Post sends without waiting for a frame or for the queue, so the count is 2 at once. The
        // limit of one at a time belongs to PostQueue alone.
        Assert.Equal(2, Manager.InFlightCount);
        Host.StepUntil(() => queued.Completed && direct.Completed);
        Assert.Equal(1, simulations);
    }
}
