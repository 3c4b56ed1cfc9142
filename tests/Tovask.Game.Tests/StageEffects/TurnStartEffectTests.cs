/*
 * Runs the turn loop of a run at turn 2 on the headless host and checks what a turn start does to
 * the effect limits and the player's buffs. The potential and a spent turn limit are set up first;
 * the loop is then stepped until it waits for input, when both results can be read.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.StageEffects;

[Collection("Global")]
public sealed class TurnStartEffectTests : IDisposable
{
    // The first character's potential group 8104 buffs the player at the start of every turn from turn 2, once a stage.
    private const int PotentialGroup = 8104;
    private const int Buff = 210301002;
    private readonly StageEffectsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Every_turn_start_clears_the_turn_counts_and_fires_the_turn_start_effects()
    {
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);
        run.CharacterPotentialSnapshot!.ImportJson(new JObject
        {
            ["characterId"] = run.Player!.characterVM!.Id,
            ["conditionalEffectGroupIds"] = new JArray(PotentialGroup),
        });
        var limits = run.ConditionalEffectProcessor.LimitRepository;
        // Spends a turn limit beforehand, so that the later check for an empty set proves a
        // clearing.
        limits.TryConsume(StageEffectLimitScope.Turn, "1:effect:1", 1);
        var root = new GameObject("battle");
        var stage = root.AddComponent<StageManager>();
        var machine = root.AddComponent<SlotMachineController>();
        for (var i = 0; i < 5; i++)
        {
            machine.reels.Add(new SlotReel());
        }

        var engine = root.AddComponent<TurnEngine>();
        stage.TurnEngine = engine;
        stage.SlotBattle = run;
        engine.Init(null, run);
        run.StageStart();
        run.CurrentTurn = 2;

        Task? loop = null;
        // The task is kept and not awaited, since the loop runs on until it is stopped below.
        _fixture.Host.Start(() => loop = engine.ProcessLoop(CancellationToken.None));
        Assert.True(_fixture.Host.StepUntil(() => engine.IsWaitingForInput));

        Assert.Empty(limits.GetDictionary(StageEffectLimitScope.Turn)!);
        Assert.Contains(Buff, run.Player.BuffManager.ExportJArray().SelectTokens("$..buffDataId").Select(t => (int)t));
        _fixture.RunOnLoop(() => engine.StopTurnLoopAsync().AsTask());
        Assert.True(loop!.IsCompleted);
    }
}
