/*
 * Checks how mail, quest and notice state documents reach the client's versions, red dots and
 * stored marks. A test usually writes a document or lets the local back end do it, enters the
 * game, steps the host so that listeners can deliver, and then reads the state manager and the
 * containers. Work on game objects goes through OnMainLoop. Documents set before EnterGame form
 * the first known state, while later ones count as changes, so the order of these calls decides
 * what a test proves.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Documents;
using tovask.Engine.Storage;

namespace tovask.Tests.Game.ContentState;

public sealed class ContentStateListenerTests : ContentStateTest
{
    [Fact]
    public void A_mail_sent_by_the_local_back_end_while_the_game_runs_raises_the_mail_badge_until_the_list_is_seen()
    {
        EnterGame();
        // Ready with no badge is the starting point: it shows that the badge below comes from the
        // gift alone.
        Assert.True(States!.IsMailStateReady);
        Assert.False(RedDotService.IsOn(RedDotKey.Mail));

        string? mailId = null;
        OnMainLoop(() => mailId = LocalMailbox.SendGift(30));
        Host.Step(2);

        Assert.Equal(1, States.MailLatestVersion);
        Assert.Equal(mailId, States.LatestMailId);
        Assert.True(RedDotService.IsOn(RedDotKey.Mail));
        Assert.True(RedDotService.IsOn(RedDotKey.NoticeMail));
        var stored = (JArray)Server.GetAccountDocument()[MailContainer.CONTAINER_KEY]!;
        // The new mail is stored behind the three the mailbox already had.
        Assert.Equal(new[] { GetMailListHandler.WelcomeMailId, GetMailListHandler.GiftMailId, GetMailListHandler.RenameMailId, mailId }, stored.Select(m => (string?)m["id"]));

        // The list is fetched (the announced version is loaded) and seen: the badge goes and the marks are stored.
        var request = Mail.RequestMailList(null, forced: false);
        // The request is not forced; it still has to return something to complete, because the
        // announced version 1 has not been loaded yet.
        Complete(request!);
        Assert.Contains(Mail.GetDisplayMails(), m => m.id == mailId);
        OnMainLoop(Mail.ConfirmListSeen);
        Assert.False(RedDotService.IsOn(RedDotKey.Mail));
        Assert.Equal(1, States.LocalMailSeenVersion);
        // The seen mark is stored as text under a key ending in environment and user, here live
        // and UserId.
        Assert.Equal("1", KeyValueStore.GetString("ContentState_MailSeenVersion_live_" + UserId));

        // The next start shows the badge the device stored before the first mail state arrives.
        OnMainLoop(() => LocalMailbox.SendGift(5));
        // The second gift goes beyond seen mark 1, so the badge returns, and the device has to
        // remember that across the restart.
        Host.Step(2);
        Assert.True(RedDotService.IsOn(RedDotKey.Mail));
        LeaveGame();
        Assert.False(RedDotService.IsOn(RedDotKey.Mail));
        OnMainLoop(() => GameContext.Instance.StartGameRuntimeServices());
        // Read without a Host.Step since the start, so no mail state has arrived and the badge can
        // only come from what was stored.
        Assert.False(States.IsMailStateReady);
        Assert.True(RedDotService.IsOn(RedDotKey.Mail));
    }

    [Fact]
    public void A_change_of_the_quests_on_the_server_raises_the_quest_version_once_the_first_is_known()
    {
        var changes = new List<long>();
        Quests.OnRemoteVersionChanged += changes.Add;
        // Set before entering, so 10 is the first version the listener sees. It becomes the
        // baseline and raises no event; only the step to 11 does.
        Documents.Set(FirebaseContentStateManager.QuestStatePath(UserId), new JObject { ["latestVersion"] = 10 });
        EnterGame();
        Assert.Equal(10, Quests.RemoteLatestVersion);
        Assert.Empty(changes);

        // An accepted call whose changed data names the quests rewrites the summary.
        OnMainLoop(() => ContentStateDocuments.QuestsChanged());
        Host.Step(2);
        Assert.Equal(11, States!.QuestLatestVersion);
        Assert.Equal(new long[] { 11 }, changes);
        Assert.NotNull(States.LatestQuestUpdatedAt);
    }

    [Fact]
    public void The_servers_notice_is_announced_at_the_session_start_and_its_badge_goes_once_the_list_is_seen()
    {
        EnterGame();

        Assert.Equal(GetNoticesHandler.LatestNoticeVersion, States!.NoticeLatestVersion);
        Assert.Equal(GetNoticesHandler.LatestNoticeId, States.LatestNoticeId);
        Assert.True(RedDotService.IsOn(RedDotKey.Notice));

        var notices = GameContext.Instance.gameDataRepository.noticeContainer;
        var request = notices.RequestNoticeList(null, forced: false, limit: 20);
        Complete(request!);
        OnMainLoop(notices.ConfirmListSeen);
        Assert.False(RedDotService.IsOn(RedDotKey.Notice));
        // Fetching the list moves the loaded mark and confirming it moves the seen mark; both must
        // end at the announced version.
        Assert.Equal((GetNoticesHandler.LatestNoticeVersion, GetNoticesHandler.LatestNoticeVersion), (States.LocalNoticeLoadedVersion, States.LocalNoticeSeenVersion));
    }

    [Theory]
    [InlineData("stage", "u1", "ContentState_MailSeenVersion_stage_u1")]
    [InlineData("", "u1", "ContentState_MailSeenVersion_live_u1")]
    [InlineData(null, null, "ContentState_MailSeenVersion_live_unknown")]
    public void Marks_are_kept_per_environment_and_user(string? environment, string? userId, string key)
    {
        // A null or empty environment falls back to live and a null user to unknown, so the key
        // keeps its three parts.
        Assert.Equal(key, ContentStateVersionStorage.BuildKey(ContentStateVersionStorage.MAIL_SEEN_VERSION_KEY, environment, userId));
    }

    [Fact]
    public void Marks_only_grow()
    {
        // The manager is started directly, without EnterGame, so the test picks the user and
        // environment that appear in the key.
        var manager = Manager.GameObject.GetOrAddComponent<FirebaseContentStateManager>();
        OnMainLoop(() => manager.Init(Manager.ActiveApp, "u1", "stage"));

        OnMainLoop(() =>
        {
            // The mark goes to 5, and neither 3 nor -2 lowers it. The read mark likewise stays at
            // 4 after a 1.
            manager.ConfirmMailListSeen(5);
            manager.ConfirmMailListSeen(3);
            manager.ConfirmMailListSeen(-2);
            manager.ConfirmNoticeReadVersion(4);
            manager.ConfirmNoticeReadVersion(1);
        });

        Assert.Equal("5", KeyValueStore.GetString("ContentState_MailSeenVersion_stage_u1"));
        // Each of the three calls logs the mark that holds afterwards, not the number passed in.
        // Split at spaces, the fifth piece is "Seen:5,", and the comma is trimmed off.
        Assert.Equal(new[] { "Seen:5", "Seen:5", "Seen:5" },
            Lines.Where(l => l.StartsWith("[ContentState] Mail list seen.", StringComparison.Ordinal)).Select(l => l.Split(' ')[4].TrimEnd(',')));
        Assert.Equal(4, manager.LocalNoticeReadVersion);

        // A released manager confirms nothing.
        OnMainLoop(manager.Release);
        OnMainLoop(() => manager.ConfirmMailListSeen(9));
        Assert.Equal("5", KeyValueStore.GetString("ContentState_MailSeenVersion_stage_u1"));
    }

    /// <summary>
    /// Spaces around the number and a leading minus are accepted; a decimal point, a thousands
    /// separator or empty text gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("4.2", 0)]
    [InlineData("-3", -3)]
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    public void Stored_marks_are_read_as_invariant_whole_numbers(string stored, long expected)
    {
        using var culture = new CultureScope();
        KeyValueStore.SetString("mark", stored);

        Assert.Equal(expected, ContentStateVersionStorage.LoadLong("mark"));
    }

    /// <summary>
    /// Fractions round half to even, so 7.5 gives 8 but 6.5 gives 6, for numbers and numeric text
    /// alike. Negative, unreadable and null versions, and one too large for a long such as 1e30,
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData("{\"latestVersion\":-5}", 0)]
    [InlineData("{\"latestVersion\":7.5}", 8)]
    [InlineData("{\"latestVersion\":6.5}", 6)]
    [InlineData("{\"latestVersion\":\"12\"}", 12)]
    [InlineData("{\"latestVersion\":\"7.5\"}", 8)]
    [InlineData("{\"latestVersion\":\"x\"}", 0)]
    [InlineData("{\"latestVersion\":null}", 0)]
    [InlineData("{\"latestVersion\":1e30}", 0)]
    [InlineData("{}", 0)]
    [InlineData(null, 0)]
    public void A_state_document_hands_its_version_to_the_container(string? document, long expected)
    {
        using var culture = new CultureScope();
        // A null case writes no document at all; the state must still become ready, with version
        // 0.
        if (document != null)
        {
            Documents.Set(FirebaseContentStateManager.MailStatePath(UserId), JObject.Parse(document));
        }

        EnterGame();

        Assert.True(States!.IsMailStateReady);
        Assert.Equal(expected, States.MailLatestVersion);
        Assert.Equal(expected, Mail.RemoteLatestVersion);
    }

    [Fact]
    public void Times_and_ids_are_read_in_the_invariant_culture()
    {
        using var culture = new CultureScope();
        // The month is written first, so a day-first reading would fail on month 28. The id is
        // given as a number and must come out as the text "17".
        Documents.Set(FirebaseContentStateManager.NoticeStatePath, new JObject
        {
            ["latestVersion"] = 3,
            ["latestNoticeId"] = 17,
            ["latestPublishedAt"] = "12/28/2026 10:00:00",
        });
        // This time is given as an object of seconds and nanoseconds, the other form that must be
        // understood besides text.
        Documents.Set(FirebaseContentStateManager.MailStatePath(UserId), new JObject
        {
            ["latestVersion"] = 2.0,
            ["latestReceivedAt"] = new JObject { ["seconds"] = 1_800_000_000L, ["nanoseconds"] = 0 },
        });

        EnterGame();

        Assert.Equal((3L, "17", new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc)), (States!.NoticeLatestVersion, States.LatestNoticeId, States.LatestNoticePublishedAt!.Value));
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000L).UtcDateTime, States.LatestMailReceivedAt);
        Assert.True(RedDotService.IsOn(RedDotKey.Notice));
    }

    [Fact]
    public void Callbacks_of_a_released_subscription_are_dropped()
    {
        EnterGame();
        var path = FirebaseContentStateManager.MailStatePath(UserId);

        // Written, then the user's services stop and start again before the write reaches the old listener.
        OnMainLoop(() =>
        {
            Documents.Set(path, new JObject { ["latestVersion"] = 4 });
            Manager.StopUserRuntimeFirebaseServices(true);
        });
        Assert.Equal(0, Mail.RemoteLatestVersion);
        // Gives the pending delivery time to arrive; the version must still be 0 afterwards.
        Host.Step(3);
        Assert.Equal(0, Mail.RemoteLatestVersion);
        Assert.False(States!.IsMailStateReady);
        Assert.Equal(0, Documents.ListenerCount);
        Assert.DoesNotContain(Lines, l => l.Contains("listener completed unexpectedly", StringComparison.Ordinal));

        // A second start for another user replaces the first: the old user's document is no longer followed.
        OnMainLoop(() => States.Init(Manager.ActiveApp, "someone-else", "live"));
        Host.Step(2);
        Documents.Set(path, new JObject { ["latestVersion"] = 9 });
        Host.Step(2);
        Assert.Equal(0, States.MailLatestVersion);
        // Only the new start's three listeners are left; one surviving from the first start would
        // raise the count.
        Assert.Equal(3, Documents.ListenerCount);
    }

    [Fact]
    public void A_listener_the_service_drops_is_logged_and_keeps_its_last_version()
    {
        var path = FirebaseContentStateManager.MailStatePath(UserId);
        Documents.Set(path, new JObject { ["latestVersion"] = 2 });
        EnterGame();

        // The failure is raised by hand after version 2 has been delivered, so the test can tell a
        // kept version from one reset to 0.
        OnMainLoop(() => Documents.FailListeners(path, new tovask.Backend.Functions.FunctionsException(tovask.Backend.Functions.FunctionsErrorCode.Unavailable, "gone")));
        Host.Step(2);

        Assert.Contains("[ContentState] Mail listener failed. Path:" + path + ", Exception:FunctionsException, ErrorCode:Unavailable, Message:gone", Lines);
        Assert.Equal(2, Mail.RemoteLatestVersion);
    }

    [Fact]
    public void Waiting_for_a_state_that_never_comes_ends_after_the_time_out_on_the_real_time_clock()
    {
        var manager = Manager.GameObject.GetOrAddComponent<FirebaseContentStateManager>();
        var done = false;
        // FromCurrentSynchronizationContext throws where there is no context, so it is called on
        // the main loop, which then also runs the continuation that sets done.
        OnMainLoop(() => manager.WaitForMailStateReadyAsync(3f).ContinueWith(_ => done = true, TaskScheduler.FromCurrentSynchronizationContext()));
        // Sixty steps must fall short of the 3 seconds, which shows that the wait does not end
        // early; up to 400 more must be enough to reach the time-out.
        Host.Step(60);
        Assert.False(done);
        Assert.True(Host.StepUntil(() => done, 400));

        Assert.Contains("[ContentState] Mail state wait timeout. Timeout:3.0s", Lines);
    }
}
