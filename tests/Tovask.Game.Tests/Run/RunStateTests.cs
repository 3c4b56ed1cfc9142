/*
 * Runs a battle run (SlotBattleInfo) through its life: building it from shipped content, moving
 * through stage states, restoring it from a JSON record, and counting respins and actions. Tests
 * act through direct calls and through BattleEvent.Trigger, then read the run's properties and the
 * log texts that the fixture collects. Account hooks, the event bus and the log are reached
 * statically, so a hook has to be set before the run is built, and runs and subscriptions are
 * disposed when a test ends.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Tests.Game.Run;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. These need that, because they replace
/// static account hooks and count messages and events that a concurrent test would add to.
/// </summary>
[Collection("Global")]
public sealed class RunStateTests : IDisposable
{
    private const string Key = "bk-7f3a9c21-secret";

    /// <summary>
    /// xUnit creates a new instance of the class for each test and theory row. The exact message
    /// counts below depend on this fixture holding one test's log alone.
    /// </summary>
    private readonly RunFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static StatValue Stats(params (StatusItem Item, decimal Value)[] values)
    {
        var bag = new StatValue();
        foreach (var (item, value) in values)
        {
            bag.SetStatus(item, value);
        }

        return bag;
    }

    /// <summary>
    /// The account offers 250 start currency but the run holds 100, the same ceiling that scrap
    /// additions have. The deck opens with an id that the second formation test also shows to come
    /// from outside the formation's gear list.
    /// </summary>
    [Fact]
    public void A_new_chapter_run_from_the_shipped_content_starts_at_the_first_stage_at_full_hp_with_its_starting_gear()
    {
        BattleRunAccount.LaboStatus = () => Stats((StatusItem.startCurrency, 250m));

        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());

        Assert.Equal(RunFixture.Stage1, run.stageData!.id);
        Assert.Equal((BattleContentType.Chapter, ChapterBattleMode.Normal, 0, SlotBattleInfo.StageStateTypes.Ready, 1),
            (run.contentType, run.battleMode, run.riskLevel, run.stageState, run.CurrentTurn));
        Assert.Equal(RunFixture.Chapter1, run.contentContext.contentId);
        Assert.Equal(101000001, run.Player!.characterVM!.Id);
        Assert.True(run.Player.maxHP > 0m);
        Assert.Equal(run.Player.maxHP, run.Player.hp);
        Assert.Equal(run.Player.GetTotalStatus(StatusItem.hp), run.Player.maxHP);
        Assert.Equal(100, run.PlayerInventory.StageCurrency);
        Assert.Equal(new[] { 104009004, RunFixture.RustyBlade, RunFixture.PlankShield, RunFixture.ScrapSpecial, RunFixture.ReinforcedPlating },
            run.PlayerInventory.Deck.Items.Select(i => i.dataId));
        Assert.Equal(run.FormationSnapshot!.gearIds, run.CharacterPotentialSnapshot!.startingGearIds);
        Assert.Equal(102001001, run.Enemy!.characterVM!.Id);
        Assert.Equal(run.Enemy.maxHP, run.Enemy.hp);
        // Both directions are checked by reference: an equal copy of the deck would let later
        // inventory changes pass the player by.
        Assert.Same(run.PlayerInventory.Deck, run.Player.TuningDeck);
        Assert.Same(run.Player, run.PlayerInventory.Deck.owner);
    }

    [Fact]
    public void A_one_datum_event_hands_its_datum_to_every_listener_also_around_an_event_a_listener_raises()
    {
        var (outer, inner) = (new object(), new object());
        var seen = new List<(BattleEventTypes Type, object? Datum)>();
        // Has to subscribe before the reader. It raises WaveChange while WaveClear is still being
        // delivered, so the reader hears the nested event first and the outer one second.
        using var raiser = tovask.Engine.Events.EventBus.Subscribe<BattleEvent>(e =>
        {
            if (e.EventType == BattleEventTypes.WaveClear)
            {
                BattleEvent.Trigger(BattleEventTypes.WaveChange, inner);
            }
        });
        // The datum is read during delivery, so a nested event that overwrote the outer event's
        // data would show up in the recorded pair.
        using var reader = tovask.Engine.Events.EventBus.Subscribe<BattleEvent>(e => seen.Add((e.EventType, Assert.Single(e.datas))));

        BattleEvent.Trigger(BattleEventTypes.WaveClear, outer);
        // The cast makes null the datum itself, so the listener must still find exactly one entry,
        // holding null.
        BattleEvent.Trigger(BattleEventTypes.WaveChange, (object?)null);
        BattleEvent.Trigger(BattleEventTypes.WaveStart, inner);

        Assert.Equal(new (BattleEventTypes, object?)[]
        {
            (BattleEventTypes.WaveChange, inner), (BattleEventTypes.WaveClear, outer), (BattleEventTypes.WaveChange, null),
            (BattleEventTypes.WaveStart, inner),
        }, seen);
    }

    [Fact]
    public void The_stage_state_machine_logs_each_transition_and_ignores_calls_in_the_wrong_state()
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        var events = new List<BattleEventTypes>();
        using var listener = tovask.Engine.Events.EventBus.Subscribe<BattleEvent>(e => events.Add(e.EventType));

        run.StageClear(); // not in battle: nothing
        run.StageStart();
        run.StageStart(); // already in battle: nothing
        // The enemy's death is what clears the stage here: it adds the one kill and moves Battle
        // to PostBattleChoice, with no direct StageClear call.
        BattleEvent.Trigger(BattleEventTypes.MonsterDeath, run.Enemy);
        run.PrepareShop(false);
        run.SetupNextStage(run.nextStageData!.id);
        run.StageStart();
        run.StageFail(BattleEndReason.Defeat);

        Assert.Equal(new[]
        {
            "[SlotBattle] State Changed: Ready -> Battle",
            "[SlotBattle] State Changed: Battle -> PostBattleChoice",
            "[SlotBattle] State Changed: PostBattleChoice -> Shop",
            "[SlotBattle] State Changed: Shop -> Ready",
            "[SlotBattle] State Changed: Ready -> Battle",
            "[SlotBattle] State Changed: Battle -> End",
        }, _fixture.AllTexts.Where(t => t.StartsWith("[SlotBattle] State Changed", StringComparison.Ordinal)));
        // The run listens first, so the clear it raises while handling the death reaches later listeners before the death.
        Assert.Equal(new[] { BattleEventTypes.StageStart, BattleEventTypes.StageClear, BattleEventTypes.MonsterDeath, BattleEventTypes.StageStart,
            BattleEventTypes.StageFail }, events);
        Assert.Equal((1, 301001002, false, 1), (run.killCount, run.stageData!.id, run.Clear, run.CurrentTurn));
        // StageClear logs its attempt before checking the state. The refused call in Ready and the
        // one caused by the death make two attempts, but only the second raises the event.
        Assert.Equal(2, _fixture.AllTexts.Count(t => t.StartsWith("[StageClear Try]", StringComparison.Ordinal)));
        Assert.Single(_fixture.AllTexts, t => t.StartsWith("[StageClear Event Trigger]", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_the_last_stage_ends_the_run_as_cleared()
    {
        // Editing an exported record reaches the last stage without playing the ones before it.
        // The state has to be Battle as well, since StageClear does nothing in Ready.
        var document = new SlotBattleInfo(Key, RunFixture.Chapter()).ExportJson();
        document["stageId"] = 301001010;
        document["stageState"] = (int)SlotBattleInfo.StageStateTypes.Battle;
        using var run = new SlotBattleInfo(document);

        run.StageClear();

        Assert.Equal((SlotBattleInfo.StageStateTypes.End, true, false), (run.stageState, run.Clear, run.HasNextStage));
    }

    [Fact]
    public void The_battle_key_never_reaches_the_log_in_full()
    {
        // The run is built, handed to a StageInfo and disposed before the log is read, so messages
        // from all three steps are searched.
        using (var run = new SlotBattleInfo(Key, RunFixture.Chapter()))
        {
            new StageInfo().SetBattleInfo(run);
        }

        Assert.DoesNotContain(_fixture.AllTexts, t => t.Contains(Key, StringComparison.Ordinal));
        // The mask keeps four characters and the length: an 18-character key gives 4 characters
        // and 14 stars. A key of three characters is starred whole, and null gives an empty
        // string.
        Assert.Contains(_fixture.AllTexts, t => t.Contains("battleInfo.battleKey:bk-7**************", StringComparison.Ordinal));
        Assert.Equal(string.Empty, SlotBattleInfo.MaskBattleKey(null));
        Assert.Equal("***", SlotBattleInfo.MaskBattleKey("abc"));
    }

    /// <summary>
    /// Passing a risk level selects Risk mode even when it is 0, which is raised to 1; 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void A_risk_run_has_at_least_level_1_and_a_risk_chapter_without_risk_rows_spawns_at_the_plain_level(int requested, int expected)
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter(), requested);

        Assert.Equal((ChapterBattleMode.Risk, expected, true), (run.battleMode, run.riskLevel, run.IsRiskMode));
        // Either kind of content satisfies the test. With a row, its enemyLvAdd is added and no
        // error may be logged; without one, the addition is 0 and the error is required.
        var hasRow = run.riskLevelData != null;
        Assert.Equal(run.stageData!.enemyInfo.level + (run.riskLevelData?.enemyLvAdd ?? 0), run.Enemy!.characterVM!.Level);
        Assert.Equal(!hasRow, _fixture.Texts(LogLevel.Error).Any(t => t.StartsWith("[ChapterRisk][EnemyLevel][FAIL] ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_starting_gears_of_one_family_grant_only_the_first()
    {
        // RustyBlade shares a family with 104001002, which is listed earlier, so it is dropped
        // while FieldKit after it is still granted.
        BattleRunAccount.Formation = _ => (101000002, new[] { 104001002, RunFixture.RustyBlade, RunFixture.FieldKit });

        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());

        Assert.Equal(new[] { 104001005, 104001002, RunFixture.FieldKit }, run.PlayerInventory.Deck.Items.Select(i => i.dataId));
    }

    [Fact]
    public void Respins_and_action_counts_follow_their_turn_and_stage_and_saturate()
    {
        var document = new JObject { ["battleKey"] = Key, ["stageId"] = RunFixture.Stage1, ["stageState"] = 1 };
        using var run = new SlotBattleInfo(document);
        run.BeginPotentialRespinTurn(1);

        // The sum would exceed int.MaxValue by 3 and wrap to a negative count; it stops at
        // int.MaxValue instead, and the request still succeeds.
        Assert.True(run.RequestPotentialRespin(int.MaxValue - 2));
        Assert.True(run.RequestPotentialRespin(5));
        Assert.Equal(int.MaxValue, run.PendingPotentialRespinCount);
        var consumed = Enumerable.Range(0, 10).Select(_ => run.TryConsumePotentialRespin(10)).ToList();
        Assert.All(consumed, Assert.True);
        // The tenth success at a limit of 10 already sets the flag. The huge remainder is dropped
        // to 0, and further requests are refused until another turn begins.
        Assert.True(run.PotentialRespinSafetyLimitReached);
        Assert.Equal(0, run.PendingPotentialRespinCount);
        Assert.False(run.RequestPotentialRespin(1));
        run.BeginPotentialRespinTurn(2);
        Assert.True(run.RequestPotentialRespin(1));
        // A limit of 0 refuses the pending respin at once and counts as reached.
        Assert.False(run.TryConsumePotentialRespin(0));
        Assert.True(run.PotentialRespinSafetyLimitReached);

        // The count goes up while the argument stays the same and restarts at 1 when it changes.
        Assert.Equal(1, run.RegisterCompletedPlayerAction(7));
        Assert.Equal(2, run.RegisterCompletedPlayerAction(7));
        Assert.Equal(1, run.RegisterCompletedPlayerAction(8));
    }
}
