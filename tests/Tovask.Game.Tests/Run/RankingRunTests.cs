/*
 * Checks how a ranking run is refused, scored and closed. Create builds a run from valid snapshots
 * unless a test swaps one of them, and a refusal shows as null plus a logged error. The main test
 * then follows one run from its start through a counted turn and damage to a defeat that fixes the
 * result. The rest covers saved documents without the finalised flag and the stage progress
 * figure. The fixture resets engine state that is shared across tests, hence the common test
 * collection.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class RankingRunTests : IDisposable
{
    private readonly RunFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The defaults give a run that is accepted, so a refusal case changes one argument and its
    /// error can only come from that.
    /// </summary>
    private static SlotBattleInfo? Create(int characterId = 101000001, BattleRuleSnapshot? rule = null, bool withContext = true) =>
        SlotBattleInfo.CreateRankingEndless("rk", withContext ? BattleContentContext.Create(0, 7, 0) : null,
            BattleFormationSnapshot.Create(characterId, new[] { RunFixture.RustyBlade, RunFixture.PlankShield }), rule ?? BattleRuleSnapshot.CreateRankingEndless());

    /// <summary>
    /// The cases carry factories instead of runs, because the run must be created after the fixture
    /// has loaded the tables and begun to capture the log.
    /// </summary>
    public static TheoryData<string, Func<SlotBattleInfo?>, string> Refusals() => new()
    {
        { "no context", () => Create(withContext: false), "[RankingEndless] BattleInfo 생성에 필요한 스냅샷이 없습니다." },
        { "enemy as character", () => Create(102001001), "[RankingEndless] Formation 캐릭터를 찾을 수 없습니다. Character:102001001" },
        { "no character", () => Create(0), "[RankingEndless] Formation 캐릭터를 찾을 수 없습니다. Character:0" },
        { "chapter rule", () => Create(rule: BattleRuleSnapshot.CreateChapter()), "[RankingEndless] Character/Gear Lv.1 및 보유 Potential 정책과 일치하지 않습니다." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_ranking_run_is_not_built_and_logs_why(string name, Func<SlotBattleInfo?> create, string error)
    {
        Assert.True(create() == null, name);
        Assert.Equal(new[] { error }, _fixture.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_ranking_run_starts_at_the_lowest_stage_at_level_1_and_counts_turns_and_damage_until_its_result_is_fixed()
    {
        using var run = Create()!;

        Assert.Equal((BattleContentType.RankingEndless, 7, TableBootstrap.RankingEndlessStage.First!.id, 1),
            (run.contentType, run.contentContext.seasonId, run.stageData!.id, run.Player!.characterVM!.Level));
        Assert.False(run.RecordRankingTurnStart()); // not in battle yet
        run.StageStart();
        Assert.True(run.RecordRankingTurnStart());
        Assert.False(run.RecordRankingTurnStart()); // same stage and turn
        // The first two amounts total 55 and the last two 44.3; the drop of 10.7 is recorded as
        // 10.
        Assert.Equal(10, run.RecordRankingDamage(CampType.Player, CampType.Enemy, 50m, 5m, 40m, 4.3m));
        // The same kind of drop on the player's side scores nothing.
        Assert.Equal(0, run.RecordRankingDamage(CampType.Enemy, CampType.Player, 50m, 0m, 10m, 0m));
        // A total that rises from 10 to 20 gives 0, not a negative score.
        Assert.Equal(0, run.RecordRankingDamage(CampType.Player, CampType.Enemy, 10m, 0m, 20m, 0m));
        // Three quarters of the enemy's HP must be gone before StageFail, which fixes the progress
        // at 75.
        run.Enemy!.Damage(run.Enemy.maxHP * 0.75m);

        run.StageFail(BattleEndReason.Defeat);

        Assert.Equal((1L, 10L, true, BattleEndReason.Defeat, 75, 101000001),
            (run.rankingTotalTurnCount, run.rankingTotalDamage, run.rankingResultFinalized, run.rankingEndReason, run.rankingStageProgress, run.rankingCharacterId));
        // The result is already fixed, so a later reason is turned down and Defeat stands.
        Assert.False(run.FinalizeRankingResult(BattleEndReason.GiveUp));
        Assert.True(run.IsRankingEndPending);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(false, false)]
    public void Only_a_document_without_the_finalised_flag_may_be_finalised_at_the_end(bool? savedFlag, bool finalised)
    {
        var document = new JObject { ["battleKey"] = "rk", ["contentType"] = 1, ["stageId"] = TableBootstrap.RankingEndlessStage.First!.id, ["stageState"] = 3 };
        // With null the member is left out altogether, which differs from a saved false: only the
        // missing flag lets the result be finalised here.
        if (savedFlag != null)
        {
            document["rankingResultFinalized"] = savedFlag.Value;
        }

        using var run = new SlotBattleInfo(document);

        Assert.Equal(finalised, run.TryFinalizeLegacyRankingEndResult());
        if (finalised)
        {
            Assert.Equal((0, BattleEndReason.None), (run.rankingLastClearStageId, run.rankingEndReason));
        }
    }

    /// <summary>
    /// Clear counts as 100 whatever HP is left. Otherwise progress is the lost share: 25 of 100
    /// left gives 75, and an unhurt enemy gives 0.
    /// </summary>
    [Theory]
    [InlineData(BattleEndReason.Clear, 80, 100)]
    [InlineData(BattleEndReason.Defeat, 100, 0)]
    [InlineData(BattleEndReason.Defeat, 25, 75)]
    public void Stage_progress_measures_the_enemy_s_lost_hp(BattleEndReason reason, int hpLeft, int progress)
    {
        using var run = new SlotBattleInfo("k", RunFixture.Chapter());
        run.Enemy!.maxHP = 100m;
        run.Enemy.hp = hpLeft;

        Assert.Equal(progress, SlotBattleInfo.CalculateRankingStageProgress(run.Enemy, reason));
    }
}
