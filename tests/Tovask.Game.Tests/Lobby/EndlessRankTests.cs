/*
 * Runs the endless ranking screens against the local server, with the clock set by hand and
 * entries written straight into the ranking store. The constructor places the time in season 5,
 * sets the account u1, starts recording the server's calls and fetches the season. Tests seat
 * players before they open a popup, because opening it requests the ranking. Answers arrive only
 * while the host is stepped, so the tests wait with StepUntil or Settle before they read a
 * section, a button or the recorded calls.
 */
using Newtonsoft.Json.Linq;
using tovask.Backend.Storage;

namespace tovask.Tests.Game.Lobby;

/// <summary>
/// The endless leaderboards on an in-memory local server with the shipped tables: the rank popup and its rewards tab,
/// last season's popup with the reward claim, the season result popup, the endless lobby when the season runs out while
/// it is open, other players' names shown as typed, and the rules behind them (view state, claim state, rank ranges,
/// character art).
/// </summary>
[Collection("Global")]
public sealed class EndlessRankTests : LobbyTest
{
    private const RankingType Endless = RankingType.RankingEndless;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The names of the server calls in the order they arrived. xUnit makes a new instance for each
    /// test, so the counts start from nothing.
    /// </summary>
    private readonly List<string> _calls = new();

    public EndlessRankTests()
    {
        // The time is set before the season is fetched at the end, since the current season
        // follows from it.
        SetServerTime(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc)); // season 5 of the cycle, 3 to 17 March
        SetAccount(JObject.Parse("""{"user":{"userId":"u1","nickName":"Tester"}}"""));
        Server.CallReceived += call => _calls.Add(call.Callable);
        RefreshSeason();
    }

    /// <summary>
    /// The game's clock counts milliseconds since the start of 1970 in UTC.
    /// </summary>
    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    private static SeasonInfo Season(int id) => RankingServer.SeasonById(Endless, id)!.Value.Season;

    /// <summary>Seats the player on a season's board (its computer players made first) with that floor and progress.</summary>
    private static void Seat(int seasonId, int lastClearStageId, int progress)
    {
        // EnsureBoard puts the computer players on the board before the player is added. The test
        // with a lone entry uses Board instead, to do without them.
        var board = RankingServer.EnsureBoard(Endless, Season(seasonId));
        // The score comes from the server's own formula over floor and progress, so the seated
        // entry sorts among the others as a played one would.
        RankingServer.Store.Upsert(RankingServer.Environment, board, new RankingEntry("u1", "Tester", RankingServer.Score(RankingServer.FloorOf(lastClearStageId), progress),
            lastClearStageId, progress, 101000001, 0, 1, false, Season(seasonId).startTime + 1000));
    }

    /// <summary>
    /// The refresh reports back through a callback, so the host is stepped, at most 200 times,
    /// until the callback has run.
    /// </summary>
    private void RefreshSeason()
    {
        var done = false;
        Do(() => CurrentSeasonService.Refresh((_, _, _) => done = true));
        Assert.True(Host.StepUntil(() => done, 200));
    }

    /// <summary>
    /// Spawns the popup without data, steps until it exists and then settles, so that what it
    /// requests on opening has arrived before the test reads it. The concrete type is checked as
    /// well.
    /// </summary>
    private T Open<T>(UIPopupTypes type)
        where T : UIPopup
    {
        var task = Do(() => Ui.SpawnUIPopupAsync(type, null, true, true));
        Assert.True(Host.StepUntil(() => task.IsCompleted, 400));
        Settle();
        return Assert.IsType<T>(R(task));
    }

    private int Calls(string callable) => _calls.Count(c => c == callable);

    /// <summary>
    /// A failed call outweighs the data: with five entries and rank 3 it is still ApiFailure. An
    /// own record of rank 0 differs from having none: with an empty list the first is
    /// NonParticipating and the second NoData. The rank -1 stands for no record at all.
    /// </summary>
    [Theory]
    [InlineData(false, RankingStatus.Normal, 5, 3, EndlessRankingViewState.ApiFailure)]
    [InlineData(true, RankingStatus.Calculating, 5, 3, EndlessRankingViewState.Calculating)]
    [InlineData(true, RankingStatus.Normal, 5, 3, EndlessRankingViewState.Ready)]
    [InlineData(true, RankingStatus.Normal, 0, 0, EndlessRankingViewState.NonParticipating)] // an own record of rank 0
    [InlineData(true, RankingStatus.Normal, 0, -1, EndlessRankingViewState.NoData)] // no list, no own record
    [InlineData(true, RankingStatus.Normal, 4, -1, EndlessRankingViewState.NonParticipating)]
    public void A_ranking_answer_picks_the_sections_view(bool succeeded, RankingStatus status, int count, int myRank, EndlessRankingViewState expected) =>
        Assert.Equal(expected, EndlessRankingViewStateResolver.Resolve(succeeded, new RankingMetaData { status = status }, count,
            myRank < 0 ? null : new UserRankData { rank = myRank }));

    /// <summary>
    /// Season id 0 means there was no season, whatever the rank and reward say. Rank 0 is
    /// NotParticipating even when a reward row exists, and a ranked player without a reward row
    /// gets MissingConfiguration.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false, 5, true, PreviousRewardClaimViewState.NoData)]
    [InlineData(4, 2, true, 5, true, PreviousRewardClaimViewState.Claimed)]
    [InlineData(4, 2, false, 0, true, PreviousRewardClaimViewState.NotParticipating)]
    [InlineData(4, 0, false, 5, false, PreviousRewardClaimViewState.MissingConfiguration)]
    [InlineData(4, 2, false, 5, false, PreviousRewardClaimViewState.MissingConfiguration)]
    [InlineData(4, 2, false, 5, true, PreviousRewardClaimViewState.Available)]
    public void Last_seasons_claim_state(int seasonId, int rewardGroup, bool claimed, int rank, bool rewardRow, PreviousRewardClaimViewState expected)
    {
        var meta = new RankingMetaData { seasonId = seasonId, rewardGroupId = rewardGroup, rewardClaimed = claimed };
        // Takes the shipped row of group 2 that covers rank 5, the one for ranks 4 to 10.
        var reward = rewardRow ? TableBootstrap.RankingEndlessReward.GetReward(2, 5) : null;
        Assert.Equal(expected, PreviousRewardClaimViewStateResolver.Resolve(meta, new UserRankData { rank = rank }, reward));
        // With nothing at all the resolver answers NoData and does not throw.
        Assert.Equal(PreviousRewardClaimViewState.NoData, PreviousRewardClaimViewStateResolver.Resolve(null, null, null));
    }

    /// <summary>
    /// A maximum of -1 means an open end. Equal bounds are still written as a range; leaving the
    /// text out for a medal rank is up to the reward row, not the formatter.
    /// </summary>
    [Theory]
    [InlineData(4, 10, "4 ~ 10")]
    [InlineData(11, -1, "11 ~")]
    [InlineData(1, 3, "1 ~ 3")]
    [InlineData(5, 5, "5 ~ 5")]
    public void A_rank_range_is_written_with_a_tilde(int min, int max, string text) => Assert.Equal(text, EndlessRankRewardRangeFormatter.Format(min, max));

    [Fact]
    public void A_character_resolves_to_its_art_only_for_its_own_row()
    {
        var row = TableBootstrap.GetCharacter(101000002)!;
        Assert.True(RankingCharacterAssetResolver.TryResolve(101000002, out var art));
        // The expected art is built from the table row, where a missing skin becomes an empty
        // string.
        Assert.Equal(new RankingCharacterAssetData(101000002, row.icon, row.illust, row.model, row.skin ?? string.Empty), art);
        Assert.False(RankingCharacterAssetResolver.TryResolve(0, out art));
        // The variable still held the art of the first call, so this shows that a failed lookup
        // resets it to the default.
        Assert.Equal(default, art);
        Assert.False(RankingCharacterAssetResolver.TryResolve(101000001, row, out _)); // a row of another character
        Assert.False(RankingCharacterAssetResolver.TryResolve(109999999, out _));
    }

    [Fact]
    public void The_rank_popup_shows_the_podium_the_other_ranks_and_the_player_and_asks_once_per_opening()
    {
        // The low progress has to leave the player below rank 3; on the podium the player would be
        // missing from the rows checked below.
        Seat(5, 0, 40);
        var popup = Open<EndlessRankPopupUI>(UIPopupTypes.EndlessRankPopup);
        var section = popup.rankingSection!;
        Assert.Equal(EndlessRankingViewState.Ready, section.State);
        Assert.Equal(new[] { 1, 2, 3 }, section.hallOfFameSlots.Select(s => s.BoundRank));
        // The board holds the computer players and the player, and the first three are shown on
        // the podium instead of in the rows.
        Assert.Equal(RankingServer.PopulationSize + 1 - 3, section.SpawnedRows.Count);
        Assert.Equal(Enumerable.Range(4, section.SpawnedRows.Count), section.SpawnedRows.Select(r => r.BoundRank));
        var mine = section.myRankRow!;
        Assert.True(mine.IsVisible);
        Assert.Equal("u1", mine.BoundUserId);
        // The player appears twice, in the pinned row and in the list, and both must show the same
        // rank.
        Assert.Contains(section.SpawnedRows, r => r.BoundUserId == "u1" && r.BoundRank == mine.BoundRank);

        Do(popup.OnClickRewardTab);
        Settle();
        Assert.False(popup.rankingSectionRoot!.ActiveSelf);
        Assert.True(popup.rewardSectionRoot!.ActiveSelf);
        Do(popup.OnClickRankingTab);
        Settle();
        Assert.True(popup.rankingSectionRoot.ActiveSelf);
        // Going to the rewards tab and back only switches the sections; the ranking from the
        // opening is used again.
        Assert.True(Calls("getRankingCallable") == 1, string.Join(",", _calls));

        // A second request of the section while one is on its way is ignored, callback and all.
        var answers = 0;
        // Marking the ranking dirty makes the next request go to the server again, which the call
        // count of 2 below relies on: one from the opening and one from here.
        RankingManager.Instance.MarkTopRankingDirty(Endless);
        Do(() =>
        {
            section.Request(RankingPeriod.Current, _ => answers++);
            section.Request(RankingPeriod.Current, _ => answers++);
        });
        Assert.True(Host.StepUntil(() => !section.IsRequestInFlight, 200));
        Settle();
        Assert.Equal(1, answers);
        Assert.Equal(2, Calls("getRankingCallable"));
    }

    [Fact]
    public void A_board_the_player_is_not_on_shows_who_is_and_the_player_unranked()
    {
        var board = RankingServer.Board(Endless, 5);
        RankingServer.Store.Upsert(RankingServer.Environment, board, new RankingEntry("bot", "Solo", 10, 0, 1, 101000001, 0, 1, true, 1)); // no seeding

        var popup = Open<EndlessRankPopupUI>(UIPopupTypes.EndlessRankPopup);
        var section = popup.rankingSection!;
        // The board has an entry but the player has none, so the section is NonParticipating and
        // still shows its content.
        Assert.Equal(EndlessRankingViewState.NonParticipating, section.State);
        Assert.True(section.rankingContentRoot!.ActiveSelf);
        Assert.Equal(1, section.hallOfFameSlots[0].BoundRank);
        Assert.False(section.hallOfFameSlots[1].IsVisible);
        Assert.Empty(section.SpawnedRows);
        // Rank 0 marks the player's own row as unranked.
        Assert.Equal(0, section.myRankRow!.BoundRank);
    }

    [Fact]
    public void Other_players_names_are_shown_as_typed_never_as_mark_up()
    {
        const string typed = "<color=#FF0000>Boss</color><b>!</b>";
        var board = RankingServer.EnsureBoard(Endless, Season(5));
        // The scores 999,999 and 1 put one rival on the podium and the other in the list, so that
        // both kinds of name label are checked.
        RankingServer.Store.Upsert(RankingServer.Environment, board, new RankingEntry("rival", typed, 999_999, 0, 1, 101000002, 0, 1, false, 1));
        RankingServer.Store.Upsert(RankingServer.Environment, board, new RankingEntry("rival2", typed, 1, 0, 1, 101000002, 0, 1, false, 1));

        var section = Open<EndlessRankPopupUI>(UIPopupTypes.EndlessRankPopup).rankingSection!;
        var top = section.hallOfFameSlots[0];
        Assert.Equal("rival", top.BoundUserId);
        var row = section.SpawnedRows.Single(r => r.BoundUserId == "rival2");
        foreach (var label in new[] { top.nicknameText!, row.nicknameText! })
        {
            Assert.Equal(typed, label.PlainText);
            // The name must also stay free of zero-width spaces, so tags may not be disarmed by
            // inserting characters into them.
            Assert.DoesNotContain('\u200B', label.Text);
        }
    }

    [Fact]
    public void The_rewards_tab_lists_the_seasons_rank_ranges_in_order()
    {
        var popup = Open<EndlessRankPopupUI>(UIPopupTypes.EndlessRankPopup);
        Do(popup.OnClickRewardTab);
        Settle();
        var group = RankingManager.Instance.GetMetaData(Endless)!.rewardGroupId;
        var items = popup.rewardSection!.SpawnedItems;
        // The expected order comes straight from the table, sorted by the lower bound of each
        // range.
        var rows = TableBootstrap.RankingEndlessReward.Datas.Where(r => r.rewardGroupId == group).OrderBy(r => r.rankMin).ToList();
        Assert.Equal(rows.Select(r => (r.rankMin, r.rankMax)), items.Select(i => (i.BoundRankMin, i.BoundRankMax)));
        foreach (var (item, row) in items.Zip(rows))
        {
            // A medal is shown only for a range of one single rank within the first three. A range
            // of 2 to 3 lies in the top three too, but gets the plain icon and a text.
            var medal = row.rankMin == row.rankMax && row.rankMin <= 3;
            Assert.Equal(medal, item.topRankIcon!.GameObject.ActiveSelf);
            Assert.Equal(!medal, item.defaultRankIcon!.ActiveSelf);
            Assert.Equal(medal ? string.Empty : EndlessRankRewardRangeFormatter.Format(row.rankMin, row.rankMax), item.rankRangeText!.Text);
            Assert.Equal(row.rewards.Count, item.SpawnedRewards.Count);
        }

        Do(() => popup.rewardSection.ShowUI(2));
        Settle();
        // Group 2 starts with rank 1 alone, which has a medal and therefore no text, and ends with
        // an open range.
        Assert.Equal(new[] { string.Empty, "2 ~ 3", "4 ~ 10", "11 ~" }, popup.rewardSection.SpawnedItems.Select(i => i.rankRangeText!.Text));

        // Neither 0 nor -1 is a reward group, so the rows left from group 2 must be cleared.
        foreach (var none in new[] { 0, -1 })
        {
            Do(() => popup.rewardSection.ShowUI(none));
            Settle();
            Assert.Empty(popup.rewardSection.SpawnedItems);
        }
    }

    [Fact]
    public void Last_seasons_reward_is_claimed_once_through_the_server_and_shows_the_season_result()
    {
        // Season 4 is the one before the current season 5, so the popup finds the player on the
        // previous board.
        Seat(4, 0, 50);
        var popup = Open<EndlessPrevSeasonPopupUI>(UIPopupTypes.EndlessPrevSeasonPopup);
        Assert.Equal(RankingPeriod.Previous, popup.rankingSection!.Period);
        Assert.Equal(EndlessRankingViewState.Ready, popup.rankingSection.State);
        Assert.Equal(PreviousRewardClaimViewState.Available, popup.ClaimState);
        Assert.Equal(CommonBtnState.Normal, popup.receiveButton!.CurrentState);
        var reward = RankingSeasonRewardService.GetPreviousReward(Endless)!.rewards[0];
        // The amount is read before the claim, so that the gain can be compared with the reward
        // afterwards.
        var owned = ResourceService.GetRaw(reward.consumeType, reward.consumeId);

        // Both taps come before any step, while the first claim is still on its way, and the call
        // count below must stay at 1.
        Do(() =>
        {
            popup.OnClickReceive();
            popup.OnClickReceive();
        });
        Step();
        // The button is hard-locked while the claim runs and soft-locked once the reward is
        // claimed.
        Assert.Equal(CommonBtnState.HardLock, popup.receiveButton.CurrentState);
        Assert.True(Host.StepUntil(() => !popup.IsClaimInFlight, 200));
        Settle();
        Assert.Equal(1, Calls("claimRankingSeasonRewardCallable"));
        Assert.Equal(PreviousRewardClaimViewState.Claimed, popup.ClaimState);
        Assert.Equal(CommonBtnState.SoftLock, popup.receiveButton.CurrentState);
        Assert.Equal(owned + reward.consumeVal, ResourceService.GetRaw(reward.consumeType, reward.consumeId));

        var result = Assert.IsType<EndlessSeasonResultPopup>(Popups.ActivePopups.Single(p => p.PopupType == UIPopupTypes.EndlessSeasonResultPopup));
        var mine = Assert.IsType<RankingSeasonRewardPopupData>(result.popupData).MyRank!;
        Assert.Equal(mine.rank.ToString(System.Globalization.CultureInfo.InvariantCulture), result.rankBadge!.rankText!.Text);
        Assert.NotEmpty(result.spawnedRewards);

        // Claimed is the server's word: another claim is refused there, not only by the button.
        Assert.False(RankingSeasonRewardService.CanClaimPrevious(Endless));
        // The local response is asked for directly, past the client's own check, so the refusal
        // comes from the server's handler.
        Assert.Equal(ClaimRankingSeasonRewardHandler.AlreadyClaimed, new ClaimRankingSeasonRewardAPI(Endless, 4, null).GetLocalResponse().Value<string>("errorCode"));
    }

    [Fact]
    public void A_season_result_without_a_record_shows_the_non_participant_and_follows_the_language()
    {
        // The missing rank record is passed as null, which is what puts "-" in place of the floor
        // and the rank.
        var popup = Do(() => Ui.SpawnUIPopupAsync(UIPopupTypes.EndlessSeasonResultPopup,
            new RankingSeasonRewardPopupData(Endless, 4, null, new List<ConsumeData> { new(ConsumeType.Wealth, 2, 10) }), true, true));
        Assert.True(Host.StepUntil(() => popup.IsCompleted, 400));
        Settle();
        var result = Assert.IsType<EndlessSeasonResultPopup>(R(popup));
        Assert.Equal("-", result.progressUI!.floorText!.Text);
        Assert.Equal("-", result.rankBadge!.rankText!.Text);
        Assert.True(result.rankBadge.defaultRankIcon!.ActiveSelf);

        // A language switch while it is open builds the title again.
        var title = result.titleText!.Text;
        // The title is emptied by hand. The language itself does not change, so only a rebuild can
        // bring the same text back.
        result.titleText.Text = string.Empty;
        Do(() => LocalizationEvent.Trigger(LocalizationEventTypes.ChangeLanguage));
        Settle();
        Assert.Equal(title, result.titleText.Text);
    }

    [Fact]
    public void A_season_that_ends_while_the_endless_lobby_is_open_refreshes_it_and_claims_the_ended_season()
    {
        // The constructor fetched the season at an earlier time, so it is fetched again after the
        // clock is moved.
        SetServerTime(new DateTime(2025, 3, 16, 23, 59, 57, DateTimeKind.Utc)); // three seconds before season 5 ends
        RefreshSeason();
        Seat(5, 0, 40);
        var lobby = Open<EndlessLobbyPopup>(UIPopupTypes.EndlessLobbyPopup);
        var badge = lobby.currentStateUI!.summaryUI!.rankBadge!;
        // The rank is read while season 5 is still the current one.
        var rankIn5 = RankingManager.Instance.GetRankInfo(Endless)!.rank;
        Assert.Equal(rankIn5.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.rankText!.Text);

        // Five seconds carry the clock past the end, which is three seconds away. The fetch that
        // follows needs further steps, hence the wait below.
        StepSeconds(5);
        Settle();
        Assert.True(Host.StepUntil(() => CurrentSeasonService.CurrentSeason?.seasonId == 6, 400), "the new season was not fetched");
        Settle();
        Assert.Equal("-", badge.rankText.Text); // not ranked in season 6 yet
        Assert.Equal(6, RankingManager.Instance.GetMetaData(Endless)!.seasonId);
        // The season that was current a moment ago must now be the previous one.
        Assert.Equal(5, RankingManager.Instance.GetMetaData(Endless, RankingPeriod.Previous)!.seasonId);
        Assert.True(lobby.previousSeasonUI!.IsVisible);
        // Nothing was tapped: the lobby claims the ended season by itself and opens its result,
        // and the count below shows that it does so once.
        Assert.True(Host.StepUntil(() => Popups.ActivePopups.Any(p => p.PopupType == UIPopupTypes.EndlessSeasonResultPopup), 400), "season 5 was not claimed");
        Assert.Equal(1, Calls("claimRankingSeasonRewardCallable"));
    }
}
