/*
 * Runs quest fetches, claims and notifications against the test server and checks what the
 * client's quest container holds afterwards. Time is driven by hand: SetServerTime writes the
 * static clock, and PassMidnight also asks the period service to look at it, which is what makes
 * cached groups stale. Server progress and the container are separate, so a test usually sends
 * attendance, then fetches, then reads the record again. Fetch expects a request to go out, so it
 * suits only groups that are stale, not yet loaded or forced.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Progress;

public sealed class QuestRequestTests : RequestTest
{
    private const int DailyGroup = 2;
    private const int WeeklyGroup = 3;
    private const int DailyCheckIn = 413000001;
    private const int WeeklyAttendance = 413000102;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public QuestRequestTests()
    {
        SetServerTime(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc)); // a Tuesday
        // The clock is set first, so whatever the period service reads as it starts is this
        // Tuesday.
        PeriodRefreshService.Initialize(false);
    }

    private QuestContainer Quests => Repository.questContainer;

    /// <summary>
    /// The clock counts milliseconds since the Unix epoch, so the argument must be in UTC.
    /// </summary>
    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    /// <summary>
    /// Fails when RequestQuestList returns null, which it does when nothing needs fetching; pass
    /// forced to reload a group that is still fresh.
    /// </summary>
    private void Fetch(QuestCategory category, bool forced = false)
    {
        var request = Quests.RequestQuestList(category, null, forced);
        Assert.NotNull(request);
        Complete(request!);
        Assert.True(request!.TransportSuccess, request.ErrorCode);
    }

    /// <summary>
    /// Moving the clock alone invalidates nothing here; the explicit check makes the period service
    /// notice the new day.
    /// </summary>
    private void PassMidnight(DateTime utc)
    {
        SetServerTime(utc);
        PeriodRefreshService.CheckNow(PeriodRefreshReason.Manual);
    }

    [Fact]
    public void A_daily_quest_is_claimed_once_and_rolls_over_at_the_servers_midnight()
    {
        // Attendance is what clears the check-in quest, so it has to reach the server before the
        // list is fetched.
        Send(new AttendanceAPI(null));
        Fetch(QuestCategory.Daily);
        var checkIn = Quests.Get(DailyCheckIn)!;
        Assert.True(checkIn.IsRewardReceivable);
        Assert.True(RedDotService.IsOn(RedDotKey.Quest_Daily_Data));

        var claim = Send(new ClaimQuestRewardAPI(DailyCheckIn, null));
        Assert.True(claim.TransportSuccess, claim.ErrorCode);
        Assert.True(Quests.Get(DailyCheckIn)!.IsComplete);
        Assert.Equal(20, Quests.GetProgressTrack(7)!.SharedCount); // the check-in's 20 daily points fill the point track

        // A second claim of the same day is refused by the server, however the client asks.
        Assert.Equal(ClaimQuestRewardHandler.QuestAlreadyClaimed, LocalError(new ClaimQuestRewardAPI(DailyCheckIn, null)));
        // A group claim with nothing left to grant succeeds with an empty reward list, unlike the
        // single claim above, which returns an error.
        var again = Send(ClaimQuestRewardAPI.CreateGroupClaim(DailyGroup, null));
        Assert.True(again.TransportSuccess);
        Assert.Empty((JArray)again.Result!["rewards"]!);

        // Nothing new is fetched while the day lasts; after the driven midnight the group is stale and fetched again.
        Assert.Null(Quests.RequestQuestList(QuestCategory.Daily, null));
        var invalidated = new List<PeriodType>();
        Quests.OnPeriodDataInvalidated += invalidated.Add;
        PassMidnight(new DateTime(2025, 3, 5, 0, 0, 1, DateTimeKind.Utc));
        // 5 March is a Wednesday, so only the daily period ends and the weekly data stays valid.
        Assert.Equal(new[] { PeriodType.Daily }, invalidated);
        Assert.True(Quests.IsGroupStale(DailyGroup));
        Fetch(QuestCategory.Daily);
        // The record is looked up again after the fetch, so the checks read the new day's state
        // and not the one held from before midnight.
        var fresh = Quests.Get(DailyCheckIn)!;
        Assert.False(fresh.accepted);
        Assert.False(fresh.clear);
        Assert.Equal(0, Quests.GetProgressTrack(7)!.SharedCount);
        // The refusal changes from already claimed to not cleared, because the new day has no
        // attendance yet.
        Assert.Equal(ClaimQuestRewardHandler.QuestNotCleared, LocalError(new ClaimQuestRewardAPI(DailyCheckIn, null)));

        Send(new AttendanceAPI(null));
        // An empty error means the claim was granted. No fetch is needed in between, as the server
        // decides from its own progress.
        Assert.Equal(string.Empty, LocalError(new ClaimQuestRewardAPI(DailyCheckIn, null)));
    }

    [Fact]
    public void A_weekly_quest_counts_the_days_of_its_week_and_starts_again_on_the_reset_day()
    {
        // Tuesday 4 to Saturday 8 March gives five days inside one week, so ten attendance calls
        // must count as 5.
        for (var day = 4; day <= 8; day++)
        {
            SetServerTime(new DateTime(2025, 3, day, 9, 0, 0, DateTimeKind.Utc));
            Send(new AttendanceAPI(null));
            Send(new AttendanceAPI(null)); // the same day counts once
        }

        Fetch(QuestCategory.Weekly);
        Assert.Equal(5, Quests.Get(WeeklyAttendance)!.count);
        Assert.True(Send(new ClaimQuestRewardAPI(WeeklyAttendance, null)).TransportSuccess);
        Assert.Equal(30, Quests.GetProgressTrack(8)!.SharedCount);

        PassMidnight(new DateTime(2025, 3, 10, 0, 0, 5, DateTimeKind.Utc)); // Monday
        Assert.True(Quests.IsGroupStale(WeeklyGroup));
        // Monday's attendance is sent before the fetch, so the new week shows 1: the five earlier
        // days are gone and this one is counted.
        Send(new AttendanceAPI(null));
        Fetch(QuestCategory.Weekly);
        var record = Quests.Get(WeeklyAttendance)!;
        Assert.Equal((1L, false, false), (record.count, record.clear, record.accepted));
    }

    /// <summary>
    /// The two ids separate the refusals: 999 matches no quest, while 412000003 is known but its
    /// goal is not reached.
    /// </summary>
    [Theory]
    [InlineData(999, ClaimQuestRewardHandler.QuestNotFound)]
    [InlineData(412000003, ClaimQuestRewardHandler.QuestNotCleared)]
    public void A_claim_the_server_cannot_grant_is_refused(int questId, string error) =>
        Assert.Equal(error, LocalError(new ClaimQuestRewardAPI(questId, null)));

    [Fact]
    public void Beginner_quests_lead_to_the_final_character_reward()
    {
        // The totals are seeded directly in the account, so all five listed quests are receivable
        // without playing anything.
        SetAccount(JObject.Parse("""{"questProgress":{"total":{"21":1,"36":10,"41":1,"22:401000001":1}}}"""));
        Fetch(QuestCategory.Start);
        var set = BeginnerQuestVM.Create(Quests);
        Assert.Equal(5, set.Items.Count);
        Assert.Equal(ConsumeType.Character, set.FinalCharacterReward!.consumeType);
        Assert.All(set.Items, i => Assert.True(i.IsRewardReceivable));
        // The final button stays soft-locked while the five rewards are receivable but not yet
        // accepted.
        Assert.Equal(CommonBtnState.SoftLock, set.FinalButtonState);

        var claim = Send(ClaimQuestRewardAPI.CreateGroupClaim(1, null));
        Assert.True(claim.TransportSuccess, claim.ErrorCode);
        // The group was fetched a moment ago, so the reload is forced; the view model is then
        // rebuilt from the new records.
        Fetch(QuestCategory.Start, forced: true);
        set = BeginnerQuestVM.Create(Quests);
        Assert.True(set.IsFinalRewardReceivable);
        Assert.Equal(5, set.ProgressCount);

        // The group claim leaves the final reward open, so it needs a claim of its own by quest
        // id.
        Assert.True(Send(new ClaimQuestRewardAPI(set.FinalQuestId, null)).TransportSuccess);
        Assert.True(Repository.characterContainer.Get(set.FinalCharacterReward!.consumeId)!.active);
        Assert.True(BeginnerQuestVM.Create(Quests).AreAllRewardsAccepted);
        Assert.Equal(ClaimQuestRewardHandler.QuestAlreadyClaimed, LocalError(new ClaimQuestRewardAPI(set.FinalQuestId, null)));
    }

    [Fact]
    public void An_interrupted_group_fetch_ends_its_cache_entry()
    {
        Server.Failures.NetworkFailure = true;
        var request = Quests.RequestQuestList(QuestCategory.Daily, null)!;
        Complete(request);
        Assert.False(request.TransportSuccess);
        Server.Failures.NetworkFailure = false;
        // The daily category asks for groups 2 and 7 in one request, so the cache entry is found
        // under the key of both ids together.
        var ids = QuestContainer.NormalizeIds(new[] { DailyGroup, 7 });
        Assert.False(ServerDataRequestCache.IsInFlight(QuestContainer.CONTAINER_KEY, QuestContainer.CacheKey(ids)));
        // An entry left in flight would get this retry refused, so a request coming back shows
        // that the failure released it.
        Assert.NotNull(Quests.RequestQuestList(QuestCategory.Daily, null));
    }

    [Fact]
    public void A_refetch_the_request_cache_refuses_is_reported_as_a_failure()
    {
        var first = Quests.RequestQuestList(QuestCategory.Daily, null, forced: true)!;
        (bool, string)? second = null;
        // Null alone is ambiguous, so the callback tells the cases apart: here it reports a
        // refusal because the first request is still out, and further down it reports success
        // because the data is fresh. Both answers arrive before the call returns.
        Assert.Null(Quests.RequestQuestList(QuestCategory.Daily, (ok, code, _) => second = (ok, code), forced: true));
        Assert.Equal((false, QuestContainer.RequestRefused), second);
        Complete(first);

        (bool, string)? fresh = null;
        Assert.Null(Quests.RequestQuestList(QuestCategory.Daily, (ok, code, _) => fresh = (ok, code)));
        Assert.Equal((true, string.Empty), fresh);
    }

    [Fact]
    public void A_pending_quest_notification_lights_its_dot_until_the_quest_is_claimed_and_is_then_marked_read()
    {
        var marks = new List<string>();
        // Counts the mark-read calls that reach the server, so the test can tell a notification
        // that was marked from one that was just dropped.
        Server.CallReceived += call =>
        {
            if (call.Callable == MarkNotificationReadAPI.CallableName)
            {
                marks.Add(call.Callable);
            }
        };
        Send(new AttendanceAPI(null));
        Fetch(QuestCategory.Daily);
        Quests.RegisterPendingQuestNotification(new QuestNotification("old", "dailyQuest", DailyCheckIn.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new DateTime(2025, 3, 3, 12, 0, 0, DateTimeKind.Utc)));
        Assert.False(Quests.HasPendingNotification("old")); // from yesterday: ignored
        Quests.RegisterPendingQuestNotification(new QuestNotification("n1", "dailyQuest", DailyCheckIn.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(Quests.HasPendingNotification("n1"));
        Assert.True(RedDotService.IsOn(RedDotKey.Quest_Daily_Notification));

        Send(new ClaimQuestRewardAPI(DailyCheckIn, null));
        // The mark-read call follows the claim on its own, so the host is stepped until the
        // notification has gone.
        Host.StepUntil(() => !Quests.HasPendingNotification("n1"), 120);
        Assert.False(Quests.HasPendingNotification("n1"));
        Assert.Single(marks);
        Assert.False(RedDotService.IsOn(RedDotKey.Quest_Daily_Notification));

        // This one belongs to a quest that is never claimed, so only the rollover can remove it.
        Quests.RegisterPendingQuestNotification(new QuestNotification("n2", "dailyQuest", "413000002"));
        PassMidnight(new DateTime(2025, 3, 5, 0, 0, 1, DateTimeKind.Utc));
        Assert.False(Quests.HasPendingNotification("n2")); // the rollover drops it without a server call
        Assert.Single(marks);
    }

    [Fact]
    public void Group_ids_are_normalised_and_keyed()
    {
        // Normalising drops zeros and duplicates and sorts the rest: 4, 4, 0, 2 becomes 2, 4.
        Assert.Equal(new[] { 2, 4 }, new GetQuestsAPI(new[] { 4, 4, 0, 2 }, null).questGroupIds);
        // The ids become 1, 3, and 16371 equals (17 × 31 + 1) × 31 + 3. The value depends on
        // order, so ids must be normalised before they are keyed. A single id is its own key, as
        // the next check shows.
        Assert.Equal(16371, QuestContainer.CacheKey(QuestContainer.NormalizeIds(new[] { 3, 0, 3, 1 })));
        Assert.Equal(5, QuestContainer.CacheKey(new[] { 5 }));
    }
}
