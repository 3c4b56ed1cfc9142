/*
 * Tests how a saved battle run is settled: the resolver reads it from a session, checks the season
 * for ranking, asks for the server's battle key, and then offers, clears or ends the run.
 * FakeSession notes each clear and end in Calls, and the key request made by the Resolve helper
 * notes "key", so the joined list shows which steps ran and in what order. Both fakes answer twice
 * with differing answers, so a resolver that listened to the second would be caught.
 */
namespace tovask.Tests.Game.Run;

public sealed class BattleSessionResolverTests
{
    /// <summary>
    /// Season id 7, running from 1000 to 2000; used wherever a test passes no season of its own.
    /// </summary>
    private static readonly (int, long, long)? Season = (7, 1000, 2000);

    private sealed class FakeSession : IBattleResumeSession
    {
        public BattleResumeBattleState? State { get; set; }

        public (bool Success, string Error) EndAnswer { get; set; } = (true, string.Empty);

        public List<string> Calls { get; } = new();

        public bool TryGetCurrentBattle(out BattleResumeBattleState? state)
        {
            state = State;
            return state != null;
        }

        /// <summary>
        /// Dropping the state makes the next TryGetCurrentBattle return false, as for an account
        /// without a run.
        /// </summary>
        public void ClearCurrentBattle()
        {
            Calls.Add("clear");
            State = null;
        }

        /// <summary>
        /// Answers inside the call and leaves State alone, so "end" without "clear" in Calls means
        /// the resolver did not clear the run itself.
        /// </summary>
        public void EndCurrentBattle(Action<bool, string> completeAction)
        {
            Calls.Add("end");
            completeAction(EndAnswer.Success, EndAnswer.Error);
            completeAction(!EndAnswer.Success, "late"); // a second answer is ignored
        }
    }

    /// <summary>
    /// A null keyAnswer means that the resolver must settle the run without asking for the key.
    /// </summary>
    private static BattleResumeResult Resolve(FakeSession session, (bool, string, string)? keyAnswer, bool firstChapterClear = true,
        (int, long, long)? season = null, bool useSeason = true)
    {
        var results = new List<BattleResumeResult>();
        var resolver = new BattleSessionResolver(session, complete =>
        {
            // Noted before the possible throw below, so an unexpected request still shows in
            // Calls.
            session.Calls.Add("key");
            // The resolver turns an exception from the request into an error result, so an
            // unexpected request surfaces as a wrong result and not as this exception.
            var (success, error, key) = keyAnswer ?? throw new InvalidOperationException("no key request expected");
            complete(success, error, key);
            complete(false, "late", string.Empty);
        });
        // A null season falls back to the default one, so passing no season at all needs the
        // separate useSeason flag.
        resolver.Resolve(useSeason ? season ?? Season : null, firstChapterClear, results.Add);
        // Fails on no result as well as on two, which enforces exactly one answer for each call.
        return Assert.Single(results);
    }

    private static BattleResumeBattleState Chapter(SlotBattleInfo.StageStateTypes state, string key = "K") =>
        new(BattleContentType.Chapter, state, key, 0);

    /// <summary>
    /// The default season 7 matches Season; a row passes 6 to get a run of an earlier season.
    /// </summary>
    private static BattleResumeBattleState Ranking(SlotBattleInfo.StageStateTypes state, string key = "K", int season = 7) =>
        new(BattleContentType.RankingEndless, state, key, season);

