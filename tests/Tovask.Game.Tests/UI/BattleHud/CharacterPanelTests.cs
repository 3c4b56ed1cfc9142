/*
 * Checks how the HP, shield and buff parts of a character panel follow the unit they are bound to.
 * Panel builds the panel and its tooltip on the canvas, ShowUI binds a spawned unit, and Sub picks
 * out the part under test. Changes to the unit then reach labels and bars as frames are stepped. A
 * death starts a delayed hide, so some tests place a revival or a new shield inside that delay.
 * The buff sort is checked without a panel, on plain items.
 */
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The character panel built from its look, bound to units on the headless engine (1/60 s frames).</summary>
[Collection("Global")]
public sealed class CharacterPanelTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();
    /// <summary>
    /// Field initializers run in the order written, so the host already exists when the canvas is
    /// created; keep this line below it.
    /// </summary>
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;

    public void Dispose() => _host.Dispose();

    private CharacterBattleUIPanel Panel(CampType camp = CampType.Player) => UIPart_CharacterBattleUIPanel.Build(_canvas, camp, UIPart_BattleEffectTooltip.Build(_canvas));

    /// <summary>
    /// Single throws unless the panel has exactly one part of that type, so a missing or doubled
    /// part fails the test here.
    /// </summary>
    private static T Sub<T>(CharacterBattleUIPanel panel) where T : CharacterSubUIBase => panel.subUIs.OfType<T>().Single();

    [Fact]
    public async Task Hp_numbers_are_rounded_down_and_grouped_and_the_bar_shows_their_ratio()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 5000.5m);
        // Both values carry a fraction to show the rounding: 1234.9 must read 1,234 and not 1,235.
        // The bar shows 1234.9 / 5000.5, about 0.247.
        unit.stageCharacter!.maxHP = 5000.5m;
        unit.stageCharacter.hp = 1234.9m;
        var panel = Panel();
        panel.ShowUI(unit);
        var hp = Sub<CharacterHpUI>(panel);

        Assert.Equal("1,234", hp.hpLabel!.Text);
        Assert.Equal("5,000", hp.maxhpLabel!.Text);
        Assert.Equal(0.247f, hp.hpSlider!.fill!.FillAmount, 3);
        Assert.Equal(0f, hp.hpSlider.damageGhost!.Color.A);
    }

    [Fact]
    public async Task A_hit_drops_the_bar_on_the_next_frame_and_hiding_unsubscribes()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var panel = Panel(CampType.Enemy);
        panel.ShowUI(unit);
        var hp = Sub<CharacterHpUI>(panel);

        unit.Damage(40m, false, false, false);
        // The label still reads 100 because the panel takes up the damage on the next frame, not
        // within the call.
        Assert.Equal("100", hp.hpLabel!.Text);
        _host.Step();
        Assert.Equal("60", hp.hpLabel.Text);
        Assert.Equal(0.6f, hp.hpSlider!.fill!.FillAmount, 3);
        Assert.True(hp.hpSlider.IsDamageAnimating);

        panel.HideUI();
        // A panel still subscribed would go on to show 20; the label staying at 60 proves that
        // HideUI let go of the unit.
        unit.Damage(40m, false, false, false);
        _host.Step(2);
        Assert.Equal("60", hp.hpLabel.Text);
        Assert.Null(panel.BoundUnit);
    }

    [Fact]
    public async Task A_death_hides_the_hp_after_its_delay_unless_a_revive_comes_first()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var panel = Panel(CampType.Enemy);
        panel.ShowUI(unit);
        var hp = Sub<CharacterHpUI>(panel);

        unit.Death();
        // Six frames are 0.1 s, still inside the hide delay, so the revival has to cancel the
        // hide. The 30 frames after it would otherwise have let it happen.
        _host.Step(6);
        unit.Revival();
        _host.Step(30);
        Assert.True(hp.hpTransform!.ActiveSelf);

        // The second death plays the kept hide again: it waits its whole delay, as the first one's did.
        unit.Death();
        _host.Step(6);
        Assert.True(hp.hpTransform.ActiveSelf);
        // 6 + 24 frames make 0.5 s since the second death, and by then the hide must have taken
        // place.
        _host.Step(24);
        Assert.False(hp.hpTransform.ActiveSelf);
        Assert.False(hp.hpCountTransform!.ActiveSelf);
    }

    [Fact]
    public async Task A_new_shield_after_a_death_outlives_the_stale_hide()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m, shield: 35m);
        var panel = Panel();
        panel.ShowUI(unit);
        var shield = Sub<CharacterShieldUI>(panel);
        Assert.True(shield.shieldTransform!.ActiveSelf);
        Assert.Equal("35", shield.shieldLabel!.Text);

        unit.Death();
        _host.Step(6);
        // The shield arrives 0.1 s after the death, while the hide is pending, and must cancel it.
        // The label reads 35 + 20 = 55, so the shield from before the death still counts.
        unit.AddShield(20m);
        _host.Step(30);

        Assert.False(shield.IsHidePending);
        Assert.True(shield.shieldTransform.ActiveSelf);
        Assert.Equal("55", shield.shieldLabel.Text);
    }

    [Fact]
    public async Task No_shield_hides_the_shield_bar_and_a_new_one_grows_from_empty()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m, shield: 50m);
        var panel = Panel();
        panel.ShowUI(unit);
        var shield = Sub<CharacterShieldUI>(panel);
        unit.ChangeShield(0m, true);
        _host.Step();
        Assert.False(shield.shieldTransform!.ActiveSelf);

        unit.AddShield(25m);
        _host.Step();
        Assert.True(shield.shieldTransform.ActiveSelf);
        // The new 25 is less than the earlier 50, so a bar that remembered the old value would
        // show a loss. It must start from empty and show a gain.
        Assert.True(shield.shieldSlider!.IsHealAnimating);
        Assert.False(shield.shieldSlider.IsDamageAnimating);
        _host.Step(30);
        Assert.Equal(0.025f, shield.shieldSlider.fill!.FillAmount, 3);
    }

    [Fact]
    public async Task Rebinding_to_a_weaker_unit_sets_the_bar_at_once_without_a_ghost()
    {
        var full = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var weak = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        weak.stageCharacter!.hp = 10m;
        var panel = Panel(CampType.Enemy);
        panel.ShowUI(full);
        // The ratio goes from 1 to 0.1 between two different units. That is no damage, so the bar
        // must jump without a ghost, and it is checked before any frame has run.
        panel.ShowUI(weak);
        var hp = Sub<CharacterHpUI>(panel);

        Assert.Equal(0.1f, hp.hpSlider!.fill!.FillAmount, 3);
        Assert.False(hp.hpSlider.IsDamageAnimating);
        Assert.Equal(0f, hp.hpSlider.damageGhost!.Color.A);
    }

    /// <summary>
    /// A minimal item for the sort: only its key and sort order vary, and the remaining members
    /// return fixed values.
    /// </summary>
    private sealed class Item(string key, int sort) : IBattleEffectDisplayable
    {
        public string Key { get; } = key;
        public string IconKey => "icon_Atk";
        public string CountText => string.Empty;
        public int SortOrder { get; } = sort;
        public bool IsValid => true;
        public EffectPolarity Polarity => EffectPolarity.Buff;
        public string GetTitle() => Key;
        public string GetDescription() => string.Empty;
        public string GetSubInfo() => string.Empty;
    }

    /// <summary>
    /// The digit in each key is its sort order and the letter tells equal ones apart. In the second
    /// row w0 moves to the front while x1, y1 and z1 keep the order they were collected in.
    /// </summary>
    [Theory]
    [InlineData("b5 a2 m3", "a2 m3 b5")]
    [InlineData("x1 y1 z1 w0", "w0 x1 y1 z1")]
    [InlineData("p7 q3 r7 s3 t7", "q3 s3 p7 r7 t7")]
    public void The_buff_sort_keeps_equal_sort_orders_in_collection_order(string collected, string shown)
    {
        // k[1] - '0' turns the digit character into its number, so "b5" gets sort order 5.
        var items = collected.Split(' ').Select(k => (IBattleEffectDisplayable)new Item(k, k[1] - '0')).ToList();
        // Each round sorts a fresh copy of the same list and must give the same result, so icons
        // with equal orders do not swap places from one frame to the next.
        for (var frame = 0; frame < 3; frame++)
        {
            var copy = items.ToList();
            CharacterBuffUI.SortStable(copy);
            Assert.Equal(shown, string.Join(' ', copy.Select(i => i.Key)));
        }
    }
}
