/*
 * Checks the texts GearStatProcessor and StatData build for gear, from number formatting and token
 * filling up to whole conditional and buff sentences. The constructor swaps in small sheets, loads
 * the tables from them and then sets the string tables, so each expected text can be worked out
 * from the rows written here. Gear supplies an item at a chosen stack, Bonus supplies a run
 * modifier, and H wraps a value in the highlight markup the texts should contain. Some tests
 * replace the string tables again to try other formats.
 */
using tovask.Engine;
using tovask.Tests.Game.Tables;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>Item description texts over small sheets and string tables loaded in place of the shipped ones.</summary>
[Collection("Global")]
public sealed class GearDescriptionTests : IDisposable
{
    /// <summary>
    /// Highlight markup expected round a rendered value; H fills the placeholder.
    /// </summary>
    private const string Hi = "<b><color=#FF9248>{0}</color></b>";
    private readonly TableTestEnvironment _env = new();

    /// <summary>
    /// Order matters: the sheets must be in place before LoadAll reads them.
    /// </summary>
    public GearDescriptionTests()
    {
        TableTestEnvironment.UseBuiltIn("11_statData", "id\tvisible\ticon\tprefix\tsuffix\tinteger\n"
            + "11001001\t1\tIcon_Stat_hp\t\t\t1\n11005001\t1\tIcon_Stat_atk\t\t%\t0\n11011003\t1\tIcon_Stat_rec\t\t\t1\n");
        // Option 1 gives 5 of stat 11011003, option 2 gives 20 of 11001001 and option 3 gives 4 of
        // 11005001; the symbol items below refer to them by id.
        TableTestEnvironment.UseBuiltIn("106_invenOption", "id\ttriggerType\ttargetId\tstatId\tstatVal\tincreaseVal\tstackType\n"
            + "1\t0\t0\t11011003\t5\t1\t0\n2\t0\t0\t11001001\t20\t0\t0\n3\t0\t0\t11005001\t4\t0\t0\n");
        // The first three items have one fixed option each and no conditional effect; the fourth
        // has no option but two conditional groups, 60 and 61.
        TableTestEnvironment.UseBuiltIn("104_symbolItem", "id\tmaxLevel\tmaxStack\tfixedOptionIds\tconditionalEffectGroupIds\n"
            + "104000001\t5\t3\t1\t\n104000002\t5\t3\t2\t\n104000003\t5\t3\t3\t\n104000004\t5\t3\t\t60;61\n");
        // The value starts at 10 and changes by -5 per stack, so a stack gain can lower it: 10 at
        // stack 0, 5 at stack 1.
        TableTestEnvironment.UseBuiltIn("112_stageStatEffect", "id\tgroup\tscope\tstatusItem\tstatValue\tlevelIncreaseValue\tstackIncreaseValue\n"
            + "112000001\t50\t1\t11011003\t10\t0\t-5\n");
        // Both groups lead to stat effect group 50 and differ in chance, 100 against 30, which
        // isolates the wording of the chance.
        TableTestEnvironment.UseBuiltIn("113_stageConditionalEffect", "id\tgroup\tconditionValue\tchance\ttargetCamp\teffectType\teffectId\teffectValue\n"
            + "113000001\t60\t0\t100\t1\t0\t50\t0\n113000002\t61\t0\t30\t1\t0\t50\t0\n");
        // Buff 9001 lasts 2 turns with up to 3 stacks, while 9002 lasts 1.5 seconds with a single
        // stack.
        TableTestEnvironment.UseBuiltIn("210_buff", "id\tintentApplyType\tstatEffectGroupId\tinitCumulative\tmaxCumulativeValue\tapplyCumulative\tapplyType\tapplyValue\n"
            + "9001\t-1\t0\t1\t3\t\t4\t2\n9002\t1\t0\t1\t1\t\t1\t1.5\n");
        TableBootstrap.LoadAll();
        LocalizationManager.SetStringTables(Tables(
            ("description", "11011003", "Recovers {0} HP"),
            ("description", "11001001", "Max HP {0}"),
            ("description", "11005001", "Deals {0}"),
            ("description", "9001", "Stuns"),
            ("description", "9002", "Burns"),
            ("info", "104000001_main", "Recovers {option_1.statVal}% at turn end"),
            ("info", "104000002_main", "Guards the party ({option_1.statVal})"),
            ("info", "104000003_main", "Deals more ({option_1.statVal})"),
            ("ui", "gear_conditional_chance_format", "{0}% chance: {1}"),
            ("ui", "gear_conditional_buff_turn_format", "for {0} turns"),
            ("ui", "gear_conditional_buff_time_format", "for {0} s"),
            ("ui", "gear_conditional_buff_max_stack_format", "up to {0} stacks")));
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Groups the flat entries into one dictionary per table; ToDictionary throws if a key is
    /// repeated within a table.
    /// </summary>
    private static IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Tables(params (string table, string key, string text)[] entries) =>
        entries.GroupBy(e => e.table).ToDictionary(g => g.Key, g => (IReadOnlyDictionary<string, string>)g.ToDictionary(e => e.key, e => e.text));

    /// <summary>
    /// Formats with the invariant culture so that 1.5 keeps its point whatever the machine's
    /// locale.
    /// </summary>
    private static string H(object value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Hi, value);

    /// <summary>
    /// A gear fixed at level 1 whose stack the test picks. Its fixed options come from the item's
    /// table row, it has no random ones, and its own stats are zero, so they add nothing to a text.
    /// The id must exist in the loaded symbol item sheet.
    /// </summary>
    private sealed class Gear(int id, int stack) : IGearStatus
    {
        private readonly StageItemVM _vm = StageItemVM.CreateReferenced(TableBootstrap.SymbolItem.Get(id)!, 1);

        public int level => 1;
        public int stack { get; } = stack;
        public StageItemVM? itemVM => _vm;
        public List<InvenOptionData>? fixedOptions => _vm.fixedOptions;
        public List<InvenOptionData>? randomOptions => new();
        public decimal GetStatus(StatusItem statusItem) => 0m;
        public decimal GetFactor(StatusItem statusItem) => 0m;
    }

    /// <summary>
    /// Holds one chapter-long turn_recovery modifier for the player camp, the stat that option 1 of
    /// item 104000001 shows, so its text gains a bonus part.
    /// </summary>
    private static StatModifierManager Bonus(decimal value)
    {
        var manager = new CampStatModifierManager().GetManager(CampType.Player);
        manager.AddModifier(StatModifierOrigin.Stock, StatModifierLifetime.Chapter, "test", StatusItem.turn_recovery, value);
        return manager;
    }

    /// <summary>
    /// Rounding stops at two decimals and trailing zeros go, so 2.346 gives 2.35 and 12.50 gives
    /// 12.5. Values are passed as strings because attribute arguments cannot be decimals.
    /// </summary>
    [Theory]
    [InlineData("12", "12")]
    [InlineData("12.50", "12.5")]
    [InlineData("2.346", "2.35")]
    [InlineData("7.0", "7")]
    [InlineData("1.5", "1.5")]
    [InlineData("-5", "-5")]
    public void Plain_numbers_keep_at_most_two_decimals(string value, string expected) =>
        Assert.Equal(expected, GearStatProcessor.FormatPlainNumber(decimal.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// At stack 2 the option's base of 5 reads as 15, three times the base. The bonus follows the
    /// percent sign in brackets, and a plus is written only for a gain: (+3) but (-5).
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "Recovers <b><color=#FF9248>15</color></b>%(+<b><color=#FF9248>3</color></b>) at turn end")]
    [InlineData(-5, "Recovers <b><color=#FF9248>15</color></b>%(<b><color=#FF9248>-5</color></b>) at turn end")]
    public void An_option_token_renders_the_stacked_value_then_the_runs_bonus_with_its_own_sign(int bonus, string withBonus)
    {
        // A bonus of 0 stands for having no modifier manager at all, and the expected text is then
        // built in the assert instead of taken from the row.
        var text = GearStatProcessor.GetUnifiedMainStatText(new Gear(104000001, 2), 2, bonus == 0 ? null : Bonus(bonus));

        Assert.Equal(bonus == 0 ? "Recovers " + H(15) + "% at turn end" : withBonus, text);
        Assert.DoesNotContain("+-", text);
    }

    /// <summary>
    /// The plus in the format is dropped when the value is negative, even if the minus sits behind
    /// markup tags as in the third row; a format without a plus is left as it is.
    /// </summary>
    [Theory]
    [InlineData("Appearance weight +{0}", "30", "Appearance weight +30")]
    [InlineData("Appearance weight +{0}", "-30", "Appearance weight -30")]
    [InlineData("Appearance weight +{0}", "<b><color=#FF9248>-30</color></b>", "Appearance weight <b><color=#FF9248>-30</color></b>")]
    [InlineData("Reroll chance {0}", "-5", "Reroll chance -5")]
    public void A_gain_filled_with_a_negative_amount_shows_only_its_minus_sign(string format, string value, string expected) =>
        Assert.Equal(expected, StatData.FillFormat(format, value));

    [Fact]
    public void Tokens_that_name_nothing_stay_as_written_and_warn()
    {
        var lines = new List<LogEntry>();
        using var capture = Log.Capture(lines.Add);
        var gear = new Gear(104000004, 0);
        var context = GearStatProcessor.BuildGearInfoSourceContext(gear);

        // This item has no fixed option, so option_0 finds nothing. Only conditional_2 resolves:
        // numbering starts at 1, so it is group 61 with chance 30.
        var text = GearStatProcessor.RenderGearInfoFormat("{option_0.statVal} {buff_3.value} {skill_1.power} {card_1.value} {conditional_2.chance}",
            context, gear, 1, 0, false, null);

        Assert.Equal("{option_0.statVal} {buff_3.value} {skill_1.power} {card_1.value} " + H(30), text);
        // Four tokens stay as written, yet exactly three warnings are expected.
        Assert.Equal(3, lines.Count(l => l.Level == LogLevel.Warn && l.Text.Contains("Gear INFO token resolve failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trailing_character_stat_option_moves_into_the_suffix()
    {
        var hp = GearStatProcessor.BuildGearInfoSourceContext(new Gear(104000002, 0));
        // The sentence shape matches the second case below; what differs is the option's stat.
        // Stat 11001001 lets the bracketed token move to the suffix, and the space before it is
        // dropped from the body.
        GearStatProcessor.SplitGearInfoSuffix("Guards the party ({option_1.statVal})", hp, out var body, out var suffix);
        Assert.Equal(("Guards the party", "({option_1.statVal})"), (body, suffix));

        var attack = GearStatProcessor.BuildGearInfoSourceContext(new Gear(104000003, 0));
        // Stat 11005001 stays in the body, which leaves the suffix empty rather than null.
        GearStatProcessor.SplitGearInfoSuffix("Deals more ({option_1.statVal})", attack, out body, out suffix);
        Assert.Equal(("Deals more ({option_1.statVal})", ""), (body, suffix));
    }

    [Fact]
    public void Body_texts_join_by_the_join_format_only_when_it_has_both_places()
    {
        LocalizationManager.SetStringTables(Tables(("ui", "gear_stat_join_format", "{0}, {1}")));
        Assert.Equal("A, B", GearStatProcessor.JoinBodyTexts(new[] { "A", "", "B" }));
        // Without a {1} the second text would be lost, so the join falls back to a single space.
        // The empty entry is skipped under both formats.
        LocalizationManager.SetStringTables(Tables(("ui", "gear_stat_join_format", "{0} /")));
        Assert.Equal("A B", GearStatProcessor.JoinBodyTexts(new[] { "A", "", "B" }));
        // Line breaks are removed but the non-breaking space is kept. The Replace folds double
        // spaces first, so the exact number of plain spaces at the join is not fixed by this
        // check.
        Assert.Equal("A\u00a0 B (x) (y)", GearStatProcessor.CleanJoin(new[] { "A\u00a0\r\n", "B" }, new[] { "(x)", "(y)" }).Replace("  ", " ", StringComparison.Ordinal));
        // With no body before them the suffix texts read bare: brackets round a text that follows nothing look broken.
        Assert.Equal("x (a) b y", GearStatProcessor.CleanJoin(new[] { "" }, new[] { "(x)", "(a) b", "(y)" }));
    }

    [Fact]
    public void A_missing_ui_format_shows_its_key_and_warns_once()
    {
        var lines = new List<LogEntry>();
        using var capture = Log.Capture(lines.Add);

        // The argument 1 appears nowhere in the result: with no format found, the key itself is
        // the text.
        Assert.Equal("gear_no_such_key", GearStatProcessor.FormatLocalizedText("gear_no_such_key", 1));
        Assert.Single(lines, l => l.Level == LogLevel.Warn);
    }

    [Fact]
    public void Conditional_sentences_read_bare_at_a_sure_chance_and_through_the_chance_format_below()
    {
        var texts = GearStatProcessor.GetConditionalEffectTexts(new Gear(104000004, 0), 1, 0);

        // Group 60 has chance 100 and gives the bare sentence; group 61 has chance 30 and goes
        // through the chance format. Both amounts are 10, the base value at level 1 with no
        // stacks.
        Assert.Equal(new[] { "Recovers " + H(10) + " HP", H(30) + "% chance: Recovers " + H(10) + " HP" }, texts);
    }

    [Fact]
    public void A_falling_stack_gain_keeps_its_minus_sign()
    {
        // The two contexts differ only in stack, 0 and 1, so the values are 10 and 5. Going up
        // gives -5 and going back gives +5, with the plus outside the highlight and the minus
        // inside it.
        var current = new StageStatEffectValueContext(1, 0);
        var next = new StageStatEffectValueContext(1, 1);

        Assert.Equal("Recovers " + H(-5) + " HP", GearStatProcessor.BuildStageStatEffectGroupDeltaText(50, current, next, true));
        Assert.Equal("Recovers +" + H(5) + " HP", GearStatProcessor.BuildStageStatEffectGroupDeltaText(50, next, current, true));
    }

    [Fact]
    public void Buff_sentences_name_the_duration_by_the_first_rule_and_the_stack_limit_above_one()
    {
        var context = StageStatEffectValueContext.Default;

        // A maximum of 3 adds the stack clause; the maximum of 1 on buff 9002 leaves it out. The
        // apply type picks the unit, turns for 4 and seconds for 1.
        Assert.Equal("Stuns for " + H(2) + " turns up to " + H(3) + " stacks", GearStatProcessor.BuildBuffEffectText(9001, CampType.Player, context));
        Assert.Equal("Burns for " + H(1.5m) + " s", GearStatProcessor.BuildBuffEffectText(9002, CampType.Player, context));
    }
}
