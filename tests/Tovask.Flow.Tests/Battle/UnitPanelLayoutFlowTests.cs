using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;

namespace tovask.Tests.Flow.Battle;

/// <summary>The units' panels of the battle screen over the knight and a goblin on the headless battlefield: a full
/// buff row keeps off the unit's head, and the knight's step forward keeps its bars off the goblin's.</summary>
[Collection("Global")]
public sealed class UnitPanelLayoutFlowTests : IDisposable
{
    private const int Knight = 101000001;
    private const int Goblin = 102001001;

    /// <summary>Half the width of a figure's head (the goblin's horns the widest), in canvas units, with a margin.</summary>
    private const float HeadHalfWidth = 60f;

    private readonly BattleScene _scene = new();
    private readonly BattleScreen _screen;

    public UnitPanelLayoutFlowTests()
    {
        var canvas = UiFactory.Canvas("ScreenCanvas").GameObject;
        var root = BattleScreenLook.Build();
        root.SetParent(canvas);
        root.SetActive(true);
        _screen = root.GetComponent<BattleScreen>()!;
        _screen.battlefield!.Bind();
        _screen.characterBattleUIContainer!.ShowUI();
    }

    public void Dispose() => _scene.Dispose();

    private (CharacterObject Player, CharacterObject Enemy) SpawnKnightAndGoblin()
    {
        // The camps' stat sums, as a run has them: a buff that changes a shown stat shows as that stat's icon.
        var camps = new CampStatModifierManager();
        var knight = BattleScene.Unit(Knight, CampType.Player, FormationSlot.Front);
        var goblin = BattleScene.Unit(Goblin, CampType.Enemy, FormationSlot.Front);
        knight.SetStatModifierManager(camps);
        goblin.SetStatModifierManager(camps);
        var player = _scene.Spawn(knight);
        var enemy = _scene.Spawn(goblin);
        Assert.True(_scene.Host.StepUntil(() => player.BattleActionController!.IsEndAct, 300));
        _scene.Host.Step(2);
        return (player, enemy);
    }

    private CharacterBattleUIPanel PanelOf(CampType camp) =>
        camp == CampType.Player ? _screen.characterBattleUIContainer!.characterBattleUI! : _screen.characterBattleUIContainer!.enemyBattleUI!;

    private static Rect RectOf(CharacterBattleUIPanel panel, string name) =>
        panel.GameObject.GetComponentsInChildren<RectTransform>(false).First(r => r.GameObject.Name == name).WorldRect;

    [Fact]
    public void A_full_buff_row_wraps_beside_the_head_instead_of_covering_it()
    {
        var (player, enemy) = SpawnKnightAndGoblin();
        int[] buffs = { 210100000, 210301003, 210302003, 210303001, 210304001, 210501001, 210502001, 210503001 };
        foreach (var unit in new[] { player, enemy })
        {
            foreach (var buff in buffs)
            {
                unit.unit!.BuffManager!.ApplyBuffById(null, buff, 1);
            }
        }

        _scene.Host.Step(30);
        foreach (var unit in new[] { player, enemy })
        {
            var row = PanelOf(unit.campType).subUIs.OfType<CharacterBuffUI>().Single();
            var shown = row.buffIcons.Where(icon => icon != null && icon.GameObject.ActiveInHierarchy).Select(icon => icon!.GameObject.GetComponent<RectTransform>()!.WorldRect).ToList();
            Assert.Equal(BattleHudLooks.BuffSlots, shown.Count);
            var head = _screen.battlefield!.WorldToCanvas(unit.topTransform!.Position).X;
            Assert.All(shown, icon => Assert.True(icon.XMax < head - HeadHalfWidth || icon.XMin > head + HeadHalfWidth,
                $"{unit.campType}: an icon at {icon.XMin:0}..{icon.XMax:0} covers the head at {head:0}"));
        }
    }

    [Fact]
    public void The_knights_bars_stay_clear_of_the_goblins_while_it_steps_in_to_attack()
    {
        var (player, _) = SpawnKnightAndGoblin();
        var start = player.cachedTransform.Position.X;
        var furthest = start;
        var closest = float.MaxValue;
        player.OnUpdate += () =>
        {
            furthest = Math.Max(furthest, player.cachedTransform.Position.X);
            closest = Math.Min(closest, RectOf(PanelOf(CampType.Enemy), "Hp").XMin - RectOf(PanelOf(CampType.Player), "Hp").XMax);
        };
        var ends = 0;
        player.BattleActionController!.waitlist.OnUseEnd += _ => ends++;

        Assert.True(player.BattleActionController.waitlist.ReadyAction(player.BattleActionController.GetBasicAction()));
        Assert.True(_scene.Host.StepUntil(() => ends == 1, 300));

        Assert.True(furthest > start + 0.5f);
        Assert.True(closest >= 24f, $"the bars come within {closest:0} canvas units of each other");
    }
}
