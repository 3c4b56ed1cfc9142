/*
 * Checks what becomes of a notification document in the user's collection: a pending quest entry,
 * a toast, a product popup, a mark-read call or nothing. A test usually writes a document or hands
 * data to the router, steps the host so that the listener and the server calls can run, and then
 * compares the outcome. The constructor's two recorders gather toasts and mark-read calls for the
 * whole test, while completions are gathered from the moment a test asks for them. Targets and
 * handlers therefore have to be in place before the document they should see is written. The
 * parsing tests need no running game and work on data built in place.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Documents;

namespace tovask.Tests.Game.ContentState;

public sealed class NotificationTests : ContentStateTest
{
    /// <summary>
    /// The daily quest id that the quest rows use as their source; the router's success for it
    /// depends on the loaded tables holding it.
    /// </summary>
    private const string DailyCheckIn = "413000001";

    /// <summary>
    /// Ids in the order the server received them, repeats included, so it counts requests sent and
    /// not marks that succeeded.
    /// </summary>
    private readonly List<string> _marked = new();
    private readonly List<string> _toasts = new();
    private readonly IDisposable _toastSubscription;

    public NotificationTests()
    {
        Server.CallReceived += call =>
        {
            if (call.Callable == MarkNotificationReadAPI.CallableName)
            {
                // A call without an id is kept as an empty string, so that it still breaks an
                // assertion that nothing was marked.
                _marked.Add(call.Parameters["notificationId"]?.ToString() ?? string.Empty);
            }
        };
        // The bus is reached statically and knows nothing of this instance's life, so the
        // subscription is kept for Dispose to release.
        _toastSubscription = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => _toasts.Add(t.title));
        // Milliseconds since the Unix epoch, here 1741082400000. The clock is fixed before the
        // period service is initialised, so the service does not start on the machine's own time.
        Timef.timestamp = (long)(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds;
        PeriodRefreshService.Initialize(false);
    }

    public override void Dispose()
    {
        // Released before the base class stops the game services, so a toast raised during the
        // teardown is no longer recorded.
        _toastSubscription.Dispose();
        base.Dispose();
    }

    private string NotificationPath(string id) => "users/" + UserId + "/notifications/" + id;

    /// <summary>
    /// Replaces the whole document. A null payload is written as an empty object, so the field is
    /// present in every document made here.
    /// </summary>
    private void Write(string id, string type, string sourceType, string sourceId, JObject? payload = null, string status = "UNREAD") =>
        Documents.Set(NotificationPath(id), new JObject
        {
            ["type"] = type,
            ["status"] = status,
            ["sourceType"] = sourceType,
            ["sourceId"] = sourceId,
            ["payload"] = payload ?? new JObject(),
        });

    /// <summary>
    /// Returns a live list that the handler goes on filling. Call it before the write under test;
    /// completions raised earlier, such as those of the game start, are not in it.
    /// </summary>
    private List<(string Id, bool Success)> Completions()
    {
        var list = new List<(string, bool)>();
        NotificationRouter.OnRouteCompleted += (n, ok) => list.Add((n.notificationId, ok));
        return list;
    }

    /// <summary>
    /// The last two rows fail to route: the lower-case type shows that types are matched by exact
    /// case, and the product row leaves no quest entry. REWARD_AVAILABLE is decided by its source
    /// type, so a daily quest gives the quest toast while battle pass and attendance give the pass
    /// toast.
    /// </summary>
    [Theory]
    [InlineData("QUEST_REWARD_AVAILABLE", "dailyQuest", DailyCheckIn, "quest", true, "QuestRewardAvailableTitle")]
    [InlineData("ACHIEVEMENT_COMPLETED", "achievement", DailyCheckIn, "quest", true, "QuestRewardAvailableTitle")]
    [InlineData("PASS_REWARD_AVAILABLE", "battlePass", "2", "group", true, "PassRewardAvailableTitle")]
    [InlineData("REWARD_AVAILABLE", "battlePass", "2", "group", true, "PassRewardAvailableTitle")]
    [InlineData("REWARD_AVAILABLE", "attendance", "2", "group", true, "PassRewardAvailableTitle")]
    [InlineData("REWARD_AVAILABLE", "dailyQuest", DailyCheckIn, "quest", true, "QuestRewardAvailableTitle")]
    [InlineData("quest_reward_available", "dailyQuest", DailyCheckIn, "none", false, null)]
    [InlineData("PRODUCT_AVAILABLE", "shop", "1203", "none", false, null)]
    public void A_notification_arriving_in_the_game_is_routed_by_its_type(string type, string sourceType, string sourceId, string registered, bool success, string? toastKey)
    {
        EnterGame();
        var completions = Completions();

        Write("n1", type, sourceType, sourceId);
        Host.Step(3);

        // A notification that could not be handled still completes, exactly once, with false.
        Assert.Equal(new[] { ("n1", success) }, completions);
        var isQuest = Quests.HasPendingNotification("n1");
        // Only "none" is told apart here; "quest" and "group" both require that a pending entry
        // exists.
        Assert.Equal(registered != "none", isQuest);
        Assert.Equal(toastKey == null ? Array.Empty<string>() : new[] { ToastMessageString.GetToastMessage(toastKey) }, _toasts);
        Assert.Empty(_marked);
    }

    [Fact]
    public void Notifications_already_there_at_the_start_are_initial_and_show_no_toast()
    {
        // Both documents exist before the listener starts, so they come with its first snapshot,
        // which registers the unread one without a toast.
        Write("n1", "QUEST_REWARD_AVAILABLE", "dailyQuest", DailyCheckIn);
        Write("old", "QUEST_REWARD_AVAILABLE", "dailyQuest", DailyCheckIn, status: "READ");
        EnterGame();

        Assert.True(Quests.HasPendingNotification("n1"));
        Assert.False(Quests.HasPendingNotification("old"));
        Assert.Empty(_toasts);
        Assert.True(FirebaseNotificationManager.Instance!.IsSnapshotInitialized);

        // Read on the server: it leaves the unread set and its pending entry goes.
        OnMainLoop(() => ContentStateDocuments.MarkNotificationRead("n1"));
        Host.Step(2);
        Assert.False(Quests.HasPendingNotification("n1"));
    }

    [Fact]
    public void Notifications_that_arrive_before_the_account_is_ready_are_held_once_and_routed_as_initial()
    {
        var completions = Completions();
        var early = new NotificationData { notificationId = "n1", type = "QUEST_REWARD_AVAILABLE", status = "UNREAD", sourceType = "dailyQuest", sourceId = DailyCheckIn };
        // With the tables cleared and no session open, the router holds what it is given instead
        // of handling it.
        TableBootstrap.Clear();
        OnMainLoop(() =>
        {
            NotificationRouter.Route(early, false);
            // The same id again adds no second entry to the held ones.
            NotificationRouter.Route(early, false);
            // A notification without an id is held as well, under the empty string.
            NotificationRouter.Route(new NotificationData { type = "QUEST_REWARD_AVAILABLE" }, false);
            // Flushing too early must drop nothing: both entries are still pending in the
            // assertion that follows.
            NotificationRouter.FlushPending();
        });
        Assert.Equal(new[] { "n1", string.Empty }, NotificationRouter.PendingNotifications.Select(n => n.notificationId));
        Assert.Empty(completions);

        LoadTables();
        EnterGame();

        Assert.Empty(NotificationRouter.PendingNotifications);
        // Completed in the order of arrival. Although they were handed over as not initial, the
        // missing toast shows that the flush treats them as initial.
        Assert.Equal(new[] { ("n1", true), (string.Empty, true) }, completions);
        Assert.True(Quests.HasPendingNotification("n1"));
        Assert.Empty(_toasts);
    }

    [Fact]
    public void A_handler_that_throws_loses_none_of_the_other_changes_and_marks_nothing_read()
    {
        var target = new FakeProducts { ThrowOnPopup = true };
        NotificationRouter.ProductTarget = target;
        EnterGame();
        var completions = Completions();
        var manager = FirebaseNotificationManager.Instance!;
        var seen = new List<string>();
        // Subscribed ahead of the recording handler, so each change meets the throwing one first
        // and `seen` fills only if the router goes on to the next handler.
        manager.OnNotificationReceived += (n, _) => throw new InvalidOperationException("broken " + n.notificationId);
        manager.OnNotificationReceived += (n, _) => seen.Add(n.notificationId);

        // The failing product is written before the quest, and no step lies between the writes, so
        // both arrive in one snapshot with two changes.
        Write("a_product", "PRODUCT_AVAILABLE", "shop", "1203");
        Write("b_quest", "QUEST_REWARD_AVAILABLE", "dailyQuest", DailyCheckIn);
        Host.Step(3);

        // Both changes reached every handler; the product whose popup failed is neither completed nor marked read.
        Assert.Equal(new[] { "a_product", "b_quest" }, seen);
        Assert.Equal(new[] { 1203 }, target.Fetched);
        Assert.Equal(new[] { ("b_quest", true) }, completions);
        Assert.True(Quests.HasPendingNotification("b_quest"));
        Assert.Empty(_marked);
        Assert.Contains(Lines, l => l.Contains("[Notification] Snapshot Complete. ChangeCount:2", StringComparison.Ordinal));
        Assert.Equal(NotificationData.StatusUnread, Documents.Read(NotificationPath("a_product"))!.Value<string>("status"));
    }

    [Fact]
    public void A_product_notification_after_the_start_queues_its_popup_and_is_marked_read_once()
    {
        var target = new FakeProducts();
        NotificationRouter.ProductTarget = target;
        EnterGame();

        // "x" is no number, so the id 1203 has to come from the payload.
        Write("p1", "PRODUCT_AVAILABLE", "shop", "x", new JObject { ["productId"] = "1203" });
        Host.Step(3);
        Assert.Equal(new[] { 1203 }, target.Fetched);
        // The fake target answers each fetch twice, so a single popup and a single mark show that
        // only the first answer counts.
        Assert.Equal(new[] { (1203, "shop") }, target.Popups);
        Assert.Equal(new[] { "p1" }, _marked);

        // Routed again while its mark-read is in flight or after it: no second request.
        OnMainLoop(() => NotificationRouter.RequestMarkAsRead("p1", null));
        Host.Step(4);
        OnMainLoop(() => NotificationRouter.RequestMarkAsRead("p1", null));
        Assert.Equal(new[] { "p1" }, _marked);
        Assert.Equal(NotificationData.StatusRead, Documents.Read(NotificationPath("p1"))!.Value<string>("status"));
    }

    /// <summary>
    /// No fake target is installed here, so the request goes through the game's own shop. The
    /// second id fails before the product list call is ever sent.
    /// </summary>
    [Theory]
    [InlineData("701000001", true)]
    [InlineData("701999999", false)]
    public void A_product_notification_fetches_the_products_tab_from_the_shop_and_is_marked_read_only_when_fetched(string productId, bool fetched)
    {
        var calls = new List<string>();
        // Listens from before the game start, so the false row also shows that starting the game
        // does not fetch the list by itself.
        Server.CallReceived += c => calls.Add(c.Callable);
        EnterGame();
        var completions = Completions();

        Write("p1", "PRODUCT_AVAILABLE", "shop", productId);
        Host.Step(6);

        Assert.Equal(fetched, calls.Contains(GetProductListAPI.CallableName));
        Assert.Equal(new[] { ("p1", fetched) }, completions);
        Assert.Equal(fetched ? new[] { "p1" } : Array.Empty<string>(), _marked);
    }

    /// <summary>
    /// The source id is tried first, then the payload's productId, then its id. Blanks and a sign
    /// are accepted (" -7 " gives -7), while "1.5" is not an integer and falls through to the id 8.
    /// "1,203" is refused although the device culture knows the comma.
    /// </summary>
    [Theory]
    [InlineData("1203", "{}", 1203)]
    [InlineData(" -7 ", "{}", -7)]
    [InlineData("abc", "{\"productId\":\"1203\"}", 1203)]
    [InlineData("", "{\"productId\":1204}", 1204)]
    [InlineData("", "{\"id\":\"77\"}", 77)]
    [InlineData("", "{\"productId\":\"1.5\",\"id\":8}", 8)]
    [InlineData("1,203", "{}", null)]
    [InlineData("", "{\"productId\":null}", null)]
    public void The_product_id_comes_from_the_source_or_the_payload(string sourceId, string payload, int? expected)
    {
        using var culture = new CultureScope();
        var notification = new NotificationData { sourceId = sourceId, payload = JObject.Parse(payload) };

        var found = NotificationRouter.TryGetProductId(notification, out var productId);

        // The out value means something only when the method returned true, so a miss is compared
        // as null.
        Assert.Equal(expected, found ? productId : null);
    }

    /// <summary>
    /// The number 1.5 must become "1.5" and not "1,5", and slashed dates are read month first. The
    /// dotted date, which is the device's own format, gives no creation time, and 1800000000
    /// seconds give the time in the third row. A lower-case status does not count as unread, a null
    /// source becomes empty, and a payload that is an array still leaves a non-null one.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"PRODUCT_AVAILABLE\",\"status\":\"UNREAD\",\"sourceId\":1.5,\"createdAt\":\"12/28/2026 10:00:00\"}", "1.5", true, "2026-12-28T10:00:00Z")]
    [InlineData("{\"status\":\"unread\",\"sourceId\":1203,\"createdAt\":\"28.12.2026 10:00:00\",\"payload\":[1]}", "1203", false, null)]
    [InlineData("{\"status\":\"UNREAD\",\"sourceId\":null,\"createdAt\":{\"seconds\":1800000000,\"nanoseconds\":0},\"payload\":{\"id\":8}}", "", true, "2027-01-15T08:00:00Z")]
    public void A_notification_document_is_read_in_the_invariant_culture(string document, string sourceId, bool unread, string? createdAt)
    {
        using var culture = new CultureScope();
        var snapshot = new DocumentSnapshot("users/u1/notifications/n7", JObject.Parse(document), isFromCache: false);

        var data = NotificationData.FromSnapshot(snapshot)!;

        Assert.Equal(("n7", sourceId, unread), (data.notificationId, data.sourceId, data.IsUnread));
        // Adjusting to universal time keeps the expected value free of the machine's time zone.
        Assert.Equal(createdAt == null ? null : DateTime.Parse(createdAt, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal), data.createdAt);
        Assert.NotNull(data.payload);
        // A snapshot without data stands for a missing document and gives null, not an empty
        // notification.
        Assert.Null(NotificationData.FromSnapshot(new DocumentSnapshot("users/u1/notifications/gone", null, isFromCache: false)));
    }

    [Fact]
    public void Mark_read_requests_refuse_what_they_cannot_name()
    {
        EnterGame();
        var answers = new List<(bool, string)>();
        OnMainLoop(() =>
        {
            Assert.Null(NotificationRouter.RequestMarkAsRead(string.Empty, (ok, error, _) => answers.Add((ok, error))));
            // The cast selects the overload; a bare null would fit both the string and the
            // NotificationData one.
            Assert.Null(NotificationRouter.RequestMarkAsRead((NotificationData?)null, (ok, error, _) => answers.Add((ok, error))));
        });
        Assert.Equal(new[] { (false, "NotificationIdIsEmpty"), (false, "NotificationIsNull") }, answers);
        Assert.Empty(_marked);

        // The server takes the id as one document name only: another path is refused and nothing is written.
        Documents.Set("users/" + UserId + "/other", new JObject { ["status"] = "UNREAD" });
        // Sent past the router, which checks only for an empty id here. Read as a path from the
        // notifications collection, this id would lead to the document written above.
        var request = new MarkNotificationReadAPI("../other", null);
        OnMainLoop(request.PostQueue);
        Complete(request);
        Assert.Equal("InvalidNotificationId", request.ErrorCode);
        Assert.Equal("UNREAD", Documents.Read("users/" + UserId + "/other")!.Value<string>("status"));

        // A failed request frees the id, and a later call sends it again.
        Server.Failures.FailFunction(MarkNotificationReadAPI.CallableName, "Boom", 1);
        OnMainLoop(() => NotificationRouter.RequestMarkAsRead("n9", (ok, error, _) => answers.Add((ok, error))));
        Host.Step(4);
        OnMainLoop(() => NotificationRouter.RequestMarkAsRead("n9", (ok, error, _) => answers.Add((ok, error))));
        Host.Step(4);
        // The first two answers are the refusals from the start of the test.
        Assert.Equal(new[] { (false, "Boom"), (true, string.Empty) }, answers.Skip(2));
        Assert.Contains("[NotificationRouter] Mark read failed: n9, error:Boom", Lines);
    }

    /// <summary>
    /// Stands in for the shop: always ready, and it answers a fetch before the request returns.
    /// </summary>
    private sealed class FakeProducts : IProductNotificationTarget
    {
        public bool ThrowOnPopup { get; init; }

        public List<int> Fetched { get; } = new();

        public List<(int, string)> Popups { get; } = new();

        public bool IsReady => true;

        public bool RequestProductById(int productId, Action<bool> callback)
        {
            Fetched.Add(productId);
            // Success is reported twice, so a caller that acted on every answer would queue two
            // popups.
            callback(true);
            callback(true);
            return true;
        }

        public void EnqueueProductAvailablePopup(int productId, string sourceType)
        {
            // Throws before recording, so a failed popup leaves no entry.
            if (ThrowOnPopup)
            {
                throw new InvalidOperationException("no lobby");
            }

            Popups.Add((productId, sourceType));
        }
    }
}
