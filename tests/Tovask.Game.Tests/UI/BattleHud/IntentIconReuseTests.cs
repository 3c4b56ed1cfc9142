using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>An intent icon used again (its sequences' cancellation kept from the last play) plays its entry, pulse and
/// exit frame by frame as a new icon does, also after a play cut short.</summary>
[Collection("Global")]
public sealed class IntentIconReuseTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;

    public void Dispose() => _host.Dispose();

    private static EnemyIntent Intent(CharacterObject owner) => new()
    {
        Owner = owner.stageCharacter,
        Action = new BattleAction(owner, SkillTypes.ActiveSkill, BattleFixture.Skill(7001, "actionType=StealCurrency", "skillPower=40")),
        SymbolType = SymbolType.Grivel,
    };

    /// <summary>One intent planned, pulsed several times, then executed or cancelled: the icon's state each frame until it is hidden.</summary>
    private List<string> Play(CharacterIntentUI row, InMemoryActionPlanRepository<EnemyIntent> plan, CharacterObject unit, ActionIntentChangeType end)
    {
        var log = new List<string>();
        var intent = Intent(unit);
        plan.Add(intent);
        var icon = row.BoundIcons[intent.IntentId];
        for (var frame = 0; frame < 150; frame++)
        {
            // Pulses one over another: each cuts the one still playing short.
            if (frame is 30 or 31 or 33 or 40)
            {
                icon.UpdateIntent(intent, 0, visualValueChanged: true);
            }

            if (frame == 70)
            {
                plan.TryRemove(intent.IntentId, end, out _);
            }

            _host.Step();
            var animator = icon.intentAnimator!;
            var baseState = animator.GetCurrentAnimatorStateInfo(0);
            var buffState = animator.GetCurrentAnimatorStateInfo(1);
            log.Add(frame + ": " + icon.GameObject.ActiveSelf + " " + icon.IsBound + " " + icon.IsTransitioning + " " + row.ExitingIconCount + " " +
                    baseState.Name + " " + baseState.NormalizedTime.ToString("0.000") + " " + buffState.Name + " " +
                    buffState.NormalizedTime.ToString("0.000") + " " + animator.GetLayerWeight(1).ToString("0.00"));
        }

        return log;
    }

    [Theory]
    [InlineData(ActionIntentChangeType.Executed)]
    [InlineData(ActionIntentChangeType.Canceled)]
    public async Task A_reused_icon_plays_as_a_new_one(ActionIntentChangeType end)
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var plan = new InMemoryActionPlanRepository<EnemyIntent>();
        var panel = UIPart_CharacterBattleUIPanel.Build(_canvas, CampType.Enemy, null);
        var row = panel.subUIs.OfType<CharacterIntentUI>().Single();
        row.SourceResolver = _ => plan;
        panel.ShowUI(unit);
        _host.Step();

        var fresh = Play(row, plan, unit, end);
        var icon = row.intentIcons!.Single(i => i != null && i.GameObject.ActiveSelf == false && i.Intent == null);
        var again = Play(row, plan, unit, end);

        // A play cut short: the entry and a pulse cancelled by a hide, then the icon played once more.
        var cut = Intent(unit);
        plan.Add(cut);
        _host.Step(3);
        row.BoundIcons[cut.IntentId].UpdateIntent(cut, 0, visualValueChanged: true);
        _host.Step(2);
        row.ResetIconsImmediate();
        plan.Clear();
        _host.Step(3);
        var afterCut = Play(row, plan, unit, end);

        Assert.Contains(fresh, line => line.Contains(" Buff ", StringComparison.Ordinal));
        Assert.Equal(fresh, again);
        Assert.Equal(fresh, afterCut);
        Assert.Same(icon, row.intentIcons!.Single(i => i != null && i.GameObject.ActiveSelf == false && i.Intent == null));
    }
}
