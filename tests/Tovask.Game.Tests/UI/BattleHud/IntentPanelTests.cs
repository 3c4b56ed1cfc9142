/*
 * Follows enemy intents from a plan to the icons of a battle panel, and checks how icon keys and
 * symbols are chosen. Row builds an enemy panel whose intent row listens to an in-memory plan; the
 * tests then add, remove or clear intents and step the host to let frames pass. An icon that
 * leaves moves at once from BoundIcons to the exiting count, and drops out of that count when its
 * exit has played.
 */
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The intent row of a panel following a plan, and the icon keys the HUD accepts.</summary>
[Collection("Global")]
public sealed class IntentPanelTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A currency theft shows its power unchanged, so the number passed here is the text expected
    /// on the icon and tells intents apart.
    /// </summary>
    private static EnemyIntent Intent(CharacterObject owner, int power = 100) => new()
    {
        Owner = owner.stageCharacter,
        Action = new BattleAction(owner, SkillTypes.ActiveSkill, BattleFixture.Skill(7001, "actionType=StealCurrency", "skillPower=" + power)),
        SymbolType = SymbolType.Grivel,
    };

    /// <summary>
    /// The resolver is set before ShowUI, so the plan is already in reach when the row is shown for
    /// the unit. The plan starts empty, and the tests fill it afterwards.
    /// </summary>
    private async Task<(CharacterIntentUI Row, InMemoryActionPlanRepository<EnemyIntent> Plan, CharacterObject Unit)> Row()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var plan = new InMemoryActionPlanRepository<EnemyIntent>();
        var panel = UIPart_CharacterBattleUIPanel.Build(_canvas, CampType.Enemy, null);
        var row = panel.subUIs.OfType<CharacterIntentUI>().Single();
        row.SourceResolver = _ => plan;
        panel.ShowUI(unit);
        return (row, plan, unit);
    }

    /// <summary>
    /// The second intent is inserted at index 0, so its icon must come first although it was added
    /// last. The order is read from the children of the icon root, which is the order of the layout
    /// and not that of the dictionary. The other unit's intent adds no icon, so the count stays 2.
    /// </summary>
    [Fact]
    public async Task Added_intents_get_icons_in_plan_order_and_others_are_ignored()
    {
        var (row, plan, unit) = await Row();
        var other = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var first = Intent(unit, 35);
        var second = Intent(unit, 12);
        plan.Add(first);
        plan.Add(Intent(other));
        plan.Add(second, 0);
        _host.Step();

        Assert.Equal(2, row.BoundIcons.Count);
        Assert.True(row.intentBadgeGroup!.ActiveSelf);
        var icons = row.intentIconRoot!.Children.Select(c => c.GetComponent<IntentIcon>()!).Where(i => i.IsBound).ToList();
        Assert.Equal(new[] { second.IntentId, first.IntentId }, icons.Select(i => i.Intent!.IntentId));
        Assert.Equal("12", icons[0].power!.Text);
        Assert.Equal("35", icons[1].power!.Text);
    }

    [Fact]
    public async Task An_executed_intent_leaves_in_place_and_the_badge_stays_until_its_exit_ends()
    {
        var (row, plan, unit) = await Row();
        var only = Intent(unit);
        plan.Add(only);
        // Thirty frames give the entry time to play before the exit begins.
        _host.Step(30);
        plan.TryRemove(only.IntentId, ActionIntentChangeType.Executed, out _);

        Assert.Empty(row.BoundIcons);
        Assert.Equal(1, row.ExitingIconCount);
        // The badge has to outlast the empty BoundIcons, since the leaving icon is still on
        // screen. It goes off once the exiting count is back to 0.
        Assert.True(row.intentBadgeGroup!.ActiveSelf);
        _host.Step(60);
        Assert.Equal(0, row.ExitingIconCount);
        Assert.False(row.intentBadgeGroup.ActiveSelf);
    }

    [Fact]
    public async Task A_death_cancels_every_icon_and_a_later_clear_does_nothing()
    {
        var (row, plan, unit) = await Row();
        plan.Add(Intent(unit));
        plan.Add(Intent(unit));
        _host.Step(30);
        unit.Death();

        Assert.Empty(row.BoundIcons);
        Assert.Equal(2, row.ExitingIconCount);
        // Both icons are already leaving, so the clear must neither start a second exit nor cut
        // the running ones short: the count is 2 before and after.
        plan.Clear();
        Assert.Equal(2, row.ExitingIconCount);
        _host.Step(60);
        Assert.Equal(0, row.ExitingIconCount);
    }

    [Fact]
    public async Task A_second_exit_for_a_leaving_icon_is_dropped()
    {
        var (row, plan, unit) = await Row();
        var intent = Intent(unit);
        plan.Add(intent);
        _host.Step(30);
        var icon = row.BoundIcons[intent.IntentId];
        // Each callback writes its own word, so the list shows which exit ran to its end and that
        // the dropped one never called back.
        var done = new List<string>();
        icon.PlayOutAndHide(() => done.Add("out"));
        icon.PlayCancelAndHide(() => done.Add("cancel"));
        _host.Step(60);

        Assert.Equal(new[] { "out" }, done);
        Assert.False(icon.IsBound);
    }

    /// <summary>
    /// A known key may differ from its sprite's name, as Icon_Stat_atk does from icon_Atk. A key
    /// with a path in it is not cut down to its last part: sub/icon_Atk gives the placeholder
    /// although icon_Atk alone is drawn. Empty and unknown keys end there too.
    /// </summary>
    [Theory]
    [InlineData("icon_Atk", "icon_Atk")]
    [InlineData("Icon_Buff_Paralyze", "buff_paralyze")]
    [InlineData("Icon_Stat_atk", "icon_Atk")]
    [InlineData("../icons/secret", BattleHudIcons.Placeholder)]
    [InlineData("/etc/passwd", BattleHudIcons.Placeholder)]
    [InlineData("sub/icon_Atk", BattleHudIcons.Placeholder)]
    [InlineData("sub\\icon_Atk", BattleHudIcons.Placeholder)]
    [InlineData("C:icon", BattleHudIcons.Placeholder)]
    [InlineData("", BattleHudIcons.Placeholder)]
    [InlineData("Icon_Nothing_Like_It", BattleHudIcons.Placeholder)]
    public void Icon_keys_from_tables_resolve_to_art_or_the_placeholder(string key, string sprite) =>
        Assert.Equal(sprite, BattleHudIcons.Resolve(key));

    /// <summary>
    /// A symbol set on the intent wins, as PierceAtk does over the Atk of its attack. Only None is
    /// replaced by the skill's action type, and the caster plays no part, so it may be null here.
    /// </summary>
    [Theory]
    [InlineData("Attack", SymbolType.None, SymbolType.Atk)]
    [InlineData("AddShield", SymbolType.None, SymbolType.Def)]
    [InlineData("Recovery", SymbolType.None, SymbolType.Heal)]
    [InlineData("ApplyBuff", SymbolType.None, SymbolType.Buff)]
    [InlineData("StealCurrency", SymbolType.None, SymbolType.Grivel)]
    [InlineData("Attack", SymbolType.PierceAtk, SymbolType.PierceAtk)]
    public void An_intent_without_a_symbol_shows_the_symbol_of_what_its_skill_does(string actionType, SymbolType own, SymbolType shown)
    {
        var intent = new EnemyIntent
        {
            Action = new BattleAction(null, SkillTypes.ActiveSkill, BattleFixture.Skill(7002, "actionType=" + actionType)),
            SymbolType = own,
        };

        Assert.Equal(shown, IntentIcon.ShownSymbolType(intent));
    }
}
