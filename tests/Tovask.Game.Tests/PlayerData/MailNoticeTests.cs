/*
 * Covers the player's mailbox and notices, from the rule for which stored mails are kept to
 * listing, claiming and marking as read. The constructor prepares a signed-in player, a matching
 * server account and a session, and the tests then queue list and claim requests and complete them
 * by hand. A shared request cache decides whether a list request is sent at all: these methods
 * return null when there is nothing to ask. Results are compared on the client and, for claims, on
 * the server account too.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.PlayerData;

public sealed class MailNoticeTests : PlayerDataTest
{
    private UserDataRepository Repository => GameContext.Instance.gameDataRepository;

    /// <summary>
    /// The repository and the server must be bound to the same user, u1, because the claim test
    /// compares the two. The session is opened last and its id passed on before any test sends a
    /// request.
    /// </summary>
    public MailNoticeTests()
    {
        LoadTables();
        GameContext.Instance.Init();
        Repository.LoadPreviewUserData("live");
        Repository.BindAuthenticatedUser("u1");
        Repository.ConfirmAuthenticatedUser();
        Server.BindAccount("live", "u1");
        var start = new StartSessionAPI(null);
        start.PostQueue();
        Complete(start);
        FirebasePostManager.Instance.SetGameSession(start.SessionId);
    }

    /// <summary>
    /// A mail is kept while it is unread or has an unclaimed reward, and dropped once it has
    /// expired. An expireAt of 0 sets no expiry, whereas 1 is already in the past, so the last row
    /// is dropped in spite of its unclaimed reward.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0L, true, true)]    // unread, its reward waiting
    [InlineData(true, false, 0L, true, true)]     // read, its reward still to claim
    [InlineData(false, false, 0L, false, true)]   // unread, no reward
    [InlineData(true, true, 0L, true, false)]     // claimed
    [InlineData(true, false, 0L, false, false)]   // read, no reward
    [InlineData(false, false, 1L, true, false)]   // expired before it was read
    public void The_stored_mailbox_keeps_only_the_mails_the_player_can_still_see_or_claim(bool read, bool claimed, long expireAt, bool reward, bool kept)
    {
        var mail = new JObject
        {
            ["id"] = "m1", ["read"] = read, ["claimed"] = claimed, ["expireAt"] = expireAt, ["createdAt"] = 0,
            ["rewards"] = reward ? new JArray(new JObject { ["consumeType"] = 1, ["consumeId"] = 2, ["consumeVal"] = 5 }) : new JArray(),
        };

        var pending = LocalMailbox.Pending(new JArray(mail));

        Assert.Equal(kept ? 1 : 0, pending.Count);
    }

    [Fact]
    public void An_interrupted_or_cancelled_list_request_ends_its_cache_entry()
    {
        // No frame is stepped after these calls, so both requests are still in flight when they
        // are cancelled.
        var mailRequest = Repository.mailContainer.RequestMailList(null, forced: false)!;
        var noticeRequest = Repository.noticeContainer.RequestNoticeList(null, forced: false, 30)!;
        Assert.True(ServerDataRequestCache.IsInFlight("mailInfos"));
        Assert.True(ServerDataRequestCache.IsInFlight("notices"));

        FirebasePostManager.Instance.CancelPendingRequests();
        Assert.True(mailRequest.IsRequestCancelled && noticeRequest.IsRequestCancelled);
        Assert.False(ServerDataRequestCache.IsInFlight("mailInfos"));
        Assert.False(ServerDataRequestCache.IsInFlight("notices"));

        // The next request goes out at once.
        var again = Repository.mailContainer.RequestMailList(null, forced: false);
        // A request comes back without forcing, so the cancelled one counted neither as in flight
        // nor as a fresh result.
        Assert.NotNull(again);
        Complete(again!);

        // Under maintenance the request has already failed when it is returned, with no completion
        // step, and its cache entry must be gone by then as well.
        FirebasePostManager.Instance.UpdateMaintenanceState(true, null);
        var blocked = Repository.noticeContainer.RequestNoticeList(null, forced: false, 30)!;
        Assert.True(blocked.IsServerInterruptionFailure);
        Assert.False(ServerDataRequestCache.IsInFlight("notices"));
    }

    [Fact]
    public void Mail_list_and_claim_all_grant_once_and_the_display_order_holds()
    {
        var listed = Repository.mailContainer.RequestMailList(null, forced: false)!;
        Complete(listed);
        Assert.Equal(new[] { GetMailListHandler.WelcomeMailId, GetMailListHandler.GiftMailId, GetMailListHandler.RenameMailId }, Repository.mailContainer.GetClaimableMails().Select(m => m.id));
        Assert.Null(Repository.mailContainer.RequestMailList(null, forced: false)); // fresh for 15 minutes

        var rewards = new List<JToken>();
        // The callback gathers the rewards from the answer. They are three in all: 10000 gold, 10
        // neon stones and one nickname ticket.
        var claim = Repository.mailContainer.ClaimAllMails((ok, _, result) => rewards.AddRange(result?["rewards"] ?? new JArray()));
        Complete(claim);
        Assert.Equal(10000, Repository.wealth.GetQuantity(ResourceType.gold));
        Assert.Equal(10, Repository.wealth.GetQuantity(ResourceType.neonStone));
        Assert.Equal(3, rewards.Count);
        Assert.Equal(1, Repository.itemContainer.GetQuantity(ProfileEditNamePopup.NICKNAME_CHANGE_TICKET_ITEM_ID));
        Assert.Empty(Repository.mailContainer.GetClaimableMails());
        // Claiming also marks a mail as read, and claimed mails remain in the container; they only
        // leave the claimable list.
        Assert.All(Repository.mailContainer.hasItems.Values, m => Assert.True(m!.claimed && m.read));

        // A second claim completes normally but grants nothing, so gold stays at 10000 in the
        // repository and in the server account.
        var again = Repository.mailContainer.ClaimAllMails(null);
        Complete(again);
        Assert.Equal(10000, Repository.wealth.GetQuantity(ResourceType.gold));
        Assert.Equal(10000, Server.GetAccountDocument().SelectToken("wealthInfos[?(@.wealthType=='gold')].quantity")!.Value<long>());

        // The list is what the server holds: claimed mails stay claimed, and an emptied mailbox stays empty.
        var relisted = Repository.mailContainer.RequestMailList(null, forced: true)!;
        Complete(relisted);
        Assert.Empty(Repository.mailContainer.GetClaimableMails());
        // Empties the mailbox on the server alone. The client still holds its claimed mails until
        // the forced list brings the count to 0, so a list answer also removes mails.
        Server.Store.Apply(Server.Environment, Server.UserId, JObject.Parse("{\"mailInfos\":[]}"), true, Server.Schema);
        var emptied = Repository.mailContainer.RequestMailList(null, forced: true)!;
        Complete(emptied);
        Assert.Equal(0, Repository.mailContainer.Count);
    }

    [Fact]
    public void Notices_mark_read_up_to_a_version_and_an_answer_after_a_reset_reports_the_session_change()
    {
        var notices = Repository.noticeContainer;
        var list = notices.RequestNoticeList(null, forced: true, 500)!;
        // The 500 asked for is capped at 100 in the request sent.
        Assert.Equal(100, list.Param["limit"]);
        Complete(list);
        Assert.Equal(2, notices.GetDisplayNotices().Count);
        Assert.True(notices.HasUnread);

        // Marks notices up to version 1. Repeating the call returns null, since no notice in that
        // range is left to mark, and no request goes out.
        var read = notices.MarkNoticesRead(1, null)!;
        Complete(read);
        Assert.True(notices.Notices[0].read);
        Assert.Null(notices.MarkNoticesRead(1, null));

        string? code = null;
        // Forced, because the list fetched above could otherwise still count as fresh. The reset
        // comes between sending and completion, so the answer belongs to an earlier state: the
        // callback gets an error code and the list stays empty.
        var late = notices.RequestNoticeList((_, c, _) => code = c, forced: true, 30)!;
        notices.ResetRuntimeState();
        Complete(late);
        Assert.Equal("NoticeRuntimeSessionChanged", code);
        Assert.Empty(notices.Notices);
    }
}
