/*
 * Checks how one table row turns its text cells into typed values: what an empty cell, an absent
 * column, an unknown name or a broken number becomes, and the small rules computed from the
 * result. Nearly every test builds a row in memory through Row, passes it to a data class
 * constructor or a static Read, and asserts on the members. The repeated-id test parses a whole
 * sheet instead, because it compares rows with each other. No test here loads the table registry,
 * so a rule that needs rows of other tables belongs in the registry tests.
 */
namespace tovask.Tests.Game.Tables;

public class TableRowTests
{
    /// <summary>
    /// Cells are matched to the header by position, so both strings need their tabs in step. Leave
    /// a column out of the header to test an absent column, and leave its cell blank to test an
    /// empty one; many readers treat the two differently.
    /// </summary>
    private static TSVRow Row(string header, string line) => TSVRow.FromTsv(header + "\n" + line)[0];

    /// <summary>
    /// ID wins over id when both are filled (5 against 6). An ID column with an empty cell and no
    /// id column gives 9999, while a sheet with neither column gives 0.
    /// </summary>
    [Theory]
    [InlineData("ID\tid", "5\t6", 5)]
    [InlineData("ID\tname", "\tx", 9999)]
    [InlineData("name", "x", 0)]
    public void Row_ids_come_from_ID_then_id(string header, string line, int id) =>
        Assert.Equal(id, new ItemData(Row(header, line)).id);

    // A sheet of one id column per row ("ID|id" cells split at '|'), and the lines the check reports in order.
    [Theory]
    [InlineData("1;2;3;10", "")]
    [InlineData("1;2;2;3", "4")]
    [InlineData("5;3;1;3;5", "5,6")]
    [InlineData("7;007;07;7", "5")]
    [InlineData("a;b;a;1;1", "4,6")]
    [InlineData("3;;;3", "5")]
    [InlineData("|9;9|;|9", "3,4")]
    [InlineData("12345678901234567890;12345678901234567890;-1;-1", "3,5")]
    public void Repeated_ids_are_the_rows_whose_id_text_an_earlier_row_has(string ids, string lines)
    {
        // Each entry becomes one row. A plain "3" turns into a tab and 3, which leaves ID empty
        // and fills id; "9|" fills only ID and "|9" only id, so the last but one case mixes both
        // columns for the same id.
        string sheet = "ID\tid\n" + string.Join("\n", ids.Split(';').Select(id => id.Contains('|', StringComparison.Ordinal) ? id.Replace('|', '\t') : "\t" + id));
        List<TSVRow> rows = TSVRow.FromTsv(sheet);

        Assert.Equal(lines, string.Join(",", TableBase.RepeatedIds("90_test", rows).Select(f => f.Line)));
    }

    [Fact]
    public void Shared_columns_give_sort_and_keys_from_the_id()
    {
        // The nameKey cell is empty and the sort and descriptionKey columns are absent; all three
        // fall back to the id, 101.
        var row = new ItemData(Row("id\tnameKey", "101\t"));
        Assert.Equal((101, "101", "101"), (row.sort, row.nameKey, row.descriptionKey));
        // An empty sort cell reads as 0. Only an absent sort column falls back to the id, so
        // adding a blank sort column to a sheet changes its order.
        Assert.Equal(0, new ItemData(Row("id\tsort", "101\t")).sort);
        // The id splits by digits as 11 | 001 | 002: table 11, category 1, index 2.
        Assert.Equal((11, 1, 2), (new ItemData(Row("id", "11001002")).table, new ItemData(Row("id", "11001002")).category, new ItemData(Row("id", "11001002")).index));
        Assert.Equal("101", row.name); // no localisation settings: the key itself
    }