    /// <summary>
    /// A key of "OTHER" against the saved "K" clears a run still in battle, but for an ended run it
    /// is an error that keeps it. BattleNotFound drops the run, while NetworkFail keeps it. An
    /// ended run is ended on the server only after the key request. A missing key or an old season
    /// clears without any request. When the first chapter is not cleared, a confirmed run must be
    /// resumed instead of merely being offered.
    /// </summary>
    public static TheoryData<string, BattleResumeBattleState?, (bool, string, string)?, bool, BattleResumeResultType, string, string> Cases() => new()
    {
        // name, saved run, battle-key answer, first chapter cleared, result, error code, session calls
        { "no run", null, null, true, BattleResumeResultType.NoBattle, "", "" },
        { "chapter run confirmed", Chapter(SlotBattleInfo.StageStateTypes.Battle), (true, "", "K"), true, BattleResumeResultType.ResumeAvailable, "", "key" },
        { "chapter run confirmed, first chapter not cleared", Chapter(SlotBattleInfo.StageStateTypes.Shop), (true, "", "K"), false,
            BattleResumeResultType.ResumeRequired, "", "key" },
        { "chapter run the server replaced", Chapter(SlotBattleInfo.StageStateTypes.Battle), (true, "", "OTHER"), true, BattleResumeResultType.NoBattle, "",
            "key clear" },
        { "chapter run the server does not know", Chapter(SlotBattleInfo.StageStateTypes.Ready), (false, "BattleNotFound", ""), true,
            BattleResumeResultType.NoBattle, "", "key clear" },
        { "network failure keeps the run", Chapter(SlotBattleInfo.StageStateTypes.Battle), (false, "NetworkFail", ""), true, BattleResumeResultType.Error,
            "NetworkFail", "key" },
        { "chapter run without a key", Chapter(SlotBattleInfo.StageStateTypes.Battle, ""), null, true, BattleResumeResultType.NoBattle, "", "clear" },
        { "chapter run saved after its end is ended first", Chapter(SlotBattleInfo.StageStateTypes.End), (true, "", "K"), true,
            BattleResumeResultType.NoBattle, "", "key end" },
        { "ended chapter run the server forgot", Chapter(SlotBattleInfo.StageStateTypes.End), (false, "BattleNotFound", ""), true,
            BattleResumeResultType.NoBattle, "", "key end" },
        { "ended chapter run of another key", Chapter(SlotBattleInfo.StageStateTypes.End), (true, "", "OTHER"), true, BattleResumeResultType.Error,
            "BattleKeyMismatch", "key" },
        { "ended chapter run without a key", Chapter(SlotBattleInfo.StageStateTypes.End, ""), null, true, BattleResumeResultType.NoBattle, "", "clear" },
        { "ranking run of last season", Ranking(SlotBattleInfo.StageStateTypes.Battle, season: 6), null, true, BattleResumeResultType.NoBattle, "", "clear" },
        { "ranking run confirmed", Ranking(SlotBattleInfo.StageStateTypes.Battle), (true, "", "K"), false, BattleResumeResultType.ResumeRequired, "", "key" },
        { "ranking run ended", Ranking(SlotBattleInfo.StageStateTypes.End), (true, "", "K"), true, BattleResumeResultType.NoBattle, "", "key end" },
        { "ranking run without key", Ranking(SlotBattleInfo.StageStateTypes.Battle, ""), null, true, BattleResumeResultType.NoBattle, "", "clear" },
        { "unknown content", new BattleResumeBattleState((BattleContentType)5, SlotBattleInfo.StageStateTypes.Battle, "K", 0), null, true,
            BattleResumeResultType.Error, "InvalidBattleContentType", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_resolver_answers_once_for_each_saved_state_and_key_answer(string name, BattleResumeBattleState? saved, (bool, string, string)? keyAnswer,
        bool firstChapterClear, BattleResumeResultType expected, string errorCode, string calls)
    {
        var session = new FakeSession { State = saved };

        var result = Resolve(session, keyAnswer, firstChapterClear);

        // Assert.True is used for its message: a failure then shows the name of the row.
        Assert.True(expected == result.ResultType, name);
        Assert.Equal(errorCode, result.ErrorCode);
        Assert.Equal(calls, string.Join(' ', session.Calls));
    }

    /// <summary>
    /// The key is confirmed in both rows, so the end decides. When it fails with ServerDown, that
    /// code becomes the result and no "clear" follows, so the run stays.
    /// </summary>
    [Theory]
    [InlineData(true, "", BattleResumeResultType.NoBattle, "", "key end")]
    [InlineData(false, "ServerDown", BattleResumeResultType.Error, "ServerDown", "key end")]
    public void A_failed_end_keeps_the_run_and_reports_the_end_s_error(bool endSuccess, string endError, BattleResumeResultType expected, string code,
        string calls)
    {
        var session = new FakeSession { State = Chapter(SlotBattleInfo.StageStateTypes.End), EndAnswer = (endSuccess, endError) };

        var result = Resolve(session, (true, "", "K"));

        Assert.Equal((expected, code, calls), (result.ResultType, result.ErrorCode, string.Join(' ', session.Calls)));
    }

    [Fact]
    public void Both_the_server_and_the_end_not_finding_the_battle_drops_the_run()
    {
        // When the key request finds no battle but the end succeeds, no clear is made. Here the
        // end reports BattleNotFound as well, and only then does the resolver clear the run
        // itself.
        var session = new FakeSession { State = Ranking(SlotBattleInfo.StageStateTypes.End), EndAnswer = (false, "BattleNotFound") };

        var result = Resolve(session, (false, "BattleNotFound", ""));

        Assert.Equal((BattleResumeResultType.NoBattle, "key end clear"), (result.ResultType, string.Join(' ', session.Calls)));
    }

    /// <summary>
    /// The four ways a season is invalid: none given, id 0, start 0, and an end that is not later
    /// than the start (2000 to 2000).
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0L, 0L)]
    [InlineData(true, 0, 1000L, 2000L)]
    [InlineData(true, 7, 0L, 2000L)]
    [InlineData(true, 7, 2000L, 2000L)]
    public void A_ranking_run_without_a_valid_season_is_an_error_and_stays(bool hasSeason, int id, long start, long end)
    {
        var session = new FakeSession { State = Ranking(SlotBattleInfo.StageStateTypes.Battle) };

        var result = Resolve(session, null, season: (id, start, end), useSeason: hasSeason);

        // The empty call list shows that the season is checked before the key request, and that
        // the run is neither cleared nor ended.
        Assert.Equal((BattleResumeResultType.Error, "InvalidCurrentSeason", ""), (result.ResultType, result.ErrorCode, string.Join(' ', session.Calls)));
    }

    [Fact]
    public void A_key_request_that_throws_is_an_error_answer()
    {
        var session = new FakeSession { State = Chapter(SlotBattleInfo.StageStateTypes.Battle) };
        var results = new List<BattleResumeResult>();
        // The request throws before it can call back, so the resolver has to produce the answer
        // itself, with the exception's message as the error code.
        var resolver = new BattleSessionResolver(session, _ => throw new InvalidOperationException("offline"));

        // Log lines written during the call go to a handler that drops them.
        using var capture = tovask.Engine.Log.Capture(_ => { });
        resolver.Resolve(Season, true, results.Add);

        Assert.Equal(BattleResumeResult.Error("offline"), Assert.Single(results));
        // A missing session or key request is refused at construction, not at the first Resolve.
        Assert.Throws<ArgumentNullException>(() => new BattleSessionResolver(null!, _ => { }));
        Assert.Throws<ArgumentNullException>(() => new BattleSessionResolver(session, null!));
    }
}
