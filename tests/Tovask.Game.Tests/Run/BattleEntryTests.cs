/*
 * Takes battle-ready popup data through to a started, resumed or refused run. The popup data
 * resolves to a context over the account's formation and chapter containers; the context checks
 * the gears, looks at the saved run and holds the start handler for its mode. Tests shape the
 * account first, with gears, chapter progress or a saved run, and resolve afterwards. A start
 * reports through a callback: straight away when it is decided locally, or after the host has been
 * stepped when the server must answer.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;

namespace tovask.Tests.Game.Run;

/// <summary>
/// The battle-ready entry model on a signed-in account of the local back end: gear bans by family, the formation
/// checks, how a saved run decides a start, and a chapter start answered by the local server.
/// </summary>
public sealed class BattleEntryTests : RequestTest
{
    private const int Chapter1 = 401000001;
    private const int Chapter2 = 401000002;
    /// <summary>
    /// BladeA and BladeB are of one gear family, and so are Plating and PlatingB, while Shield is
    /// outside both. Tests ban one member and equip the other to show that the family counts, not
    /// the id.
    /// </summary>
    private const int BladeA = 104001001;
    private const int BladeB = 104001002;
    private const int Shield = 104002001;
    private const int Plating = 105000001;
    private const int PlatingB = 105000101;

    private static ChapterData Chapter(int id) => (ChapterData)BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, id)!;

    /// <summary>
    /// Failure texts come from two sources: error codes go through ToUserMessage, while gear and
    /// symbol failures are keys of the "ui" texts. An expected message must use the matching
    /// helper.
    /// </summary>
    private static string Msg(string code) => BattleReadyErrorCode.ToUserMessage(code);

    private static string Ui(string key) => LocalizationManager.GetLoc("ui", key, true);

    /// <summary>
    /// Changes the chapter formation only; ranking endless has a formation of its own, which its
    /// tests fill separately.
    /// </summary>
    private void SetChapterGears(params int[] gearIds) =>
        Repository.formationContainer.GetCurrentFormation(BattleContentType.Chapter).SetGearIds(gearIds.ToList());

    /// <summary>
    /// The popup data keeps the context it builds first, so a second call with the same data
    /// returns that one.
    /// </summary>
    private BattleReadyContext Resolve(BattleReadyPopupData data) => data.ResolveContext(Repository.formationContainer, Repository.chapterContainer);

    /// <summary>
    /// Banning BladeA also stops BladeB, which is not on the list, but not Shield. Id 999 is
    /// stopped by its own entry. Entries of 0 and -3 ban nothing, so even gear id 0 passes, as does
    /// any gear here under an empty list.
    /// </summary>
    [Theory]
    [InlineData(new[] { BladeA }, BladeA, false)]
    [InlineData(new[] { BladeA }, BladeB, false)]
    [InlineData(new[] { BladeA }, Shield, true)]
    [InlineData(new[] { Plating }, PlatingB, false)]
    [InlineData(new[] { 999 }, 999, false)]
    [InlineData(new[] { 0, -3 }, 0, true)]
    [InlineData(new int[0], BladeA, true)]
    public void Gears_are_banned_by_family(int[] banned, int gearId, bool allowed)
    {
        var policy = new BattleReadyGearPolicy(banned, BattleReadyGearPolicy.RankingEndlessBanReasonKey);
        var result = policy.Evaluate(gearId);

        Assert.Equal(allowed, result.IsAllowed);
        // The reason key handed to the policy comes back only with a refusal; an allowed gear gets
        // an empty string.
        Assert.Equal(allowed ? string.Empty : BattleReadyGearPolicy.RankingEndlessBanReasonKey, result.ReasonLocalizationKey);
        // A default struct value runs no constructor, yet its reason must still read as empty and
        // not as null.
        Assert.Equal(string.Empty, default(GearRestrictionResult).ReasonLocalizationKey);
    }

    [Fact]
    public void Unequipping_restricted_gears_takes_off_the_whole_banned_family_from_that_content_only()
    {
        var formations = Repository.formationContainer;
        formations.GetCurrentFormation(BattleContentType.RankingEndless).SetGearIds(new List<int> { BladeB, Shield, PlatingB });
        SetChapterGears(BladeB, Shield);
        var session = new BattleReadyFormationSession(formations, BattleContentType.RankingEndless);

        // Neither banned id is worn. BladeB falls with BladeA's family and PlatingB with
        // Plating's, so two gears come off and Shield stays.
        Assert.Equal(2, session.UnequipRestrictedGears(new BattleReadyGearPolicy(new[] { BladeA, Plating }, "Endless_BanGear")));

        Assert.Equal(new[] { Shield }, session.CurrentFormation!.gearIds);
        // The chapter formation also holds BladeB and must keep it, since the session works on the
        // ranking formation alone.
        Assert.Equal(new[] { BladeB, Shield }, formations.GetCurrentFormation(BattleContentType.Chapter).gearIds);
        // The return value is the number of gears taken off, so a policy that allows everything
        // gives 0.
        Assert.Equal(0, session.UnequipRestrictedGears(BattleReadyGearPolicy.AllowAll()));
        // Taken after the removal, so the snapshot carries Shield alone into battle.
        var snapshot = session.CreateBattleSnapshot()!;
        Assert.Equal(session.CurrentFormation.characterId, snapshot.characterId);
        Assert.Equal(new[] { Shield }, snapshot.gearIds);
    }

    /// <summary>
    /// Two blades count as two symbol items even though they share a family, so BladeA, BladeB and
    /// Plating pass. Plating does not count: BladeA with Plating has one symbol item, and the two
    /// platings have none.
    /// </summary>
    public static TheoryData<int[], string?> FormationCases => new()
    {
        { new[] { BladeA, Shield }, null },
        { new[] { BladeA, BladeB, Plating }, null },
        { new[] { BladeA, Plating }, BattleReadyContext.LimitSymbolMessageKey },
        { new[] { Plating, PlatingB }, BattleReadyContext.LimitSymbolMessageKey },
        { new int[0], BattleReadyContext.LimitSymbolMessageKey },
    };

    [Theory]
    [MemberData(nameof(FormationCases))]
    public void A_formation_starts_only_with_two_distinct_symbol_items(int[] gearIds, string? failureKey)
    {
        SetChapterGears(gearIds);
        var context = Resolve(BattleReadyPopupData.CreateNormal(Chapter(Chapter1)));

        // On success the message is set to an empty string, not null, so callers can compare it
        // directly.
        var valid = context.ValidateStartFormation(out var message);

        Assert.Equal(failureKey == null, valid);
        Assert.Equal(failureKey == null ? string.Empty : Ui(failureKey), message);
    }

    [Fact]
    public void Without_a_chapter_the_chapter_check_fails_after_the_gear_checks_and_without_formations_the_formation_check()
    {
        // A valid pair of gears, so that the first check below gets past the formation and fails
        // on the missing chapter.
        SetChapterGears(BladeA, Shield);

        Assert.False(Resolve(BattleReadyPopupData.CreateNormal(null)).ValidateStartFormation(out var message));
        Assert.Equal(Msg(BattleReadyErrorCode.InvalidChapter), message);
        // The other way round: the chapter is valid, but without a formation container there is no
        // formation to check.
        Assert.False(BattleReadyContext.CreateChapter(null, null, Chapter(Chapter1), ChapterBattleMode.Normal, 0).ValidateStartFormation(out message));
        Assert.Equal(Msg(BattleReadyErrorCode.InvalidFormation), message);
    }

    [Fact]
    public void A_banned_gear_in_the_formation_fails_with_the_policy_reason_before_the_symbol_count()
    {
        var formations = Repository.formationContainer;
        formations.GetCurrentFormation(BattleContentType.RankingEndless).SetGearIds(new List<int> { Shield, BladeB });
        // The context is put together by hand here so that it can carry a ban list chosen by the
        // test. BladeB is refused through BladeA's family.
        var session = new BattleReadyFormationSession(formations, BattleContentType.RankingEndless);
        var context = new BattleReadyContext(session, new BattleReadyGearPolicy(new[] { BladeA }, BattleReadyGearPolicy.RankingEndlessBanReasonKey),
            BattleReadyPresentation.CreateRankingEndless(null), new RankingEndlessBattleReadyStartHandler(session), null);

        Assert.False(context.ValidateStartFormation(out var message));
        Assert.Equal(Ui(BattleReadyGearPolicy.RankingEndlessBanReasonKey), message);
        Assert.False(context.GetGearRestriction(StageItemVMFactory.GetRuntimeVM(BladeB, 1)).IsAllowed);
        // An empty slot, passed as null, counts as allowed.
        Assert.True(context.GetGearRestriction(null).IsAllowed);
    }

    /// <summary>
    /// With a cleared risk level of 3 the current level is 4 and the jump level 5. An unset request
    /// of 0 stands for level 4 and may jump; a request of 5 is already there. Normal mode has no
    /// jump at all.
    /// </summary>
    [Theory]
    [InlineData(ChapterBattleMode.Risk, 0, true)]
    [InlineData(ChapterBattleMode.Risk, 5, false)]
    [InlineData(ChapterBattleMode.Normal, 0, false)]
    public void The_jump_is_offered_only_in_risk_mode_below_the_jump_level(ChapterBattleMode mode, int requested, bool offered)
    {
        SetAccount(new JObject { ["userChapters"] = new JArray(new JObject { ["id"] = Chapter1, ["clear"] = true, ["riskClearLevel"] = 3 }) });
        var data = mode == ChapterBattleMode.Risk ? BattleReadyPopupData.CreateRisk(Chapter(Chapter1), requested) : BattleReadyPopupData.CreateNormal(Chapter(Chapter1));

        Assert.Equal(offered, Resolve(data).CanJumpRisk());
        // Without a chapter container there is no progress to read, so the jump is not offered in
        // either mode.
        Assert.False(BattleReadyContext.CreateChapter(null, null, Chapter(Chapter1), mode, requested).CanJumpRisk());
    }

    /// <summary>
    /// The kinds of saved run that CreateSaved can build. Public because a public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Saved
    {
        None,
        NormalChapter1,
        RiskChapter1Level7,
        RiskChapter2Level7,
        Ranking,
    }

    public enum Entry
    {
        Normal,
        Risk,
        Ranking,
    }

    /// <summary>
    /// A normal entry ignores a saved run. Risk and ranking entries deal with whatever run is
    /// there, but resume it only on a full match: a saved chapter 1 at level 7 resumes for a
    /// request of 7, while 6, another chapter or another content type gives BattleAlreadyExists.
    /// </summary>
    [Theory]
    [InlineData(Entry.Normal, Saved.RiskChapter1Level7, 0, false, false)]
    [InlineData(Entry.Risk, Saved.None, 7, false, false)]
    [InlineData(Entry.Risk, Saved.RiskChapter1Level7, 7, true, true)]
    [InlineData(Entry.Risk, Saved.RiskChapter1Level7, 6, true, false)]
    [InlineData(Entry.Risk, Saved.RiskChapter2Level7, 7, true, false)]
    [InlineData(Entry.Risk, Saved.NormalChapter1, 0, true, false)]
    [InlineData(Entry.Risk, Saved.Ranking, 7, true, false)]
    [InlineData(Entry.Ranking, Saved.None, 0, false, false)]
    [InlineData(Entry.Ranking, Saved.Ranking, 0, true, true)]
    [InlineData(Entry.Ranking, Saved.NormalChapter1, 0, true, false)]
    public void A_saved_run_decides_the_start_by_content_chapter_and_risk_level(Entry entry, Saved saved, int riskLevel, bool handled, bool resumable)
    {
        // Saved.None gives null here, which leaves the record without a run.
        Repository.stageInfo.SetBattleInfo(CreateSaved(saved));
        var data = entry switch
        {
            Entry.Normal => BattleReadyPopupData.CreateNormal(Chapter(Chapter1)),
            Entry.Risk => BattleReadyPopupData.CreateRisk(Chapter(Chapter1), riskLevel),
            _ => BattleReadyPopupData.CreateRankingEndless(),
        };
        var context = Resolve(data);

        Assert.Equal(handled, context.TryHandleExistingBattle(riskLevel, out var canResume, out var message));
        Assert.Equal(resumable, canResume);
        // A message appears only for a run that blocks the start; a resumable run and an absent
        // one both leave it empty.
        Assert.Equal(handled && !resumable ? Msg(BattleReadyErrorCode.BattleAlreadyExists) : string.Empty, message);

        var answers = new List<(bool, string)>();
        // Rows that are not handled would go on to a real start, so only the handled ones are
        // started. Their callback must fire once, inside the call, with the same verdict and
        // without a request to the server.
        if (handled)
        {
            context.StartBattle(riskLevel, (success, text) => answers.Add((success, text)));
            Assert.Equal(new[] { (resumable, message) }, answers);
            Assert.False(Repository.stageInfo.IsRequestBattleAPI);
        }
    }

    [Fact]
    public void A_normal_chapter_start_through_the_local_server_leaves_the_new_run_in_the_record()
    {
        // Two symbol items satisfy the local formation check, so the start reaches the server.
        SetChapterGears(BladeA, Shield);
        var context = Resolve(BattleReadyPopupData.CreateNormal(Chapter(Chapter1)));
        (bool Success, string Message)? answer = null;

        context.StartBattle(0, (success, message) => answer = (success, message));
        // The answer arrives only while the host is being stepped. The limit of 600 keeps a lost
        // answer from hanging the test.
        Assert.True(Host.StepUntil(() => answer != null, 600));

        Assert.Equal((true, string.Empty), answer!.Value);
        var run = Repository.stageInfo.BattleInfo!;
        Assert.Equal((BattleContentType.Chapter, ChapterBattleMode.Normal, Chapter1), (run.contentType, run.battleMode, run.stageData!.chapter));
        // The key matters later: BattleSessionResolver drops a saved chapter or ranking run whose
        // key is empty.
        Assert.NotEmpty(run.battleKey);
    }

    [Fact]
    public void A_refused_chapter_start_answers_the_servers_error_text_and_keeps_no_run()
    {
        SetChapterGears(BladeA, Shield);
        (bool Success, string Message)? answer = null;

        // The gears are valid, so this refusal comes from the server and not from the local
        // formation check.
        Resolve(BattleReadyPopupData.CreateNormal(Chapter(Chapter2))).StartBattle(0, (success, message) => answer = (success, message));
        Assert.True(Host.StepUntil(() => answer != null, 600));

        Assert.False(answer!.Value.Success);
        Assert.NotEqual(string.Empty, answer.Value.Message);
        Assert.Null(Repository.stageInfo.BattleInfo);
        // The request flag must be down again once the refusal has been answered.
        Assert.False(Repository.stageInfo.IsRequestBattleAPI);
    }

    [Fact]
    public void A_start_with_an_invalid_formation_sends_nothing()
    {
        // One blade is one symbol item, short of the two that are needed.
        SetChapterGears(BladeA);
        var answers = new List<(bool, string)>();

        Resolve(BattleReadyPopupData.CreateRisk(Chapter(Chapter1), 1)).StartBattle(1, (s, m) => answers.Add((s, m)));

        // Checked without stepping the host: the single answer has already come from the local
        // check.
        Assert.Equal(new[] { (false, Ui(BattleReadyContext.LimitSymbolMessageKey)) }, answers);
        Assert.False(Repository.stageInfo.IsRequestBattleAPI);
        Assert.Null(Repository.stageInfo.BattleInfo);
    }

    [Fact]
    public void The_ranking_start_enters_the_run_of_the_current_season_on_the_server()
    {
        // Ranking reads its own formation, so setting the chapter gears would not help here.
        Repository.formationContainer.GetCurrentFormation(BattleContentType.RankingEndless).SetGearIds(new List<int> { BladeA, Shield });
        var answers = new List<(bool, string)>();

        Resolve(BattleReadyPopupData.CreateRankingEndless()).StartBattle(0, (s, m) => answers.Add((s, m)));
        Assert.True(Host.StepUntil(() => answers.Count > 0, 600));

        Assert.Equal(new[] { (true, string.Empty) }, answers);
        var run = Repository.stageInfo.BattleInfo!;
        // The run must carry the season id, because on resume a ranking run of another season is
        // thrown away.
        Assert.Equal((BattleContentType.RankingEndless, CurrentSeasonService.CurrentSeason!.seasonId), (run.contentType, run.contentContext.seasonId));
        Assert.False(Repository.stageInfo.IsRequestBattleAPI);
    }

    /// <summary>
    /// With a cleared risk level of 3, an unset request shows 4, one above it, and a jump level of
    /// 5. A request of 7 is shown as it is and leaves the jump level at 5. Normal mode shows 0 for
    /// both, even with 7 requested.
    /// </summary>
    [Theory]
    [InlineData(ChapterBattleMode.Risk, 0, 4, 5)]
    [InlineData(ChapterBattleMode.Risk, 7, 7, 5)]
    [InlineData(ChapterBattleMode.Normal, 7, 0, 0)]
    public void The_presentation_shows_the_current_risk_level_for_an_unset_request(ChapterBattleMode mode, int requested, int normal, int jump)
    {
        SetAccount(new JObject { ["userChapters"] = new JArray(new JObject { ["id"] = Chapter1, ["clear"] = true, ["riskClearLevel"] = 3 }) });

        var presentation = BattleReadyPresentation.CreateChapter(Chapter(Chapter1), mode, requested);

        Assert.Equal((normal, jump, mode == ChapterBattleMode.Risk), (presentation.NormalRiskLevel, presentation.JumpRiskLevel, presentation.ShowRiskControls));
        Assert.Same(Chapter(Chapter1).spendResource, presentation.SpendResource);
    }

    [Fact]
    public void The_popup_data_builds_its_context_once()
    {
        var data = BattleReadyPopupData.CreateRisk(Chapter(Chapter1), 3);
        var context = Resolve(data);

        Assert.Same(context, Resolve(data));
        // The mode chosen when the popup data is created decides the type of the start handler.
        Assert.IsType<ChapterRiskBattleReadyStartHandler>(context.startHandler);
        Assert.IsType<ChapterNormalBattleReadyStartHandler>(Resolve(BattleReadyPopupData.CreateNormal(Chapter(Chapter1))).startHandler);
        // Resolve passes the chapter container for ranking too, but the ranking context does not
        // keep it.
        Assert.Null(Resolve(BattleReadyPopupData.CreateRankingEndless()).chapterContainer);
    }

    /// <summary>
    /// Without a third argument the run is a normal one; the argument makes it a risk run of that
    /// level. The ranking run is built from a chapter and then has its content type changed, which
    /// is enough for the existing-battle check.
    /// </summary>
    private SlotBattleInfo? CreateSaved(Saved saved) => saved switch
    {
        Saved.NormalChapter1 => new SlotBattleInfo("key-normal", Chapter(Chapter1)),
        Saved.RiskChapter1Level7 => new SlotBattleInfo("key-risk", Chapter(Chapter1), 7),
        Saved.RiskChapter2Level7 => new SlotBattleInfo("key-risk-2", Chapter(Chapter2), 7),
        Saved.Ranking => new SlotBattleInfo("key-ranking", Chapter(Chapter1)) { contentType = BattleContentType.RankingEndless },
        _ => null,
    };
}