    /// <summary>
    /// A filled enemyType beats isBoss: TRUE with type 1 gives Elite. isBoss decides only when
    /// enemyType is empty or absent, and a column called enemy has no influence on the type.
    /// </summary>
    [Theory]
    [InlineData("isBoss\tenemyType", "TRUE\t", EnemyType.Boss)]
    [InlineData("isBoss\tenemyType", "TRUE\t1", EnemyType.Elite)]
    [InlineData("isBoss\tenemyType", "false\t", EnemyType.Normal)]
    [InlineData("isBoss", "TRUE", EnemyType.Boss)]
    [InlineData("enemyType", "2", EnemyType.Boss)]
    [InlineData("enemy", "1", EnemyType.Normal)]
    public void A_stage_enemy_is_a_boss_when_the_sheet_says_so(string header, string line, EnemyType expected) =>
        Assert.Equal(expected, EnemySpawnInfo.Read(Row(header, line)).enemyType);

    /// <summary>
    /// The chance is a percentage and the draw counts hundredths of a percent, so 12.5 becomes 1250
    /// and draws 0 to 1249 succeed. The comparison is strict; letting 1250 pass would add one draw
    /// to the share. Chances are given as double and cast because attribute arguments cannot be
    /// decimal.
    /// </summary>
    [Theory]
    [InlineData(12.5, 0, true)]
    [InlineData(12.5, 1249, true)]
    [InlineData(12.5, 1250, false)]
    [InlineData(30, 2999, true)]
    [InlineData(30, 3000, false)]
    [InlineData(0.01, 0, true)]
    [InlineData(0.01, 1, false)]
    public void Chances_succeed_on_exactly_their_share_of_draws(double chance, int draw, bool success) =>
        Assert.Equal(success, StageConditionalEffectData.RollsUnder((decimal)chance, draw));

    /// <summary>
    /// An empty cell and a 0 are both stored as 100, so a row cannot be switched off by setting its
    /// chance to 0. Values above 100 are kept as written, not clamped.
    /// </summary>
    [Theory]
    [InlineData("", 100)]
    [InlineData("0", 100)]
    [InlineData("250", 250)]
    [InlineData("12.5", 12.5)]
    public void Missing_or_zero_chances_always_pass(string cell, double stored)
    {
        var row = new StageConditionalEffectData(Row("id\tchance\ttargetCamp", "1\t" + cell + "\t0"));
        Assert.Equal((decimal)stored, row.chance);
        Assert.Equal(CampType.Player, row.targetCamp);
        // Only a chance of 100 or more has a certain outcome. For 12.5 the stored value is checked
        // and the random result is left alone.
        if (stored >= 100)
        {
            Assert.True(row.CheckChance());
        }
    }

