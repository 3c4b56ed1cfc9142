/*
 * Plays the endless ranking mode against the local back end and checks seasons, leaderboards, run
 * results and season rewards. Most tests move the static clock to choose a season, load data
 * through Refresh or Top, and play a run with PlayRun when the player needs an entry. Requests
 * finish only when the test drives them, with Complete for a request in hand or Host.StepUntil
 * when only a callback is available. The season service and ranking manager are reached statically
 * and cache their answers, so several tests check when those caches are filled, reused or cleared.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Progress;

public sealed class RankingTests : RequestTest
{
    private const RankingType Endless = RankingType.RankingEndless;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public RankingTests()
    {
        SetServerTime(new DateTime(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc)); // season 5 of the cycle, 3 to 17 March
        // The user id matters: the tests find the player's own leaderboard entry by u1.
        SetAccount(JObject.Parse("""{"user":{"userId":"u1","nickName":"Tester"}}"""));
    }

    private static void SetServerTime(DateTime utc) => Timef.timestamp = (long)(utc - Epoch).TotalMilliseconds;

    /// <summary>
    /// Loads the current season and fails unless a request goes out and its callback reports
    /// success with an empty error.
    /// </summary>
    private void Refresh()
    {
        (bool Ok, string Error)? answer = null;
        var request = CurrentSeasonService.Refresh((ok, error, _) => answer = (ok, error));
        Assert.NotNull(request);
        Complete(request!);
        Assert.Equal((true, string.Empty), answer);
    }

    /// <summary>
    /// Returns a newly requested top list. The last flag bypasses the reuse of a recent list, so
    /// calling it twice in a row sends two requests.
    /// </summary>
    private List<IUserProfile> Top(RankingPeriod period = RankingPeriod.Current)
    {
        List<IUserProfile>? list = null;
        string? error = null;
        var request = RankingManager.Instance.RequestRanking(Endless, period, true, true, (ok, code, profiles) => (list, error) = (profiles, code));
        Complete(request!);
        Assert.True(list != null, error);
        return list!;
    }

    /// <summary>Enters an endless run, clears its first floor, loses on the second at the given progress and ends it.</summary>
    private List<ConsumeData> PlayRun()
    {
        (bool Ok, string Error)? started = null;
        Repository.stageInfo.BattleStartRankingEndless(BattleFormationSnapshot.Create(101000001, null), (ok, error, _) => started = (ok, error));
        // The start answers through its callback only, so the host is stepped until the answer
        // arrives; BattleInfo is read after that.
        Assert.True(Host.StepUntil(() => started != null, 600));
        Assert.True(started!.Value.Ok, started.Value.Error);
        var run = Repository.stageInfo.BattleInfo!;
        Assert.Equal(BattleContentType.RankingEndless, run.contentType);
        WinFloorInOneTurn(run);
        // The result must be finalised before BattleEnd sends it. Here that follows a single floor
        // won in a single turn.
        Assert.True(run.FinalizeRankingResult(BattleEndReason.Clear));

        List<ConsumeData>? rewards = null;
        string? endError = null;
        // A refusal leaves rewards null and sets endError, so the wait below ends either way and
        // the assertion can show the error.
        Assert.NotNull(Repository.stageInfo.BattleEnd((ok, error, granted) => (rewards, endError) = (ok ? granted : null, error)));
        Assert.True(Host.StepUntil(() => rewards != null || endError != null, 600));
        Assert.True(rewards != null, endError);
        // A completed end also closes the run on the client.
        Assert.Null(Repository.stageInfo.BattleInfo);
        return rewards!;
    }

    /// <summary>The run's floor won in one turn, as the battle counts it.</summary>
    internal static void WinFloorInOneTurn(SlotBattleInfo run)
    {
        run.StageStart();
        // The turn is recorded before the monster falls, so the run has one turn for its one
        // floor; the server refuses an end that names more floors than turns.
        Assert.True(run.RecordRankingTurnStart());
        run.MonsterDeath(null);
    }

    [Fact]
    public void An_endless_run_starts_and_ends_on_the_local_back_end_and_its_floor_and_score_reach_the_leaderboard()
    {
        var first = TableBootstrap.RankingEndlessStage.First!;
        var board = Top();
        Assert.Equal(RankingServer.PopulationSize, board.Count); // the seeded computer players, before the player plays
        // Passes both when there is no rank info and when its rank is 0, since either means
        // unranked.
        Assert.Null(RankingManager.Instance.GetRankInfo(Endless) is { rank: > 0 } ? "ranked" : null);
        Assert.Equal(Top().Select(p => p.nickName), board.Select(p => p.nickName)); // deterministic from the season's seed

        var rewards = PlayRun();
        // Only the kind and id of each reward are compared, not the amount.
        Assert.Equal(first.clearReward.Select(r => (r.consumeType, r.consumeId)), rewards.Select(r => (r.consumeType, r.consumeId)));

        board = Top();
        var mine = Assert.Single(board, p => p.userId == "u1");
        var entry = mine.GetRankInfo(Endless)!;
        Assert.Equal((first.id, 100, 1000L), (entry.lastClearStageId, entry.stageProgress, entry.score));
        // Ranks start at 1, so the rank is the list position plus one.
        Assert.Equal(board.IndexOf(mine) + 1, entry.rank);
        // Loading the top list also brings the account's own rank up to date.
        Assert.Equal(entry.rank, Repository.accountInfo.GetRankInfo(Endless)!.rank);
        // The key matches no open run, so the server refuses before any result counts.
        Assert.Equal(LocalBattleRecord.BattleNotFound, LocalError(new RankingEndlessEndAPI(new SlotBattleInfo { battleKey = "stale", contentType = BattleContentType.RankingEndless }, null)));
    }

    [Theory]
    [InlineData(true, false)]  // the tower's last floor named after no turn at all
    [InlineData(false, false)] // a real run's first floor, won in its one turn
    [InlineData(true, true)]   // a run stored open before the server checked ends, as it always did
    public void An_endless_end_naming_more_floors_than_turns_played_is_refused(bool lastFloorAfterNoTurn, bool storedBeforeTheCheck)
    {
        (bool Ok, string Error)? started = null;
        Repository.stageInfo.BattleStartRankingEndless(BattleFormationSnapshot.Create(101000001, null), (ok, error, _) => started = (ok, error));
        Assert.True(Host.StepUntil(() => started != null, 600));
        Assert.True(started!.Value.Ok, started.Value.Error);
        var run = Repository.stageInfo.BattleInfo!;
        if (storedBeforeTheCheck)
        {
            // The record as such a server kept it: the open run's key and season, and nothing more.
            var document = Server.GetAccountDocument();
            ((JObject)document[RankingServer.DATA_KEY]!).Remove(LocalBattleRecord.CheckedEndKey);
            Server.Store.Apply(Environment, Server.UserId, document, true, Server.Schema);
        }

        var floors = TableBootstrap.RankingEndlessStage.Datas.OrderBy(s => s.id).ToList();
        if (lastFloorAfterNoTurn)
        {
            // Names the highest floor as cleared without recording a turn: one floor against zero
            // turns.
            run.stageData = floors[^1];
            run.Ranking.RecordStageClear();
        }
        else
        {
            WinFloorInOneTurn(run);
        }

        Assert.True(run.FinalizeRankingResult(BattleEndReason.Clear));
        // A deep copy is taken before the end is sent, so the later comparison is not affected by
        // changes to the live document.
        var points = Server.GetAccountDocument().DeepClone();
        var end = Send(new RankingEndlessEndAPI(run, null));

        // Of the three cases only the first is refused. The second has a turn for its floor, and
        // the third has no turn but is exempt as an older record.
        var refused = lastFloorAfterNoTurn && !storedBeforeTheCheck;
        Assert.Equal(refused ? RankingEndlessEndHandler.InvalidResult : string.Empty, end.ErrorCode ?? string.Empty);
        var season = RankingServer.SeasonAt(Endless, Timef.timestamp)!.Value.Season;
        var entry = RankingServer.Store.Get(Environment, RankingServer.Board(Endless, season.seasonId), "u1");
        // A refused end leaves no leaderboard entry at all; an accepted one stores the floor the
        // run named, the last or the first.
        Assert.Equal(refused ? null : (lastFloorAfterNoTurn ? floors[^1].id : floors[0].id), entry?.LastClearStageId);
        if (refused)
        {
            Assert.True(JToken.DeepEquals(points, Server.GetAccountDocument()), "a refused end changed the stored account");
        }
    }

    [Fact]
    public void A_season_that_ends_during_play_is_refreshed_and_clears_the_ranking_data()
    {
        Refresh();
        Assert.Equal(5, CurrentSeasonService.CurrentSeason!.seasonId);
        // Fills the metadata and the account's rank for season 5, so that their absence later
        // proves they were cleared.
        Top();
        Assert.NotNull(RankingManager.Instance.GetMetaData(Endless));
        Assert.NotNull(Repository.accountInfo.GetRankInfo(Endless));
        var changes = new List<(int, int)>();
        CurrentSeasonService.OnCurrentSeasonChanged += (before, now) => changes.Add((before!.seasonId, now.seasonId));
        var answered = false;
        // While the season is still running no request goes out, yet the callback is answered with
        // success at once.
        Assert.Null(CurrentSeasonService.RefreshIfNeeded((ok, _, _) => answered = ok));
        Assert.True(answered);

        // One second past the end of season 5 is enough to need a refresh.
        SetServerTime(new DateTime(2025, 3, 17, 0, 0, 1, DateTimeKind.Utc));
        Assert.True(CurrentSeasonService.NeedsRefresh);
        var request = CurrentSeasonService.RefreshIfNeeded(null)!;
        // This has to run before Complete, while the first refresh is still out, or the second
        // would not be refused.
        Assert.Equal(CurrentSeasonService.RequestInFlight, RefusedSecondRefresh());
        Complete(request);
        // Exactly one change, from 5 to 6, is announced; the checks below show that the metadata,
        // top list and own rank of the old season went with it.
        Assert.Equal(new[] { (5, 6) }, changes);
        Assert.Null(RankingManager.Instance.GetMetaData(Endless));
        Assert.Null(RankingManager.Instance.GetTopRanks(Endless));
        Assert.Null(Repository.accountInfo.GetRankInfo(Endless));

        // An endless start sent with the ended season's number is refused and refreshes nothing twice.
        Assert.Equal(RankingEndlessStartHandler.SeasonChanged, LocalError(new RankingEndlessStartAPI(5, BattleFormationSnapshot.Create(101000001, null), null)));
        // The season number is now right, so this refusal comes from the formation and its ids 1
        // to 4.
        Assert.Equal(RankingEndlessStartHandler.InvalidRequest,
            LocalError(new RankingEndlessStartAPI(6, BattleFormationSnapshot.Create(101000001, new[] { 1, 2, 3, 4 }), null)));
    }

    /// <summary>
    /// Returns the error of a refresh that is refused without a request. The callback runs before
    /// Refresh returns, so no stepping is needed.
    /// </summary>
    private static string RefusedSecondRefresh()
    {
        string? error = null;
        Assert.Null(CurrentSeasonService.Refresh((_, code, _) => error = code));
        return error!;
    }

    [Fact]
    public void The_previous_seasons_reward_is_claimed_once_per_ranking_type()
    {
        Refresh();
        // The run is played in season 5, because the reward claimed later needs an entry in the
        // season that has ended.
        PlayRun();
        SetServerTime(new DateTime(2025, 3, 20, 9, 0, 0, DateTimeKind.Utc)); // season 6
        Refresh();
        // Season 6 is still running, so its reward cannot be claimed yet.
        Assert.Equal(ClaimRankingSeasonRewardHandler.NotClaimable, LocalError(new ClaimRankingSeasonRewardAPI(Endless, 6, null)));

        string? error = null;
        // The previous season's ranking is loaded first; the claim check and the reward lookup
        // below are asked only after it arrives.
        var previous = RankingSeasonRewardService.RequestPreviousRanking(Endless, false, true, (_, code, _) => error = code)!;
        Complete(previous);
        Assert.Equal(string.Empty, error);
        Assert.Equal(5, RankingManager.Instance.GetMetaData(Endless, RankingPeriod.Previous)!.seasonId);
        Assert.True(RankingSeasonRewardService.CanClaimPrevious(Endless));
        var reward = RankingSeasonRewardService.GetPreviousReward(Endless)!;

        // The balance is read before the claim, so the check compares the increase and not an
        // absolute amount.
        var neon = Repository.wealth.GetQuantity(ResourceType.neonStone);
        List<ConsumeData>? granted = null;
        var claim = RankingSeasonRewardService.ClaimPrevious(Endless, (ok, _, rewards) => granted = ok ? rewards : null)!;
        Assert.Null(RankingSeasonRewardService.ClaimPrevious(Endless, null)); // a second tap while the first is out
        Complete(claim);
        Assert.NotNull(granted);
        // The reward may hold other items or several neonStone entries, so only those are filtered
        // out and summed.
        Assert.Equal(neon + reward.rewards.Where(r => r.consumeId == (int)ResourceType.neonStone).Sum(r => r.consumeVal),
            Repository.wealth.GetQuantity(ResourceType.neonStone));
        Assert.False(RankingSeasonRewardService.CanClaimPrevious(Endless));
        // Sent directly, past the client's own check, to show that the server refuses the repeat
        // as well.
        Assert.Equal(ClaimRankingSeasonRewardHandler.AlreadyClaimed, LocalError(new ClaimRankingSeasonRewardAPI(Endless, 5, null)));
    }

    [Fact]
    public void The_first_season_has_no_previous_one_and_its_absence_shows_no_popup()
    {
        SetServerTime(new DateTime(2025, 1, 10, 0, 0, 0, DateTimeKind.Utc));
        var popups = 0;
        // Counts the calls to the default failure handler; a missing previous season must reach
        // the caller as an error without triggering it.
        FirebaseAPI.OnDefaultTransportFailHandler.Add(_ => popups++);
        string? error = null;
        var request = RankingSeasonRewardService.RequestPreviousRanking(Endless, true, true, (_, code, _) => error = code)!;
        Complete(request);
        Assert.Equal(RankingServer.SeasonNotFound, error);
        Assert.Equal(0, popups);
        Assert.True(RankingSeasonRewardService.IsPreviousSeasonNotFound("ranking_season_not_found"));
    }

    [Fact]
    public void The_lobby_state_is_fetched_once_for_all_waiting_screens_and_repairs_a_stale_season()
    {
        var answers = new List<RankingEndlessUISnapshot>();
        RankingEndlessUIStateService.RequestCurrent(answers.Add);
        // Asked again before the host has stepped, so both callers are waiting when the state
        // arrives and both must be answered.
        RankingEndlessUIStateService.RequestCurrent(answers.Add);
        Assert.True(Host.StepUntil(() => answers.Count == 2, 600));
        Assert.All(answers, a => Assert.Equal(RankingEndlessUILoadState.Ready, a.State));
        Assert.Equal(5, answers[0].MetaData!.seasonId);
        Assert.Equal(5, CurrentSeasonService.CurrentSeason!.seasonId); // the unknown season was fetched on the way
        Assert.True(RankingEndlessUIStateService.TryGetCurrentSnapshot(out var cached));
        // No run was played, so the player is not taking part in the season.
        Assert.False(cached.IsParticipating);
    }

    [Fact]
    public void A_top_list_is_reused_for_180_seconds_unless_dirty()
    {
        var now = new DateTime(2025, 3, 4, 12, 0, 0, DateTimeKind.Utc);
        // The manager's clock reads the local variable, so changing now moves its time without
        // waiting.
        RankingManager.UtcNow = () => now;
        var manager = RankingManager.Instance;
        Complete(manager.RequestRanking(Endless, RankingPeriod.Current, true, false, null)!);
        now = now.AddSeconds(180);
        // The limit is inclusive: at exactly 180 seconds the list is still reused and no request
        // is made, while one second later a new one goes out.
        Assert.Null(manager.RequestRanking(Endless, RankingPeriod.Current, true, false, null));
        now = now.AddSeconds(1);
        Assert.NotNull(manager.RequestRanking(Endless, RankingPeriod.Current, true, false, null));
    }
}
