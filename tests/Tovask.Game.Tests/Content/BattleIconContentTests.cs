namespace tovask.Tests.Game.Content;

/// <summary>Every battle icon the tables name (a buff's, a buff kind's, an action tag's) has a picture of its own or an
/// alias in <see cref="BattleHudIcons"/>: a new buff without its alias fails here rather than showing the placeholder
/// in play.</summary>
public sealed class BattleIconContentTests : tovask.Tests.Game.PlayerData.PlayerDataTest
{
    public BattleIconContentTests()
    {
        LoadTables();
    }

    [Theory]
    [InlineData("210_buff", "icon")]
    [InlineData("211_buffConfig", "icon")]
    [InlineData("18_actionTag", "icon")]
    public void Every_battle_icon_the_tables_name_has_a_picture(string sheet, string column)
    {
        var rows = ShippedContent.Set.Sheet(sheet)!.Rows;
        var missing = rows.Select(r => r.Get(column) ?? string.Empty)
            .Where(n => n.Length > 0 && BattleHudIcons.Resolve(n) == BattleHudIcons.Placeholder)
            .Distinct()
            .ToList();
        Assert.NotEmpty(rows);
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Icon_Buff_Unheard")]
    [InlineData("Icon_Tag_unheard")]
    [InlineData("../icon_Atk")]
    public void A_name_without_a_picture_or_an_alias_is_the_placeholder(string name) =>
        Assert.Equal(BattleHudIcons.Placeholder, BattleHudIcons.Resolve(name));
}
