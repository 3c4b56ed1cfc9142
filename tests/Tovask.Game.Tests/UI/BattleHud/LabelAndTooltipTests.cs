/*
 * Builds the HUD's labels and tooltips from their looks and reads back their texts, sprites,
 * visibility and sounds. Labels take their battle from a BattleSource delegate, which the tests
 * set before ShowUI. Sounds arrive through the event bus and are gathered in one list, so a test
 * can count them. Changes that are drawn or animated over time need host steps before they can be
 * checked.
 */
using tovask.Audio;
using tovask.Engine.Events;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The stage, scrap, floor and stat labels and the effect tooltip built from their looks, on shipped tables.</summary>
[Collection("Global")]
public sealed class LabelAndTooltipTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host and its tables stand before the
    /// canvas is made. xUnit creates the class anew for each case, which gives each its own host
    /// and an empty sound list.
    /// </summary>
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();
    private readonly GameObject _canvas = UiFactory.Canvas("HudCanvas").GameObject;
    private readonly List<string> _sounds = new();
    private readonly IDisposable _sfx;
    private readonly IDisposable _ui;

    /// <summary>
    /// Both channels write to the same list, so a sound counts whichever way it is played. An event
    /// without a key is kept as an empty string and still raises the count.
    /// </summary>
    public LabelAndTooltipTests()
    {
        _sfx = EventBus.Subscribe<AudioEvents.PlaySfx>(e => _sounds.Add(e.key ?? string.Empty));
        _ui = EventBus.Subscribe<AudioEvents.PlayUI>(e => _sounds.Add(e.key ?? string.Empty));
    }

    /// <summary>
    /// The subscriptions end first, so nothing the host raises while it is closing reaches the
    /// list. The static state is reset last, because it outlives this instance and would carry over
    /// into the next test.
    /// </summary>
    public void Dispose()
    {
        _sfx.Dispose();
        _ui.Dispose();
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    /// <summary>Lets pending next-frame redraws run, so that no awaited frame is left open when the test ends.</summary>
    private void Settle() => _host.Step(5);

    private static SlotBattleInfo Run(int stageId) => new() { stageData = TableBootstrap.SlotStage.Get(stageId) };

    /// <summary>
    /// The last two digits of the id are the number shown: 301001005 gives "5/10". The sprite is
    /// checked only for a marked stage, as an ordinary one hides its mark.
    /// </summary>
    [Theory]
    [InlineData(301001001, false, "")]
    [InlineData(301001005, true, "mark_elite")]
    public void The_stage_label_shows_the_stage_and_marks_elite_and_boss_enemies(int stageId, bool marked, string sprite)
    {
        var label = BattleHudLabelLooks.StageLabel(_canvas);
        var run = Run(stageId);
        label.BattleSource = () => run;
        label.ShowUI();

        Assert.Equal(stageId % 100 + "/10", label.stagelabel!.Text);
        Assert.Equal(marked, label.stageBossMark!.IsVisible);
        if (marked)
        {
            Assert.Equal(sprite, label.stageBossMark.enemyMarkIcon!.SpriteName);
        }
    }

    /// <summary>
    /// Two opens and two closes give two sounds, one for each real change. Showing a normal enemy
    /// afterwards hides the mark.
    /// </summary>
    [Fact]
    public void The_boss_mark_tooltip_plays_its_sound_only_when_it_changes()
    {
        var label = BattleHudLabelLooks.StageLabel(_canvas);
        label.stageBossMark!.ShowUI(EnemyType.Boss);
        label.stageBossMark.OnClickOpenTooltip();
        label.stageBossMark.OnClickOpenTooltip();
        label.stageBossMark.OnClickCloseTooltip();
        label.stageBossMark.OnClickCloseTooltip();

        Assert.Equal(new[] { UISounds.MainButton, UISounds.MainButton }, _sounds);
        Assert.Equal("mark_boss", label.stageBossMark.enemyMarkIcon!.SpriteName);
        label.stageBossMark.ShowUI(EnemyType.Normal);
        Assert.False(label.stageBossMark.IsVisible);
    }

    /// <summary>
    /// The first amount stands at once as "20". After the gain of 15 the value is still short of 35
    /// three frames later, hence the upper bound of 34, and it has arrived after sixty more.
    /// </summary>
    [Fact]
    public void The_scrap_label_counts_to_each_new_amount()
    {
        var label = BattleHudLabelLooks.GrivelLabel(_canvas);
        var run = Run(301001001);
        run.PlayerInventory.AddCurrency(20, false);
        label.BattleSource = () => run;
        label.ShowUI();
        Assert.Equal("20", label.currencyLabel!._label!.Text);

        run.PlayerInventory.AddCurrency(15, true);
        _host.Step(3);
        Assert.InRange(label.currencyLabel.CurrentValue, 20m, 34m);
        _host.Step(60);
        Assert.Equal("35", label.currencyLabel._label.Text);
    }

    [Fact]
    public void A_stat_row_animates_real_changes_only()
    {
        var window = BattleHudLabelLooks.StatusWindow(_canvas);
        var unit = new StageCharacter(CharacterVM.CreateReferenced(TableBootstrap.Character.Get(101000001)!, 1, EnemyType.Normal), FormationSlot.Front, CampType.Player);
        var modifiers = new CampStatModifierManager();
        // This modifier is in place before the window is first shown, so it belongs to the
        // starting value and must not count as a change.
        modifiers.GetManager(CampType.Player).AddModifier(StatModifierOrigin.Stock, StatModifierLifetime.Chapter, "base", StatusItem.atk, 10m);
        unit.SetStatModifierManager(modifiers);
        var run = Run(301001001);
        run.Player = unit;
        window.BattleSource = () => run;
        window.ShowUI();
        var atk = window.statLabels.First(r => r.targetStat == StatusItem.atk);
        Assert.Equal((0, 0), atk.ShownChanges);
        var before = int.Parse(atk.valueLabel!.Text, System.Globalization.CultureInfo.InvariantCulture);

        // A notice without a changed value: the row compares what it shows with the new value, so
        // the counts stay (0, 0).
        window.OnDataChanged();
        _host.Step();
        Assert.Equal((0, 0), atk.ShownChanges);

        // A flat gain of 2 under a new name adds to the first modifier. The first count goes to 1,
        // the second stays 0, and the label reads the earlier number plus 2.
        modifiers.GetManager(CampType.Player)
            .AddModifier(StatModifierOrigin.Stock, StatModifierLifetime.Chapter, "up", StatusItem.atk, 2m);
        window.OnDataChanged();
        _host.Step();
        Assert.Equal((1, 0), atk.ShownChanges);
        Assert.Equal((before + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), atk.valueLabel.Text);
        Settle();

    }

    /// <summary>
    /// The string tables are swapped three times. "Floor {0}" takes the number in, "Top floor" has
    /// no place for it and is shown as it is, and with no tables the bare number "12" remains.
    /// </summary>
    [Theory]
    [InlineData(12, "Floor 12")]
    public void The_endless_floor_reads_its_template_and_falls_back_to_the_number(int floor, string english)
    {
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string> { ["Endless_Floor"] = "Floor {0}" },
        });
        Assert.Equal(english, RankingEndlessFloorHUD.FloorText(floor));
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["ui"] = new Dictionary<string, string> { ["Endless_Floor"] = "Top floor" },
        });
        Assert.Equal("Top floor", RankingEndlessFloorHUD.FloorText(floor));
        LocalizationManager.SetStringTables(new Dictionary<string, IReadOnlyDictionary<string, string>>());
        Assert.Equal("12", RankingEndlessFloorHUD.FloorText(floor));
    }

    /// <summary>
    /// Hiding names the effect whose icon asks for it, and the tooltip closes only if that effect
    /// is the one shown. Otherwise an icon being left could close the tooltip another has just
    /// opened. The refused hide is silent, so the count is 2: one open, one close.
    /// </summary>
    [Fact]
    public void The_tooltip_opens_and_closes_with_one_sound_each_and_an_icon_closes_only_its_own()
    {
        var tooltip = UIPart_BattleEffectTooltip.Build(_canvas);
        var row = _canvas.AddComponent<CharacterBuffUI>();
        row.tooltipUI = tooltip;
        var shown = new MultiplierEffectDisplayAdapter(StatusItem.atk, -15m);
        var other = new MultiplierEffectDisplayAdapter(StatusItem.def, 5m);

        row.ShowTooltip(shown);
        Assert.True(tooltip.IsVisible);
        Assert.Same(shown, tooltip.currentDisplayable);
        Assert.Equal(EffectPolarity.Debuff, shown.Polarity);
        row.HideTooltip(other);
        Assert.True(tooltip.IsVisible);
        row.HideTooltip(shown);
        Assert.False(tooltip.IsVisible);
        Assert.Equal(2, _sounds.Count);
        Settle();
    }

    /// <summary>
    /// The kind alone decides; no value or target is passed in.
    /// </summary>
    [Theory]
    [InlineData(BuffTypes.LockSymbol, EffectPolarity.Debuff)]
    [InlineData(BuffTypes.Paralyze, EffectPolarity.Debuff)]
    [InlineData(BuffTypes.StatusStrongBuff, EffectPolarity.Buff)]
    [InlineData(BuffTypes.Dispel, EffectPolarity.Neutral)]
    [InlineData(BuffTypes.NextPierceDamageUp, EffectPolarity.Neutral)]
    public void Buff_kinds_have_their_polarity(BuffTypes type, EffectPolarity polarity) =>
        Assert.Equal(polarity, BuffEffectDisplayAdapter.PolarityOf(type));

    [Fact]
    public void A_multiplier_without_a_value_or_a_row_is_never_shown()
    {
        Assert.False(new MultiplierEffectDisplayAdapter(StatusItem.atk, 0m).IsValid);
        // The value 5 would do by itself, so the missing row is what makes this one invalid. Its
        // sort order falls back to 99999.
        var unknown = new MultiplierEffectDisplayAdapter((StatusItem)99, 5m);
        Assert.False(unknown.IsValid);
        Assert.Equal(99999, unknown.SortOrder);
    }
}
