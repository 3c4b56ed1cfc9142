using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>A unit's panel following its plan and its HP as a battle under auto battle changes them, turn after turn,
/// allocates next to nothing once each of its motions has run: intents planned, pulsed, executed and cancelled (entries,
/// exits and the row's glides), and the HP bar's losses and gains.</summary>
[Collection("Global")]
public sealed class UnitPanelFrameCostTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task A_panel_playing_turns_allocates_next_to_nothing_once_warmed_up()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var plan = new InMemoryActionPlanRepository<EnemyIntent>();
        var panel = UIPart_CharacterBattleUIPanel.Build(_canvas, CampType.Enemy, null);
        var row = panel.subUIs.OfType<CharacterIntentUI>().Single();
        row.SourceResolver = _ => plan;
        panel.ShowUI(unit);
        var bar = panel.GameObject.GetComponentsInChildren<UIAnimateSlider>(true).First();
        var intents = Enumerable.Range(0, 6).Select(i => new EnemyIntent
        {
            Owner = unit.stageCharacter,
            Action = new BattleAction(unit, SkillTypes.ActiveSkill, BattleFixture.Skill(7100 + i, "actionType=StealCurrency", "skillPower=" + (20 + i))),
            SymbolType = SymbolType.Grivel,
        }).ToArray();
        _host.Step();

        long Turn(int turn)
        {
            var bytes = 0L;
            void Measure(Action step)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            // Three intents planned one after another, one pulsed, then executed and cancelled while the bar drops
            // and comes back.
            var first = intents[turn % 2 * 3];
            var second = intents[turn % 2 * 3 + 1];
            var third = intents[turn % 2 * 3 + 2];
            Measure(() => plan.Add(first));
            Measure(() => _host.Step(5));
            Measure(() => plan.Add(second));
            Measure(() => plan.Add(third, 0));
            Measure(() => _host.Step(40));
            Measure(() => row.BoundIcons[second.IntentId].UpdateIntent(second, 2, visualValueChanged: true));
            Measure(() => bar.SetNormalized(0.4f + turn % 3 * 0.1f));
            Measure(() => _host.Step(10));
            Measure(() => plan.TryRemove(third.IntentId, ActionIntentChangeType.Executed, out _));
            Measure(() => _host.Step(50));
            Measure(() => bar.SetNormalized(0.9f));
            Measure(() => plan.TryRemove(first.IntentId, ActionIntentChangeType.Canceled, out _));
            Measure(() => plan.TryRemove(second.IntentId, ActionIntentChangeType.Executed, out _));
            Measure(() => _host.Step(90));
            return bytes;
        }

        // The turns are played under the main loop's context, as in the game: the panel's waits resume in the host's
        // frames (not through the test runner's context).
        SynchronizationContext? loop = null;
        _host.RunUntilComplete(_host.Start(() =>
        {
            loop = SynchronizationContext.Current;
            return Task.CompletedTask;
        }));
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(loop);
        var measured = 0L;
        try
        {
            // Warm-up: both sets of intents shown, every motion and wait played once, the kept lists grown.
            for (var turn = 0; turn < 4; turn++)
            {
                Turn(turn);
            }

            for (var turn = 4; turn < 10; turn++)
            {
                measured += Turn(turn);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        Assert.Empty(row.BoundIcons);
        Assert.Equal(0, row.ExitingIconCount);

        // Six turns measured about 10 kB (151 kB when each change made its lists, texts, tweens, tasks and cancellation
        // sources anew): what is left is the icons' own sequences when several play at once, past the few state machine
        // boxes the runtime keeps per routine (how many it keeps depends on the processor the thread runs on), and the
        // guide's focus target in each icon. The bound leaves room for the runtime keeping none.
        Assert.InRange(measured, 0, 24_000);
    }
}
