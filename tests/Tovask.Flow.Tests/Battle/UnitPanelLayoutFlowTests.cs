using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tests.Flow.Battle;

/// <summary>The units' panels of the battle screen over the knight and a goblin on the headless battlefield: a full
/// buff row keeps off the unit's head, the knight's step forward keeps its bars off the goblin's, banners and toasts keep
/// to regions of their own, and the stage clear is drawn over the units with its dim.</summary>
[Collection("Global")]
public sealed class UnitPanelLayoutFlowTests : IDisposable
{
    private const int Knight = 101000001;
    private const int Goblin = 102001001;

    /// <summary>Half the width of a figure's head (the goblin's horns the widest), in canvas units, with a margin.</summary>
    private const float HeadHalfWidth = 60f;

    private readonly BattleScene _scene = new();
    private readonly BattleScreen _screen;

    public UnitPanelLayoutFlowTests() => _screen = BattleScreenOnCanvas.Show();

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

    private static string Show(Rect r) => $"{r.XMin:0},{Down(r).Top:0}..{r.XMax:0},{Down(r).Bottom:0}";

    /// <summary>What banners and toasts keep off, by name: both units' HP and shield bars and bodies (from the feet to
    /// the top of the head, a figure's width across), the stat window, the perk cards' row and the reel cells.</summary>
    private List<(string What, Rect Rect)> KeptClear(params CharacterObject[] units)
    {
        var clear = new List<(string, Rect)>();
        foreach (var panel in new[] { PanelOf(CampType.Player), PanelOf(CampType.Enemy) })
        {
            clear.AddRange(panel.GameObject.GetComponentsInChildren<RectTransform>(false).Where(r => r.GameObject.Name is "Hp" or "Shield")
                .Select(r => ("a bar", r.WorldRect)));
        }

        foreach (var unit in units)
        {
            var feet = _screen.battlefield!.WorldToCanvas(unit.cachedTransform.Position);
            var head = _screen.battlefield.WorldToCanvas(unit.topTransform!.Position);
            clear.Add(($"the {unit.campType} unit's body", new Rect(feet.X - 90f, feet.Y, 180f, head.Y - feet.Y)));
        }

        clear.Add(("the stat window", _screen.battleStatusWindow!.rectTransform!.WorldRect));
        clear.Add(("the perk cards' row", _screen.ownedCards!.rectTransform!.WorldRect));
        clear.AddRange(_screen.reelsView!.Cells.Select(c => ("a reel", c.Root!.GetComponent<RectTransform>()!.WorldRect)));
        return clear;
    }

    private static void AssertClear(Rect rect, List<(string What, Rect Rect)> clear, string what)
    {
        Assert.True(rect.XMin >= -0.5f && rect.XMax <= 1080.5f, $"{what} at {Show(rect)} leaves the canvas");
        foreach (var (other, r) in clear)
        {
            var inset = new Rect(r.X + 0.5f, r.Y + 0.5f, Math.Max(0f, r.Width - 1f), Math.Max(0f, r.Height - 1f));
            Assert.False(rect.Overlaps(inset), $"{what} at {Show(rect)} covers {other} at {Show(r)}");
        }
    }

    [Fact]
    public void Banners_and_toasts_keep_off_the_bars_the_bodies_the_stats_the_cards_and_the_reels()
    {
        var (player, enemy) = SpawnKnightAndGoblin();
        player.unit!.ChangeShield(10m);
        _scene.Host.Step(10);
        var clear = KeptClear(player, enemy);
        Assert.True(clear.Count(c => c.What == "a bar") >= 3);

        // The banners: both sides in one region of the battlefield's upper third, which clips their slides.
        var third = BattleScreenLook.TopBarHeight + ((BattleScreenLook.ReelsTop - BattleScreenLook.TopBarHeight) / 3f);
        foreach (var banner in new[] { _screen.cutscenes!.playerCutscene!, _screen.cutscenes.enemyCutscene! })
        {
            var rect = banner.GameObject.GetComponent<RectTransform>()!.WorldRect;
            Assert.NotNull(banner.GameObject.GetComponent<RectMask>());
            Assert.True(Down(rect).Top >= BattleScreenLook.TopBarHeight && Down(rect).Bottom <= third, $"a banner at {Show(rect)}");
            AssertClear(rect, clear, "a banner");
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
                var rect = toast.GameObject.GetComponent<RectTransform>()!.WorldRect;
                Assert.True(rect.XMin >= BattleScreenLook.SideMargin - 0.5f && rect.XMax <= 1080 - BattleScreenLook.SideMargin + 0.5f,
                    $"the gear toast at {Show(rect)} leaves the margins");
                AssertClear(rect, clear, "the gear toast");
            }
        }

        Assert.True(seen > 60);

        // The burst and turn-over toasts where their pop settles, over the reels.
        foreach (var build in new Func<GameObject>[] { UI_Toast_Burst.Build, UI_Toast_Burst_Full.Build, UI_Toast_Burst_Char.Build, UI_Toast_Burst_Char_Full.Build, UI_Toast_OverTurn.Build })
        {
            var toast = Settled(build);
            var panel = toast.GetComponentsInChildren<RectTransform>(false).First(r => r.GameObject.Name == "Panel");
            AssertClear(panel.WorldRect, clear, toast.Name);
            GameObject.Destroy(toast);
        }
    }

    /// <summary>An effect of the screen's look played on its effect root to where its pop settles.</summary>
    private GameObject Settled(Func<GameObject> build)
    {
        var effect = build();
        effect.SetParent(_screen.effectRoot!);
        effect.SetActive(true);
        Assert.True(effect.GetComponent<tovask.Engine.Animation.Animator>()!.Play("Play"));
        _scene.Host.Step(30);
        return effect;
    }

    [Fact]
    public void The_stage_clear_is_drawn_over_the_units_with_its_dim()
    {
        var (player, enemy) = SpawnKnightAndGoblin();
        var clear = Settled(UI_StageClear_Special.Build);
        var panel = clear.GetComponentsInChildren<RectTransform>(false).First(r => r.GameObject.Name == "Panel");
        var dim = clear.GetComponentsInChildren<RectTransform>(false).First(r => r.GameObject.Name == "Dim");

        // On a canvas sorted over the battlefield's, the dim under the panel and over every unit's body.
        var battlefield = _screen.battlefield!.GameObject.GetComponentInParent<Canvas>()!;
        var over = clear.GetComponentInParent<Canvas>()!;
        Assert.True(over.SortingOrder > battlefield.SortingOrder, $"the stage clear's canvas sorts at {over.SortingOrder}, the units' at {battlefield.SortingOrder}");
        Assert.True(dim.GameObject.SiblingIndex < panel.GameObject.SiblingIndex);
        Assert.True(dim.GameObject.GetComponent<Image>()!.Color.A >= 0.4f);
        foreach (var (what, body) in KeptClear(player, enemy).Where(c => c.What.EndsWith("body", StringComparison.Ordinal)))
        {
            Assert.True(dim.WorldRect.Contains(new System.Numerics.Vector2(body.X, body.Y)) && dim.WorldRect.Contains(new System.Numerics.Vector2(body.XMax, body.YMax)),
                $"the dim at {Show(dim.WorldRect)} leaves {what} at {Show(body)} bright");
        }

        // The panel itself over the battlefield's middle, under the top bar and over the reels.
        Assert.True(Down(panel.WorldRect).Top >= BattleScreenLook.TopBarHeight && Down(panel.WorldRect).Bottom <= BattleScreenLook.ReelsTop,
            $"the stage clear at {Show(panel.WorldRect)}");
    }
}
