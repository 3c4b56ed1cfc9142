using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;

namespace tovask.Tests.Flow.Battle;

/// <summary>A stat that an enemy's effect lowers says so where the player looks: an enemy's Burn on the knight lowers
/// its HP bonus (and so its maximum HP); a floating text over the knight names the Burn and the stat as it lands, and
/// the stat's item in the knight's effect row names the Burn in its tooltip, in English and in Korean; once the Burn
/// is gone the item names it no more.</summary>
[Collection("Global")]
public sealed class StatChangeNoticeFlowTests : IDisposable
{
    private const int Knight = 101000001;
    private const int Goblin = 102001001;
    private const int Burn = 210302003;

    private readonly BattleScene _scene = new();
    private readonly BattleScreen _screen;

    public StatChangeNoticeFlowTests() => _screen = BattleScreenOnCanvas.Show();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("en", "Lowered by Burn", "Burn: HP Bonus down")]
    [InlineData("ko", "화상 효과로 낮아짐", "화상: 체력 증가율 감소")]
    public void An_enemys_burn_on_the_maximum_hp_is_named_by_the_stat_it_lowers(string language, string notice, string floating)
    {
        _scene.Run(async () =>
        {
            await LocalizationManager.Instance!.InitLocalization();
            await LocalizationManager.Instance.SetLanguage(language, false);
        });
        var camps = new CampStatModifierManager();
        var knight = BattleScene.Unit(Knight, CampType.Player, FormationSlot.Front);
        var goblin = BattleScene.Unit(Goblin, CampType.Enemy, FormationSlot.Front);
        knight.SetStatModifierManager(camps);
        goblin.SetStatModifierManager(camps);
        var player = _scene.Spawn(knight);
        _scene.Spawn(goblin);
        Assert.True(_scene.Host.StepUntil(() => player.BattleActionController!.IsEndAct, 300));

        var floated = new List<string>();
        Action<ZMFloatingTextSpawnEvent> listen = e => floated.Add(e.value);
        ZMFloatingTextSpawnEvent.Register(listen);
        try
        {
            player.unit!.BuffManager!.ApplyBuffById(null, Burn, 1);
            _scene.Host.Step(30);
        }
        finally
        {
            ZMFloatingTextSpawnEvent.Unregister(listen);
        }

        Assert.Contains(floating, floated);
        var row = _screen.characterBattleUIContainer!.characterBattleUI!.subUIs.OfType<CharacterBuffUI>().Single();
        var item = row.DisplayItems.OfType<StatModifierEffectDisplayAdapter>().SingleOrDefault(i => i.StatusItem == StatusItem.hpFactor);
        Assert.NotNull(item);
        Assert.Equal(EffectPolarity.Debuff, item.Polarity);
        Assert.Contains(notice, item.GetDescription(), StringComparison.Ordinal);

        player.unit!.BuffManager!.RemoveBuff(TableBootstrap.Buff.Get(Burn));
        _scene.Host.Step(30);
        Assert.DoesNotContain(row.DisplayItems.OfType<StatModifierEffectDisplayAdapter>(), i => i.GetDescription().Contains(notice, StringComparison.Ordinal));
    }
}