    /// <summary>
    /// AtLeast includes the named turn and After excludes it: with value 2, turn 2 passes the first
    /// and fails the second. ActionCountEvery needs a multiple of the value (6 for 3, not 4), and a
    /// count of 0 or a value of 0 fails without dividing by zero. An undefined type such as 99 also
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(StageConditionalEffectConditionType.None, 0, 1, 0, false, true)]
    [InlineData(StageConditionalEffectConditionType.CurrentTurnAtLeast, 2, 2, 0, false, true)]
    [InlineData(StageConditionalEffectConditionType.CurrentTurnAtLeast, 2, 1, 0, false, false)]
    [InlineData(StageConditionalEffectConditionType.CurrentTurnAfter, 2, 2, 0, false, false)]
    [InlineData(StageConditionalEffectConditionType.CurrentTurnAfter, 2, 3, 0, false, true)]
    [InlineData(StageConditionalEffectConditionType.FirstActionOfTurn, 0, 1, 0, true, true)]
    [InlineData(StageConditionalEffectConditionType.FirstActionOfTurn, 0, 1, 0, false, false)]
    [InlineData(StageConditionalEffectConditionType.ActionCountEvery, 3, 1, 6, false, true)]
    [InlineData(StageConditionalEffectConditionType.ActionCountEvery, 3, 1, 4, false, false)]
    [InlineData(StageConditionalEffectConditionType.ActionCountEvery, 3, 1, 0, false, false)]
    [InlineData(StageConditionalEffectConditionType.ActionCountEvery, 0, 1, 3, false, false)]
    [InlineData((StageConditionalEffectConditionType)99, 0, 1, 0, false, false)]
    public void Conditions_read_the_turn_and_the_event(StageConditionalEffectConditionType type, int value, int turn, int completed, bool first, bool holds)
    {
        var row = new StageConditionalEffectData(Row("id\tconditionType\tconditionValue", $"1\t{(int)type}\t{value}"));
        var battle = new SlotBattleInfo { CurrentTurn = turn };
        // Only the turn, the first-action flag and the completed count vary between cases. The
        // null arguments show that these conditions can be judged without the objects they stand
        // in for.
        var context = new StageConditionalEffectTriggerContext(battle, null, null, null, null, null, -1, ActionBurstKind.None, 0m, 0, -2, first, completed);

        Assert.Equal(holds, row.CheckCondition(context));
        // A null context fails for each type in the list, even None, which otherwise holds.
        Assert.False(row.CheckCondition((StageConditionalEffectTriggerContext?)null));
        Assert.Equal(1m, context.TriggerMultiplier);
        Assert.Equal(0, context.TriggerDepth);
    }

    /// <summary>
    /// With row id 7 and effect id 3, the key holds only what the type tells apart. Effect ignores
    /// item and symbol, so gear and boss share one key and therefore one limit.
    /// </summary>
    [Theory]
    [InlineData(StageEffectLimitKeyType.Effect, "7:effect:3", "7:effect:3")]
    [InlineData(StageEffectLimitKeyType.SourceItem, "7:source:gear", "7:source:boss")]
    [InlineData(StageEffectLimitKeyType.SourceSymbol, "7:symbol:5", "7:symbol:9")]
    [InlineData(StageEffectLimitKeyType.SourceItemAndSymbol, "7:source:gear:symbol:5", "7:source:boss:symbol:9")]
    public void Limit_keys_are_made_once_per_source_they_tell_apart(StageEffectLimitKeyType keyType, string key, string otherKey)
    {
        var row = new StageConditionalEffectData(Row("id\tlimitKeyType\teffectId", $"7\t{(int)keyType}\t3"));
        var first = row.BuildLimitKey("gear", 5);

        Assert.Equal(key, first);
        Assert.Equal(otherKey, row.BuildLimitKey("boss", 9));
        // For SourceItem the symbol changes from 5 to 6 and the key must stay the same, since the
        // symbol is no part of it. The other types repeat the first call.
        Assert.Equal(key, row.BuildLimitKey("gear", 5 + (keyType == StageEffectLimitKeyType.SourceItem ? 1 : 0)));
        // Same compares references, not text: the string built first must be handed out again,
        // even after a key for another source was made in between.
        Assert.Same(first, row.BuildLimitKey("gear", 5));
    }

    /// <summary>
    /// Entries at the same position in the three cells form one rule. An empty applyType entry is
    /// skipped without shifting the rest, so "4;;5" with "1;2;3" pairs 5 with 3. A missing
    /// cumulative entry means Reset and a missing value 0, except that Permanent turns an empty or
    /// 0 value into 1. All cells empty still gives one Time rule, but a filled applyCumulative with
    /// an empty applyType gives none.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "Reset:Time:0")]
    [InlineData("", "0", "", "Reset:Permanent:1")]
    [InlineData("", "0", "0", "Reset:Permanent:1")]
    [InlineData("", "3", "2", "Reset:TurnStart:2")]
    [InlineData("1;0", "3;2", "2", "Increase:TurnStart:2 Reset:Hit:0")]
    [InlineData("0", "", "", "")]
    [InlineData("1;", "4;;5", "1;2;3", "Increase:TurnEnd:1 Reset:Action:3")]
    public void Buff_duration_rules(string cumulative, string applyType, string applyValue, string expected)
    {
        var buff = new BuffData(Row("id\tapplyCumulative\tapplyType\tapplyValue", $"1\t{cumulative}\t{applyType}\t{applyValue}"));
        Assert.Equal(expected, string.Join(" ", buff.durationRules.Select(r => $"{r.cumulativeType}:{r.applyType}:{r.value}")));
    }

    [Theory]
    [InlineData("applyType", "3;x")]
    [InlineData("applyType", "x")]
    public void Buff_rows_with_broken_duration_numbers_fail(string column, string cell)
    {
        // A list cell gets a cumulative list of the same length and a lone value gets none, so the
        // bad number is met with and without that list. Unlike an empty entry, it throws.
        string cumulative = cell.Contains(';') ? "0;0" : string.Empty;
        Assert.Throws<FormatException>(() => new BuffData(Row($"id\tapplyCumulative\t{column}", $"1\t{cumulative}\t{cell}")));
    }

    [Fact]
    public void Buff_defaults_and_intent_duration()
    {
        // Intent type 2 is Hit while the only duration rule is type 4, TurnEnd, so the intent has
        // no rule of its own to take a duration from.
        var buff = new BuffData(Row("id\tcumulativeType\tmaxCumulativeValue\tintentApplyType\tapplyType\trate", "1\t\t\t2\t4\t35"));
        Assert.Equal((CumulativeType.Reset, 1, BuffApplyTypes.Hit), (buff.cumulativeType, buff.maxCumulative, buff.intentApplyType));
        Assert.True(buff.TryGetIntentDurationValue(1, out decimal value));
        Assert.Equal(0m, value); // falls back to the TurnEnd rule, whose value is 0
        Assert.Equal(BuffApplyTypes.None, new BuffData(Row("id", "1")).intentApplyType);
        // Type lists here are split at '/', not ';'. An empty releaseTypes cell gives null, which
        // readers must check for, and an empty entry between two slashes in immuneTypes throws.
        Assert.Equal(new[] { BuffTypes.StatusBuff, BuffTypes.StatusDebuff }, new BuffConfigData(Row("id\treleaseTypes", "1\t301/302")).releaseTypes);
        Assert.Null(new BuffConfigData(Row("id\treleaseTypes", "1\t")).releaseTypes);
        Assert.Throws<FormatException>(() => new BuffConfigData(Row("id\timmuneTypes", "1\t301//302")));
    }

    [Fact]
    public void Stage_stat_effect_values_grow_with_level_and_stack()
    {
        var row = new StageStatEffectData(Row("id\tstatValue\tlevelIncreaseValue\tstackIncreaseValue\ttargetMode", "1\t10\t2\t0.5\t1"));
        // The level adds only what lies above 1 and the stack counts in full: 10 + 2 × (3 − 1) +
        // 0.5 × 2 = 15.
        Assert.Equal(15m, row.GetValue(new StageStatEffectValueContext(3, 2)));
        // Level 0 and a negative stack add nothing, so the value never drops below the base of 10
        // here.
        Assert.Equal(10m, row.GetValue(new StageStatEffectValueContext(0, -3)));
        Assert.Equal(2m, row.GetDelta(new StageStatEffectValueContext(2, 0), new StageStatEffectValueContext(3, 0)));
        Assert.Equal(12, row.GetTargetId(12));
        Assert.Equal(0, new StageStatEffectData(Row("id", "1")).GetTargetId(12));
    }

    [Fact]
    public void Character_rows_read_skills_and_gear_lists()
    {
        // skill_2 is empty and is left out, so list positions do not match column numbers:
        // skills[1] comes from skill_3 and carries its cooldown of 2.
        var row = new CharacterData(Row("id\tskill_1\tskill_2\tskill_3\tskill_3_cool\tskill_4\tdefaultGears\texclusiveGears\ticon",
            "1\t201\t\t203\t2\t204\t1001;x;1002\t\t"));
        Assert.Equal(new[] { 201, 203, 204 }, row.skills.Select(s => s.skillId));
        Assert.Equal(2, row.skills[1].cooldownTurns);
        Assert.Equal(new[] { 1001, 1002 }, row.defaultGearIds);
        Assert.Empty(row.exclusiveGearIds);
        // Absent text columns give null, while the icon column, present but empty, gives an empty
        // string.
        Assert.Null(row.skin);
        Assert.Null(row.deathSound);
        Assert.Equal(string.Empty, row.icon);
        Assert.Equal(TargetingInfo.TargetHeightPos.Hit, row.actionEffect.effectPos);
    }

    [Theory]
    [InlineData("Top", TargetingInfo.TargetHeightPos.Top)]
    [InlineData("bOTTOM", TargetingInfo.TargetHeightPos.Bottom)]
    [InlineData("1", TargetingInfo.TargetHeightPos.Middle)]
    [InlineData("42", (TargetingInfo.TargetHeightPos)42)]
    [InlineData("Nowhere", TargetingInfo.TargetHeightPos.Hit)]
    [InlineData("", TargetingInfo.TargetHeightPos.Hit)]
    public void Effect_positions_read_names_in_any_case_or_numbers(string cell, TargetingInfo.TargetHeightPos expected)
    {
        TSVRow row = Row("id\tfx\tfxPos", "1\tFX\t" + cell);
        // The effect reader must agree with the general enum reader of the row; the next check
        // pins the value itself, so the two cannot drift together. An undefined number such as 42
        // is kept, but an unknown name falls back to Hit.
        Assert.Equal(row.GetValue("fxPos", TargetingInfo.TargetHeightPos.Hit), CharacterEffect.Read(row, "fx", "fxPos", "snd", "follow").effectPos);
        Assert.Equal(expected, CharacterEffect.Read(row, "fx", "fxPos", "snd", "follow").effectPos);
    }

    /// <summary>
    /// An unreadable entry copies the price before it, which keeps later prices at their positions.
    /// With nothing before it, it becomes 0.
    /// </summary>
    [Theory]
    [InlineData("100;;300", "100,100,300")]
    [InlineData("10;x;30", "10,10,30")]
    [InlineData("x;20", "0,20")]
    public void Stage_item_prices_repeat_the_last_readable_price(string cell, string expected) =>
        Assert.Equal(expected, string.Join(",", new SymbolItemData(Row("id\tprice", "1\t" + cell)).prices!));

    [Fact]
    public void Stage_item_rows_read_groups_options_and_tags()
    {
        // Bad list entries are dropped, not fatal. Action tags also lose duplicates and negatives
        // and are trimmed, leaving 3 and 4. An option needs exactly an id and a weight-like second
        // number, so "bad" and the three-part "3003,1,9" fall out.
        var symbol = new SymbolItemData(Row("id\tgrade\tactionTag\trandomOptionPool\tfixedOptionIds\tmaxStack", "1\t3\t3;3;-1;x; 4\t3001,1.5;bad;3002,2;3003,1,9\t5;x;7\t1"));
        Assert.Equal((3, StageItemType.Symbol), (symbol.group, symbol.itemType));
        Assert.Equal(new[] { 3, 4 }, symbol.actionTagIds);
        Assert.Equal(new[] { 3001, 3002 }, symbol.randomOptionPool!.Select(c => c.optionId));
        Assert.Equal(new[] { 5, 7 }, symbol.fixedOptionIds);
        Assert.Null(symbol.conditionalEffectGroupIds);
        Assert.Null(symbol.prices);
        Assert.False(symbol.IsMaxStack(0));
        Assert.True(symbol.IsMaxStack(1));
        // A group column wins even when it holds 0; the grade, 3, stands in only when that column
        // is absent, as for the symbol above.
        Assert.Equal(0, new SupportItemData(Row("id\tgrade\tgroup", "1\t3\t0")).group);
        // Without a maxStack column the limit is already reached at 0 stacks.
        Assert.True(new SupportItemData(Row("id", "1")).IsMaxStack(0));
    }

    /// <summary>
    /// Cells that are not two numbers are dropped, so "1" and "2,x" vanish. An empty shape still
    /// takes up one cell at 0,0.
    /// </summary>
    [Theory]
    [InlineData("0,0;1,0;0,1", "0,0 1,0 0,1")]
    [InlineData("0,0;1;2,x", "0,0")]
    [InlineData("1,2;;3,4", "1,2 3,4")]
    [InlineData("", "0,0")]
    public void Shapes(string cell, string expected) =>
        Assert.Equal(expected, string.Join(" ", new InvenShapeData(Row("id\tshape", "1\t" + cell)).shapeCells.Select(c => $"{c.x},{c.y}")));
}
