/*
 * Checks the nickname, icon and profile requests against the local server: what is refused, what a
 * change costs and what arrives in Repository. LocalError gives the code of a refused request,
 * while Send completes one and returns it with its result. The constructor sets a known name and
 * icon but grants no ticket or neon stone, so a test that expects a paid change must grant the
 * means first.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Progress;

public sealed class ProfileRequestTests : RequestTest
{
    public ProfileRequestTests()
    {
        SetAccount(JObject.Parse("""{"user":{"userId":"u1","nickName":"Tester","iconId":100000001}}"""));
    }

    /// <summary>
    /// The rows go from format to price: one letter is too short, an inner space is not allowed,
    /// nine Hangul syllables exceed eight, and "Tester " equals the current name once trimmed.
    /// "NewPilot" passes those checks and fails only because the account cannot pay.
    /// </summary>
    [Theory]
    [InlineData("A", ChangeUserNicknameHandler.InvalidFormat)]
    [InlineData("Bad Name", ChangeUserNicknameHandler.InvalidFormat)]
    [InlineData("가나다라마바사아자", ChangeUserNicknameHandler.InvalidFormat)]
    [InlineData("Tester ", ChangeUserNicknameHandler.Unchanged)]
    [InlineData("NewPilot", GrowthSimulation.NotEnoughResource)]
    public void A_nickname_change_the_server_cannot_take_is_refused(string nickname, string error) =>
        Assert.Equal(error, LocalError(new ChangeUserNicknameAPI(nickname, null)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_profile_request_takes_its_local_switch_from_the_profile_setting(bool local)
    {
        // The setting is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would run with the wrong switch.
        var before = ProfileAPISettings.UseLocalAPI;
        ProfileAPISettings.UseLocalAPI = local;
        try
        {
            Assert.All(
                new FirebaseAPI[] { new ChangeUserNicknameAPI("name", null), new ChangeUserProfileIconAPI(1, null), new GetUserProfileAPI("someone", null) },
                request => Assert.Equal(local, request.LocalAPI));
        }
        finally
        {
            ProfileAPISettings.UseLocalAPI = before;
        }
    }

    [Fact]
    public void The_server_refuses_an_invalid_nickname_even_when_the_clients_check_is_skipped()
    {
        // The ticket makes the change affordable, so a missing payment cannot be the reason for
        // the refusal.
        Grant(new ConsumeData(ConsumeType.Item, ProfileEditNamePopup.NICKNAME_CHANGE_TICKET_ITEM_ID, 1));
        var request = new ChangeUserNicknameAPI("Pilot7", null);
        // The request is built with a valid name and its parameter is replaced afterwards, so the
        // bad value reaches the server without passing a client check. The icon below is swapped
        // in the same way.
        request.Param["nickName"] = "a b!";
        Assert.Equal(ChangeUserNicknameHandler.InvalidFormat, LocalError(request));

        var icon = new ChangeUserProfileIconAPI(100000002, null);
        icon.Param["iconId"] = 100000005; // Oskar's icon, not owned
        Assert.Equal(ChangeUserProfileIconHandler.IconLocked, LocalError(icon));
    }

    [Fact]
    public void A_rename_ticket_pays_before_neon_stone()
    {
        // Both means of payment are granted, so the balances show which one was taken: the ticket
        // is gone and the full neon stone cost is still there.
        Grant(new ConsumeData(ConsumeType.Item, ProfileEditNamePopup.NICKNAME_CHANGE_TICKET_ITEM_ID, 1),
            new ConsumeData(ConsumeType.Wealth, (int)ResourceType.neonStone, ConfigTable.profileNicknameChangeCost));
        var change = Send(new ChangeUserNicknameAPI(" 파일럿7 ", null));
        Assert.True(change.TransportSuccess, change.ErrorCode);
        Assert.Equal("파일럿7", Repository.accountInfo.nickName);
        Assert.True(change.Result!.Value<bool>("usedRenameTicket"));
        Assert.Equal(0, Repository.itemContainer.GetQuantity(ProfileEditNamePopup.NICKNAME_CHANGE_TICKET_ITEM_ID));
        Assert.Equal(ConfigTable.profileNicknameChangeCost, Repository.wealth.GetQuantity(ResourceType.neonStone));
    }

    [Fact]
    public void A_nickname_change_pays_its_cost_in_neon_stone()
    {
        // Without a ticket the price comes out of neon stone; the 5 granted on top must be left,
        // which shows the exact cost was taken.
        Grant(new ConsumeData(ConsumeType.Wealth, (int)ResourceType.neonStone, ConfigTable.profileNicknameChangeCost + 5));
        var change = Send(new ChangeUserNicknameAPI("네온파일럿", null));
        Assert.True(change.TransportSuccess, change.ErrorCode);
        Assert.Equal("네온파일럿", Repository.accountInfo.nickName);
        Assert.Equal(5, Repository.wealth.GetQuantity(ResourceType.neonStone));
        Assert.False(change.Result!.Value<bool>("usedRenameTicket"));
    }

    /// <summary>
    /// Id 0 names no icon, 100000001 is the one already worn, and 100000003 stays locked although
    /// the account holds a character, because that character is not active.
    /// </summary>
    [Theory]
    [InlineData(0, ChangeUserProfileIconHandler.IconNotFound)]
    [InlineData(100000001, ChangeUserProfileIconHandler.IconUnchanged)]
    [InlineData(100000003, ChangeUserProfileIconHandler.IconLocked)]
    public void An_icon_change_the_server_cannot_take_is_refused(int iconId, string error)
    {
        SetAccount(Characters(101000002, 1, active: false));
        Assert.Equal(error, LocalError(new ChangeUserProfileIconAPI(iconId, null)));
    }

    [Fact]
    public void An_unlocked_icon_is_taken()
    {
        // Icon 100000002 shows character 101000001, so having that character unlocks it.
        SetAccount(Characters(101000001, 1));
        Assert.True(Send(new ChangeUserProfileIconAPI(100000002, null)).TransportSuccess);
        Assert.Equal(100000002, Repository.accountInfo.iconId);
    }

    [Fact]
    public void Another_players_profile_comes_from_the_seasons_board_and_is_reused()
    {
        // The time is fixed before the ranking is requested, since the board belongs to a season.
        // The other player's id is taken from that board, so the profile request asks for someone
        // the server knows.
        Timef.timestamp = new DateTimeOffset(2025, 3, 4, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var ranking = Send(new GetRankingAPI(RankingType.RankingEndless, true, false, null));
        var other = ranking.Result!["ranks"]!.First(r => r.Value<string>("userId") != "u1").Value<string>("userId")!;
        IUserProfile? profile = null;
        var request = UserProfileManager.Instance.RequestUserProfile(other, false, (ok, _, p) => profile = ok ? p : null)!;
        Complete(request);
        Assert.Equal(other, profile!.userId);
        // A null return means no new request was needed, as the profile just received is reused.
        // An id that is not on the board is refused as not found.
        Assert.Null(UserProfileManager.Instance.RequestUserProfile(other, false, null)); // detailed a moment ago
        Assert.Equal(GetUserProfileHandler.UserNotFound, LocalError(new GetUserProfileAPI("nobody", null)));
    }
}
