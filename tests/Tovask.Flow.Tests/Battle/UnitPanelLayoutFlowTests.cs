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

    /// <summary>A rectangle's top and bottom counted down from the canvas' top edge (rectangles count up from the bottom).</summary>
    private static (float Top, float Bottom) Down(Rect r) => (1920 - r.YMax, 1920 - r.YMin);

    /// <summary>The HP and shield bars shown, of both units, on the canvas.</summary>
    private List<Rect> Bars() =>
        new[] { PanelOf(CampType.Player), PanelOf(CampType.Enemy) }
            .SelectMany(p => p.GameObject.GetComponentsInChildren<RectTransform>(false).Where(r => r.GameObject.Name is "Hp" or "Shield"))
            .Select(r => r.WorldRect)
            .ToList();

    private static void AssertInColumn(Rect rect, List<Rect> bars, string what)
    {
        var (top, bottom) = Down(rect);
        Assert.True(rect.XMin >= BattleScreenLook.SideMargin - 0.5f && rect.XMax <= 1080 - BattleScreenLook.SideMargin + 0.5f,
            $"{what} at x {rect.XMin:0}..{rect.XMax:0} leaves the margins");
        Assert.True(bottom <= BattleScreenLook.ReelsTop, $"{what} reaches down to {bottom:0}, over the reels");
        Assert.All(bars, bar => Assert.True(top >= Down(bar).Bottom || rect.XMin >= bar.XMax || rect.XMax <= bar.XMin,
            $"{what} at {rect.XMin:0},{top:0}..{rect.XMax:0},{bottom:0} covers a bar at {bar.XMin:0},{Down(bar).Top:0}..{bar.XMax:0},{Down(bar).Bottom:0}"));
    }

    [Fact]
    public void Banners_and_toasts_keep_to_their_regions_clear_of_the_bars_and_the_reels()
    {
        var (player, _) = SpawnKnightAndGoblin();
        player.unit!.ChangeShield(10m);
        _scene.Host.Step(10);
        var bars = Bars();
        Assert.True(bars.Count >= 3);

        // The banners: both sides in one band across the battlefield's upper third, above every bar.
        var third = BattleScreenLook.TopBarHeight + ((1920 - BattleScreenLook.BattlefieldBottom - BattleScreenLook.TopBarHeight) / 3f);
        foreach (var banner in new[] { _screen.cutscenes!.playerCutscene!, _screen.cutscenes.enemyCutscene! })
        {
            var (top, bottom) = Down(banner.GameObject.GetComponent<RectTransform>()!.WorldRect);
            Assert.True(top >= BattleScreenLook.TopBarHeight && bottom <= third, $"a banner at {top:0}..{bottom:0}");
            Assert.All(bars, bar => Assert.True(bottom <= Down(bar).Top, $"a banner reaching {bottom:0} covers a bar at {Down(bar).Top:0}"));
        }

        // A support-gear toast, frame by frame through its slide, hold and fade.
        var toasts = _screen.gearToasts!;
        toasts.AddMessageQueue(new ToastData(null, "Regeneration triggered!"));
        var seen = 0;
        for (var frame = 0; frame < 130; frame++)
        {
            _scene.Host.Step(1);
            foreach (var toast in toasts.activeToasts.Where(t => t.GameObject.ActiveInHierarchy))
            {
                seen++;
                AssertInColumn(toast.GameObject.GetComponent<RectTransform>()!.WorldRect, bars, "the gear toast");
            }
        }

        Assert.True(seen > 60);

        // The stage clear with its bonus, the largest toast, where its pop settles.
        var clear = UI_StageClear_Special.Build();
        clear.SetParent(_screen.effectRoot!);
        clear.SetActive(true);
        Assert.True(clear.GetComponent<tovask.Engine.Animation.Animator>()!.Play("Play"));
        _scene.Host.Step(30);
        var panel = clear.GetComponentsInChildren<RectTransform>(false).First(r => r.GameObject.Name == "Panel");
        AssertInColumn(panel.WorldRect, bars, "the stage clear");
    }
}
